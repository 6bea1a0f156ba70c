using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// The shop's own pictures: the backdrop, the row cards, the arrows, the price tag, the chosen
/// badge, the select and back buttons. Drawn once on first use, in the palette of the court.
/// </summary>
public sealed class ShopArt
{
    static readonly Lazy<ShopArt> s_shared = new(() => new ShopArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ShopArt Shared => s_shared.Value;

    /// <summary>The shop was built once: its pictures exist to be let go.</summary>
    public static bool IsMade => s_shared.IsValueCreated;

    public Sprite ShopBackground { get; }
    public Sprite ShopRow { get; }
    public Sprite ArrowLeft { get; }
    public Sprite ArrowRight { get; }
    public Sprite ShopBack { get; }
    /// <summary>The purchase button's face while the shown skin is not owned: 20 coins.</summary>
    public Sprite PriceTag { get; }
    /// <summary>The purchase button's face while the shown skin is the chosen one.</summary>
    public Sprite SelectedBadge { get; }
    public Sprite SelectButton { get; }

    public IReadOnlyList<Sprite> AllSprites { get; }

    ShopArt()
    {
        ShopBackground = SpritePainter.Paint("shopBackground", 540, 960, DrawBackground);
        ShopRow = SpritePainter.Paint("shopRow", 960, 400, DrawRow);
        ArrowLeft = SpritePainter.Paint("arrowLeft", 128, 128, c => DrawArrow(c, left: true));
        ArrowRight = SpritePainter.Paint("arrowRight", 128, 128, c => DrawArrow(c, left: false));
        ShopBack = SpritePainter.Paint("shopBack", 128, 128, DrawBack);
        PriceTag = SpritePainter.Paint("priceTag", RaisedPill.Tag.Width, RaisedPill.Tag.Height, DrawPriceTag);
        SelectedBadge = SpritePainter.Paint("selectedBadge", RaisedPill.Tag.Width, RaisedPill.Tag.Height, DrawSelected);
        SelectButton = RaisedPill.Paint("selectButton", RaisedPill.Tag,
            Pill(new SKColor(0x6E, 0xF2, 0xFF), Palette.Cyan, new SKColor(0x17, 0x8C, 0xC8), new SKColor(0x0E, 0x5C, 0x8A)));
        AllSprites = [ShopBackground, ShopRow, ArrowLeft, ArrowRight, ShopBack, PriceTag, SelectedBadge, SelectButton];
    }

    static void DrawBackground(SKCanvas c)
    {
        using (var sky = Paints.Linear(new SKPoint(0f, 0f), new SKPoint(0f, 960f), [Palette.Indigo, Palette.Navy, Palette.Night], [0f, 0.55f, 1f]))
            c.DrawRect(0f, 0f, 540f, 960f, sky);
        using (var warm = Paints.Falloff(new SKPoint(270f, 980f), 520f, Palette.Plum.Alpha(0.8f)))
            c.DrawRect(0f, 0f, 540f, 960f, warm);
        using (var cool = Paints.Falloff(new SKPoint(60f, 120f), 300f, Palette.Teal.Alpha(0.55f)))
            c.DrawRect(0f, 0f, 540f, 960f, cool);
        // faint court markings: the centre circle and the half-court line
        using (var line = Paints.Stroke(SKColors.White.Alpha(0.05f), 5f))
        {
            c.DrawCircle(270f, 480f, 150f, line);
            c.DrawCircle(270f, 480f, 40f, line);
            c.DrawLine(0f, 480f, 540f, 480f, line);
        }
        var rng = new SeededRandom(62);
        using var star = Paints.Fill(SKColors.White);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(0f, 540f), y = rng.Range(0f, 960f);
            star.Color = SKColors.White.Alpha(rng.Range(0.05f, 0.3f));
            c.DrawCircle(x, y, rng.Range(0.6f, 1.8f), star);
        }
    }

    static void DrawRow(SKCanvas c) => PanelCard.Draw(c, new(
        Face: new SKRect(16f, 12f, 944f, 384f), Radius: 44f, Shadow: new SKRect(22f, 24f, 938f, 392f), ShadowBlur: 10f,
        Fill: [new SKColor(0x2E, 0x34, 0x74, 228), new SKColor(0x1A, 0x1D, 0x46, 232), new SKColor(0x14, 0x16, 0x38, 236)], FillMid: 0.55f, SheenBottom: 120f,
        GlowAt: new SKPoint(480f, 200f), GlowRadius: 300f, Glow: Palette.Amber.Alpha(0.16f), GlowOverSheen: false,
        BorderTop: 0.4f, BorderBottom: 0.12f, InnerLine: false));

