using System.Numerics;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The small panel that tells, after each checked answer, why the right answer is right (and, after a
/// wrong one, what the right answer was). It stays for <see cref="ShownSeconds"/> seconds while play
/// goes on underneath, and the B key or a click on it puts it away sooner. It has a place of its own
/// that covers nothing the student needs, whatever the window's shape: over the task screen its title
/// row; over the phone, the computer or the backpack the band above them, beside any control; in the
/// school the bottom of the window between the arrow pad and the A and B buttons, where the speech
/// bubbles keep clear of it (<see cref="WindowRect"/>).
/// </summary>
public sealed class ExplanationPanel : Component, IPointerClickHandler
{
    public const float ShownSeconds = 8f;
    public const string RightAnswerLabel = "Right answer: ";
    public const string RightAnswersLabel = "Right answers: ";

    /// <summary>Window room kept free round the box, in canvas units.</summary>
    public const float Gap = 6f;

    /// <summary>The box's widest and tallest in its band, in canvas units.</summary>
    public static readonly Vector2 MostSize = new(900, 150);

    /// <summary>The text's margins inside the box (left and right, top and bottom), in canvas units.</summary>
    public static readonly Vector2 TextMargins = new(14, 6);

    /// <summary>The panel's own canvas, switched off while nothing is explained.</summary>
    [Wired] private Canvas? canvas;

    /// <summary>The explanation's label.</summary>
    [field: Wired] public Text? text { get; private set; }

    /// <summary>The task screen; while it shows, the box lies over its title row.</summary>
    [Wired] private SceneObject? taskScreen;

    /// <summary>The box's anchored position over the task screen's title row (the box's canvas matches the task screen's).</summary>
    public Vector2 overTaskScreen;

    /// <summary>The box's size over the task screen's title row.</summary>
    public Vector2 taskScreenSize;

    /// <summary>The phone's canvas; while it shows, the box lies above the phone.</summary>
    [Wired] private SceneObject? phone;

    /// <summary>The phone's body, under the band the box takes.</summary>
    [Wired] private SceneObject? phoneBody;

    /// <summary>The computer's screen; while it shows, the box lies above its desktop.</summary>
    [Wired] private SceneObject? computer;

    /// <summary>The computer's desktop, under the band the box takes.</summary>
    [Wired] private SceneObject? computerDesktop;

    /// <summary>The backpack's canvas; while it shows, the box lies above its panel.</summary>
    [Wired] private SceneObject? backpack;

    /// <summary>The backpack's panel.</summary>
    [Wired] private SceneObject? backpackPanel;

    /// <summary>The school's main panel, whose shown controls the box keeps clear of.</summary>
    [Wired] private SceneObject? schoolControls;

    /// <summary>Its prefab's wiring step: the box's own canvas and label, and the task screen it lies over.</summary>
    public void Wire(Canvas canvas, Text text, SceneObject taskScreen)
    {
        this.canvas = canvas;
        this.text = text;
        this.taskScreen = taskScreen;
    }

    /// <summary>The school's wiring step: what the box keeps clear of besides the task screen, once all of it is built.</summary>
    public void Around(SceneObject mainCanvas, SceneObject phoneCanvas, SceneObject? phoneBody, SceneObject? computerScreen, SceneObject? desktop, SceneObject? backpackCanvas, SceneObject? backpackBox)
    {
        phone = phoneCanvas;
        this.phoneBody = phoneBody;
        schoolControls = mainCanvas;
        computer = computerScreen;
        computerDesktop = desktop;
        backpack = backpackCanvas;
        backpackPanel = backpackBox;
    }

    /// <summary>The box in window pixels (origin at the bottom left) while it is shown, else null.</summary>
    public Rect2? WindowRect
    {
        get
        {
            if (!IsShown || GameObject.GetComponent<RectTransform>() is not { } box || canvas is null)
            {
                return null;
            }

            var r = box.CanvasRect;
            float scale = canvas.ScaleFactor;
            return new Rect2(r.MinX * scale, r.MinY * scale, r.MaxX * scale, r.MaxY * scale);
        }
    }

    /// <summary>Whether the box lies in the school itself (no task screen, phone, computer or backpack over it).</summary>
    public bool InTheSchool { get; private set; }

    private float remaining;

    public bool IsShown => canvas is { Enabled: true };

    protected override void Awake() => Hide();

    /// <summary>The colour of the line that says why the picked answer is wrong: a light red that reads on the panel's dark box.</summary>
    public const string FeedbackColor = "#ffb4a6";

    /// <summary>
    /// Shows <paramref name="explanation"/>, after <paramref name="rightAnswer"/> when the answer was wrong
    /// (null after a right one), and before both the <paramref name="feedback"/> on the wrong answer picked, when
    /// the question has one. A question that came without an explanation (an older server) shows the right answer
    /// alone, or nothing.
    /// </summary>
    public void Show(string explanation, string? rightAnswer, bool severalAnswers = false, string? feedback = null)
    {
        var lines = new List<string>(3);
        if (!string.IsNullOrWhiteSpace(feedback))
        {
            lines.Add("<color=" + FeedbackColor + ">" + CodeMarkup.Mark(feedback) + "</color>");
        }

        if (!string.IsNullOrEmpty(rightAnswer))
        {
            lines.Add((severalAnswers ? RightAnswersLabel : RightAnswerLabel) + "<mono>" + rightAnswer + "</mono>");
        }

        if (!string.IsNullOrWhiteSpace(explanation))
        {
            lines.Add(CodeMarkup.Mark(explanation));
        }

        if (lines.Count == 0 || canvas is null || text is null)
        {
            return;
        }

        text.Content = string.Join("\n", lines);
        canvas.Enabled = true;
        remaining = ShownSeconds;
        Place();
    }

    /// <summary>
    /// After a code answer: <paramref name="verdictLines"/> (how the typed line was judged, see
    /// <see cref="CodeVerdictLines"/>), then the explanation.
    /// </summary>
    public void ShowCode(string verdictLines, string explanation) => ShowLines(verdictLines, explanation);

    /// <summary>After a right answer: "Right!", then the explanation.</summary>
    public void ShowRight(string explanation) => ShowLines(CodeVerdictLines.RightLine, explanation);

    private void ShowLines(string first, string explanation)
    {
        if (canvas is null || text is null)
        {
            return;
        }

        text.Content = string.IsNullOrWhiteSpace(explanation) ? first : first + "\n" + CodeMarkup.Mark(explanation);
        canvas.Enabled = true;
        remaining = ShownSeconds;
        Place();
    }

    public void Hide()
    {
        remaining = 0;
        if (canvas is not null)
        {
            canvas.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!IsShown)
        {
            return;
        }

        remaining -= Time.DeltaTime;
        if (remaining <= 0 || Input.GetKeyDown(Key.B))
        {
            Hide();
            return;
        }

        Place();
    }

    /// <summary>Takes the box's place for what is on the screen now.</summary>
    private void Place()
    {
        if (GameObject.GetComponent<RectTransform>() is not { } box || canvas is null)
        {
            return;
        }

        InTheSchool = false;
        if (taskScreen is { ActiveInHierarchy: true })
        {
            box.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), overTaskScreen, taskScreenSize);
            Wrap(taskScreenSize.X);
            return;
        }

        float scale = canvas.ScaleFactor;
        var window = new Vector2(Services.Screen.Width, Services.Screen.Height);
        float gap = Gap * scale;
        var over = phone is { ActiveInHierarchy: true } && phone.GetComponent<Canvas>() is not { Enabled: false } ? phoneBody
            : computer is { ActiveInHierarchy: true } ? computerDesktop
            : backpack is { ActiveInHierarchy: true } ? backpackPanel
            : null;

        if (over is not null)
        {
            // Above what lies over the school; where that band is too low for the text (the tall phone),
            // beside it, left or right, whichever leaves the text room.
            var frame = FrameOf(over);
            if (!InBand(box, scale, gap, window.X - gap, frame.MaxY + gap, window.Y - gap, fromTop: true, mustFit: true)
                && !InBand(box, scale, gap, frame.MinX - gap, gap, window.Y - gap, fromTop: true, mustFit: true)
                && !InBand(box, scale, frame.MaxX + gap, window.X - gap, gap, window.Y - gap, fromTop: true, mustFit: true))
            {
                InBand(box, scale, gap, window.X - gap, frame.MaxY + gap, window.Y - gap, fromTop: true, mustFit: false);
            }

            return;
        }

        // In the school itself: the bottom of the window, between the controls there.
        InTheSchool = true;
        InBand(box, scale, gap, window.X - gap, gap, Math.Min(window.Y - gap, gap + (MostSize.Y * scale)), fromTop: false, mustFit: false);
    }

    /// <summary>
    /// Puts the box into a band of the window (pixels, origin at the bottom left): across the widest stretch
    /// clear of the school's controls, at the band's top or bottom, as tall as its text needs. With
    /// <paramref name="mustFit"/>, a band too small for the text is left alone (false).
    /// </summary>
    private bool InBand(RectTransform box, float scale, float from, float to, float bottom, float top, bool fromTop, bool mustFit)
    {
        float gap = Gap * scale;
        var (left, right) = WidestFree(from, to, bottom, top, gap);
        float width = Math.Min(right - left, MostSize.X * scale);
        if (width <= 0 || top <= bottom)
        {
            return false;
        }

        float needed = (Wrap(width / scale) + (2 * TextMargins.Y)) * scale;
        if (mustFit && needed > top - bottom)
        {
            return false;
        }

        left += (right - left - width) / 2;
        float height = Math.Min(top - bottom, needed);
        float y = fromTop ? top - height : bottom;
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(left, y) / scale, new Vector2(width, height) / scale);
        return true;
    }

    /// <summary>Wraps the text for a box <paramref name="width"/> wide and gives the height it then needs, in canvas units.</summary>
    private float Wrap(float width)
    {
        if (text is null)
        {
            return 0f;
        }

        text.WrapWidth = Math.Max(1f, width - (2 * TextMargins.X));
        return text.RenderedSize.Y;
    }

    /// <summary>The widest stretch of [<paramref name="from"/>, <paramref name="to"/>] clear of the school's controls shown between two heights.</summary>
    private (float Left, float Right) WidestFree(float from, float to, float bottom, float top, float gap)
    {
        var taken = this.taken;
        taken.Clear();
        if (schoolControls is { ActiveInHierarchy: true } && schoolControls.GetComponent<Canvas>() is not { Enabled: false })
        {
            foreach (var control in schoolControls.Children)
            {
                if (control.ActiveInHierarchy && control.GetComponent<RectTransform>() is not null)
                {
                    var r = WindowRectOf(control);
                    if (r.MaxY > bottom && r.MinY < top)
                    {
                        taken.Add((r.MinX - gap, r.MaxX + gap));
                    }
                }
            }
        }

        taken.Sort((a, b) => a.Left.CompareTo(b.Left));
        (float Left, float Right) best = (from, from);
        float start = from;
        foreach (var (l, r) in taken)
        {
            if (Math.Min(l, to) - start > best.Right - best.Left)
            {
                best = (start, Math.Min(l, to));
            }

            start = Math.Max(start, r);
        }

        if (to - start > best.Right - best.Left)
        {
            best = (start, to);
        }

        return best;
    }

    /// <summary>
    /// What the box must stay above: the computer's desktop up to its highest icon or window (its heading
    /// may be covered: it only names the screen), or the whole phone or backpack panel.
    /// </summary>
    private Rect2 FrameOf(SceneObject over)
    {
        var whole = WindowRectOf(over);
        if (over != computerDesktop)
        {
            return whole;
        }

        float highest = float.MinValue;
        foreach (var child in over.Children)
        {
            if (child.ActiveInHierarchy && child.Name != ComputerHeading && child.GetComponent<RectTransform>() is not null)
            {
                highest = Math.Max(highest, WindowRectOf(child).MaxY);
            }
        }

        return highest == float.MinValue ? whole : new Rect2(whole.MinX, whole.MinY, whole.MaxX, Math.Min(whole.MaxY, highest));
    }

    /// <summary>The computer desktop's heading, which names the screen and may lie under the box.</summary>
    public const string ComputerHeading = "Heading";

    // The stretches the school's controls take in a band, kept between frames.
    private readonly List<(float Left, float Right)> taken = [];

    /// <summary>An object's rectangle in window pixels, whatever canvas it is on.</summary>
    private static Rect2 WindowRectOf(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>()!.CanvasRect;
        Canvas? owner = null;
        for (var p = o; p is not null && owner is null; p = p.Parent)
        {
            owner = p.GetComponent<Canvas>();
        }

        float scale = owner?.ScaleFactor ?? 1f;
        return new Rect2(r.MinX * scale, r.MinY * scale, r.MaxX * scale, r.MaxY * scale);
    }

    public void OnPointerClick(PointerEventData eventData) => Hide();
}
