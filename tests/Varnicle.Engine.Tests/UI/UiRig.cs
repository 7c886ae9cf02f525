using System.Numerics;

namespace Varnicle.Engine.Tests.UI;

/// <summary>
/// A scene on a 1280×720 screen driven frame by frame: keys and the pointer are set on the real
/// input state, then the scene runs its frame loop. UI boxes are placed by their bottom-left corner
/// in canvas units, so tests can reason about rectangles directly.
/// </summary>
internal sealed class UiRig
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    private readonly HashSet<Key> held = [];
    private Vector2 pointer;
    private bool pointerPresent;
    private bool pointerDown;

    public UiRig()
    {
        Log = new MemoryDebugLog();
        Screen = new FixedScreen(ScreenWidth, ScreenHeight);
        Services = new GameServices(
            Log,
            new PreferenceStore(null, Log),
            new MemoryCredentialStore(),
            new FixedTextMeasurer(),
            new SilentAudio(),
            new ScriptedRandom(0),
            new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)),
            Screen,
            new NoServer(),
            "http://game-server.test");
        Scene = new Scene("T", Services);
        Services.Input.ClipboardReader = () => Clipboard;
        Services.Input.ClipboardWriter = s => Clipboard = s;
    }

    public MemoryDebugLog Log { get; }

    public FixedScreen Screen { get; }

    public GameServices Services { get; }

    public Scene Scene { get; }

    public UiSystem Ui => Scene.Ui;

    public InputState Input => Services.Input;

    public string? Clipboard { get; set; }

    /// <summary>A root canvas; with a reference resolution its scaler matches the width (scale = 1280 / width).</summary>
    public static SceneObject Canvas(Scene s, string name, int sortOrder = 0, float referenceWidth = 0)
    {
        var o = s.CreateObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        if (referenceWidth > 0)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(referenceWidth, referenceWidth * ScreenHeight / ScreenWidth);
            scaler.MatchWidthOrHeight = 0f;
        }

        return o;
    }

    /// <summary>A UI object with a rect whose bottom-left corner is at (x, y) of its parent, in canvas units.</summary>
    public static SceneObject Box(Scene s, SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image)
        {
            o.AddComponent<Image>();
        }

        return o;
    }

    public static Button AddButton(Scene s, SceneObject parent, string name, float x, float y, float w = 100, float h = 40) =>
        Box(s, parent, name, x, y, w, h).AddComponent<Button>();

    /// <summary>An input field with a text label and a placeholder stretched over it.</summary>
    public static InputField Field(Scene s, SceneObject parent, string name, float x, float y, float w = 300, float h = 40)
    {
        var o = Box(s, parent, name, x, y, w, h);
        var field = o.AddComponent<InputField>();
        var label = s.CreateObject("Text", o);
        label.AddComponent<RectTransform>().Stretch(5, 5, 5, 5);
        field.TextComponent = label.AddComponent<Text>();
        var hint = s.CreateObject("Placeholder", o);
        hint.AddComponent<RectTransform>().Stretch(5, 5, 5, 5);
        field.Placeholder = hint.AddComponent<Text>();
        field.Placeholder.Content = "Type here";
        return field;
    }

    /// <summary>The window pixel (top-left origin) of a point given in canvas units of a canvas with this scale.</summary>
    public static Vector2 Pixel(float canvasX, float canvasY, float scale = 1f) =>
        new(canvasX * scale, ScreenHeight - (canvasY * scale));

    /// <summary>Runs one frame with the held keys and the pointer as they are, plus anything extra.</summary>
    public void Frame(Action<InputState>? extra = null)
    {
        Input.BeginFrame();
        foreach (Key k in InputState.KeysModifiersFirst)
        {
            Input.SetKey(k, held.Contains(k));
        }

        Input.SetPointer(pointer, pointerPresent);
        Input.SetPointerButton(PointerButton.Left, pointerDown);
        extra?.Invoke(Input);
        Scene.RunFrame(1f / 60f);
    }

    public void MoveTo(Vector2 windowPixel)
    {
        pointer = windowPixel;
        pointerPresent = true;
        Frame();
    }

    public void MoveTo(SceneObject obj) => MoveTo(Ui.ScreenPointOf(obj));

    public void Down()
    {
        pointerDown = true;
        Frame();
    }

    public void Up()
    {
        pointerDown = false;
        Frame();
    }

    public void Click(SceneObject obj)
    {
        MoveTo(obj);
        Down();
        Up();
    }

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    /// <summary>Presses a key (with any modifiers held for that frame) and releases it in the next frame.</summary>
    public void Press(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers)
        {
            held.Add(m);
        }

        held.Add(key);
        Frame();
        held.Remove(key);
        foreach (var m in modifiers)
        {
            held.Remove(m);
        }

        Frame();
    }

    /// <summary>Types characters in one frame, as a keyboard delivers them.</summary>
    public void Type(string text) => Frame(input =>
    {
        foreach (char c in text)
        {
            input.AddTypedCharacter(c);
        }
    });

    private sealed class NoServer : IFormClient
    {
        public ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => ServerRequest.Completed(url, "");

        public ServerRequest Get(string url) => ServerRequest.Completed(url, "");
    }
}
