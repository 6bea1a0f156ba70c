namespace Velmoro.Engine.Objects;

/// <summary>
/// A named recipe for an object (an effect, a flying coin); copies are made with Instantiate.
/// A pooled template keeps destroyed copies and hands them out again, so effects spawned on every
/// goal cost no allocation once the pool has filled. A destroyed copy is put back as the builder
/// made it before it waits in the pool; a template whose copies carry a component that cannot be
/// put back (no <see cref="Component.OnReturnToPool"/>) builds every copy afresh instead.
/// </summary>
public sealed class Template(string name, Func<GameRuntime, SceneObject> build, bool pooled = false)
{
    public string Name { get; } = name;
    public bool Pooled { get; } = pooled;
    internal readonly Stack<SceneObject> Pool = new();
    /// <summary>Known after the first copy: whether its copies can be put back and reused.</summary>
    internal bool? Reusable;
    internal SceneObject Build(GameRuntime runtime) => build(runtime);
    public override string ToString() => Name;
}