    const float DiscX = InterfaceArt.IconCx, DiscY = InterfaceArt.IconCy;

    static void DrawGlyph(SKCanvas c, SKPath centre, float width)
    {
        using (var shadow = Paints.SoftStroke(Palette.Ink.Alpha(0.5f), width, 1.6f))
        {
            c.Save();
            c.Translate(0f, 2.5f);
            c.DrawPath(centre, shadow);
            c.Restore();
        }
        using var white = Paints.Stroke(SKColors.White, width);
        c.DrawPath(centre, white);
    }

    static void DrawArrow(SKCanvas c, bool left)
    {
        InterfaceArt.DrawDisc(c, new SKColor(0xFF, 0xB4, 0x45), new SKColor(0xE0, 0x55, 0x1B), 0.3f, 0.4f, 0.4f);
        float s = left ? 1f : -1f;
        using var chevron = Shapes.Polyline([new SKPoint(DiscX + 9f * s, DiscY - 22f), new SKPoint(DiscX - 13f * s, DiscY), new SKPoint(DiscX + 9f * s, DiscY + 22f)]);
        DrawGlyph(c, chevron, 12f);
    }

    static void DrawBack(SKCanvas c)
    {
        InterfaceArt.DrawDisc(c, new SKColor(0x34, 0x3A, 0x78, 220), new SKColor(0x16, 0x19, 0x3C, 230), 0.3f, 0.4f, 0.4f);
        using var head = Shapes.Polyline([new SKPoint(DiscX - 2f, DiscY - 20f), new SKPoint(DiscX - 22f, DiscY), new SKPoint(DiscX - 2f, DiscY + 20f)]);
        DrawGlyph(c, head, 10f);
        using var shaft = Shapes.Polyline([new SKPoint(DiscX - 20f, DiscY), new SKPoint(DiscX + 22f, DiscY)]);
        DrawGlyph(c, shaft, 10f);
    }

    /// <summary>The shop's pills in four shades, light to dark: highlight, face, lower face, lip.</summary>
    static RaisedPill.Look Pill(SKColor light, SKColor face, SKColor low, SKColor lip) => new(light, face, low, lip, lip, 0.45f, 0.04f);

    static void DrawPriceTag(SKCanvas c)
    {
        RaisedPill.Draw(c, RaisedPill.Tag, Pill(new SKColor(0xFF, 0xC8, 0x5E), Palette.Orange, new SKColor(0xF0, 0x64, 0x1C), new SKColor(0x9A, 0x33, 0x0E)));
        // a dark socket with a light ring, so the gold coin does not melt into the orange face
        using (var socket = Paints.Fill(new SKColor(0x5A, 0x1E, 0x08, 200)))
            c.DrawCircle(122f, 53f, 37f, socket);
        using (var ring = Paints.Stroke(new SKColor(0xFF, 0xF2, 0xB8, 230), 3f))
            c.DrawCircle(122f, 53f, 36f, ring);
        CoinArt.DrawCoin(c, 122f, 52f, 31f);
        // "20", in strokes like the glyphs of the icons
        using var b = new SKPathBuilder();
        b.MoveTo(170f, 38f);
        b.CubicTo(172f, 22f, 204f, 22f, 206f, 38f);
        b.CubicTo(208f, 50f, 188f, 60f, 170f, 78f);
        b.LineTo(208f, 78f);
        b.AddOval(new SKRect(222f, 26f, 258f, 78f));
        using var digits = b.Detach();
        DrawGlyph(c, digits, 11f);
    }

    static void DrawSelected(SKCanvas c)
    {
        // a full green pill: the shop writes "EQUIPPED" over it
        RaisedPill.Draw(c, RaisedPill.Tag, Pill(new SKColor(0x9C, 0xF0, 0x6A), new SKColor(0x52, 0xC8, 0x2E), new SKColor(0x2E, 0x96, 0x1A), new SKColor(0x1C, 0x62, 0x0E)));
        EffectArt.DrawTwinkle(c, 322f, 34f, 13f, SKColors.White, 0f);
        EffectArt.DrawTwinkle(c, 40f, 72f, 10f, SKColors.White, 0f);
    }
}
