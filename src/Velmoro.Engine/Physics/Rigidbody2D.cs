using System.Numerics;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Physics;

/// <summary>Makes its object one dynamic body; its colliders are the body's shapes.</summary>
public sealed class Rigidbody2D : Component
{
    internal BodyRecord? Record;
    /// <summary>Kept from the last life of a scene put back as built; its colliders keep their fixtures.</summary>
    internal BodyRecord? Parked;
    Vector2 velocity;
    float angularVelocity;
    bool freezeRotation;

    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => Record?.Body is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : velocity;
        set
        {
            velocity = value;
            if (Record?.Body is { } b)
            {
                b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
                b.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Record?.Body is { } b ? b.AngularVelocity * (180f / MathF.PI) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Record?.Body is { } b) b.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>Rotation lock: contacts no longer turn the body; its current angle stays.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Record?.Body is { } b)
            {
                b.FixedRotation = value;
                if (value) b.AngularVelocity = 0;
            }
        }
    }

    float builtGravityScale, builtMass;
    bool builtFreeze;

    public override void OnCreate()
    {
        builtGravityScale = GravityScale;
        builtMass = Mass;
        builtFreeze = freezeRotation;
    }

    // a pooled copy starts its next life at rest
    public override void OnReturnToPool()
    {
        GravityScale = builtGravityScale;
        Mass = builtMass;
        freezeRotation = builtFreeze;
        velocity = Vector2.Zero;
        angularVelocity = 0;
    }

    internal Vector2 PendingVelocity => velocity;
    internal float PendingAngularVelocity => angularVelocity;
}
