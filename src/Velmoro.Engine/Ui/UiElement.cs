using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;

namespace Velmoro.Engine.Ui;

/// <summary>A rectangle of the interface, in logical screen pixels with y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Interface placement: the anchor is a point of the parent's rectangle (the screen when the parent
/// object is no interface element) as a fraction of its size; the offset moves the centre from it,
/// in logical pixels. Drawn after the world, in creation order.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Drawn after, and tapped before, every other element: adverts over the game.</summary>
    public bool Overlay { get; set; }

    public ScreenRect Rect
    {
        get
        {
            ScreenRect parent = Object.Parent?.GetComponent<UiElement>() is { } p
                ? p.Rect
                : new ScreenRect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
            var c = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y) + Offset;
            return new ScreenRect(c.X - Size.X / 2, c.Y - Size.Y / 2, Size.X, Size.Y);
        }
    }

    /// <summary>Screen position of the centre, the way interface positions are read.</summary>
    public Vector3 ScreenPosition
    {
        get
        {
            var c = Rect.Center;
            return new Vector3(c.X, c.Y, 0);
        }
    }

    Vector2 builtAnchor, builtOffset, builtSize;
    bool builtOverlay;

    /// <summary>For an element that can be put back: note its placement as built (at creation).</summary>
    protected void RememberPlacement()
    {
        builtAnchor = Anchor;
        builtOffset = Offset;
        builtSize = Size;
        builtOverlay = Overlay;
    }

    protected void RestorePlacement()
    {
        Anchor = builtAnchor;
        Offset = builtOffset;
        Size = builtSize;
        Overlay = builtOverlay;
    }

    internal abstract void Draw(RenderList list);
}
