using System.Numerics;
using Varnicle.Game.Scenes.Prefabs;
using Varnicle.Game.Tasks;

namespace Varnicle.Game.Missions;

/// <summary>
/// Keeps a speech bubble's box whole inside the camera's view and clear of the main panel's top row:
/// the box (with its text) moves sideways and down as far as needed; when it would have to come down
/// over its speaker, it goes under the speaker instead. While an answer's explanation lies in the
/// school, the box keeps clear of it too, moving up over it. Runs each frame while the bubble is shown.
/// </summary>
public sealed class BubblePlacement : Component
{
    /// <summary>Window pixels kept free between the box and the view's edges (and the top row).</summary>
    public const float MarginPixels = 4f;

    /// <summary>How far the box may come down over the tail before it goes under the speaker instead.</summary>
    public const float MostDown = 0.3f;

    /// <summary>The gap between the speaker's feet and the top of a box under the speaker.</summary>
    public const float UnderGap = 0.15f;

    private const float TextLift = 0.45f;

    private SpriteRenderer? box;
    private SceneObject? text;
    private SpriteRenderer? tail;
    private Canvas? topBar;
    private Camera? camera;
    private ExplanationPanel? explanation;

    protected override void Awake()
    {
        box = GameObject.Find("DialogBox")?.GetComponent<SpriteRenderer>();
        text = GameObject.Find("Text");
        tail = GameObject.Find("Tail")?.GetComponent<SpriteRenderer>();
        topBar = Scene.Find(MainPanelPrefab.CanvasName)?.GetComponent<Canvas>();
        explanation = Scene.Find(ExplanationPanelPrefab.CanvasName)?.Find("Explanation")?.GetComponent<ExplanationPanel>();
    }

    protected override void Update() => Place();

    /// <summary>Places the box for the current view (also right after the box is sized for a new line).</summary>
    public void Place()
    {
        if (box is null || text is null)
        {
            return;
        }

        if (camera is null || !camera.IsActiveAndEnabled)
        {
            camera = Camera.Main(Scene);
            if (camera is null)
            {
                return;
            }
        }

        var screen = Services.Screen;
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        float ppu = WorldScale.PixelsPerUnit(screen.Height, camera.OrthographicSize);
        var eye = camera.GameObject.Position;
        float margin = MarginPixels / ppu;
        float halfW = screen.Width / 2f / ppu;
        float halfH = screen.Height / 2f / ppu;
        float barPixels = topBar is null ? 0f : MainPanelPrefab.TopBarHeight * topBar.ScaleFactor;
        float left = eye.X - halfW + margin;
        float right = eye.X + halfW - margin;
        float top = eye.Y + halfH - (barPixels / ppu) - margin;
        float bottom = eye.Y - halfH + margin;

        var point = GameObject.Position;
        var size = box.Size;

        // Sideways: inside the view, or centred on it when wider than the view.
        float x = point.X;
        x = size.X >= right - left ? (left + right) / 2f : Math.Clamp(x, left + (size.X / 2f), right - (size.X / 2f));

        // Down from the bubble's point as far as the top row needs; under the speaker when that is too far.
        float y = 0f;
        bool under = false;
        float over = point.Y + size.Y - top;
        if (over > 0f)
        {
            float underTop = point.Y - GameObject.LocalPosition.Y - UnderGap;
            under = over > MostDown && underTop - size.Y >= bottom && underTop <= top;
            y = under ? underTop - size.Y - point.Y : -over;
        }

        // Clear of the explanation at the bottom of the window: up over it, while that stays in view.
        bool lifted = false;
        if (explanation is { InTheSchool: true, WindowRect: { } keep })
        {
            float keepLeft = eye.X - halfW + (keep.MinX / ppu);
            float keepRight = eye.X - halfW + (keep.MaxX / ppu);
            float keepTop = eye.Y - halfH + (keep.MaxY / ppu) + margin;
            float boxBottom = point.Y + y;
            bool overlaps = x + (size.X / 2f) > keepLeft && x - (size.X / 2f) < keepRight && boxBottom < keepTop && boxBottom + size.Y > keepTop - (keep.Height / ppu) - margin;
            if (overlaps && keepTop + size.Y <= top)
            {
                y += keepTop - boxBottom;
                lifted = true;
                under = false;
            }
        }

        box.GameObject.LocalPosition = new Vector3(x - point.X, y, box.GameObject.LocalPosition.Z);
        text.LocalPosition = new Vector3(x - point.X, y + TextLift, text.LocalPosition.Z);
        if (tail is not null)
        {
            tail.Visible = !under && !lifted;
        }
    }
}
