/*
 * Builds the interface pictures as vector drawings: round icons, the wide button, the card, the
 * two halves of a bar, the focus ring and the title. An icon method hands a name and a glyph
 * callback to Icon, which paints the shared disc and lets DrawGlyph turn the callback's shapes
 * into one outline with a shadow. Strokes inside a glyph go through AddStroke, because the glyph
 * is filled as a single path and a line would otherwise have no area. DrawTitle layers back to
 * front: a glow, the far swoosh, the ball, the near swoosh, then the lettering. The class holds no
 * changing state, and every picture is laid out in the pixels of its own canvas.
 */
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>Buttons, panels, bars and the title card.</summary>
internal static class InterfaceArt
{
    // ---- round icon buttons: a dark glassy disc with a white glyph

    internal const float IconCx = 64f, IconCy = 61f, IconR = 54f;

    public static Sprite Pause() => Icon("iconPause", b =>
    {
        // The bars span x 45 to 58 and 70 to 83, which puts their shared middle at 64, the disc's
        // centre, and y 40 to 82 is centred on 61 in the same way.
        b.AddRoundRect(new SKRoundRect(new SKRect(45f, 40f, 58f, 82f), 4.5f, 4.5f), SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRoundRect(new SKRect(70f, 40f, 83f, 82f), 4.5f, 4.5f), SKPathDirection.Clockwise);
    });

    public static Sprite Restart() => Icon("iconRestart", b =>
    {
        // a clockwise arc ending at the top right, where the arrowhead points on round
        const float r = 21f, end = 300f * MathF.PI / 180f;
        using var arc = new SKPathBuilder();
        // Angles run clockwise from the right because y points down. The arc stops at 15 + 275 =
        // 290 degrees, 10 short of the arrowhead's 300, so the stroke meets the back of the head
        // and does not run through to its point.
        arc.AddArc(new SKRect(IconCx - r, IconCy - r, IconCx + r, IconCy + r), 15f, 275f);
        using var arcPath = arc.Detach();
        AddStroke(b, arcPath, 9f);
        // This is the spot on the circle at 300 degrees, about (74.5, 42.8), and not yet the
        // arrow's point. That lies 12 px further along the clockwise tangent, and the two back
        // corners sit 11 px outward and inward and 3 px behind.
        var tip = new SKPoint(IconCx + r * MathF.Cos(end), IconCy + r * MathF.Sin(end));
        var along = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
        var outward = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        b.MoveTo(tip.X + along.X * 12f, tip.Y + along.Y * 12f);
        b.LineTo(tip.X + outward.X * 11f - along.X * 3f, tip.Y + outward.Y * 11f - along.Y * 3f);
        b.LineTo(tip.X - outward.X * 11f - along.X * 3f, tip.Y - outward.Y * 11f - along.Y * 3f);
        b.Close();
    });

    public static Sprite Play() => Icon("iconPlay", b =>
    {
        // nudged right of the middle, where a triangle's weight looks centred
        using var tri = new SKPathBuilder();
        // The corners average to x = (52 + 86 + 52) / 3 = 63.3, close to the disc's centre at 64,
        // although the middle of the triangle's box is at 69.
        tri.MoveTo(52f, 40f); tri.LineTo(86f, IconCy); tri.LineTo(52f, 82f); tri.Close();
        using var path = tri.Detach();
        b.AddPath(path, SKPathAddMode.Append);
        // Stroking the same outline adds 3.5 px on every side and softens the corners, so the
        // glyph ends up larger than the three points suggest.
        AddStroke(b, path, 7f);
    });

    public static Sprite SoundOn() => Icon("iconSoundOn", b =>
    {
        // The speaker moves 6 px left to leave room for the waves on its right; SoundOff uses the
        // same shift, so the speaker stays put when one icon replaces the other.
        AddSpeaker(b, -6f);
        for (int i = 0; i < 2; i++)
        {
            // The radii are 11 and 21 px about the same point (60, 61), and a sweep from -42 to
            // +42 degrees keeps the waves level with the speaker's middle.
            float r = 11f + i * 10f;
            using var wave = new SKPathBuilder();
            wave.AddArc(new SKRect(60f - r, IconCy - r, 60f + r, IconCy + r), -42f, 84f);
            using var path = wave.Detach();
            AddStroke(b, path, 6f);
        }
    });

