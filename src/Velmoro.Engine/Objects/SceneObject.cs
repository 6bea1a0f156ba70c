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
    internal bool KeptAcrossLoads { get; set; }

    // as the template's or the scene's builder left it, for a copy put back
    Vector3 builtLocalPosition, builtScale;
    float builtRotationZ, builtRotationY;
    bool builtActive;
    int builtChildren, builtComponents;
    string builtName = "", builtTag = "";
    SceneObject? builtParent;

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
            Runtime.Physics.Touched();
        }
    }

    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        Runtime.Physics.Touched();
    }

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

    /// <summary>Notes the transform, flags and make-up of this object and, unless told otherwise, its children as built.</summary>
    internal void RememberAsBuilt(bool withChildren = true)
    {
        var t = Transform;
        builtName = Name;
        builtTag = Tag;
        builtParent = parent;
        builtLocalPosition = t.LocalPosition;
        builtScale = t.LocalScale;
        builtRotationZ = t.RotationZ;
        builtRotationY = t.RotationY;
        builtActive = ActiveSelf;
        builtChildren = children.Count;
        builtComponents = components.Count;
        for (int i = 0; i < components.Count; i++) components[i].EnabledAsBuilt = components[i].Enabled;
        if (!withChildren) return;
        for (int i = 0; i < children.Count; i++) children[i].RememberAsBuilt();
    }

    /// <summary>False when play added or took away a child or a component: such a copy cannot be put back.</summary>
    internal bool ShapedAsBuilt()
    {
        if (children.Count != builtChildren || components.Count != builtComponents) return false;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].ShapedAsBuilt()) return false;
        return true;
    }

    /// <summary>A scene's object as its builder left it in the hierarchy: the same parent, as many children and components.</summary>
    internal bool PlacedAsBuilt() =>
        parent == builtParent && children.Count == builtChildren && components.Count == builtComponents;

    /// <summary>Puts this object and, unless told otherwise, its children back as built; the components put back their own state.</summary>
    internal void RestoreAsBuilt(bool withChildren = true)
    {
        var t = Transform;
        Name = builtName;
        Tag = builtTag;
        t.LocalPosition = builtLocalPosition;
        t.LocalScale = builtScale;
        t.RotationZ = builtRotationZ;
        t.RotationY = builtRotationY;
        SetActive(builtActive);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.Enabled = c.EnabledAsBuilt;
            c.Created = false;
            c.Started = false;
            c.OnReturnToPool();
        }
        if (!withChildren) return;
        for (int i = 0; i < children.Count; i++) children[i].RestoreAsBuilt();
    }

    public override string ToString() => Name;
}
