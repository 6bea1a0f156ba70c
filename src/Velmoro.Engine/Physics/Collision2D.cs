using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Physics;

/// <summary>A solid contact that began: the other collider and its object. A value, so contacts cost no allocation.</summary>
public readonly struct Collision2D(Collider2D collider, Collider2D otherCollider)
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; } = collider;
    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider { get; } = otherCollider;
    public SceneObject Object => Collider.Object;
}
