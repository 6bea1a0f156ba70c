namespace Velmoro.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A texture rectangle, centred on (X, Y), rotated by Rotation.</summary>
    Sprite,
    /// <summary>A filled rectangle centred on (X, Y), corners rounded by Radius pixels.</summary>
    Rect,
    /// <summary>Text anchored at (X, Y) by Align, vertically centred on Y.</summary>
    Text,
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One thing to draw. Positions and sizes are logical screen pixels with y up;
/// rotation is in degrees, positive counter-clockwise on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public RectI Source;
    public float X, Y;
    public float Width, Height;
    public float Rotation;
    public float Radius;
    public Color32 Color;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
}

/// <summary>
/// The frame's drawing, in order, rebuilt every frame into the same array.
/// </summary>
public sealed class RenderList
{
    DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public Color32 Background { get; internal set; }

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void AddSprite(Texture texture, RectI source, float x, float y, float width, float height, float rotation, Color32 color)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Texture = texture; c.Source = source; c.X = x; c.Y = y; c.Width = width; c.Height = height; c.Rotation = rotation; c.Color = color;
    }

    public void AddRect(float x, float y, float width, float height, float radius, Color32 color)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.X = x; c.Y = y; c.Width = width; c.Height = height; c.Radius = radius; c.Color = color;
    }

    public void AddText(string text, float x, float y, float fontSize, TextAlign align, Color32 color)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text; c.X = x; c.Y = y; c.FontSize = fontSize; c.Align = align; c.Color = color;
    }
}
