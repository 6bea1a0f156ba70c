using SkiaSharp;

namespace Velmoro.Game.Art;

/// <summary>Path builders shared by several pieces of art.</summary>
internal static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRoundRect rect)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(rect, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up; <paramref name="roundness"/> softens the tips.</summary>
    public static SKPath Star(float cx, float cy, int points, float outer, float inner, float roundness = 0f, float rotation = 0f)
    {
        int n = points * 2;
        var pts = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        using var b = new SKPathBuilder();
        if (roundness <= 0f)
        {
            b.AddPoly(pts, true);
            return b.Detach();
        }
        // cut each corner and bridge it with a quad through the corner
        for (int i = 0; i < n; i++)
        {
            SKPoint prev = pts[(i + n - 1) % n], cur = pts[i], next = pts[(i + 1) % n];
            SKPoint a = Lerp(cur, prev, roundness), c = Lerp(cur, next, roundness);
            if (i == 0) b.MoveTo(a); else b.LineTo(a);
            b.QuadTo(cur, c);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>Four-point twinkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float radius, float waist = 0.18f, float rotation = 0f)
    {
        using var b = new SKPathBuilder();
        for (int i = 0; i < 4; i++)
        {
            float a = rotation + i * MathF.PI / 2f;
            float a2 = a + MathF.PI / 2f;
            float mid = a + MathF.PI / 4f;
            if (i == 0) b.MoveTo(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
            b.QuadTo(cx + radius * waist * MathF.Cos(mid), cy + radius * waist * MathF.Sin(mid),
                cx + radius * MathF.Cos(a2), cy + radius * MathF.Sin(a2));
        }
        b.Close();
        return b.Detach();
    }

    public static SKRoundRect Pill(float left, float top, float right, float bottom) => Pill(new SKRect(left, top, right, bottom));

    public static SKRoundRect Pill(SKRect rect)
    {
        float r = rect.Height / 2f;
        return new SKRoundRect(rect, r, r);
    }

    /// <summary>An open polyline through the points, for strokes.</summary>
    public static SKPath Polyline(ReadOnlySpan<SKPoint> points, bool close = false)
    {
        using var b = new SKPathBuilder();
        if (points.Length > 0)
        {
            b.MoveTo(points[0]);
            for (int i = 1; i < points.Length; i++) b.LineTo(points[i]);
            if (close) b.Close();
        }
        return b.Detach();
    }

    /// <summary>Points along an elliptical arc, angles in radians (0 = right, growing clockwise on screen).</summary>
    public static SKPoint[] EllipseArc(float cx, float cy, float rx, float ry, float from, float to, int steps)
    {
        var pts = new SKPoint[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            pts[i] = new SKPoint(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// One row of the crowd as silhouettes across <paramref name="width"/>, spaced at random; with
    /// a <paramref name="rim"/>, each head catches the beams' light on its upper left.
    /// </summary>
    public static void CrowdRow(SKCanvas canvas, SeededRandom rng, float width, float y, float scale, SKPaint body, SKPaint? rim)
    {
        float x = rng.Range(-14f, 4f);
        while (x < width + 30f)
        {
            float s = scale * rng.Range(0.88f, 1.12f);
            float headR = 10.5f * s, shoulder = 20f * s;
            float cy = y + rng.Range(-6f, 6f) * scale;
            float neck = cy + headR * 0.75f;
            canvas.DrawOval(new SKRect(x - shoulder, neck, x + shoulder, neck + 70f * s), body);
            canvas.DrawCircle(x, cy, headR, body);
            if (rim != null) canvas.DrawArc(new SKRect(x - headR, cy - headR, x + headR, cy + headR), 205f, 95f, false, rim);
            x += shoulder * 1.75f + rng.Range(0f, 9f) * scale;
        }
    }

    /// <summary>A few camera flashes in the crowd, between <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    public static void CameraFlashes(SKCanvas canvas, SeededRandom rng, float width, float top, float bottom, float alpha)
    {
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(20f, width - 20f), y = rng.Range(top, bottom);
            using var flash = Paints.Falloff(new SKPoint(x, y), 9f, SKColors.White.Alpha(alpha));
            canvas.DrawCircle(x, y, 9f, flash);
        }
    }
}
