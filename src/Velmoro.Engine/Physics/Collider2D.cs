using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Physics;

/// <summary>A shape in the physics world. Without a rigid body on its object it is a static body that follows the object.</summary>
public abstract class Collider2D : Component
{
    internal BodyRecord? Record;
    internal Fixture? Fixture;
    // kept from the last life of a scene put back as built: the fixture at the scale it was made
    // for, and the body of a collider without a rigid body
    internal Fixture? ParkedFixture;
    internal Vector2 ParkedScale;
    internal BodyRecord? ParkedRecord;

    /// <summary>Triggers report overlaps and let things pass.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Null: the world's default surface.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (sharedMaterial == value) return;
            sharedMaterial = value;
            Object?.Runtime.Physics.Touched();
        }
    }
    PhysicsMaterial2D? sharedMaterial;

    /// <summary>Offset of the shape from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    public Rigidbody2D? AttachedRigidbody => Object.GetComponent<Rigidbody2D>();

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds2D Bounds { get; }

    /// <summary>The shape in body space at this world scale, offset included.</summary>
    internal abstract nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 scale);

    /// <summary>Brings a live fixture up to date with a scale change; false when it must be rebuilt.</summary>
    internal virtual bool UpdateShape(Vector2 scale) => false;

    bool builtTrigger;
    PhysicsMaterial2D? builtMaterial;
    Vector2 builtOffset;

    /// <summary>For a collider kind that can go back to a pool: note the common settings as built (at creation).</summary>
    protected void RememberSettings()
    {
        builtTrigger = IsTrigger;
        builtMaterial = SharedMaterial;
        builtOffset = Offset;
    }

    protected void RestoreSettings()
    {
        IsTrigger = builtTrigger;
        SharedMaterial = builtMaterial;
        Offset = builtOffset;
    }

    internal Vector2 Scale2 => new(Transform.LossyScale.X, Transform.LossyScale.Y);

    protected Vector2 WorldCenter => new Vector2(Transform.Position.X, Transform.Position.Y) + Offset * Scale2;
}
