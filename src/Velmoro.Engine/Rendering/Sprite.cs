namespace Velmoro.Engine.Rendering;

/// <summary>
/// A rectangle of a texture, or a picture made of pieces (<see cref="SpritePiece"/>), drawn centred on
/// its object at 100 texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    readonly SpritePiece[]? pieces;

    public string Name { get; }
    /// <summary>The texture drawn; of a sprite made of pieces, its first piece's.</summary>
    public Texture Texture { get; }
    /// <summary>The sprite's rectangle in texture pixels (x, y from the top-left corner); of one made of pieces, its size.</summary>
    public RectI Rect { get; }
    /// <summary>Every texture the sprite draws from, each once.</summary>
    public IReadOnlyList<Texture> Textures { get; }
    /// <summary>The pieces drawn in turn, or null for a rectangle of one texture.</summary>
    public IReadOnlyList<SpritePiece>? Pieces => pieces;

    /// <summary>Every texture it draws from is painted.</summary>
    public bool IsReady
    {
        get
        {
            for (int i = 0; i < Textures.Count; i++)
                if (!Textures[i].IsReady) return false;
            return true;
        }
    }

    public Sprite(string name, Texture texture) : this(name, texture, new RectI(0, 0, texture.Width, texture.Height)) { }

    public Sprite(string name, Texture texture, RectI rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Textures = [texture];
    }

    /// <summary>A <paramref name="width"/> x <paramref name="height"/> picture drawn as <paramref name="parts"/>, in order.</summary>
    public Sprite(string name, int width, int height, IReadOnlyList<SpritePiece> parts)
    {
        if (parts.Count == 0) throw new ArgumentException($"sprite {name} needs a piece", nameof(parts));
        Name = name;
        pieces = [.. parts];
        Texture = pieces[0].Texture;
        Rect = new RectI(0, 0, width, height);
        var textures = new List<Texture>();
        foreach (var p in pieces)
            if (!textures.Contains(p.Texture)) textures.Add(p.Texture);
        Textures = textures;
    }

    /// <summary>Adds the sprite's drawing, centred on (<paramref name="x"/>, <paramref name="y"/>) at the given size (negative mirrors), turned by <paramref name="rotation"/> degrees.</summary>
    public void AddTo(RenderList list, float x, float y, float width, float height, float rotation, Color32 tint)
    {
        if (pieces is null)
        {
            list.AddSprite(Texture, Rect, x, y, width, height, rotation, tint);
            return;
        }
        float sx = width / Rect.Width, sy = height / Rect.Height;
        float cos = 1f, sin = 0f;
        if (rotation != 0f)
        {
            float a = rotation * MathF.PI / 180f;
            (sin, cos) = MathF.SinCos(a);
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            var area = pieces[i].Area;
            // the piece's middle from the sprite's, on screen (y up; the sprite's rows run down)
            float dx = (area.X + area.Width * 0.5f - Rect.Width * 0.5f) * sx;
            float dy = (Rect.Height * 0.5f - area.Y - area.Height * 0.5f) * sy;
            float w = pieces[i].Mirrored ? -area.Width * sx : area.Width * sx;
            list.AddSprite(pieces[i].Texture, pieces[i].Source, x + dx * cos - dy * sin, y + dx * sin + dy * cos, w, area.Height * sy, rotation, tint);
        }
    }

    /// <summary>Size in world units at scale 1.</summary>
    public float WorldWidth => Rect.Width / PixelsPerUnit;
    public float WorldHeight => Rect.Height / PixelsPerUnit;

    public override string ToString() => Name;
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
