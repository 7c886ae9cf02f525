namespace Varnicle.Engine.Core;

/// <summary>
/// Loads scenes by name from registered builders. A load asked for during a frame happens when
/// that frame ends; leaving a scene discards all of its objects, components and sequences.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    public SceneManager(GameServices services)
    {
        Services = services;
    }

    public GameServices Services { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>True once something asked the application to end.</summary>
    public bool QuitRequested { get; private set; }

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Asks for the scene to be loaded at the end of the current frame (or at once, outside a frame).</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Services.Log.Error($"No scene is registered under the name '{name}'.");
            return;
        }

        pendingLoad = name;
        if (!InFrame)
        {
            ApplyPendingLoad();
        }
    }

    /// <summary>Ends the application after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    internal bool InFrame { get; private set; }

    /// <summary>Runs one frame of the active scene, then any scene change it asked for.</summary>
    public void RunFrame(float deltaTime)
    {
        InFrame = true;
        try
        {
            ActiveScene?.RunFrame(deltaTime);
        }
        finally
        {
            InFrame = false;
        }

        ApplyPendingLoad();
    }

    private void ApplyPendingLoad()
    {
        while (pendingLoad is not null)
        {
            string name = pendingLoad;
            pendingLoad = null;
            ActiveScene?.Unload();
            var scene = new Scene(name, Services, this);
            ActiveScene = scene;
            InFrame = true;
            try
            {
                // A broken scene builder is logged; the game keeps its window.
                Guarded.Run(Services.Log, $"The builder of the scene '{name}'", "", (scene, builder: builders[name]), static x => x.scene.Build(x.builder));
            }
            finally
            {
                InFrame = false;
            }

            Services.Log.Info($"Scene '{name}' loaded.");
        }
    }
}
