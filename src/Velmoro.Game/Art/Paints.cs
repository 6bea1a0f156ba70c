using SkiaSharp;

namespace Velmoro.Game.Art;

/// <summary>Anti-aliased paints for the common cases; callers dispose them.</summary>
internal static class Paints
{
    public static SKPaint Fill(SKColor color, SKBlendMode blend = SKBlendMode.SrcOver) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color, BlendMode = blend };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) =>
        new()
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
            StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
        };

    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? positions = null) =>
        new()
        {
            IsAntialias = true, IsDither = true,
            Shader = SKShader.CreateLinearGradient(from, to, colors, positions, SKShaderTileMode.Clamp),
        };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? positions = null) =>
        new()
        {
            IsAntialias = true, IsDither = true,
            Shader = SKShader.CreateRadialGradient(centre, radius, colors, positions, SKShaderTileMode.Clamp),
        };

    /// <summary>
    /// A shade from <paramref name="top"/> at <paramref name="from"/> down to <paramref name="bottom"/> at
    /// <paramref name="to"/>; a flat fill when both ends agree (a gradient of one colour still dithers).
    /// </summary>
    public static SKPaint Vertical(float from, float to, SKColor top, SKColor bottom) =>
        top == bottom ? Fill(top) : Linear(new SKPoint(0f, from), new SKPoint(0f, to), [top, bottom]);

    /// <summary>A stroke shaded as <see cref="Vertical"/>.</summary>
    public static SKPaint VerticalStroke(float from, float to, SKColor top, SKColor bottom, float width)
    {
        if (top == bottom) return Stroke(top, width);
        var p = Linear(new SKPoint(0f, from), new SKPoint(0f, to), [top, bottom]);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        return p;
    }

    /// <summary>A fill whose edges are blurred: soft shadows and glows.</summary>
    public static SKPaint Soft(SKColor color, float sigma, SKBlendMode blend = SKBlendMode.SrcOver) =>
        new()
        {
            IsAntialias = true, Color = color, BlendMode = blend,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
        };

    public static SKPaint SoftStroke(SKColor color, float width, float sigma, SKBlendMode blend = SKBlendMode.SrcOver)
    {
        var p = Stroke(color, width);
        p.BlendMode = blend;
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>A radial falloff from <paramref name="color"/> at the centre to nothing, eased so it has no visible rim.</summary>
    public static SKPaint Falloff(SKPoint centre, float radius, SKColor color, float core = 0f)
    {
        var colors = new SKColor[6];
        var positions = new float[6];
        for (int i = 0; i < 6; i++)
        {
            float t = i / 5f;
            positions[i] = core + (1f - core) * t;
            float k = 1f - t;
            colors[i] = color.Alpha(color.Alpha / 255f * k * k * (3f - 2f * k));
        }
        positions[0] = 0f;
        return Radial(centre, radius, colors, positions);
    }
}
