/*
 * Builds the arena backdrop as one sprite, in a fixed order from far to near. Backdrop computes
 * the wall gradient, beams and lamp glows for each pixel, then the canvas methods draw joints,
 * blurred lights, stands and floor over it. Vignette is blended last so that it darkens all of
 * those layers together. One seeded generator passes through DrawBokeh and then DrawStands, so the
 * picture depends on the order of those calls as well as on the seed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Velmoro.Engine.Rendering;
using static Velmoro.Game.Art.ShadeMath;

namespace Velmoro.Game.Art;

/// <summary>
/// The arena behind everything. Kept dim and soft so the ball and the hoop are what stands out:
/// a night gradient, a few light beams and out-of-focus lights, the stands, and the floor far below.
/// </summary>
internal static class CourtArt
{
    /// <summary>
    /// Beams, LampX and the floor markings hold plain pixel positions laid out for a width of 720,
    /// such as the centre at 360, so they do not follow a change to Width.
    /// </summary>
    public const int Width = 720, Height = 1400;
    const float StandsTop = 780f, FloorTop = 1060f;

    public static Sprite Court() => SpritePainter.Surface("court", Width, Height, surface =>
    {
        // the smooth light goes in one per-pixel pass: far cheaper than stacking full-size gradients
        surface.FillPixels((x, y) => Opaque(Backdrop(x + 0.5f, y + 0.5f)));
        var canvas = surface.Canvas;
        // Both methods below draw from this one sequence, so an extra draw in DrawBokeh also
        // changes the crowd.
        var rng = new SeededRandom(0xC0_0127);
        DrawPanelJoints(canvas);
        DrawBokeh(canvas, rng);
        DrawStands(canvas, rng);
        DrawFloor(canvas);
        surface.BlendPixels((x, y) => Vignette(x + 0.5f, y + 0.5f));
    });

    /// <summary>
    /// Positions run from 0 at the top to 1 at the bottom and must rise strictly, because Backdrop
    /// searches them in order and divides by the gap between neighbours.
    /// </summary>
    static readonly (float At, Vector3 Colour)[] WallStops =
    [
        (0f, Rgb(Palette.Night)), (0.25f, Rgb(Palette.Navy)), (0.45f, Rgb(Palette.Indigo)),
        (0.62f, Rgb(Palette.Plum)), (0.8f, Rgb(0x2C3E66)), (1f, Rgb(Palette.Teal)),
    ];

    /// <summary>A spotlight from the roof: apex, tilt from straight down (radians), half-spread (radians), strength.</summary>
    static readonly (float X, float Tilt, float Spread, float Strength)[] Beams =
    [
        (120f, 0.24f, 0.12f, 0.09f), (600f, -0.24f, 0.12f, 0.09f), (360f, 0f, 0.15f, 0.07f), (250f, 0.1f, 0.07f, 0.05f), (470f, -0.1f, 0.07f, 0.05f),
    ];

    static readonly Vector3 BeamTop = Rgb(0xFFF1D6), BeamLow = Rgb(0xC8D8FF), Warm = Rgb(0x8A3C7A), Cool = Rgb(0x2A8C9A), HaloColour = Rgb(0x8A9CFF);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 Backdrop(float x, float y)
    {
        float v = y / Height;
        // Finds the pair of stops around v; the bounds keep both k - 1 and k inside the table. At
        // y = 700, v is 0.5, so k ends at 3 and the colour lies about 0.29 of the way from Indigo
        // to Plum.
        int k = 1;
        while (k < WallStops.Length - 1 && WallStops[k].At < v) k++;
        var (a0, c0) = WallStops[k - 1];
        var (a1, c1) = WallStops[k];
        Vector3 c = Mix(c0, c1, Clamp01((v - a0) / (a1 - a0)));

        // a warm glow low on the left and a teal one on the right keep the gradient from feeling flat
        c = Mix(c, Warm, 0.35f * Glow(x - 80f, y - 900f, 520f));
        c = Mix(c, Cool, 0.3f * Glow(x - 680f, y - 1050f, 480f));

        // Light is summed apart from the wall colour and screened on once at the end: a wall of
        // 0.4 under light of 0.5 gives 1 - 0.6 × 0.5 = 0.7. The sum is capped at 1 there, since a
        // larger value would turn its factor negative and push the result past white.
        Vector3 light = Vector3.Zero;
        foreach (var (bx, tilt, spread, strength) in Beams)
        {
            float dx = x - bx, dy = y + 20f;
            // Rotates the offset from the apex, 20 px above the canvas, into distance along the
            // beam's axis and distance across it. A positive tilt leans the beam to the right as
            // it falls.
            float along = dx * MathF.Sin(tilt) + dy * MathF.Cos(tilt);
            // Pixels near the top edge can lie behind a tilted apex, where the cone does not
            // exist.
            if (along <= 0f) continue;
            float across = MathF.Abs(dx * MathF.Cos(tilt) - dy * MathF.Sin(tilt));
            // The cone starts 14 px wide on each side and opens with distance: at 500 px along, a
            // spread of 0.12 gives about 74 px.
            float half = 14f + along * MathF.Tan(spread);
            // The clamp ends the beam at 1150 px and also keeps Pow from a negative base, which
            // would give NaN with an exponent of 1.4.
            float beam = SmoothStep(1.25f, 0.35f, across / half) * MathF.Pow(Clamp01(1f - along / 1150f), 1.4f);
            light += strength * beam * Mix(BeamTop * 2f, BeamLow, Clamp01(along / 500f));
        }
        foreach (float lx in LampX) light += 0.55f * Glow(x - lx, y + 6f, 70f) * BeamTop;
        light += 0.16f * Glow(x - Width / 2f, y - 360f, 330f) * HaloColour;

        // screen blend: light brightens without ever clipping
        return Vector3.One - (Vector3.One - c) * (Vector3.One - Vector3.Min(light, Vector3.One));
    }

    /// <summary>
    /// These match the X of the three widest beams, so each of those appears to come from a lamp;
    /// move them together.
    /// </summary>
    static readonly float[] LampX = [120f, 360f, 600f];

    /// <summary>Eased radial falloff: 1 at the centre, 0 at <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Glow(float dx, float dy, float radius)
    {
        float t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
        // Past the radius t is negative and the easing curve would climb again, hence the cut to
        // 0. Halfway out, t = 0.5 gives 0.5.
        return t <= 0f ? 0f : t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector4 Vignette(float x, float y)
    {
        float dx = x - Width / 2f, dy = y - Height * 0.45f;
        float t = MathF.Sqrt(dx * dx + dy * dy) / (Height * 0.75f);
        // Darkening starts about 578 px from a point a little above the middle. The lower corners
        // are the furthest pixels, at t ≈ 0.81, so they reach an opacity of only about 0.28, not
        // the full 0.45.
        return new Vector4(0f, 0f, 0f, 0.45f * SmoothStep(0.55f, 1f, t));
    }

    static void DrawPanelJoints(SKCanvas canvas)
    {
        using var joint = Paints.Stroke(SKColors.White.Alpha(0.025f), 2f, SKStrokeCap.Butt);
        for (float x = 60f; x < Width; x += 120f) canvas.DrawLine(x, 0f, x, StandsTop, joint);
    }

    static void DrawBokeh(SKCanvas canvas, SeededRandom rng)
    {
        // out-of-focus lights around the upper stands
        SKColor[] tints = [Palette.Amber, Palette.Cream, Palette.Cyan, Palette.Magenta, new SKColor(0xA8, 0xB8, 0xFF)];
        for (int i = 0; i < 38; i++)
        {
            float x = rng.Range(0f, Width), y = rng.Range(StandsTop - 360f, StandsTop + 120f);
            float r = rng.Range(5f, 26f);
            var tint = tints[rng.Below(tints.Length)];
            // Small discs get a stronger tint so they still show; the highest alpha is 0.13 × 1.6
            // ≈ 0.21.
            float alpha = rng.Range(0.04f, 0.13f) * (r < 10f ? 1.6f : 1f);
            // The tint peaks at 0.8 of the radius, not at the centre, which gives the
            // bright-rimmed disc of an unfocused lens.
            using var disc = Paints.Radial(new SKPoint(x, y), r,
                [tint.Alpha(alpha * 0.7f), tint.Alpha(alpha), tint.Alpha(0f)], [0f, 0.8f, 1f]);
            disc.BlendMode = SKBlendMode.Screen;
            canvas.DrawCircle(x, y, r, disc);
        }
    }

    static void DrawStands(SKCanvas canvas, SeededRandom rng)
    {
        // tiers of seats in shadow, with the crowd as silhouettes rimmed by the beams
        using (var stands = Paints.Linear(new SKPoint(0f, StandsTop), new SKPoint(0f, FloorTop),
                   [new SKColor(0x15, 0x12, 0x33, 0), new SKColor(0x15, 0x12, 0x33, 200), new SKColor(0x12, 0x10, 0x2A, 235)],
                   [0f, 0.25f, 1f]))
            canvas.DrawRect(0f, StandsTop, Width, FloorTop - StandsTop, stands);

        // back rows are hazier and smaller; each row overlaps the one behind it
        (float Y, float Scale, SKColor Tone)[] rows =
        [
            (StandsTop + 60f, 0.62f, new SKColor(0x2A, 0x22, 0x52)),
            (StandsTop + 112f, 0.74f, new SKColor(0x20, 0x1A, 0x44)),
            (StandsTop + 172f, 0.88f, new SKColor(0x17, 0x13, 0x35)),
            (StandsTop + 240f, 1.04f, new SKColor(0x0F, 0x0C, 0x25)),
        ];
        using var body = Paints.Fill(SKColors.Black);
        using var rim = Paints.Stroke(SKColors.White, 1.5f);
        // Rows must stay listed from back to front, because each tier's fill covers the lower part
        // of what was drawn before it. The two shared paints are recoloured for each row.
        foreach (var (y, scale, tone) in rows)
        {
            body.Color = tone;
            rim.Color = new SKColor(0xC8, 0xB8, 0xFF).Alpha(0.12f);
            Shapes.CrowdRow(canvas, rng, Width, y, scale, body, rim);
            using var tier = Paints.Linear(new SKPoint(0f, y + 34f * scale), new SKPoint(0f, y + 60f * scale),
                [tone.Alpha(0f), tone]);
            // The front row's tier runs down to about y = 1118, past FloorTop, so the floor has to
            // be painted after the stands to cut it off cleanly.
            canvas.DrawRect(0f, y + 34f * scale, Width, 60f * scale, tier);
        }

        // a few camera flashes in the crowd
        Shapes.CameraFlashes(canvas, rng, Width, StandsTop + 60f, FloorTop - 40f, 0.5f);
    }

    static void DrawFloor(SKCanvas canvas)
    {
        // the court far below, steeply foreshortened
        using (var floor = Paints.Linear(new SKPoint(0f, FloorTop), new SKPoint(0f, Height),
                   [new SKColor(0x3A, 0x2C, 0x4E), new SKColor(0x5A, 0x3E, 0x50), new SKColor(0x2C, 0x26, 0x40)],
                   [0f, 0.45f, 1f]))
            canvas.DrawRect(0f, FloorTop, Width, Height - FloorTop, floor);
        // A dark band across the boundary, fading out both ways, softens the join between stands
        // and floor.
        using (var edge = Paints.Linear(new SKPoint(0f, FloorTop - 6f), new SKPoint(0f, FloorTop + 10f),
                   [SKColors.Black.Alpha(0f), SKColors.Black.Alpha(0.45f), SKColors.Black.Alpha(0f)]))
            canvas.DrawRect(0f, FloorTop - 6f, Width, 16f, edge);

        using var line = Paints.Stroke(SKColors.White.Alpha(0.1f), 3f, SKStrokeCap.Butt);
        canvas.DrawLine(0f, FloorTop + 30f, Width, FloorTop + 30f, line);
        canvas.DrawOval(new SKRect(170f, FloorTop + 120f, 550f, FloorTop + 250f), line);
        canvas.DrawLine(360f, FloorTop + 30f, 360f, Height, line);
        using var sheen = Paints.Falloff(new SKPoint(360f, FloorTop + 140f), 300f, new SKColor(0xFF, 0xD8, 0xB0).Alpha(0.12f));
        sheen.BlendMode = SKBlendMode.Screen;
        // The sheen's radius reaches well above the floor, so the rectangle starting at FloorTop
        // is what keeps it off the stands.
        canvas.DrawRect(0f, FloorTop, Width, Height - FloorTop, sheen);
    }
}