    public static Sprite SoundOff() => Icon("iconSoundOff", b =>
    {
        AddSpeaker(b, -6f);
        using var cross = new SKPathBuilder();
        // Two separate contours, one per diagonal; a LineTo in place of the second MoveTo would
        // join them with an extra side.
        cross.MoveTo(72f, 53f); cross.LineTo(89f, 70f);
        cross.MoveTo(89f, 53f); cross.LineTo(72f, 70f);
        using var path = cross.Detach();
        AddStroke(b, path, 6.5f);
    });

    public static Sprite Home() => Icon("iconHome", b =>
    {
        using var roof = new SKPathBuilder();
        roof.MoveTo(37f, 63f); roof.LineTo(64f, 38f); roof.LineTo(91f, 63f);
        using var roofPath = roof.Detach();
        AddStroke(b, roofPath, 8f);
        using var body = Shapes.RoundRect(new SKRoundRect(new SKRect(45f, 57f, 83f, 86f), 4f, 4f));
        // The door reaches y 90 while the body ends at 86, so the cut runs out through the bottom
        // edge and only the door's upper corners show as round.
        using var door = Shapes.RoundRect(new SKRoundRect(new SKRect(58f, 68f, 70f, 90f), 3f, 3f));
        using var house = body.Op(door, SKPathOp.Difference);
        // A path operation gives null when it fails; the icon then keeps its roof and loses only
        // the walls.
        if (house is not null) b.AddPath(house, SKPathAddMode.Append);
    });

    public static Sprite Share() => Icon("iconShare", b =>
    {
        // three dots joined by two strokes: the usual sign for passing something on
        var a = new SKPoint(80f, 40f);
        var m = new SKPoint(46f, 61f);
        var z = new SKPoint(80f, 82f);
        using var lines = new SKPathBuilder();
        lines.MoveTo(a); lines.LineTo(m); lines.LineTo(z);
        using var linesPath = lines.Detach();
        // The lines end in the centres of the dots, so the 10 px circles added next cover the ends
        // and the bend.
        AddStroke(b, linesPath, 6f);
        b.AddCircle(a.X, a.Y, 10f);
        b.AddCircle(m.X, m.Y, 10f);
        b.AddCircle(z.X, z.Y, 10f);
    });

    public static Sprite Gear() => Icon("iconGear", b =>
    {
        // eight square-ended teeth round a wheel with a hole: the usual sign for settings
        const int teeth = 8;
        // Half of one tooth's share of the circle is 22.5 degrees. The factors below make a tooth
        // reach 13.95 degrees to either side at the root and 9.45 at the tip, which leaves a 17.1
        // degree gap to the next root.
        const float outer = 30f, root = 22f, half = MathF.PI / teeth;
        using var wheel = new SKPathBuilder();
        for (int i = 0; i < teeth; i++)
        {
            float at = i * MathF.Tau / teeth;
            // each tooth a little narrower at its tip than at its root
            Corner(wheel, root, at - half * 0.62f, i == 0);
            Corner(wheel, outer, at - half * 0.42f, false);
            Corner(wheel, outer, at + half * 0.42f, false);
            Corner(wheel, root, at + half * 0.62f, false);
        }
        wheel.Close();
        using var rim = wheel.Detach();
        using var hole = new SKPathBuilder();
        hole.AddCircle(IconCx, IconCy, 9.5f);
        using var holePath = hole.Detach();
        using var gear = rim.Op(holePath, SKPathOp.Difference);
        if (gear is not null) b.AddPath(gear, SKPathAddMode.Append);

        // Turns a radius and an angle about the disc's centre into a point. Only the very first
        // corner may start the contour; the rest must continue it, so that the straight pieces
        // between teeth join the wheel into one closed outline.
        static void Corner(SKPathBuilder p, float r, float angle, bool first)
        {
            float x = IconCx + r * MathF.Cos(angle), y = IconCy + r * MathF.Sin(angle);
            if (first) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }
    });

    public static Sprite Minus() => Icon("iconMinus", b =>
        b.AddRoundRect(new SKRoundRect(new SKRect(40f, IconCy - 6f, 88f, IconCy + 6f), 5f, 5f), SKPathDirection.Clockwise));

