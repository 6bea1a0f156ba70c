using System.Numerics;

namespace Velmoro.Engine.Objects;

/// <summary>A thing in the scene: a name, a tag, an active flag, a place in the hierarchy, components.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    SceneObject? parent;

    internal SceneObject(GameRuntime runtime, string name, long id)
    {
        Runtime = runtime;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    public GameRuntime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Creation order; also breaks ties when drawing.</summary>
    public long Id { get; }

    /// <summary>The object's own flag; it is shown only while every parent is shown too.</summary>
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy => ActiveSelf && (parent?.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    /// <summary>Counts the lives of a pooled object, so a late destroy meant for an earlier one misses.</summary>
    internal int Generation;
    internal Template? PooledFrom;
    internal System.Numerics.Vector3 TemplateScale;
    internal bool KeptAcrossLoads { get; set; }

    public SceneObject? Parent
    {
        get => parent;
        set
        {
            if (parent == value) return;
            var world = Transform.Position;
            parent?.children.Remove(this);
            parent = value;
            parent?.children.Add(this);
            Transform.Position = world;
        }
    }

    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void SetActive(bool active) => ActiveSelf = active;

    internal void DetachChild(SceneObject child)
    {
        children.Remove(child);
        child.parent = null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.Object != null) throw new InvalidOperationException($"{c.GetType().Name} is already on {c.Object.Name}");
        c.Object = this;
        components.Add(c);
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    public override string ToString() => Name;
}
