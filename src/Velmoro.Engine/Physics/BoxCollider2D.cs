/*
 * Gives an object a box shape; a scale change makes the physics world call CreateShape again,
 * because UpdateShape is not overridden here.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Velmoro.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    Vector2 builtSize;

    public override void OnCreate()
    {
        builtSize = Size;
        RememberSettings();
    }

    public override void OnReturnToPool()
    {
        Size = builtSize;
        RestoreSettings();
    }

    public override Bounds2D Bounds => new(WorldCenter, Vector2.Abs(Size * Scale2));

    internal override Shape CreateShape(Vector2 scale)
    {
        // CreateRectangle takes half extents, and Abs keeps them positive under a mirroring scale:
        // Size (2, 1) at scale (-3, 1) gives (3, 0.5).
        var s = Vector2.Abs(Size * scale) / 2;
        var offset = Offset * scale;
        var v = PolygonTools.CreateRectangle(s.X, s.Y, new AVec(offset.X, offset.Y), 0f);
        return new PolygonShape(v, 1f);
    }
}