    public static Sprite Plus() => Icon("iconPlus", b =>
    {
        // Both bars are 48 px long and 12 px thick about the disc's centre, so Plus matches Minus
        // in weight when the two icons stand side by side.
        using var bar = Shapes.RoundRect(new SKRoundRect(new SKRect(40f, IconCy - 6f, 88f, IconCy + 6f), 5f, 5f));
        using var post = Shapes.RoundRect(new SKRoundRect(new SKRect(IconCx - 6f, IconCy - 24f, IconCx + 6f, IconCy + 24f), 5f, 5f));
        using var cross = bar.Op(post, SKPathOp.Union);
        if (cross is not null) b.AddPath(cross, SKPathAddMode.Append);
    });

    /// <summary>
    /// Adds a speaker that is symmetric about y 61, its box on the left and its cone opening to the
    /// right. The dx argument shifts the whole shape: with -6 it runs from x 30 to 56, before the
    /// stroke adds 2.5 px around it.
    /// </summary>
    static void AddSpeaker(SKPathBuilder b, float dx)
    {
        using var speaker = new SKPathBuilder();
        speaker.MoveTo(36f + dx, 53f); speaker.LineTo(48f + dx, 53f); speaker.LineTo(62f + dx, 41f);
        speaker.LineTo(62f + dx, 81f); speaker.LineTo(48f + dx, 69f); speaker.LineTo(36f + dx, 69f);
        speaker.Close();
        using var path = speaker.Detach();
        // fill plus a round-joined stroke gives the speaker soft corners
        b.AddPath(path, SKPathAddMode.Append);
        AddStroke(b, path, 5f);
    }

    /// <summary>
    /// Converts a line of the given width into the closed outline of that stroke and appends it to
    /// the glyph. Only the geometry of the paint matters here, so its white never shows; the colour
    /// comes from the fill passed to DrawGlyph. The centre path stays the caller's to dispose,
    /// which lets Play add the same path both filled and stroked.
    /// </summary>
    internal static void AddStroke(SKPathBuilder b, SKPath centre, float width)
    {
        using var paint = Paints.Stroke(SKColors.White, width);
        using var outline = paint.GetFillPath(centre);
        b.AddPath(outline, SKPathAddMode.Append);
    }

    /// <summary>
    /// Paints a 128 px square picture with the standard dark disc under a glyph. The callback draws
    /// in canvas coordinates, so it has to centre itself on IconCx and IconCy, and 61 instead of 64
    /// leaves more room below the disc for its shadow. GameArt queues pictures to be drawn later in
    /// the background, so a callback should depend only on constants and its own locals.
    /// </summary>
    internal static Sprite Icon(string name, Action<SKPathBuilder> glyph) => SpritePainter.Paint(name, 128, 128, c =>
    {
        DrawDisc(c, new SKColor(0x34, 0x3A, 0x78, 215), new SKColor(0x16, 0x19, 0x3C, 225), 0.2f, 0.5f, 0.12f);
        using var white = Paints.Linear(new SKPoint(0f, 36f), new SKPoint(0f, 88f), [SKColors.White, new SKColor(0xE4, 0xE8, 0xF6)]);
        DrawGlyph(c, glyph, 0.45f, 1.6f, 2f, white);
    });

    /// <summary>A white glyph made of strokes and shapes, merged into one outline, over its own soft drop shadow.</summary>
    internal static void DrawGlyph(SKCanvas c, Action<SKPathBuilder> glyph, float shadowAlpha, float blur, float drop, SKPaint fill)
    {
        using var b = new SKPathBuilder();
        glyph(b);
        using var raw = b.Detach();
        // Simplify merges overlapping pieces so that no inner edges remain; when it fails it
        // returns null and the unmerged outline is drawn instead.
        using var shape = raw.Simplify() ?? raw;
        using (var shadow = Paints.Soft(Palette.Ink.Alpha(shadowAlpha), blur))
        {
            c.Save();
            c.Translate(0f, drop);
            c.DrawPath(shape, shadow);
            c.Restore();
        }
        c.DrawPath(shape, fill);
    }

