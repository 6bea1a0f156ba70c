using System.Numerics;
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// The dark glassy card behind the round's panels and the shop's rows: a soft shadow, a shaded
/// face, a sheen across its top and a coloured glow inside, and a light border.
/// </summary>
internal static class PanelCard
{
    /// <summary>
    /// One card, where it lies and how it is lit. The face shades through <paramref name="Fill"/> (three colours, the middle one at
    /// <paramref name="FillMid"/>); the sheen reaches down to <paramref name="SheenBottom"/>; the border
    /// fades from <paramref name="BorderTop"/> to <paramref name="BorderBottom"/>.
    /// </summary>
    public sealed record Look(
        SKRect Face, float Radius, SKRect Shadow, float ShadowBlur, SKColor[] Fill, float FillMid, float SheenBottom,
        SKPoint GlowAt, float GlowRadius, SKColor Glow, bool GlowOverSheen, float BorderTop, float BorderBottom, bool InnerLine);

    public static void Draw(SKCanvas c, Look k) => Draw(c, k, Layers.All);

    /// <summary>What of a card is drawn: its face (shadow, shaded face, sheen), its glow, its border lines.</summary>
    [Flags]
    enum Layers
    {
        Face = 1,
        Glow = 2,
        Lines = 4,
        All = Face | Glow | Lines,
    }

    static void Draw(SKCanvas c, Look k, Layers layers)
    {
        var face = k.Face;
        var card = new SKRoundRect(face, k.Radius, k.Radius);
        if ((layers & Layers.Face) != 0)
        {
            using (var shadow = Paints.Soft(SKColors.Black.Alpha(0.5f), k.ShadowBlur))
                c.DrawRoundRect(new SKRoundRect(k.Shadow, k.Radius, k.Radius), shadow);
            using (var fill = Paints.Linear(new SKPoint(0f, face.Top), new SKPoint(0f, face.Bottom), k.Fill, [0f, k.FillMid, 1f]))
                c.DrawRoundRect(card, fill);
        }
        c.Save();
        c.ClipRoundRect(card, SKClipOperation.Intersect, true);
        bool glow = (layers & Layers.Glow) != 0;
        if (!k.GlowOverSheen && glow) DrawGlow(c, k);
        if ((layers & Layers.Face) != 0)
        {
            using var sheen = Paints.Linear(new SKPoint(0f, face.Top), new SKPoint(0f, k.SheenBottom), [SKColors.White.Alpha(0.1f), SKColors.White.Alpha(0f)]);
            c.DrawRect(face.Left, face.Top, face.Width, k.SheenBottom - face.Top, sheen);
        }
        if (k.GlowOverSheen && glow) DrawGlow(c, k);
        c.Restore();
        if ((layers & Layers.Lines) == 0) return;
        using (var border = Paints.VerticalStroke(face.Top, face.Bottom, SKColors.White.Alpha(k.BorderTop), SKColors.White.Alpha(k.BorderBottom), 3f))
            c.DrawRoundRect(Inset(face, k.Radius, 1.5f), border);
        if (!k.InnerLine) return;
        using var inner = Paints.Stroke(SKColors.Black.Alpha(0.25f), 1.5f);
        c.DrawRoundRect(Inset(face, k.Radius, 4.5f), inner);
    }

    /// <summary>
    /// A card as pieces that draw the same picture for a fraction of its memory: its left edge
    /// (corners, shadow, border) at full size, mirrored for the right one (the look must be the same
    /// either side of the middle); between them everything but the glow depends on the row alone, so
    /// a column one pixel wide stretched across holds it, and the glow, a smooth falloff, is painted
    /// <paramref name="glowStep"/> times smaller and stretched over it; the border's bottom run, which
    /// lies over the glow, is a strip of its own at full size with all that is under it (a line on
    /// nothing would darken at the edges once the window shrinks it).
    /// </summary>
    public static Sprite Pieces(string name, int width, int height, Look k, int glowStep)
    {
        var face = k.Face;
        // past the rounded corners and the shadow's blur (three sigmas), nothing changes along a row but the glow
        int edge = (int)MathF.Ceiling(MathF.Max(face.Left + k.Radius, k.Shadow.Left + k.Radius + 3f * k.ShadowBlur)) + 2;
        while ((width - 2 * edge) % glowStep != 0) edge++;
        int middle = width - 2 * edge;
        // the bottom strip: the border's two lines and a few rows above them
        int bottom = (int)MathF.Floor(face.Bottom) - 10;
        int glowTop = (int)MathF.Floor(MathF.Max(face.Top, k.GlowAt.Y - k.GlowRadius));
        // the glow's sides both a power of two or neither (see the column)
        while ((bottom - glowTop) % glowStep != 0 || BitOperations.IsPow2((bottom - glowTop) / glowStep) != BitOperations.IsPow2(middle / glowStep)) glowTop--;
        bool symmetric = face.Left + face.Right == width && k.Shadow.Left + k.Shadow.Right == width && k.GlowAt.X * 2f == width;
        if (!symmetric || edge < face.Left + k.Radius || width - edge > face.Right - k.Radius || (!k.GlowOverSheen && glowTop < k.SheenBottom)
            || glowTop <= face.Top + k.Radius || bottom <= glowTop)
            throw new ArgumentException($"card {name}: its glow or corners are not the same either side or leave no middle to stretch");

        Texture Part(string part, int w, int h, Action<SKCanvas> draw) => SpritePainter.Paint(name + part, w, h, draw).Texture;
        var left = Part("Left", edge, height, c => Draw(c, k));
        // three pixels wide, not one: the software renderer draws a picture with one side a power of
        // two and the other not through a shader of its own, compiled (tens of ms) the first time one shows
        var column = Part("Middle", 3, bottom, c =>
        {
            c.Translate(-width / 2 + 1, 0f);
            Draw(c, k, Layers.Face | Layers.Lines);
        });
        var glow = Part("Glow", middle / glowStep, (bottom - glowTop) / glowStep, c =>
        {
            c.Scale(1f / glowStep);
            c.Translate(-edge, -glowTop);
            Draw(c, k, Layers.Glow);
        });
        var strip = Part("Bottom", middle, height - bottom, c =>
        {
            c.Translate(-edge, -bottom);
            Draw(c, k);
        });
        return new Sprite(name, width, height,
        [
            new SpritePiece(left, new RectI(0, 0, edge, height)),
            // the card is the same either side of its middle: the right edge is the left one mirrored
            new SpritePiece(left, new RectI(width - edge, 0, edge, height), mirrored: true),
            new SpritePiece(column, new RectI(edge, 0, middle, bottom)),
            new SpritePiece(glow, new RectI(edge, glowTop, middle, bottom - glowTop)),
            new SpritePiece(strip, new RectI(edge, bottom, middle, height - bottom)),
        ]);
    }

    static void DrawGlow(SKCanvas c, Look k)
    {
        using var glow = Paints.Falloff(k.GlowAt, k.GlowRadius, k.Glow);
        c.DrawRect(k.Face.Left, k.Face.Top, k.Face.Width, k.Face.Height, glow);
    }

    static SKRoundRect Inset(SKRect face, float radius, float by)
    {
        face.Inflate(-by, -by);
        return new SKRoundRect(face, radius - by, radius - by);
    }
}
