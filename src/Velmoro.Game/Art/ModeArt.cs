using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Velmoro.Engine.Rendering;
using static Velmoro.Game.Art.ShadeMath;

namespace Velmoro.Game.Art;

/// <summary>
/// Art of the two recolouring modes. Their background is the camera's own colour, which a goal
/// redraws at random, so the arena is laid over it as light and shade only: beams, the crowd as
/// soft silhouettes, the floor's shadow and lines. It reads as the same arena on any colour.
/// </summary>
public static class ModeArt
{
    static readonly Lazy<Sprite> s_backdrop = new(Backdrop, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>720 × 1400, the court's size, drawn over the camera's background colour.</summary>
    public static Sprite ArenaOverlay => s_backdrop.Value;

    const int Width = CourtArt.Width, Height = CourtArt.Height;
    const float StandsTop = 780f, FloorTop = 1060f;

    static Sprite Backdrop() => SpritePainter.Surface("arenaOverlay", Width, Height, surface =>
    {
        surface.FillPixels(Shade);
        var canvas = surface.Canvas;
        var rng = new SeededRandom(0x7_1AE5);
        DrawCrowd(canvas, rng);
        DrawFloorLines(canvas);
    });

    static readonly (float X, float Tilt, float Spread)[] Beams =
    [
        (120f, 0.24f, 0.12f), (600f, -0.24f, 0.12f), (360f, 0f, 0.15f),
    ];

    /// <summary>Straight-alpha light (white) or shade (black) for one pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector4 Shade(int px, int py)
    {
        float x = px + 0.5f, y = py + 0.5f;
        // shade: under the interface rows, towards the corners, and the floor far below
        float top = 0.16f * SmoothStep(320f, 0f, y);
        float dx = x - Width / 2f, dy = y - Height * 0.45f;
        float corner = 0.28f * SmoothStep(0.6f, 1.05f, MathF.Sqrt(dx * dx + dy * dy) / (Height * 0.75f));
        float floor = y > FloorTop ? 0.16f + 0.10f * SmoothStep(FloorTop, Height, y) : 0.16f * SmoothStep(FloorTop - 260f, FloorTop, y);
        float dark = 1f - (1f - top) * (1f - corner) * (1f - floor);

        float light = 0f;
        foreach (var (bx, tilt, spread) in Beams)
        {
            float ddx = x - bx, ddy = y + 20f;
            float along = ddx * MathF.Sin(tilt) + ddy * MathF.Cos(tilt);
            if (along <= 0f) continue;
            float across = MathF.Abs(ddx * MathF.Cos(tilt) - ddy * MathF.Sin(tilt));
            float half = 14f + along * MathF.Tan(spread);
            light += 0.13f * SmoothStep(1.25f, 0.35f, across / half) * MathF.Pow(Clamp01(1f - along / 1150f), 1.4f);
        }
        light = MathF.Min(light, 0.35f) * (1f - dark);
        // one colour and one alpha: light over shade is still light, just less of it
        return light > dark ? new Vector4(1f, 1f, 1f, light - dark * 0.5f) : new Vector4(0f, 0f, 0f, dark - light * 0.5f);
    }

    static void DrawCrowd(SKCanvas canvas, SeededRandom rng)
    {
        (float Y, float Scale, float Alpha)[] rows =
        [
            (StandsTop + 60f, 0.62f, 0.07f), (StandsTop + 112f, 0.74f, 0.09f),
            (StandsTop + 172f, 0.88f, 0.11f), (StandsTop + 240f, 1.04f, 0.14f),
        ];
        using var body = Paints.Fill(SKColors.Black);
        foreach (var (y, scale, alpha) in rows)
        {
            // one layer per row, so overlapping people do not add up to darker blots
            using var layer = new SKPaint { Color = SKColors.Black.Alpha(alpha) };
            canvas.SaveLayer(layer);
            body.Color = SKColors.Black;
            Shapes.CrowdRow(canvas, rng, Width, y, scale, body, null);
            canvas.Restore();
        }
        Shapes.CameraFlashes(canvas, rng, Width, StandsTop + 60f, FloorTop - 40f, 0.45f);
    }

    static void DrawFloorLines(SKCanvas canvas)
    {
        using var line = Paints.Stroke(SKColors.White.Alpha(0.16f), 3f, SKStrokeCap.Butt);
        canvas.DrawLine(0f, FloorTop + 30f, Width, FloorTop + 30f, line);
        canvas.DrawOval(new SKRect(170f, FloorTop + 120f, 550f, FloorTop + 250f), line);
        canvas.DrawLine(360f, FloorTop + 30f, 360f, Height, line);
    }
}