    /// <summary>The disc under a round icon: a shadow, a shaded face, a glassy upper sheen and a light rim.</summary>
    internal static void DrawDisc(SKCanvas c, SKColor top, SKColor bottom, float sheen, float rimTop, float rimBottom)
    {
        // The shadow sits 5 px lower than the disc, so its circle ends at 61 + 5 + 54 = 120 and
        // leaves 8 px for the blur before the canvas ends.
        using (var shadow = Paints.Soft(SKColors.Black.Alpha(0.45f), 4.5f))
            c.DrawCircle(IconCx, IconCy + 5f, IconR, shadow);
        using (var disc = Paints.Linear(new SKPoint(0f, IconCy - IconR), new SKPoint(0f, IconCy + IconR), [top, bottom]))
            c.DrawCircle(IconCx, IconCy, IconR, disc);
        // The sheen has faded out at y 61 while its oval goes on to 66.4, so the oval's lower edge
        // never shows as a line across the disc.
        using (var gloss = Paints.Linear(new SKPoint(0f, IconCy - IconR), new SKPoint(0f, IconCy), [SKColors.White.Alpha(sheen), SKColors.White.Alpha(0f)]))
            c.DrawOval(new SKRect(IconCx - IconR * 0.8f, IconCy - IconR * 0.94f, IconCx + IconR * 0.8f, IconCy + IconR * 0.1f), gloss);
        using var rim = Paints.VerticalStroke(IconCy - IconR, IconCy + IconR, SKColors.White.Alpha(rimTop), SKColors.White.Alpha(rimBottom), 2.5f);
        // The radius is reduced by half the 2.5 px stroke, which puts the rim's outer edge exactly
        // on the disc's edge.
        c.DrawCircle(IconCx, IconCy, IconR - 1.25f, rim);
    }

    // ---- wide button, panel and bar

    public static Sprite ButtonWide() => RaisedPill.Paint("buttonWide", RaisedPill.Wide,
        new(new SKColor(0xFF, 0xC8, 0x5E), Palette.Orange, new SKColor(0xF0, 0x64, 0x1C), new SKColor(0xC8, 0x4C, 0x16), new SKColor(0x9A, 0x33, 0x0E), 0.5f, 0.06f));

    /// <summary>The pause, restart, result and settings card, held as pieces (<see cref="PanelCard.Pieces"/>): the whole would be 3 MiB painted ahead of every round.</summary>
    public static Sprite Panel() => PanelCard.Pieces("panel", 820, 960, PanelLook, glowStep: 8);

    /// <summary>
    /// Measured on the 820 x 960 canvas that Panel passes along, so the two must change together.
    /// The shadow is 8 px narrower than the face on each side and reaches 14 px lower, which makes
    /// it show mostly below the card. The glow is centred on the middle of the face's bottom edge,
    /// at (410, 930).
    /// </summary>
    internal static readonly PanelCard.Look PanelLook = new(
        Face: new SKRect(20f, 14f, 800f, 930f), Radius: 48f, Shadow: new SKRect(28f, 28f, 792f, 944f), ShadowBlur: 12f,
        Fill: [new SKColor(0x2A, 0x30, 0x6C, 232), new SKColor(0x1A, 0x1D, 0x46, 236), new SKColor(0x12, 0x14, 0x33, 240)], FillMid: 0.5f, SheenBottom: 260f,
        GlowAt: new SKPoint(410f, 930f), GlowRadius: 520f, Glow: Palette.Plum.Alpha(0.45f), GlowOverSheen: true,
        BorderTop: 0.42f, BorderBottom: 0.14f, InnerLine: true);

    /// <summary>
    /// Has the same 600 x 36 canvas as BarFill, so both line up when drawn at the same place: the
    /// border covers the outer 1 to 3 px and the fill starts at 4, leaving a 1 px gap.
    /// </summary>
    public static Sprite BarBack() => SpritePainter.Paint("barBack", 600, 36, c =>
    {
        var track = Shapes.Pill(1f, 1f, 599f, 35f);
        // opaque: a ball flying behind the bar must not show through it
        using (var fill = Paints.Fill(new SKColor(0x0E, 0x10, 0x2C))) c.DrawRoundRect(track, fill);
        c.Save();
        c.ClipRoundRect(track, SKClipOperation.Intersect, true);
        // Darkness at the top that fades by mid-height makes the track look sunken; the clip keeps
        // this square-cornered rectangle inside the round ends.
        using (var inset = Paints.Linear(new SKPoint(0f, 1f), new SKPoint(0f, 18f), [SKColors.Black.Alpha(0.45f), SKColors.Black.Alpha(0f)]))
            c.DrawRect(0f, 0f, 600f, 18f, inset);
        c.Restore();
        using var border = Paints.Stroke(SKColors.White.Alpha(0.22f), 2f);
        c.DrawRoundRect(Shapes.Pill(2f, 2f, 598f, 34f), border);
    });

