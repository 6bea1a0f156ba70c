using System.Numerics;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Rendering;

/// <summary>
/// An orthographic camera at its object's position looking along +z. Screen points are logical
/// pixels with y up; the orthographic size is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color32 BackgroundColor { get; set; } = new(20, 24, 40);

    float builtSize;
    Color32 builtBackground;

    public override void OnCreate()
    {
        builtSize = OrthographicSize;
        builtBackground = BackgroundColor;
    }

    public override void OnReturnToPool()
    {
        OrthographicSize = builtSize;
        BackgroundColor = builtBackground;
    }

    /// <summary>Logical screen pixels per world unit.</summary>
    internal float PixelsPerUnit => Runtime.Screen.Height / (2f * OrthographicSize);

    /// <summary>Visible width in world units.</summary>
    public float VisibleWidth => 2f * OrthographicSize * Runtime.Screen.Width / Runtime.Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - c.X) * ppu + Runtime.Screen.Width / 2f,
            (world.Y - c.Y) * ppu + Runtime.Screen.Height / 2f,
            world.Z - c.Z);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            (screen.X - Runtime.Screen.Width / 2f) / ppu + c.X,
            (screen.Y - Runtime.Screen.Height / 2f) / ppu + c.Y,
            c.Z + screen.Z);
    }
}
