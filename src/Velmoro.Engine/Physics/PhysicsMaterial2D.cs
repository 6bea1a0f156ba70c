namespace Velmoro.Engine.Physics;

/// <summary>Surface of a collider: friction and bounciness.</summary>
public sealed class PhysicsMaterial2D(string name, float friction, float bounciness)
{
    /// <summary>What a collider without a material behaves like.</summary>
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    public string Name { get; } = name;
    public float Friction
    {
        get => friction;
        set { friction = value; Interlocked.Increment(ref changes); }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = value; Interlocked.Increment(ref changes); }
    }

    // Materials are shared and know no world: any change anywhere has every world copy surfaces again.
    static int changes;
    internal static int Changes => Volatile.Read(ref changes);
    public override string ToString() => Name;
}
