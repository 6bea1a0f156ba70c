using SkiaSharp;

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

    public static void Draw(SKCanvas c, Look k)
    {
        var face = k.Face;
        var card = new SKRoundRect(face, k.Radius, k.Radius);
        using (var shadow = Paints.Soft(SKColors.Black.Alpha(0.5f), k.ShadowBlur))
            c.DrawRoundRect(new SKRoundRect(k.Shadow, k.Radius, k.Radius), shadow);
        using (var fill = Paints.Linear(new SKPoint(0f, face.Top), new SKPoint(0f, face.Bottom), k.Fill, [0f, k.FillMid, 1f]))
            c.DrawRoundRect(card, fill);
        c.Save();
        c.ClipRoundRect(card, SKClipOperation.Intersect, true);
        if (!k.GlowOverSheen) DrawGlow(c, k);
        using (var sheen = Paints.Linear(new SKPoint(0f, face.Top), new SKPoint(0f, k.SheenBottom), [SKColors.White.Alpha(0.1f), SKColors.White.Alpha(0f)]))
            c.DrawRect(face.Left, face.Top, face.Width, k.SheenBottom - face.Top, sheen);
        if (k.GlowOverSheen) DrawGlow(c, k);
        c.Restore();
        using (var border = Paints.VerticalStroke(face.Top, face.Bottom, SKColors.White.Alpha(k.BorderTop), SKColors.White.Alpha(k.BorderBottom), 3f))
            c.DrawRoundRect(Inset(face, k.Radius, 1.5f), border);
        if (!k.InnerLine) return;
        using var inner = Paints.Stroke(SKColors.Black.Alpha(0.25f), 1.5f);
        c.DrawRoundRect(Inset(face, k.Radius, 4.5f), inner);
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
