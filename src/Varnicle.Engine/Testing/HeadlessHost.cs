using System.Numerics;

namespace Varnicle.Engine.Testing;

/// <summary>
/// Runs scenes without a window, for tests: a fixed clock, scripted keys and pointer, clicks on UI
/// objects by path, drags, and reading what the screen shows (game steps such as walking the player
/// into a zone with the arrow keys live with the game's tests).
/// </summary>
public sealed class HeadlessHost
{
    private readonly HashSet<Key> held = [];
    private Vector2 pointer;
    private bool pointerDown;

    /// <param name="measurer">Text metrics; by default a fixed one (a content test can give a real font's).</param>
    /// <param name="preferencesPath">A preference file to keep between hosts (a restart of the game); null keeps them in memory.</param>
    /// <param name="credentials">The credential store; by default one in memory.</param>
    /// <param name="server">Where the game server is, when it is not simply at <paramref name="serverAddress"/> (a bundled server starting, or one that could not).</param>
    public HeadlessHost(int width = 1280, int height = 720, IFormClient? http = null, IRandomSource? random = null, DateTime? now = null, string serverAddress = DefaultServerAddress, ITextMeasurer? measurer = null, string? preferencesPath = null, ICredentialStore? credentials = null, ServerEndpoint? server = null)
    {
        Log = new MemoryDebugLog();
        Audio = new SilentAudio();
        Screen = new FixedScreen(width, height);
        Clock = new FixedClock(now ?? new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local));
        Http = http ?? new ScriptedFormClient();
        Services = new GameServices(
            Log,
            new PreferenceStore(preferencesPath, Log),
            credentials ?? new MemoryCredentialStore(),
            measurer ?? new FixedTextMeasurer(),
            Audio,
            random ?? new ScriptedRandom(0),
            Clock,
            Screen,
            Http,
            server ?? ServerEndpoint.At(serverAddress));
        Manager = new SceneManager(Services);
    }

    /// <summary>The game server's address when a test does not name one; scripted replies answer it.</summary>
    public const string DefaultServerAddress = "http://game-server.test";

    public GameServices Services { get; }

    public SceneManager Manager { get; }

    public MemoryDebugLog Log { get; }

    public SilentAudio Audio { get; }

    public FixedScreen Screen { get; }

    public FixedClock Clock { get; }

    public IFormClient Http { get; }

    /// <summary>The duration of every frame the host runs; 60 frames a second unless a test changes it.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public InputState Input => Services.Input;

    public Scene Scene => Manager.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Registers a builder and loads it as the active scene.</summary>
    public Scene Load(string name, Action<Scene> builder)
    {
        Manager.Register(name, builder);
        Manager.LoadScene(name);
        return Scene;
    }

    public Scene Load(string name)
    {
        Manager.LoadScene(name);
        return Scene;
    }

    /// <summary>Runs frames with the held keys and the pointer as they are.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(null);
        }
    }

    /// <summary>Runs frames until at least this much scene time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds, at most the given time; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    private void Frame(Action<InputState>? extra)
    {
        Input.BeginFrame();
        foreach (Key k in InputState.KeysModifiersFirst)
        {
            Input.SetKey(k, held.Contains(k));
        }

        Input.SetPointer(pointer, present: true);
        Input.SetPointerButton(PointerButton.Left, pointerDown);
        extra?.Invoke(Input);
        Manager.RunFrame(FrameTime);
    }

    /// <summary>Presses a key for one frame, then releases it in the next.</summary>
    public void Press(Key key)
    {
        held.Add(key);
        Step();
        held.Remove(key);
        Step();
    }

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    public void ReleaseAllKeys() => held.Clear();

    /// <summary>Types text into whatever has the keyboard focus, one frame for all characters.</summary>
    public void Type(string text)
    {
        Frame(input =>
        {
            foreach (char c in text)
            {
                input.AddTypedCharacter(c);
            }
        });
    }

    /// <summary>Moves the pointer to a window pixel (top-left origin) and runs a frame.</summary>
    public void MovePointer(Vector2 windowPixel)
    {
        pointer = windowPixel;
        Step();
    }

    public void PointerDown()
    {
        pointerDown = true;
        Step();
    }

    public void PointerUp()
    {
        pointerDown = false;
        Step();
    }

    /// <summary>Moves the pointer onto a UI object found by its path and presses it down (held).</summary>
    public void PressDown(string path)
    {
        MovePointer(ScreenPointOf(Get(path)));
        PointerDown();
    }

    /// <summary>Clicks a UI object found by its path: moves onto it, presses and releases.</summary>
    public void Click(string path)
    {
        MovePointer(ScreenPointOf(Get(path)));
        PointerDown();
        PointerUp();
    }

    /// <summary>Drags one UI object onto another, in small moves, and drops it there.</summary>
    public void Drag(string fromPath, string toPath, int moves = 8)
    {
        var from = ScreenPointOf(Get(fromPath));
        var to = ScreenPointOf(Get(toPath));
        MovePointer(from);
        PointerDown();
        for (int i = 1; i <= moves; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)moves));
        }

        PointerUp();
    }

    /// <summary>The object at a path from a scene root (e.g. "Canvas/Main/Phone"), or a failure naming the path.</summary>
    public SceneObject Get(string path) =>
        Scene.FindPath(path) ?? Scene.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    /// <summary>The window pixel (top-left origin) at the centre of a UI object.</summary>
    public Vector2 ScreenPointOf(SceneObject obj) => Scene.Ui.ScreenPointOf(obj);

    /// <summary>True when the object is active and drawn: every canvas above it on, no group fully transparent.</summary>
    public bool IsShown(string path) => Scene.Ui.IsShown(Get(path));

    /// <summary>The plain text (tags removed) a label, input field or object with a label child shows.</summary>
    public string TextOf(string path)
    {
        var obj = Get(path);
        if (obj.GetComponent<InputField>() is { } field)
        {
            return field.Text;
        }

        var text = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>()
            ?? throw new InvalidOperationException($"'{path}' shows no text.");
        return text.PlainText;
    }

    /// <summary>The raw content, with tags, of a label.</summary>
    public string RawTextOf(string path) =>
        (Get(path).GetComponent<Text>() ?? throw new InvalidOperationException($"'{path}' has no text.")).Content;

    /// <summary>The tint of an image (or a sprite in the world).</summary>
    public Color TintOf(string path)
    {
        var obj = Get(path);
        if (obj.GetComponent<Image>() is { } image)
        {
            return image.Color;
        }

        if (obj.GetComponent<SpriteRenderer>() is { } sprite)
        {
            return sprite.Color;
        }

        throw new InvalidOperationException($"'{path}' has no picture.");
    }

    /// <summary>The paths of every shown UI panel (objects with an image directly under a canvas), in scene order.</summary>
    public List<string> ShownObjects(Func<SceneObject, bool>? filter = null)
    {
        var result = new List<string>();
        void Walk(SceneObject o)
        {
            if (!Scene.Ui.IsShown(o))
            {
                return;
            }

            if (filter is null || filter(o))
            {
                result.Add(o.Path);
            }

            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in Scene.Roots)
        {
            Walk(root);
        }

        return result;
    }
}