    public static Sprite BarFill() => SpritePainter.Paint("barFill", 600, 36, c =>
    {
        var bar = Shapes.Pill(4f, 4f, 596f, 32f);
        // The colours are spread over the full length of the bar, 592 px, so the stops at 0.35 and
        // 0.7 fall near x 211 and 418.
        using (var fill = Paints.Linear(new SKPoint(4f, 0f), new SKPoint(596f, 0f),
                   [new SKColor(0xFF, 0x5A, 0x1C), Palette.Orange, Palette.Amber, new SKColor(0xFF, 0xDE, 0x4A)], [0f, 0.35f, 0.7f, 1f]))
            c.DrawRoundRect(bar, fill);
        c.Save();
        c.ClipRoundRect(bar, SKClipOperation.Intersect, true);
        using (var shade = Paints.Linear(new SKPoint(0f, 18f), new SKPoint(0f, 32f), [SKColors.Black.Alpha(0f), new SKColor(0x9A, 0x30, 0x00).Alpha(0.35f)]))
            c.DrawRect(0f, 18f, 600f, 14f, shade);
        using (var gloss = Paints.Linear(new SKPoint(0f, 5f), new SKPoint(0f, 17f), [SKColors.White.Alpha(0.6f), SKColors.White.Alpha(0.08f)]))
            c.DrawRoundRect(Shapes.Pill(12f, 6f, 588f, 16f), gloss);
        c.Restore();
    });

    // ---- the keys' focus ring

    /// <summary>
    /// A gold band round the focused button, edged dark on both sides so it reads on a light face
    /// and the dark court alike. Round, with straight strips 8 px long through its middle, which the
    /// engine stretches to fit a wide button.
    /// </summary>
    public static Sprite FocusRing() => SpritePainter.Paint("focusRing", 136, 136, c =>
    {
        // The side is 120 px and two corners take 56 each, which leaves the 8 px straight strip in
        // the middle. Changing the rectangle or the radius changes the part that can be stretched.
        var band = new SKRoundRect(new SKRect(8f, 8f, 128f, 128f), 56f, 56f);
        using (var glow = Paints.SoftStroke(Palette.Amber.Alpha(0.7f), 9f, 2f)) c.DrawRoundRect(band, glow);
        // The dark band is 10 px wide and the gold over it 6 px, both on the same centre line, so
        // 2 px of dark remain visible on either side.
        using (var edge = Paints.Stroke(Palette.Ink.Alpha(0.8f), 10f)) c.DrawRoundRect(band, edge);
        using (var gold = Paints.VerticalStroke(8f, 128f, Palette.Cream, Palette.Gold, 6f)) c.DrawRoundRect(band, gold);
        using var shine = Paints.VerticalStroke(8f, 128f, SKColors.White.Alpha(0.85f), SKColors.White.Alpha(0.15f), 1.5f);
        // Inset by 1.5 px with the radius cut from 56 to 54.5, so the shine keeps an even distance
        // from the band's centre line and stays within the gold.
        c.DrawRoundRect(new SKRoundRect(new SKRect(9.5f, 9.5f, 126.5f, 126.5f), 54.5f, 54.5f), shine);
    });

    // ---- title card: the name over a big stylised ball with a swoosh

    public static Sprite TitleCard() => SpritePainter.Paint("titleCard", 900, 500, DrawTitle);

