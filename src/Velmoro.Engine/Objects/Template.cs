namespace Velmoro.Engine.Objects;

/// <summary>A named recipe for an object (an effect, a flying coin); copies are made with Instantiate.</summary>
public sealed class Template(string name, Func<GameRuntime, SceneObject> build)
{
    public string Name { get; } = name;
    internal SceneObject Build(GameRuntime runtime) => build(runtime);
    public override string ToString() => Name;
}
