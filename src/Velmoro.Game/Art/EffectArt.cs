/*
 * Draws the glow, particle and burst sprites, each a small stack of radial gradients, blurred
 * strokes and star shapes on its own canvas. DrawTwinkle is the shared piece: Spark, GoalBurst and
 * PickupBurst place it at different sizes and angles, and CoinArt uses it for its glint. GoalBurst
 * is the only one that uses random numbers, and its fixed seed makes it come out the same on each
 * paint.
 */
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// Particles and glows. Each is bright in the middle and fades to nothing before its edge, so it
/// can be scaled and blended additively without showing a square.
/// </summary>
internal static class EffectArt
{
    /// <summary>
    /// GoalBurst steps through these six colours and three shapes with the same index, so colour
    /// and shape stay paired: Gold and Cyan become twinkles, Orange and Lime chips, Magenta and
    /// Cream dots. Reordering the list changes those pairs.
    /// </summary>
    static readonly SKColor[] Confetti = [Palette.Gold, Palette.Orange, Palette.Magenta, Palette.Cyan, Palette.Lime, Palette.Cream];

    public static Sprite Glow() => SpritePainter.Paint("glow", 192, 192, c =>
    {
        // The gradient reaches zero alpha at 95, one pixel inside the circle drawn at 96, so the
        // circle's own outline never shows. Trail does the same with 31 and 32.
        using var glow = Paints.Radial(new SKPoint(96f, 96f), 95f,
            [new SKColor(0xFF, 0xF6, 0xE0, 255), new SKColor(0xFF, 0xD0, 0x7A, 190), new SKColor(0xFF, 0xA0, 0x45, 90),
             new SKColor(0xFF, 0x80, 0x30, 28), new SKColor(0xFF, 0x70, 0x20, 0)],
            [0f, 0.16f, 0.42f, 0.7f, 1f]);
        c.DrawCircle(96f, 96f, 96f, glow);
    });

    /// <summary>
    /// One dot of the aim guide: a cream bead ringed in orange over a soft dark halo, so it reads on
    /// the light court and the dark floor alike.
    /// </summary>
    public static Sprite AimDot() => SpritePainter.Paint("aimDot", 48, 48, c =>
    {
        const float m = 24f;
        using (var halo = Paints.Falloff(new SKPoint(m, m + 1.5f), 23f, Palette.Ink.Alpha(0.55f), 0.35f))
            c.DrawCircle(m, m + 1.5f, 23f, halo);
        using (var rim = Paints.Radial(new SKPoint(m, m), 13f, [Palette.Amber, Palette.Orange, Palette.OrangeDeep], [0f, 0.7f, 1f]))
            c.DrawCircle(m, m, 13f, rim);
        // The bead's radius of 9.5 leaves 3.5 px of the 13 px rim visible, and its gradient is
        // centred up and to the left so it looks lit from there.
        using (var bead = Paints.Radial(new SKPoint(m - 2.5f, m - 3f), 11f, [SKColors.White, Palette.Cream, Palette.Mix(Palette.Cream, Palette.Amber, 0.45f)], [0f, 0.5f, 1f]))
            c.DrawCircle(m, m, 9.5f, bead);
    });

    public static Sprite Trail() => SpritePainter.Paint("trail", 64, 64, c =>
    {
        using var dot = Paints.Radial(new SKPoint(32f, 32f), 31f,
            [SKColors.White, SKColors.White.Alpha(0.78f), SKColors.White.Alpha(0.3f), SKColors.White.Alpha(0f)],
            [0f, 0.3f, 0.62f, 1f]);
        c.DrawCircle(32f, 32f, 32f, dot);
    });

    public static Sprite Spark() => SpritePainter.Paint("spark", 96, 96, c =>
    {
        const float m = 48f;
        using (var halo = Paints.Falloff(new SKPoint(m, m), 40f, new SKColor(0xFF, 0xD8, 0x6A).Alpha(0.6f)))
            c.DrawCircle(m, m, 40f, halo);
        DrawTwinkle(c, m, m, 44f, new SKColor(0xFF, 0xE2, 0x7A), 0f);
        // Half the size and turned by 45 degrees, so its points fall between those of the large
        // star.
        DrawTwinkle(c, m, m, 22f, new SKColor(0xFF, 0xF0, 0xC0).Alpha(0.7f), MathF.PI / 4f);
    });

