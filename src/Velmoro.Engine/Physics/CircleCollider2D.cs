/*
 * Gives an object a circular shape that the physics world can resize in place through UpdateShape,
 * so a changing scale need not cost a new fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmoro.Engine.Physics;

/// <summary>A circle whose radius follows its object's scale (the ball shrinks in flight).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    float builtRadius;

    public override void OnCreate()
    {
        builtRadius = Radius;
        RememberSettings();
    }

    public override void OnReturnToPool()
    {
        Radius = builtRadius;
        RestoreSettings();
    }

    /// <summary>
    /// The larger axis wins, since a circle cannot stretch: Radius 0.5 at scale (2, -3) gives 1.5.
    /// </summary>
    internal float WorldRadius(Vector2 scale) => Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    public override Bounds2D Bounds
    {
        get
        {
            float r = WorldRadius(Scale2);
            return new Bounds2D(WorldCenter, new Vector2(2 * r, 2 * r));
        }
    }

    internal override Shape CreateShape(Vector2 scale)
    {
        var offset = Offset * scale;
        // The floor keeps the radius above zero when the scale reaches zero; UpdateShape applies
        // the same one.
        return new CircleShape(Math.Max(WorldRadius(scale), 0.001f), 1f) { Position = new AVec(offset.X, offset.Y) };
    }

    internal override bool UpdateShape(Vector2 scale)
    {
        // With no live circle to resize, false tells SyncToBodies to rebuild the fixture.
        if (Fixture?.Shape is not CircleShape c) return false;
        float r = Math.Max(WorldRadius(scale), 0.001f);
        if (c.Radius != r) c.Radius = r;
        return true;
    }
}
