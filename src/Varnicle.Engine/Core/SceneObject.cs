using System.Numerics;

namespace Varnicle.Engine.Core;

/// <summary>
/// A named node of the running scene: it has a tag, an active flag, ordered children,
/// a local position relative to its parent and the components that give it behaviour.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Vector3 localPosition;

    private static long nextId;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number unique to this object within the run, in creation order.</summary>
    public long Id { get; }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    public ListView<SceneObject> Children => new(children);

    public ListView<Component> Components => new(components);

    /// <summary>Local scale used when drawing (world sprites and UI pop effects).</summary>
    public Vector2 LocalScale { get; set; } = Vector2.One;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>World position: the parent's world position plus the local offset.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.Position + localPosition;
        set => localPosition = Parent is null ? value : value - Parent.Position;
    }

    public Vector2 Position2D => new(Position.X, Position.Y);

    /// <summary>The child at this index, in authored order.</summary>
    public SceneObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null)
            {
                return null;
            }

            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds a descendant (at any depth, depth-first in order) by name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this)
        {
            throw new InvalidOperationException("An object cannot be its own parent.");
        }

        var world = Position;
        bool wasActive = ActiveInHierarchy;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        if (wasActive != ActiveInHierarchy)
        {
            Scene.HierarchyActivationChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Activates or deactivates this object and, through it, its children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now)
        {
            Scene.HierarchyActivationChanged(this, now);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of this type on this object or a descendant, depth-first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.GetComponentsInChildren(results);
        }
    }

    /// <summary>Removes this object and its children from the scene.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }

        IsDestroyed = true;
        if (was)
        {
            Scene.HierarchyActivationChanged(this, false);
        }

        foreach (var c in components)
        {
            Scene.ComponentRemoved(c);
        }

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>The slash-separated path from the scene root, used by tests and logs.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
