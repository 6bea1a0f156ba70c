/*
 * Turns a list of local points into a physics polygon and a world-space box, adding Offset before
 * scaling in both, and puts the array held at OnCreate back when the object returns to its pool.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Velmoro.Engine.Physics;

/// <summary>A convex polygon, points in local units, counter-clockwise.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    Vector2[] builtPoints = [];

    public override void OnCreate()
    {
        builtPoints = Points;
        RememberSettings();
    }

    // the points as handed over: a new array set in play is dropped, one changed in place is not seen
    public override void OnReturnToPool()
    {
        Points = builtPoints;
        RestoreSettings();
    }

    public override Bounds2D Bounds
    {
        get
        {
            // Starts inverted, so the first point replaces both extremes.
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            var s = Scale2;
            var p = new Vector2(Transform.Position.X, Transform.Position.Y);
            foreach (var pt in Points)
            {
                var w = p + (pt + Offset) * s;
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            // The default points at position (3, 0), no offset, scale (2, 1) span x 2 to 4 and y
            // -0.5 to 0.5: centre (3, 0), size (2, 1).
            return new Bounds2D((min + max) / 2, max - min);
        }
    }

    internal override Shape CreateShape(Vector2 scale)
    {
        var v = new Vertices(Points.Length);
        // Position is left out, unlike in Bounds: shape vertices are in local space.
        foreach (var pt in Points) v.Add(new AVec((pt.X + Offset.X) * scale.X, (pt.Y + Offset.Y) * scale.Y));
        return new PolygonShape(v, 1f);
    }
}
