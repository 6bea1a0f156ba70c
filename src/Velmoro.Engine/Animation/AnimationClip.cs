namespace Velmoro.Engine.Animation;

/// <summary>
/// A named animation of a fixed length in game time. <see cref="Sample"/> is called with the
/// share of the clip played so far (0-1) on every frame tick while it plays.
/// </summary>
public sealed class AnimationClip(string name, float length, Action<float> sample)
{
    public string Name { get; } = name;
    public float Length { get; } = length > 0 ? length : 0f;
    public Action<float> Sample { get; } = sample;
}
