namespace Velmoro.Engine.Rendering;

/// <summary>
/// What a frame's opaque pictures hide, so a backend can leave it undrawn: a first picture over the
/// whole screen (the court) needs no clear under it, and its part under a later opaque band across
/// the bottom (the floor) would only be painted over. Screen units, y up, as the render list has them.
/// </summary>
public static class ScreenCover
{
    // a pixel of slack: the court and the floor are sized to the screen in world units
    const float Slack = 0.5f;

    /// <summary>The first item is an opaque, unturned picture over the whole screen.</summary>
    public static bool HasBackground(ReadOnlySpan<DrawCommand> items, int width, int height)
    {
        if (items.Length == 0 || !IsOpaqueSprite(in items[0])) return false;
        ref readonly var c = ref items[0];
        float halfWidth = Math.Abs(c.Width) * 0.5f, halfHeight = Math.Abs(c.Height) * 0.5f;
        return c.X - halfWidth <= Slack && c.X + halfWidth >= width - Slack
            && c.Y - halfHeight <= Slack && c.Y + halfHeight >= height - Slack;
    }

    /// <summary>
    /// How high from the bottom of the screen the first item is hidden by a later opaque, unturned
    /// picture across the screen's width that reaches its bottom edge; 0 when none does.
    /// </summary>
    public static float HiddenBelow(ReadOnlySpan<DrawCommand> items, int width)
    {
        float hidden = 0;
        for (int i = 1; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Sprite) continue;
            float halfWidth = Math.Abs(c.Width) * 0.5f, halfHeight = Math.Abs(c.Height) * 0.5f;
            float top = c.Y + halfHeight;
            if (top <= hidden || c.Y - halfHeight > Slack || c.X - halfWidth > Slack || c.X + halfWidth < width - Slack) continue;
            // last: the texture's pixels may not be drawn yet
            if (IsOpaqueSprite(in c)) hidden = top;
        }
        return hidden;
    }

    static bool IsOpaqueSprite(in DrawCommand c) =>
        c.Kind == DrawKind.Sprite && c.Texture is not null && c.Rotation == 0 && c.Color.A == 255 && c.Texture.IsOpaque;
}
