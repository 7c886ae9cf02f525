using System.Collections;

namespace Varnicle.Engine.Core;

/// <summary>
/// Base of every behaviour. The engine calls the hooks: <see cref="Awake"/> once when the object is
/// first active, <see cref="Start"/> before its first frame, <see cref="Update"/> every frame,
/// <see cref="FixedUpdate"/> every physics step, and the trigger hooks when a collider crosses
/// a trigger zone of this object (or this object's collider crosses one).
/// </summary>
public abstract class Component
{
    private SceneObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    internal bool IsAttached => gameObject is not null;

    public Scene Scene => GameObject.Scene;

    /// <summary>A disabled component gets no per-frame or physics steps; sequences and events still reach it.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool Removed { get; set; }

    public bool IsActiveAndEnabled => Enabled && !Removed && GameObject.ActiveInHierarchy;

    /// <summary>Whether this component's class has its own per-frame and physics steps (the loop skips the empty ones).</summary>
    internal bool HasUpdate { get; private set; }

    internal bool HasFixedUpdate { get; private set; }

    internal void Attach(SceneObject owner)
    {
        gameObject = owner;
        (HasUpdate, HasFixedUpdate) = StepOverrides.Of(GetType());
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>
    /// Starts a sequence owned by this component. Its first step runs now, inside this call,
    /// up to its first wait; later steps run in the frame loop's sequence stage.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    // Shortcuts used everywhere in game code.
    public Time Time => Scene.Time;

    public InputState Input => Scene.Input;

    public GameServices Services => Scene.Services;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