    static void DrawTitle(SKCanvas c)
    {
        const float bx = 450f, by = 235f, br = 172f;
        using (var glow = Paints.Falloff(new SKPoint(bx, by), br * 1.45f, Palette.Amber.Alpha(0.45f), 0.45f))
            c.DrawCircle(bx, by, br * 1.45f, glow);

        // The two swoosh calls must stay on either side of the ball: the first is partly hidden by
        // it and the second crosses its face, which gives the wrapped look.
        DrawSwoosh(c, bx, by, br, behind: true);
        DrawStylisedBall(c, bx, by, br);
        DrawSwoosh(c, bx, by, br, behind: false);

        using var word = Lettering.Word("VELMORO", 132f, out float width);
        // With y pointing down, a negative skew moves the tops of the letters to the right, so the
        // word leans forward.
        var skew = SKMatrix.CreateSkew(-0.12f, 0f);
        word.Transform(in skew);
        word.GetTightBounds(out SKRect bounds);
        // Centres the slanted word at (450, 262), which is 27 px below the ball's centre. The
        // bounds have to be taken after the skew, since slanting shifts the middle of the word.
        word.Offset(450f - bounds.MidX, 262f - bounds.MidY);
        // Measured again because the path has moved; the gradients, clips and twinkles below are
        // all placed from these bounds.
        word.GetTightBounds(out bounds);

        // drop shadow, then a deep extrusion, a navy outline, and the gold face with a light top
        using (var shadow = Paints.Soft(SKColors.Black.Alpha(0.5f), 9f))
        {
            c.Save();
            c.Translate(0f, 18f);
            c.DrawPath(word, shadow);
            c.Restore();
        }
        // Half of the 22 px stroke lies outside the letters, giving an 11 px border. The copy 10
        // px lower gives the extrusion the same border underneath.
        using (var outline = Paints.Stroke(Palette.Ink, 22f))
        {
            c.Save();
            c.Translate(0f, 10f);
            c.DrawPath(word, outline);
            c.Restore();
            c.DrawPath(word, outline);
        }
        // Five copies are painted from 10 px down to 2 px, and the face then covers the top. Steps
        // of 2 px are small enough to read as one solid side.
        using (var extrude = Paints.Fill(new SKColor(0xB4, 0x44, 0x16)))
            for (int i = 10; i > 0; i -= 2)
            {
                c.Save();
                c.Translate(0f, i);
                c.DrawPath(word, extrude);
                c.Restore();
            }
        using (var face = Paints.Linear(new SKPoint(0f, bounds.Top), new SKPoint(0f, bounds.Bottom),
                   [new SKColor(0xFF, 0xFB, 0xEA), new SKColor(0xFF, 0xE0, 0x78), Palette.Amber, new SKColor(0xFF, 0x8E, 0x2E)], [0f, 0.42f, 0.62f, 1f]))
            c.DrawPath(word, face);
        c.Save();
        c.ClipPath(word, SKClipOperation.Intersect, true);
        using (var shine = Paints.Linear(new SKPoint(0f, bounds.Top), new SKPoint(0f, bounds.Top + bounds.Height * 0.45f),
                   [SKColors.White.Alpha(0.7f), SKColors.White.Alpha(0f)]))
            c.DrawRect(bounds.Left, bounds.Top, bounds.Width, bounds.Height * 0.45f, shine);
        c.Restore();
        // The clip ends 30 percent of the way down the letters, so only their upper edges catch
        // the light. It starts at the canvas top because the stroke reaches 1 px beyond the
        // letters.
        using (var rim = Paints.Stroke(SKColors.White.Alpha(0.5f), 2f))
        {
            c.Save();
            c.ClipRect(new SKRect(0f, 0f, 900f, bounds.Top + bounds.Height * 0.3f));
            c.DrawPath(word, rim);
            c.Restore();
        }

        EffectArt.DrawTwinkle(c, bounds.Right - 18f, bounds.Top + 8f, 26f, SKColors.White, 0f);
        EffectArt.DrawTwinkle(c, bounds.Left + 40f, bounds.Bottom - 6f, 14f, new SKColor(0xFF, 0xF0, 0xC0), 0f);
    }

