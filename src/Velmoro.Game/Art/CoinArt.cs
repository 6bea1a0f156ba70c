/*
 * Paints the gold coin as stacked vector layers, with DrawCoin doing the work and scaling its
 * sizes and offsets from the radius. Coin and Icon only pick a canvas and a centre for it, and
 * Icon first lays down a soft shadow. The layers build from back to front, edge, face, rim,
 * groove, star and shine, so reordering them hides detail. The closing glint comes from
 * EffectArt.DrawTwinkle.
 */
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>The gold coin, in play and as the counter icon.</summary>
internal static class CoinArt
{
    /// <summary>
    /// The centre sits one pixel above the middle because the edge hangs lower: 31 + 0.07 × 29 + 29
    /// puts its bottom at about 62 of 64.
    /// </summary>
    public static Sprite Coin() => SpritePainter.Paint("coin", 64, 64, c => DrawCoin(c, 32f, 31f, 29f));

    public static Sprite Icon() => SpritePainter.Paint("coinIcon", 72, 72, c =>
    {
        using (var shadow = Paints.Soft(Palette.Ink.Alpha(0.5f), 3f))
            c.DrawOval(new SKRect(10f, 52f, 62f, 66f), shadow);
        DrawCoin(c, 36f, 34f, 29f);
    });

    public static void DrawCoin(SKCanvas c, float x, float y, float r)
    {
        // the edge shows a little under the face, like a coin tilted towards you
        using (var edge = Paints.Linear(new SKPoint(x - r, 0f), new SKPoint(x + r, 0f),
                   [new SKColor(0xA8, 0x62, 0x0E), new SKColor(0xD8, 0x92, 0x1E), new SKColor(0x8E, 0x50, 0x0A)]))
            c.DrawCircle(x, y + r * 0.07f, r, edge);

        float face = r * 0.94f;
        using (var gold = Paints.Radial(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.6f,
                   [new SKColor(0xFF, 0xE8, 0x90), new SKColor(0xFB, 0xC0, 0x36), new SKColor(0xEA, 0x96, 0x1A), new SKColor(0xC0, 0x72, 0x10)],
                   [0f, 0.35f, 0.7f, 1f]))
            c.DrawCircle(x, y, face, gold);

        // raised rim: lit on the top left, shaded on the bottom right
        using (var rim = Paints.Linear(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r),
                   [new SKColor(0xFF, 0xF6, 0xC8), new SKColor(0xF5, 0xB8, 0x30), new SKColor(0xB0, 0x68, 0x0C)]))
        {
            rim.Style = SKPaintStyle.Stroke;
            // A stroke straddles its path, so drawing it half a width inside the face makes the
            // rim end exactly on the face's outline, covering 0.82r to 0.94r.
            rim.StrokeWidth = r * 0.12f;
            c.DrawCircle(x, y, face - r * 0.06f, rim);
        }
        using (var groove = Paints.Stroke(new SKColor(0xB8, 0x70, 0x10).Alpha(0.7f), r * 0.035f))
            c.DrawCircle(x, y, face - r * 0.16f, groove);

        // embossed star: shadow down-right, light up-left, then the face of the star
        float sr = r * 0.5f;
        // The three stars share one size and differ only in offset, so the last one leaves just
        // thin slivers of shadow and light showing.
        using (var starShadow = Shapes.Star(x + r * 0.04f, y + r * 0.06f, 5, sr, sr * 0.45f, 0.12f))
        using (var dark = Paints.Fill(new SKColor(0xA8, 0x60, 0x08).Alpha(0.85f)))
            c.DrawPath(starShadow, dark);
        using (var starLight = Shapes.Star(x - r * 0.03f, y - r * 0.04f, 5, sr, sr * 0.45f, 0.12f))
        using (var light = Paints.Fill(new SKColor(0xFF, 0xF8, 0xD8)))
            c.DrawPath(starLight, light);
        using (var star = Shapes.Star(x, y, 5, sr, sr * 0.45f, 0.12f))
        using (var starFill = Paints.Linear(new SKPoint(x, y - sr), new SKPoint(x, y + sr),
                   [new SKColor(0xFF, 0xF0, 0x9A), new SKColor(0xFF, 0xC2, 0x3A)]))
            c.DrawPath(star, starFill);

        // a diagonal shine across the face
        c.Save();
        // The shine is painted as a square, so it is clipped to the face; Restore then lifts the
        // clip before the twinkle and the caller's later drawing.
        using (var clip = Shapes.Circle(x, y, face)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        using (var shine = Paints.Linear(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r),
                   [SKColors.White.Alpha(0f), SKColors.White.Alpha(0f), SKColors.White.Alpha(0.55f), SKColors.White.Alpha(0f),
                    SKColors.White.Alpha(0f), SKColors.White.Alpha(0.25f), SKColors.White.Alpha(0f)],
                   [0f, 0.28f, 0.36f, 0.44f, 0.5f, 0.54f, 0.6f]))
            c.DrawRect(x - r, y - r, r * 2f, r * 2f, shine);
        c.Restore();
        EffectArt.DrawTwinkle(c, x - r * 0.48f, y - r * 0.5f, r * 0.28f, SKColors.White.Alpha(0.9f), 0f);
    }
}
