namespace Velmoro.Engine.Rendering;

/// <summary>A rectangle of a texture, drawn centred on its object at 100 texture pixels per world unit.</summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The sprite's rectangle in texture pixels (x, y from the top-left corner).</summary>
    public RectI Rect { get; }

    public Sprite(string name, Texture texture) : this(name, texture, new RectI(0, 0, texture.Width, texture.Height)) { }

    public Sprite(string name, Texture texture, RectI rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public float WorldWidth => Rect.Width / PixelsPerUnit;
    public float WorldHeight => Rect.Height / PixelsPerUnit;

    public override string ToString() => Name;
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
