namespace Velmoro.Engine.Physics;

/// <summary>Surface of a collider: friction and bounciness.</summary>
public sealed class PhysicsMaterial2D(string name, float friction, float bounciness)
{
    /// <summary>What a collider without a material behaves like.</summary>
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    public string Name { get; } = name;
    public float Friction { get; set; } = friction;
    public float Bounciness { get; set; } = bounciness;
    public override string ToString() => Name;
}