    public static Sprite GoalBurst() => SpritePainter.Paint("goalBurst", 256, 256, c =>
    {
        const float m = 128f;
        var rng = new SeededRandom(0x60A1);
        using (var core = Paints.Falloff(new SKPoint(m, m), 84f, new SKColor(0xFF, 0xE0, 0x90).Alpha(0.95f), 0.05f))
            c.DrawCircle(m, m, 84f, core);
        using (var ring = Paints.SoftStroke(new SKColor(0xFF, 0xD0, 0x70).Alpha(0.45f), 7f, 4f))
            c.DrawCircle(m, m, 78f, ring);

        // confetti scattered round the ring, smaller and fainter the further out it flew
        for (int i = 0; i < 34; i++)
        {
            // Pieces are spaced evenly, about 10.6 degrees apart, and then nudged, which avoids
            // the clumps and gaps of fully random angles.
            float angle = i * MathF.Tau / 34f + rng.Signed() * 0.08f;
            float dist = rng.Range(62f, 108f);
            // Runs from 1 at distance 62 to about 0.23 at 108, so the outermost pieces are still
            // visible. It shrinks only the twinkles; chips and dots keep their size and just lose
            // opacity. The furthest twinkle has a radius of 10.4 and ends about 118 px out, inside
            // the 128 px half-width.
            float fade = 1f - (dist - 62f) / 60f;
            float x = m + dist * MathF.Cos(angle), y = m + dist * MathF.Sin(angle);
            var colour = Confetti[i % Confetti.Length];
            switch (i % 3)
            {
                case 0:
                    DrawTwinkle(c, x, y, 9f + 6f * fade, Palette.Mix(colour, SKColors.White, 0.5f).Alpha(0.5f + 0.5f * fade), angle);
                    break;
                case 1:
                    c.Save();
                    // The chip is defined around the origin, so moving there before rotating spins
                    // it about its own centre. Only chips take this extra random draw, so changing
                    // the shape cycle also shifts the pieces that follow.
                    c.Translate(x, y);
                    c.RotateDegrees(rng.Range(0f, 180f));
                    using (var chip = Paints.Fill(colour.Alpha(0.55f + 0.45f * fade)))
                        c.DrawRoundRect(new SKRoundRect(new SKRect(-5f, -2.2f, 5f, 2.2f), 1.4f, 1.4f), chip);
                    c.Restore();
                    break;
                default:
                    using (var dot = Paints.Falloff(new SKPoint(x, y), 6f, colour.Alpha(0.6f + 0.4f * fade), 0.35f))
                        c.DrawCircle(x, y, 6f, dot);
                    break;
            }
        }
        DrawTwinkle(c, m, m, 40f, SKColors.White.Alpha(0.85f), 0f);
    });

    public static Sprite PickupBurst() => SpritePainter.Paint("pickupBurst", 160, 160, c =>
    {
        const float m = 80f;
        using (var core = Paints.Falloff(new SKPoint(m, m), 58f, new SKColor(0xFF, 0xE4, 0x90).Alpha(0.3f)))
            c.DrawCircle(m, m, 58f, core);
        using (var ring = Paints.SoftStroke(Palette.Gold.Alpha(0.7f), 5f, 3f))
            c.DrawCircle(m, m, 50f, ring);
        // A crisp line on the same radius as the blurred ring gives the glow a bright core.
        using (var thin = Paints.Stroke(new SKColor(0xFF, 0xF0, 0xB8).Alpha(0.8f), 1.6f))
            c.DrawCircle(m, m, 50f, thin);
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top, since y grows downwards, and steps by 36 degrees. Large sparkles
            // sit outside the 50 px ring and small ones inside it, alternating; the furthest reach
            // is 56 + 13 = 69 of the 80 px available.
            float angle = i * MathF.Tau / 10f - MathF.PI / 2f;
            float r = i % 2 == 0 ? 56f : 46f;
            float size = i % 2 == 0 ? 13f : 8f;
            DrawTwinkle(c, m + r * MathF.Cos(angle), m + r * MathF.Sin(angle), size, new SKColor(0xFF, 0xE8, 0x90), 0f);
        }
    });

    /// <summary>A four-point star with a soft bloom behind it and a white-hot centre.</summary>
    public static void DrawTwinkle(SKCanvas c, float x, float y, float radius, SKColor colour, float rotation)
    {
        using var shape = Shapes.Sparkle(x, y, radius, 0.16f, rotation);
        // The colour's byte alpha is turned back into a fraction before scaling, so the caller's
        // transparency carries through the whole star: at 0.5 the bloom gets 0.3, the centre 0.5
        // and the tips 0.25. The added 1 keeps some blur on tiny stars.
        using (var bloom = Paints.Soft(colour.Alpha(colour.Alpha / 255f * 0.6f), radius * 0.12f + 1f))
            c.DrawPath(shape, bloom);
        using (var body = Paints.Radial(new SKPoint(x, y), radius,
                   [SKColors.White.Alpha(colour.Alpha / 255f), colour, colour.Alpha(colour.Alpha / 255f * 0.5f)], [0f, 0.35f, 1f]))
            c.DrawPath(shape, body);
    }
}