    /// <summary>
    /// Draws a ball whose measures are all fractions of r, so it scales as a whole; at the title's
    /// radius of 172 the seams are about 7.7 px wide.
    /// </summary>
    static void DrawStylisedBall(SKCanvas c, float x, float y, float r)
    {
        // The light comes from the upper left. That centre is 0.53 r from the ball's own, so the
        // far edge is 1.53 r away and a radius of 1.55 r just spans the ball.
        using (var body = Paints.Radial(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.55f,
                   [new SKColor(0xFF, 0xA8, 0x52), Palette.Orange, Palette.OrangeDeep, new SKColor(0x8E, 0x2E, 0x0C)], [0f, 0.3f, 0.7f, 1f]))
            c.DrawCircle(x, y, r, body);
        c.Save();
        // The clip has to last through the seams and the highlight: the seam ends lie slightly
        // outside the circle, and the highlight reaches about 1.1 r from the centre.
        using (var clip = Shapes.Circle(x, y, r)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        using (var seam = Paints.Stroke(new SKColor(0x3A, 0x16, 0x0A).Alpha(0.85f), r * 0.045f))
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x - r, y - r * 0.1f); b.QuadTo(x, y + r * 0.12f, x + r, y - r * 0.1f);
            b.MoveTo(x + r * 0.05f, y - r); b.QuadTo(x - r * 0.1f, y, x + r * 0.05f, y + r);
            b.MoveTo(x - r * 0.62f, y - r * 0.82f); b.QuadTo(x - r * 0.15f, y, x - r * 0.62f, y + r * 0.82f);
            b.MoveTo(x + r * 0.7f, y - r * 0.74f); b.QuadTo(x + r * 0.25f, y, x + r * 0.7f, y + r * 0.74f);
            using var seams = b.Detach();
            c.DrawPath(seams, seam);
        }
        using (var rim = Paints.Radial(new SKPoint(x, y), r, [SKColors.Black.Alpha(0f), SKColors.Black.Alpha(0f), SKColors.Black.Alpha(0.35f)], [0f, 0.75f, 1f]))
            c.DrawCircle(x, y, r, rim);
        using (var spot = Paints.Falloff(new SKPoint(x - r * 0.4f, y - r * 0.45f), r * 0.5f, SKColors.White.Alpha(0.45f)))
            c.DrawCircle(x - r * 0.4f, y - r * 0.45f, r * 0.5f, spot);
        c.Restore();
    }

    /// <summary>
    /// Draws one half of the streak as a thin blade: the first curve runs from the tail to the tip
    /// and the second returns by a slightly different way, so both ends taper to a point.
    /// </summary>
    static void DrawSwoosh(SKCanvas c, float x, float y, float r, bool behind)
    {
        // a motion streak that wraps round the ball: the far part behind it, the near part in front
        using var b = new SKPathBuilder();
        if (behind)
        {
            b.MoveTo(x - r * 2.4f, y + r * 0.95f);
            b.CubicTo(x - r * 1.2f, y + r * 0.2f, x + r * 0.4f, y - r * 1.35f, x + r * 1.55f, y - r * 1.05f);
            b.CubicTo(x + r * 0.45f, y - r * 0.92f, x - r * 1.0f, y + r * 0.2f, x - r * 2.4f, y + r * 0.95f);
        }
        else
        {
            b.MoveTo(x - r * 1.9f, y + r * 1.18f);
            b.CubicTo(x - r * 0.6f, y + r * 1.35f, x + r * 1.2f, y + r * 0.9f, x + r * 2.35f, y - r * 0.2f);
            b.CubicTo(x + r * 1.25f, y + r * 0.5f, x - r * 0.45f, y + r * 0.85f, x - r * 1.9f, y + r * 1.18f);
        }
        b.Close();
        using var path = b.Detach();
        SKColor head = behind ? Palette.Cyan : Palette.Amber;
        // The gradient starts and ends at the x of the blade's tail and tip, so the tail fades in
        // from nothing and the tip is brightest. If the end points of a curve move, the matching
        // factors here, such as 2.4 and 1.55, must move too.
        using var fill = behind
            ? Paints.Linear(new SKPoint(x - r * 2.4f, 0f), new SKPoint(x + r * 1.55f, 0f), [head.Alpha(0f), head.Alpha(0.55f), SKColors.White.Alpha(0.9f)])
            : Paints.Linear(new SKPoint(x - r * 1.9f, 0f), new SKPoint(x + r * 2.35f, 0f), [head.Alpha(0f), head.Alpha(0.85f), SKColors.White]);
        c.DrawPath(path, fill);
    }
}
