using SkiaSharp;

namespace Velmoro.Game.Art;

/// <summary>
/// Our own rounded block letters, built from thick strokes. The art never depends on which fonts
/// a machine has installed, and the title looks the same everywhere.
/// </summary>
internal static class Lettering
{
    // letters are drawn on centrelines in a box 100 units tall, then stroked this thick
    const float Stroke = 26f, Top = Stroke / 2f, Bottom = 100f - Stroke / 2f, Mid = 50f;
    const float Spacing = 9f;

    /// <summary>The outline of <paramref name="text"/>, cap height <paramref name="height"/>, its left end at the origin's x and top at its y.</summary>
    public static SKPath Word(string text, float height, out float width)
    {
        var result = new SKPath();
        float x = 0f;
        foreach (char ch in text)
        {
            using var centre = Centreline(ch, out float advance);
            using var stroke = new SKPaint
            {
                Style = SKPaintStyle.Stroke, StrokeWidth = Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
                IsAntialias = true,
            };
            using var outline = stroke.GetFillPath(centre);
            outline.Offset(x + Stroke / 2f, 0f);
            var merged = result.Op(outline, SKPathOp.Union) ?? throw new InvalidOperationException($"could not merge letter {ch}");
            result.Dispose();
            result = merged;
            x += advance + Stroke + Spacing;
        }
        width = (x - Spacing) * height / 100f;
        var scale = SKMatrix.CreateScale(height / 100f, height / 100f);
        result.Transform(in scale);
        return result;
    }

    static SKPath Centreline(char ch, out float advance)
    {
        using var b = new SKPathBuilder();
        switch (char.ToUpperInvariant(ch))
        {
            case 'V':
                advance = 62f;
                b.MoveTo(0f, Top); b.LineTo(31f, Bottom); b.LineTo(62f, Top);
                break;
            case 'E':
                advance = 44f;
                b.MoveTo(44f, Top); b.LineTo(0f, Top); b.LineTo(0f, Bottom); b.LineTo(44f, Bottom);
                b.MoveTo(0f, Mid); b.LineTo(36f, Mid);
                break;
            case 'L':
                advance = 42f;
                b.MoveTo(0f, Top); b.LineTo(0f, Bottom); b.LineTo(42f, Bottom);
                break;
            case 'M':
                advance = 70f;
                b.MoveTo(0f, Bottom); b.LineTo(0f, Top); b.LineTo(35f, 60f); b.LineTo(70f, Top); b.LineTo(70f, Bottom);
                break;
            case 'O':
                advance = 62f;
                b.AddOval(new SKRect(0f, Top, 62f, Bottom), SKPathDirection.Clockwise);
                break;
            case 'R':
                advance = 50f;
                b.MoveTo(0f, Bottom); b.LineTo(0f, Top); b.LineTo(24f, Top);
                b.CubicTo(54f, Top, 54f, 56f, 24f, 56f);
                b.LineTo(0f, 56f);
                b.MoveTo(22f, 56f); b.LineTo(50f, Bottom);
                break;
            default:
                advance = 30f;
                break;
        }
        return b.Detach();
    }
}
