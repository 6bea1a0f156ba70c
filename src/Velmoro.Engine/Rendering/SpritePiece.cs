namespace Velmoro.Engine.Rendering;

/// <summary>
/// A part of a sprite kept in a texture of its own: <see cref="Source"/> (that texture's pixels)
/// drawn stretched over <see cref="Area"/> (the sprite's pixels, x and y from its top-left corner).
/// A large picture whose middle is smooth is held as its crisp edges at full size and its middle
/// as a few small textures stretched over it. A <see cref="Mirrored"/> piece is drawn flipped left
/// to right: one texture serves both sides of a symmetric picture.
/// </summary>
public readonly record struct SpritePiece(Texture Texture, RectI Source, RectI Area, bool Mirrored = false)
{
    /// <summary>The whole of <paramref name="texture"/> over <paramref name="area"/>.</summary>
    public SpritePiece(Texture texture, RectI area, bool mirrored = false) : this(texture, new RectI(0, 0, texture.Width, texture.Height), area, mirrored) { }
}
