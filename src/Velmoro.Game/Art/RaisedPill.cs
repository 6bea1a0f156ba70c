using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// The raised pill button of the menus, the round's panels and the shop: a soft shadow, a darker
/// lip showing under the face, so the button stands up off the screen, a gloss and a light edge.
/// </summary>
internal static class RaisedPill
{
    /// <summary>
    /// Where one size of pill puts its layers. <paramref name="Middle"/> is where a shaded lip starts
    /// darkening and a fading edge has faded out; the edge's alphas run from the top of the face to there.
    /// </summary>
    public sealed record Layout(
        int Width, int Height, SKRect Face, SKRect Lip, SKRect Shadow, float ShadowBlur, SKRect Gloss, float FaceMid,
        float Middle, float EdgeTop, float EdgeBottom);

    /// <summary>Colours of one pill, light to dark; a lip of one colour is flat. The gloss fades from <paramref name="Gloss"/> to <paramref name="GlossFade"/>.</summary>
    public readonly record struct Look(SKColor Light, SKColor Face, SKColor Low, SKColor LipTop, SKColor LipBottom, float Gloss, float GlossFade);

    /// <summary>The wide buttons, 420 × 130: a shaded lip and an edge light that fades down the face.</summary>
    public static readonly Layout Wide = new(420, 130,
        Face: new SKRect(10f, 6f, 410f, 108f), Lip: new SKRect(10f, 16f, 410f, 118f), Shadow: new SKRect(18f, 26f, 402f, 122f), ShadowBlur: 6f,
        Gloss: new SKRect(26f, 10f, 394f, 58f), FaceMid: 0.55f, Middle: 60f, EdgeTop: 0.8f, EdgeBottom: 0f);

    /// <summary>The shop's purchase and select faces, 360 × 120; its looks give a flat lip and its edge is even, so its middle changes nothing.</summary>
    public static readonly Layout Tag = new(360, 120,
        Face: new SKRect(8f, 6f, 352f, 100f), Lip: new SKRect(8f, 14f, 352f, 110f), Shadow: new SKRect(16f, 22f, 344f, 114f), ShadowBlur: 5f,
        Gloss: new SKRect(24f, 9f, 336f, 52f), FaceMid: 0.5f, Middle: 53f, EdgeTop: 0.55f, EdgeBottom: 0.55f);

    public static Sprite Paint(string name, Layout layout, Look look) =>
        SpritePainter.Paint(name, layout.Width, layout.Height, c => Draw(c, layout, look));

    public static void Draw(SKCanvas c, Layout l, Look k)
    {
        using (var shadow = Paints.Soft(SKColors.Black.Alpha(0.45f), l.ShadowBlur))
            c.DrawRoundRect(Shapes.Pill(l.Shadow), shadow);
        using (var lip = Paints.Vertical(l.Middle, l.Lip.Bottom, k.LipTop, k.LipBottom))
            c.DrawRoundRect(Shapes.Pill(l.Lip), lip);
        var face = Shapes.Pill(l.Face);
        using (var fill = Paints.Linear(new SKPoint(0f, l.Face.Top), new SKPoint(0f, l.Face.Bottom), [k.Light, k.Face, k.Low], [0f, l.FaceMid, 1f]))
            c.DrawRoundRect(face, fill);
        c.Save();
        c.ClipRoundRect(face, SKClipOperation.Intersect, true);
        using (var gloss = Paints.Linear(new SKPoint(0f, l.Face.Top + 2f), new SKPoint(0f, l.Gloss.Bottom), [SKColors.White.Alpha(k.Gloss), SKColors.White.Alpha(k.GlossFade)]))
            c.DrawRoundRect(Shapes.Pill(l.Gloss), gloss);
        c.Restore();
        var inner = l.Face;
        inner.Inflate(-1.5f, -1.5f);
        using var edge = Paints.VerticalStroke(l.Face.Top, l.Middle, SKColors.White.Alpha(l.EdgeTop), SKColors.White.Alpha(l.EdgeBottom), 2.5f);
        c.DrawRoundRect(Shapes.Pill(inner), edge);
    }
}
