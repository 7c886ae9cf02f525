namespace Varnicle.Engine.Core;

/// <summary>
/// One loaded scene: its objects, components, physics world, UI and sequences.
/// <see cref="RunFrame"/> is the frame loop, in this order: per-frame steps, fixed physics steps
/// with their trigger events, UI events, due sequences. Drawing happens after it returns.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private bool building;
    private bool hasRemovedComponents;
    private float physicsAccumulator;

    public Scene(string name, GameServices services, SceneManager? manager = null)
    {
        Name = name;
        Services = services;
        Manager = manager;
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public string Name { get; }

    public GameServices Services { get; }

    public SceneManager? Manager { get; }

    public Time Time { get; } = new();

    public InputState Input => Services.Input;

    public SequenceRunner Sequences { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public ListView<SceneObject> Roots => new(roots);

    public ListView<Component> AllComponents => new(components);

    public bool IsUnloaded { get; private set; }

    /// <summary>Creates an object at the root of the scene, or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent is not null)
        {
            obj.SetParent(parent);
        }

        return obj;
    }

    /// <summary>
    /// Runs an authoring step: objects and components created inside it get their creation
    /// steps only when it ends, once every reference between them has been set.
    /// </summary>
    public void Build(Action<Scene> builder)
    {
        building = true;
        try
        {
            builder(this);
        }
        finally
        {
            building = false;
        }

        foreach (var c in components.ToArray())
        {
            if (!c.Removed && c.GameObject.ActiveInHierarchy)
            {
                AwakeAndEnable(c);
            }
        }
    }

    /// <summary>The first object (depth-first over the roots, in order) with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            if (root.Name == name)
            {
                return root;
            }

            var found = root.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds an object by a slash path from a root, e.g. "Canvas/MainPanel/Phone".</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name == first && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        return FindWithTag(Roots, tag);
    }

    private static SceneObject? FindWithTag(ListView<SceneObject> list, string tag)
    {
        foreach (var obj in list)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            if (obj.Tag == tag)
            {
                return obj;
            }

            var found = FindWithTag(obj.Children, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        CollectWithTag(Roots, tag, result);
        return result;
    }

    private static void CollectWithTag(ListView<SceneObject> list, string tag, List<SceneObject> result)
    {
        foreach (var obj in list)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            if (obj.Tag == tag)
            {
                result.Add(obj);
            }

            CollectWithTag(obj.Children, tag, result);
        }
    }

    /// <summary>Runs one frame of the loop with a frame duration of <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        if (IsUnloaded)
        {
            return;
        }

        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
        {
            deltaTime = 0f;
        }

        Time.DeltaTime = deltaTime;
        Time.SinceStart += deltaTime;
        Time.FrameCount++;

        RunStarts();

        // Per-frame steps. Components added during the loop wait for the next frame.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.HasUpdate && c.Started && c.IsActiveAndEnabled)
            {
                Guard(c, static x => x.Update(), "in its frame step");
            }
        }

        // Fixed physics steps, accumulated from the frame durations.
        physicsAccumulator += Math.Min(deltaTime, Time.MaxPhysicsCatchUp);
        while (physicsAccumulator >= Time.PhysicsStep - 1e-6f)
        {
            physicsAccumulator -= Time.PhysicsStep;
            RunPhysicsStep();
        }

        Ui.ProcessEvents();
        Sequences.RunDue();
        CompactComponents();
    }

    /// <summary>One fixed physics step: every component's physics step, then the physics world.</summary>
    internal void RunPhysicsStep()
    {
        Time.PhysicsStepCount++;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.HasFixedUpdate && c.Started && c.IsActiveAndEnabled)
            {
                Guard(c, static x => x.FixedUpdate(), "in its physics step");
            }
        }

        Physics.Step();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBatch.Clear();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.Removed && c.IsActiveAndEnabled)
            {
                startBatch.Add(c);
            }
        }

        pendingStart.RemoveAll(static c => c.Removed || c.Started || c.IsActiveAndEnabled);
        foreach (var c in startBatch)
        {
            if (!c.Started)
            {
                c.Started = true;
                Guard(c, static x => x.Start(), "in its start");
            }
        }
    }

    /// <summary>Runs a hook of a component; an error is logged and the loop carries on.</summary>
    internal void Guard(Component c, Action<Component> hook, string what) => Guarded.Run(Services.Log, c, what, c, hook);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void ComponentAdded(Component c)
    {
        components.Add(c);
        Physics.ComponentAdded(c);
        Ui.ComponentAdded(c);
        if (!building && c.GameObject.ActiveInHierarchy)
        {
            AwakeAndEnable(c);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        if (c.Removed)
        {
            return;
        }

        c.Removed = true;
        hasRemovedComponents = true;
        Physics.ComponentRemoved(c);
        Ui.ComponentRemoved(c);
        Sequences.StopAll(c);
    }

    internal void HierarchyActivationChanged(SceneObject obj, bool active)
    {
        if (building)
        {
            return;
        }

        if (active)
        {
            ActivateTree(obj);
        }
        else
        {
            DeactivateTree(obj);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        foreach (var c in obj.Components)
        {
            AwakeAndEnable(c);
        }

        foreach (var child in obj.Children)
        {
            ActivateTree(child);
        }
    }

    private void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.Awoken)
            {
                Guard(c, static x => x.OnDisable(), "in its disable");
            }
        }

        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.Removed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake(), "in its creation step");
        }

        Guard(c, static x => x.OnEnable(), "in its enable");
        if (!c.Started && !pendingStart.Contains(c))
        {
            pendingStart.Add(c);
        }
    }

    private void CompactComponents()
    {
        if (hasRemovedComponents)
        {
            hasRemovedComponents = false;
            components.RemoveAll(static c => c.Removed);
        }
    }

    /// <summary>Leaves the scene: every sequence ends and the scene's state is dropped.</summary>
    internal void Unload()
    {
        IsUnloaded = true;
        Sequences.StopEverything();
        foreach (var root in roots.ToArray())
        {
            root.Destroy();
        }

        components.Clear();
        pendingStart.Clear();
    }
}
