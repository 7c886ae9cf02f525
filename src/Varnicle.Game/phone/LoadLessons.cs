using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Phone;

/// <summary>
/// The lessons app: the lessons of the chapters the player has reached, read from the game server each time
/// the app opens, one at a time, starting at the chapter the player is in; Earlier and Later (Page Up and
/// Page Down) go through the others. Reading them asks no question and gives none up.
/// </summary>
public sealed class LoadLessons : Component
{
    public const string NoLessons = "No lessons yet. The lessons of the chapters you reach come here.";

    /// <summary>The body's font size, made smaller, down to <see cref="SmallestFontSize"/>, for a lesson that would not fit.</summary>
    public const float FontSize = 13f;

    public const float SmallestFontSize = 10f;

    [Wired] private Text? title;
    [Wired] private Text? body;
    [Wired] private Text? place;
    [Wired] private SceneObject? earlier;
    [Wired] private SceneObject? later;
    [Wired] private Text? note;

    public string LessonsURL = "";

    private GameServerClient? server;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    /// <summary>The lessons of the last reply, in course order.</summary>
    public IReadOnlyList<LessonReached> Lessons { get; private set; } = [];

    /// <summary>The place in <see cref="Lessons"/> of the lesson shown; -1 when none is.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>The builder's wiring step: the screen's title, body, place ("2 of 3"), the two buttons and the line shown instead of a lesson.</summary>
    public void Wire(PhoneLessons screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        title = screen.Title;
        body = screen.Body;
        place = screen.Place;
        earlier = screen.Earlier;
        later = screen.Later;
        note = screen.Note;
    }

    protected override void Awake() => LessonsURL = Server.AddressOf(GameScripts.GetLessons);

    /// <summary>Empties the screen, asks for the lessons reached and shows the one of the chapter the player is in.</summary>
    public IEnumerator GetLessons()
    {
        Lessons = [];
        Show(-1);
        Say("");
        var request = Server.GetLessons(LessonsURL, Server.CurrentPlayerName);
        yield return request;
        if (PhoneLines.Why(request) is { } why)
        {
            if (request.Text == ReplyWords.NotLoggedIn)
            {
                Services.SessionPlayer = null;
            }

            Say(why);
            yield break;
        }

        var reply = LessonsReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetLessons} reply is not whole ({fault}).");
        }

        Lessons = reply.Lessons;
        if (reply.Current is { } current)
        {
            Show(Lessons.ToList().IndexOf(current));
        }
        else
        {
            Say(NoLessons);
        }
    }

    public void ShowEarlier() => Show(Math.Max(0, Shown - 1));

    public void ShowLater() => Show(Math.Min(Lessons.Count - 1, Shown + 1));

    private void Show(int index)
    {
        Shown = index >= 0 && index < Lessons.Count ? index : -1;
        var lesson = Shown >= 0 ? Lessons[Shown] : null;
        earlier?.SetActive(Shown > 0);
        later?.SetActive(Shown >= 0 && Shown < Lessons.Count - 1);
        if (title is not null)
        {
            title.Content = lesson?.Title ?? "";
        }

        if (place is not null)
        {
            place.Content = lesson is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{lesson.Chapter} \u00B7 {Shown + 1} of {Lessons.Count}");
        }

        if (body is null)
        {
            return;
        }

        body.Content = lesson is null ? "" : string.Join("\n", lesson.Paragraphs.Select(CodeMarkup.Mark)) + "\n\n<color=" + ExplanationPanel.FeedbackColor + ">Example</color>\n<mono>" + lesson.Example + "</mono>";
        Fit(body);
    }

    /// <summary>A long lesson is set smaller until it fits its box (or the smallest size is reached).</summary>
    private static void Fit(Text text)
    {
        if (text.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        // As the layout will wrap it: at the box's width.
        var box = rect.Size;
        text.WrapWidth = box.X;
        float height = box.Y;
        for (text.FontSize = FontSize; text.FontSize > SmallestFontSize && text.RenderedSize.Y > height; text.FontSize -= 0.5f)
        {
        }
    }

    private void Say(string line)
    {
        if (note is not null)
        {
            note.Content = line;
        }
    }
}
