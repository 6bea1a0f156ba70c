/*
 * Gives an object a line segment for a shape, built in body space by CreateShape and rebuilt
 * whenever the world scale changes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmoro.Engine.Physics;

/// <summary>A line segment between two local points.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2 PointA { get; set; } = new(-0.5f, 0);
    public Vector2 PointB { get; set; } = new(0.5f, 0);

    Vector2 builtA, builtB;

    public override void OnCreate()
    {
        builtA = PointA;
        builtB = PointB;
        RememberSettings();
    }

    /// <summary>
    /// Relies on OnCreate having run: the built points start at zero, which would collapse the
    /// edge.
    /// </summary>
    public override void OnReturnToPool()
    {
        PointA = builtA;
        PointB = builtB;
        RestoreSettings();
    }

    public override Bounds2D Bounds
    {
        get
        {
            var s = Scale2;
            var p = new Vector2(Transform.Position.X, Transform.Position.Y);
            var a = p + (PointA + Offset) * s;
            var b = p + (PointB + Offset) * s;
            // Sorted per axis, as the points may come in either order or be mirrored: (1, 0) and
            // (-1, 2) give centre (0, 1), size (2, 2).
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Bounds2D((min + max) / 2, max - min);
        }
    }

    internal override Shape CreateShape(Vector2 scale)
    {
        // The object's position is left out because the body carries it.
        var a = (PointA + Offset) * scale;
        var b = (PointB + Offset) * scale;
        return new EdgeShape(new AVec(a.X, a.Y), new AVec(b.X, b.Y));
    }
}
