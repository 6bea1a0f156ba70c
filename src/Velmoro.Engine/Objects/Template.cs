namespace Velmoro.Engine.Objects;

/// <summary>
/// A named recipe for an object (an effect, a flying coin); copies are made with Instantiate.
/// A pooled template keeps destroyed copies and hands them out again, so effects spawned on every
/// goal cost no allocation once the pool has filled.
/// </summary>
public sealed class Template(string name, Func<GameRuntime, SceneObject> build, bool pooled = false)
{
    public string Name { get; } = name;
    public bool Pooled { get; } = pooled;
    internal readonly Stack<SceneObject> Pool = new();
    internal SceneObject Build(GameRuntime runtime) => build(runtime);
    public override string ToString() => Name;
}
