/*
 * Builds the menu's pictures from vector shapes and hands each back as a sprite. The backdrop and
 * floor frame paint straight onto a canvas through SpritePainter, layer over layer, so the order
 * of their draw calls decides what covers what. The round icons and the button glyphs instead pass
 * a callback that adds outlines to a path builder; colour is applied outside that callback. The
 * wide buttons share one pill shape and differ in name and colours. The class keeps no state
 * between calls, and every shape is written in fixed coordinates, so a change of canvas size means
 * moving the numbers too.
 */
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>The menu's backdrop, its round icons, the coloured wide buttons and their glyphs.</summary>
internal static class MenuArt
{
    // ---- backdrop: the night arena from the stands, spotlights and a glowing centre circle

    public static Sprite Backdrop() => SpritePainter.Paint("menuBackdrop", 540, 1200, c =>
    {
        using (var sky = Paints.Linear(new SKPoint(0f, 0f), new SKPoint(0f, 1200f),
                   [Palette.Night, Palette.Navy, Palette.Indigo, Palette.Plum], [0f, 0.35f, 0.7f, 1f]))
            c.DrawRect(0f, 0f, 540f, 1200f, sky);
        // spotlight cones from the roof
        foreach (var (x, tilt, colour) in new[] { (70f, 0.35f, Palette.Cyan), (470f, -0.35f, Palette.Magenta), (270f, 0f, Palette.Amber) })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x - 12f, -10f); b.LineTo(x + 12f, -10f);
            // The tilt shifts the cone's foot by tilt * 600, so the lamp at 70 with tilt 0.35
            // lands around 280 and the one at 470 around 260. All three cones therefore cross near
            // the middle of the floor.
            b.LineTo(x + 170f + tilt * 600f, 900f); b.LineTo(x - 170f + tilt * 600f, 900f); b.Close();
            using var cone = b.Detach();
            // The light reaches zero alpha at y = 900, exactly where the cone's path ends, so its
            // lower edge does not show.
            using var light = Paints.Linear(new SKPoint(0f, 0f), new SKPoint(0f, 900f), [colour.Alpha(0.2f), colour.Alpha(0f)]);
            c.DrawPath(cone, light);
        }
        // the crowd: soft dots of light in the stands
        var random = new SeededRandom(8);
        for (int i = 0; i < 90; i++)
        {
            // Each dot takes four numbers from the seeded generator in a fixed order: x, y,
            // radius, then alpha below. Adding, removing or swapping a draw changes the dots that
            // follow it.
            float x = random.Range(0f, 540f), y = random.Range(120f, 620f), r = random.Range(1.2f, 3.6f);
            var colour = i % 3 == 0 ? Palette.Amber : i % 3 == 1 ? Palette.Cyan : SKColors.White;
            using var dot = Paints.Soft(colour.Alpha(random.Range(0.15f, 0.5f)), r);
            c.DrawCircle(x, y, r, dot);
        }
        // the court floor in perspective, with its centre circle
        using (var floor = Paints.Linear(new SKPoint(0f, 760f), new SKPoint(0f, 1200f),
                   [new SKColor(0x2A, 0x1E, 0x4A), new SKColor(0x5A, 0x2E, 0x3A), new SKColor(0x8A, 0x45, 0x2A)]))
            c.DrawRect(0f, 760f, 540f, 440f, floor);
        using (var line = Paints.Stroke(SKColors.White.Alpha(0.22f), 4f))
        {
            c.DrawLine(0f, 760f, 540f, 760f, line);
            // A circle seen at a slant: 420 wide but 180 high, centred on (270, 990), the same
            // point as the glow below.
            c.DrawOval(new SKRect(60f, 900f, 480f, 1080f), line);
            c.DrawLine(270f, 760f, 270f, 1200f, line);
        }
        using (var glow = Paints.Falloff(new SKPoint(270f, 990f), 260f, Palette.Orange.Alpha(0.35f)))
            c.DrawOval(new SKRect(10f, 850f, 530f, 1130f), glow);
        // Painted last so that it darkens all the layers. The first 0.6 of the radius, 456 units,
        // stays clear; a corner lies about 658 units out, or 0.87, and gets roughly 0.3 black.
        using (var vignette = Paints.Radial(new SKPoint(270f, 600f), 760f, [SKColors.Black.Alpha(0f), SKColors.Black.Alpha(0f), SKColors.Black.Alpha(0.45f)], [0f, 0.6f, 1f]))
            c.DrawRect(0f, 0f, 540f, 1200f, vignette);
    });

    // ---- round icons in the pause button's style

    /// <summary>Border of a floor's picture 600x260 laid in its middle.</summary>
    public const int FloorFrameBorder = 14;

    /// <summary>
    /// A rounded bezel laid over a floor's picture where it stands on its own (the menu's stage, the
    /// shop's row): the floor's square corners hide under its thickness, so the floor reads as a
    /// rounded plate, with anti-aliased edges inside and out.
    /// </summary>
    public static Sprite FloorFrame() => SpritePainter.Paint("floorFrame", 600 + 2 * FloorFrameBorder, 260 + 2 * FloorFrameBorder, c =>
    {
        const float t = FloorFrameBorder, inner = 22f;
        var innerRect = new SKRect(t, t, t + 600f, t + 260f);
        var outerRect = new SKRect(0.5f, 0.5f, 600f + 2 * t - 0.5f, 260f + 2 * t - 0.5f);
        // The outer radius is the inner one plus the border, 22 + 14 = 36, which keeps the bezel
        // even round the bends. The floor's square corner at (14, 14) is about 31.8 from the outer
        // bend's centre at (36.5, 36.5), inside the 36, so the rim covers it.
        using var outer = new SKRoundRect(outerRect, inner + t, inner + t);
        using var hole = new SKRoundRect(innerRect, inner, inner);
        using var rim = Paints.Vertical(0f, 260f + 2 * t, new SKColor(0x6A, 0x62, 0xB8), new SKColor(0x1E, 0x1A, 0x48));
        c.Save();
        // Cutting the hole out of the clip leaves the middle transparent for the floor to show
        // through. The clip must be restored before the lip is drawn, as that stroke is centred on
        // the hole's edge and would lose its inner half.
        c.ClipRoundRect(hole, SKClipOperation.Difference, true);
        c.DrawRoundRect(outer, rim);
        c.Restore();
        // a lit top edge and a thin light line where the bezel meets the floor
        using var shine = Paints.VerticalStroke(0f, 90f, new SKColor(0xFF, 0xFF, 0xFF, 150), new SKColor(0xFF, 0xFF, 0xFF, 0), 2f);
        c.DrawRoundRect(new SKRoundRect(new SKRect(outerRect.Left + 1.5f, outerRect.Top + 1.5f, outerRect.Right - 1.5f, outerRect.Bottom - 1.5f), inner + t - 1.5f, inner + t - 1.5f), shine);
        using var lip = Paints.Stroke(new SKColor(0xD8, 0xD2, 0xFF, 110), 1.5f);
        c.DrawRoundRect(hole, lip);
    });

    public static Sprite Star() => InterfaceArt.Icon("iconStar", b =>
    {
        using var star = Shapes.Star(64f, 63f, 5, 30f, 13f, 0.25f, -MathF.PI / 2f);
        b.AddPath(star, SKPathAddMode.Append);
    });

    public static Sprite Shop() => InterfaceArt.Icon("iconShop", b =>
    {
        // a shirt: the shop dresses the ball, net and floor
        using var s = new SKPathBuilder();
        // The shirt is mirrored about x = 64, so the x values of matching points add up to 128, as
        // in 52 and 76. Move both when changing one.
        s.MoveTo(52f, 36f); s.LineTo(40f, 42f); s.LineTo(30f, 58f); s.LineTo(42f, 65f); s.LineTo(46f, 58f);
        s.LineTo(46f, 88f); s.LineTo(82f, 88f); s.LineTo(82f, 58f); s.LineTo(86f, 65f); s.LineTo(98f, 58f);
        s.LineTo(88f, 42f); s.LineTo(76f, 36f); s.QuadTo(64f, 50f, 52f, 36f); s.Close();
        using var path = s.Detach();
        b.AddPath(path, SKPathAddMode.Append);
        InterfaceArt.AddStroke(b, path, 4f);
    });

    public static Sprite Power() => InterfaceArt.Icon("iconPower", b =>
    {
        const float r = 22f;
        using var arc = new SKPathBuilder();
        // Skia measures angles clockwise from the right, so the arc runs from -60 to 240 degrees
        // and leaves a 60 degree gap at the top. Its ends are 22 units apart, leaving room for the
        // 8 unit bar.
        arc.AddArc(new SKRect(64f - r, 64f - r, 64f + r, 64f + r), -60f, 300f);
        using var arcPath = arc.Detach();
        InterfaceArt.AddStroke(b, arcPath, 8f);
        using var bar = new SKPathBuilder();
        bar.MoveTo(64f, 36f); bar.LineTo(64f, 60f);
        using var barPath = bar.Detach();
        InterfaceArt.AddStroke(b, barPath, 8f);
    });

    public static Sprite Trophy() => InterfaceArt.Icon("iconTrophy", b =>
    {
        using var cup = new SKPathBuilder();
        cup.MoveTo(44f, 38f); cup.LineTo(84f, 38f); cup.CubicTo(84f, 62f, 74f, 70f, 64f, 70f); cup.CubicTo(54f, 70f, 44f, 62f, 44f, 38f); cup.Close();
        using var cupPath = cup.Detach();
        b.AddPath(cupPath, SKPathAddMode.Append);
        // The stem starts at 68, two units above the cup's lowest point at 70, so no gap shows
        // between them.
        b.AddRect(new SKRect(60f, 68f, 68f, 80f));
        b.AddRoundRect(new SKRoundRect(new SKRect(48f, 80f, 80f, 88f), 3f, 3f), SKPathDirection.Clockwise);
        using var handles = new SKPathBuilder();
        // From 90 degrees, 180 clockwise gives the left half of the oval; the next arc starts at
        // -90 and gives the right half. AddArc begins a new contour, so the handles are not joined
        // by a line.
        handles.AddArc(new SKRect(34f, 42f, 50f, 58f), 90f, 180f);
        handles.AddArc(new SKRect(78f, 42f, 94f, 58f), -90f, 180f);
        using var handlePath = handles.Detach();
        InterfaceArt.AddStroke(b, handlePath, 5f);
    });

    public static Sprite Back() => InterfaceArt.Icon("iconBack", b =>
    {
        using var arrow = new SKPathBuilder();
        arrow.MoveTo(86f, 61f); arrow.LineTo(44f, 61f);
        arrow.MoveTo(60f, 43f); arrow.LineTo(42f, 61f); arrow.LineTo(60f, 79f);
        using var path = arrow.Detach();
        InterfaceArt.AddStroke(b, path, 10f);
    });

    // ---- wide buttons in three colours

    public static Sprite WideTeal() => Wide("buttonWideTeal",
        new SKColor(0x8C, 0xF4, 0xFF), new SKColor(0x2C, 0xC6, 0xE6), new SKColor(0x15, 0x8A, 0xB8), new SKColor(0x12, 0x6A, 0x92), new SKColor(0x0C, 0x4A, 0x6C));

    public static Sprite WideRed() => Wide("buttonWideRed",
        new SKColor(0xFF, 0x9A, 0x8E), new SKColor(0xF2, 0x4A, 0x4A), new SKColor(0xC8, 0x22, 0x3A), new SKColor(0x9A, 0x16, 0x2A), new SKColor(0x6E, 0x0C, 0x1E));

    public static Sprite WidePlum() => Wide("buttonWidePlum",
        new SKColor(0xC8, 0xA8, 0xFF), new SKColor(0x84, 0x5C, 0xE8), new SKColor(0x5E, 0x38, 0xC0), new SKColor(0x44, 0x26, 0x92), new SKColor(0x2E, 0x18, 0x66));

    static Sprite Wide(string name, SKColor light, SKColor mid, SKColor deep, SKColor lipTop, SKColor lipBottom) =>
        RaisedPill.Paint(name, RaisedPill.Wide, new(light, mid, deep, lipTop, lipBottom, 0.45f, 0.05f));

    // ---- white glyphs for the wide buttons, 96 x 96

    public static Sprite GlyphPlay() => Glyph("glyphPlay", b =>
    {
        using var tri = new SKPathBuilder();
        tri.MoveTo(30f, 20f); tri.LineTo(78f, 48f); tri.LineTo(30f, 76f); tri.Close();
        using var path = tri.Detach();
        b.AddPath(path, SKPathAddMode.Append);
        InterfaceArt.AddStroke(b, path, 8f);
    });

    public static Sprite GlyphGrid() => Glyph("glyphModes", b =>
    {
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the integer division the row. Tiles of 26 at
            // steps of 34 leave gaps of 8, and the last ends at 78, so the margin is 18 on both
            // sides.
            float x = 18f + (i % 2) * 34f, y = 18f + (i / 2) * 34f;
            b.AddRoundRect(new SKRoundRect(new SKRect(x, y, x + 26f, y + 26f), 9f, 9f), SKPathDirection.Clockwise);
        }
    });

    public static Sprite GlyphClock() => Glyph("glyphClock", b =>
    {
        using var ring = Shapes.Circle(48f, 50f, 30f);
        InterfaceArt.AddStroke(b, ring, 8f);
        using var hands = new SKPathBuilder();
        hands.MoveTo(48f, 30f); hands.LineTo(48f, 50f); hands.LineTo(62f, 58f);
        // A separate contour for the button on top. Stroked 7 wide it reaches down to 15.5, just
        // clear of the ring, whose outer edge is at 16.
        hands.MoveTo(40f, 12f); hands.LineTo(56f, 12f);
        using var handPath = hands.Detach();
        InterfaceArt.AddStroke(b, handPath, 7f);
    });

    public static Sprite GlyphFlame() => Glyph("glyphFlame", b =>
    {
        using var f = new SKPathBuilder();
        f.MoveTo(48f, 10f);
        f.CubicTo(62f, 30f, 78f, 40f, 76f, 60f);
        f.CubicTo(74f, 78f, 62f, 86f, 48f, 86f);
        f.CubicTo(32f, 86f, 20f, 76f, 20f, 60f);
        // The left side rises to a second, lower tip at (34, 28), dips to a notch at (46, 48),
        // then returns to the starting point.
        f.CubicTo(20f, 46f, 30f, 40f, 34f, 28f);
        f.CubicTo(40f, 38f, 42f, 44f, 46f, 48f);
        f.CubicTo(50f, 36f, 50f, 22f, 48f, 10f);
        f.Close();
        using var path = f.Detach();
        b.AddPath(path, SKPathAddMode.Append);
    });

    public static Sprite GlyphBall() => Glyph("glyphBall", b =>
    {
        using var ring = Shapes.Circle(48f, 48f, 32f);
        InterfaceArt.AddStroke(b, ring, 7f);
        using var seams = new SKPathBuilder();
        seams.MoveTo(16f, 48f); seams.LineTo(80f, 48f);
        seams.MoveTo(48f, 16f); seams.LineTo(48f, 80f);
        // The curved seams start and end about 31 units from the centre, under the ring's stroke,
        // which hides their ends.
        seams.MoveTo(27f, 25f); seams.QuadTo(40f, 48f, 27f, 71f);
        seams.MoveTo(69f, 25f); seams.QuadTo(56f, 48f, 69f, 71f);
        using var seamPath = seams.Detach();
        InterfaceArt.AddStroke(b, seamPath, 5f);
    });

    static Sprite Glyph(string name, Action<SKPathBuilder> draw) => SpritePainter.Paint(name, 96, 96, c =>
    {
        using var white = Paints.Fill(SKColors.White);
        InterfaceArt.DrawGlyph(c, draw, 0.5f, 3f, 3f, white);
    });
}
