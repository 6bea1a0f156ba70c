using Raylib_cs;

namespace Velmoro.Desktop;

/// <summary>
/// Rounded rectangles with smooth corners and no multisampling: each corner is a quarter-disc
/// mask (<see cref="CornerPainter"/>), made once per radius in window pixels, and the rest is
/// plain rectangles between them.
/// </summary>
sealed class RoundedCorners : IDisposable
{
    // a radius in window pixels -> its top-left quarter
    readonly Dictionary<int, Texture2D> masks = new();

    /// <summary><paramref name="rect"/> in the current drawing units, <paramref name="scale"/> window pixels each.</summary>
    public void Draw(Rectangle rect, float radius, float scale, Color color)
    {
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        int pixels = (int)MathF.Ceiling(r * scale);
        if (pixels < 1)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var mask = Mask(pixels);
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        // a negative source size mirrors the quarter into the other corners
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, pixels, pixels), new Rectangle(x, y, r, r), default, 0, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -pixels, pixels), new Rectangle(x + w - r, y, r, r), default, 0, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, pixels, -pixels), new Rectangle(x, y + h - r, r, r), default, 0, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -pixels, -pixels), new Rectangle(x + w - r, y + h - r, r, r), default, 0, color);
        // edge to edge, never overlapping: a see-through colour is laid once everywhere
        if (w > 2 * r) Fill(mask, pixels, new Rectangle(x + r, y, w - 2 * r, h), color);
        if (h > 2 * r)
        {
            Fill(mask, pixels, new Rectangle(x, y + r, r, h - 2 * r), color);
            Fill(mask, pixels, new Rectangle(x + w - r, y + r, r, h - 2 * r), color);
        }
    }

    // The solid parts come from the mask too, from the middle of its innermost pixel (it and its
    // neighbours are wholly inside the disc from 3 pixels up): one texture for the whole shape is
    // one draw call, and the first frame (the start-up bar) makes the renderer ready one way of
    // drawing, not two.
    static void Fill(Texture2D mask, int pixels, Rectangle rect, Color color)
    {
        if (pixels < 3) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawTexturePro(mask, new Rectangle(pixels - 0.5f, pixels - 0.5f, 0, 0), rect, default, 0, color);
    }

    unsafe Texture2D Mask(int pixels)
    {
        if (masks.TryGetValue(pixels, out var mask)) return mask;
        var bytes = CornerPainter.PaintQuarter(pixels);
        fixed (byte* data = bytes)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels,
                Height = pixels,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            mask = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(mask, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(mask, TextureWrap.Clamp);
        masks[pixels] = mask;
        return mask;
    }

    public void Dispose()
    {
        foreach (var mask in masks.Values) Raylib.UnloadTexture(mask);
        masks.Clear();
    }
}
