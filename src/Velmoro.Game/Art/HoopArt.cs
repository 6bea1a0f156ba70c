using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// Rim, nets and backboard. A net sprite holds the back half of the rim and the whole mesh and is
/// drawn behind the ball; hoopFront holds the front half of the rim and the top of the front
/// strands and is drawn over it, so a ball can drop "through" the hoop.
/// </summary>
internal static class HoopArt
{
    public const int Width = 136, Height = 76;
    public const int BoardWidth = 150, BoardHeight = 110;
    // The front piece's bounds set how far the hoop travels, so it spans the widest part of the
    // hoop, the board, plus the one step of at most 3.5 px a side the hoop takes past its limit
    // before it turns: the whole board then stays on screen. The net is drawn in its middle.
    public const int FrontWidth = BoardWidth + 8;
    // The hard mode's diagonals step up to 6 x 0.0147 units (9 px) past the limit, so its front
    // piece leaves 9 px a side.
    public const int HardFrontWidth = BoardWidth + 18;
    // the rim ellipse, shared by every net and the front piece
    const float RimX = Width / 2f, RimY = 10f, RimRx = 62f, RimRy = 9f;
    const float BottomY = 70f, BottomRx = 40f, BottomRy = 4.5f;
    const int Strands = 14, Rows = 5, Steps = 60;

    /// <summary>How one net's cord is drawn.</summary>
    enum Cord { Plain, Striped, Chain, Neon, TwoTone }

    sealed record NetStyle(Cord Cord, SKColor Main, SKColor Second, SKColor Third, SKColor Rim);

    static readonly NetStyle[] Styles =
    [
        new(Cord.Plain, new SKColor(0xFA, 0xFA, 0xF6), SKColors.Empty, SKColors.Empty, Palette.Orange),
        new(Cord.Striped, Palette.Red, new SKColor(0xFA, 0xFA, 0xF6), new SKColor(0x2B, 0x5C, 0xE8), new SKColor(0xF5, 0x6B, 0x2A)),
        new(Cord.Chain, Palette.Gold, Palette.GoldDeep, new SKColor(0xFF, 0xF2, 0xB8), new SKColor(0xF0, 0x8A, 0x26)),
        new(Cord.Neon, Palette.Lime, new SKColor(0xE6, 0xFF, 0xD0), SKColors.Empty, new SKColor(0xFF, 0x7E, 0x30)),
        new(Cord.TwoTone, new SKColor(0x36, 0x2D, 0x4A), Palette.Magenta, SKColors.Empty, new SKColor(0xFF, 0x68, 0x3A)),
    ];

    public static Sprite Net(int index, string name) => SpritePainter.Paint(name, Width, Height, c => DrawNet(c, Styles[index]));

    public static Sprite Front() => Front("hoopFront", FrontWidth);

    public static Sprite HardFront() => Front("hardHoopFront", HardFrontWidth);

    static Sprite Front(string name, int width) => SpritePainter.Paint(name, width, Height, c =>
    {
        c.Translate((width - Width) / 2f, 0f);
        DrawFront(c);
    });

    // ---- net geometry: the net is a tapering tube, strands wind round it in both directions

    /// <summary>A point on the net: angle round the tube (sin &gt; 0 is the front), v from rim (0) to bottom (1).</summary>
    static SKPoint NetPoint(float angle, float v)
    {
        float taper = 1f - (1f - v) * (1f - v);      // pulls in quickly under the rim, then hangs straight
        float rx = RimRx - 3f + (BottomRx - RimRx + 3f) * taper;
        float ry = RimRy - 1f + (BottomRy - RimRy + 1f) * v;
        float cy = RimY + 1.5f + (BottomY - RimY - 1.5f) * v;
        return new SKPoint(RimX + rx * MathF.Cos(angle), cy + ry * MathF.Sin(angle));
    }

    static float StrandAngle(int strand, int direction, float v) =>
        (strand + 0.5f) * MathF.Tau / Strands + direction * v * Rows * MathF.PI / Strands;

    /// <summary>A stretch of one strand that stays on one side of the tube and in one colour band.</summary>
    readonly record struct Run(SKPoint[] Points, float V, int StrandId);

    /// <summary>Cuts every strand into runs; <paramref name="band"/> splits a strand where its colour changes.</summary>
    static List<Run> Runs(bool front, Func<float, int> band)
    {
        var runs = new List<Run>();
        var points = new List<SKPoint>();
        for (int dir = -1; dir <= 1; dir += 2)
            for (int s = 0; s < Strands; s++)
            {
                int runStart = 0;
                for (int i = 0; i < Steps; i++)
                {
                    // a run ends where the next piece changes side or colour, or at the bottom
                    bool last = i == Steps - 1 || Key(s, dir, i + 1, band) != Key(s, dir, i, band);
                    if (!last) continue;
                    if (IsFront(s, dir, i) == front)
                    {
                        points.Clear();
                        for (int k = runStart; k <= i + 1; k++)
                        {
                            float v = k / (float)Steps;
                            points.Add(NetPoint(StrandAngle(s, dir, v), v));
                        }
                        runs.Add(new Run(points.ToArray(), (runStart + i + 1) / 2f / Steps, dir * (s + 1)));
                    }
                    runStart = i + 1;
                }
            }
        return runs;
    }

    static float PieceMid(int piece) => (piece + 0.5f) / Steps;

    static bool IsFront(int strand, int dir, int piece) => MathF.Sin(StrandAngle(strand, dir, PieceMid(piece))) > 0f;

    static int Key(int strand, int dir, int piece, Func<float, int> band) =>
        band(PieceMid(piece)) * 2 + (IsFront(strand, dir, piece) ? 1 : 0);

    static void DrawNet(SKCanvas canvas, NetStyle style)
    {
        DrawStrands(canvas, style, front: false);
        DrawRimHalf(canvas, style.Rim, back: true);
        DrawStrands(canvas, style, front: true);
    }

    static int StripeBand(float v) => (int)(v * Rows * 1.5f);

    static void DrawStrands(SKCanvas canvas, NetStyle style, bool front)
    {
        // back strands sit in the rim's shade and further away: thinner and dimmer
        float width = front ? 2.1f : 1.6f;
        float shade = front ? 1f : 0.62f;
        var runs = Runs(front, style.Cord == Cord.Striped ? StripeBand : static _ => 0);
        var paths = new SKPath[runs.Count];
        for (int i = 0; i < runs.Count; i++) paths[i] = Shapes.Polyline(runs[i].Points);

        using (var shadow = Paints.Stroke(Palette.Ink.Alpha(front ? 0.35f : 0.2f), width + 1.4f))
            foreach (var path in paths) DrawShifted(canvas, path, shadow, 0f, 0.8f);

        switch (style.Cord)
        {
            case Cord.Neon:
                using (var glow = Paints.SoftStroke(style.Main.Alpha(front ? 0.4f : 0.25f), width + 2.4f, 1.5f))
                    foreach (var path in paths) canvas.DrawPath(path, glow);
                using (var tube = Paints.Stroke(Dim(style.Main, shade), width))
                    foreach (var path in paths) canvas.DrawPath(path, tube);
                using (var core = Paints.Stroke(Dim(style.Second, shade), width * 0.45f))
                    foreach (var path in paths) canvas.DrawPath(path, core);
                break;
            case Cord.Chain:
                foreach (var run in runs) DrawChain(canvas, style, run, shade);
                break;
            default:
                using (var cord = Paints.Stroke(SKColors.White, width))
                    for (int i = 0; i < paths.Length; i++)
                    {
                        cord.Color = Dim(CordColour(style, runs[i].V, runs[i].StrandId), shade);
                        canvas.DrawPath(paths[i], cord);
                    }
                // a thin lit edge makes the cord read as round, and keeps dark cord visible at night
                SKColor lit = style.Cord == Cord.TwoTone ? Palette.Mix(Palette.Magenta, SKColors.White, 0.5f) : SKColors.White;
                using (var edge = Paints.Stroke(lit.Alpha(front ? 0.4f : 0.2f), 0.7f))
                    foreach (var path in paths) DrawShifted(canvas, path, edge, -0.3f, -0.55f);
                break;
        }
        foreach (var path in paths) path.Dispose();
    }

    static void DrawShifted(SKCanvas canvas, SKPath path, SKPaint paint, float dx, float dy)
    {
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    static SKColor CordColour(NetStyle style, float v, int strandId) => style.Cord switch
    {
        Cord.Striped => (StripeBand(v) % 3) switch { 0 => style.Main, 1 => style.Second, _ => style.Third },
        Cord.TwoTone => strandId < 0 ? style.Main : style.Second,
        _ => style.Main,
    };

    static void DrawChain(SKCanvas canvas, NetStyle style, Run run, float shade)
    {
        // links every 3 px along the strand, alternating face-on (an oval ring) and edge-on (a bar)
        const float pitch = 3f;
        using var ring = Paints.Stroke(Dim(style.Second, shade), 1.1f);
        using var face = Paints.Stroke(Dim(style.Main, shade), 0.7f);
        using var bar = Paints.Stroke(Dim(style.Main, shade), 1.5f);
        using var glint = Paints.Fill(Dim(style.Third, shade));
        var pts = run.Points;
        float carried = 0f;
        int link = 0;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            SKPoint a = pts[i], b = pts[i + 1];
            float length = SKPoint.Distance(a, b);
            float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
            for (float d = pitch - carried; d <= length; d += pitch)
            {
                var p = Shapes.Lerp(a, b, d / length);
                canvas.Save();
                canvas.Translate(p.X, p.Y);
                canvas.RotateDegrees(angle);
                if (link++ % 2 == 0)
                {
                    canvas.DrawOval(0f, 0f, 2.1f, 1.25f, ring);
                    canvas.DrawOval(0f, 0f, 2.1f, 1.25f, face);
                    canvas.DrawCircle(-0.8f, -0.6f, 0.5f, glint);
                }
                else canvas.DrawLine(-1.4f, 0f, 1.4f, 0f, bar);
                canvas.Restore();
            }
            carried = (carried + length) % pitch;
        }
    }

    // ---- the rim: an orange steel tube; the back half is in shade, the front catches the light

    static void DrawRimHalf(SKCanvas canvas, SKColor colour, bool back)
    {
        float from = back ? MathF.PI : 0f, to = back ? MathF.Tau : MathF.PI;
        using var path = Shapes.Polyline(Shapes.EllipseArc(RimX, RimY, RimRx, RimRy, from, to, 64));
        float tube = back ? 4.6f : 6.4f;
        SKColor dark = Palette.Mix(colour, Palette.Ember, back ? 0.55f : 0.35f);

        using (var shadow = Paints.SoftStroke(Palette.Ink.Alpha(0.45f), tube + 1.5f, 1.6f))
        {
            canvas.Save();
            canvas.Translate(0f, back ? 1.2f : 2.4f);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        using (var body = Paints.Stroke(dark, tube)) canvas.DrawPath(path, body);
        using (var mid = Paints.Stroke(back ? Palette.Mix(colour, dark, 0.4f) : colour, tube * 0.62f))
        {
            canvas.Save();
            canvas.Translate(0f, -tube * 0.12f);
            canvas.DrawPath(path, mid);
            canvas.Restore();
        }
        using var shine = Paints.Stroke(Palette.Mix(colour, Palette.Cream, back ? 0.35f : 0.75f).Alpha(back ? 0.6f : 0.95f), tube * 0.22f);
        canvas.Save();
        canvas.Translate(0f, -tube * 0.28f);
        canvas.DrawPath(path, shine);
        canvas.Restore();
    }

    static void DrawFront(SKCanvas canvas)
    {
        // front strands fade out by 35 px: below that the ball must show in full
        const float fadeStart = 20f, fadeEnd = 35f;
        // one layer at alpha 150, so crossings stay as see-through as single strands
        using (var layer = new SKPaint { Color = SKColors.White.WithAlpha(150) })
            canvas.SaveLayer(layer);
        using (var shadow = Paints.Stroke(Palette.Ink.Alpha(0.3f), 3.2f))
        using (var strand = Paints.Stroke(Styles[0].Main, 2.1f))
            foreach (var run in Runs(front: true, static _ => 0))
            {
                using var path = Shapes.Polyline(run.Points);
                DrawShifted(canvas, path, shadow, 0f, 0.8f);
                canvas.DrawPath(path, strand);
            }
        using (var mask = Paints.Linear(new SKPoint(0f, fadeStart), new SKPoint(0f, fadeEnd), [SKColors.White, SKColors.White.Alpha(0f)]))
        {
            mask.BlendMode = SKBlendMode.DstIn;
            canvas.DrawRect(0f, 0f, Width, Height, mask);
        }
        canvas.Restore();

        DrawRimHalf(canvas, Palette.Orange, back: false);

        // little hooks where the cord meets the rim
        using var hook = Paints.Stroke(new SKColor(0xF4, 0xF2, 0xEC), 1.4f);
        for (int s = 0; s < Strands; s++)
        {
            float angle = (s + 0.5f) * MathF.Tau / Strands;
            if (MathF.Sin(angle) < 0.2f) continue;
            var p = new SKPoint(RimX + (RimRx - 1.5f) * MathF.Cos(angle), RimY + (RimRy + 2.5f) * MathF.Sin(angle));
            canvas.DrawLine(p.X, p.Y - 1f, p.X, p.Y + 2.6f, hook);
        }
    }

    static SKColor Dim(SKColor c, float k) =>
        new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    // ---- backboard

    public static Sprite Backboard() => SpritePainter.Paint("backboard", BoardWidth, BoardHeight, DrawBackboard);

    static void DrawBackboard(SKCanvas canvas)
    {
        var board = new SKRect(4f, 3f, 146f, 96f);
        var outer = new SKRoundRect(board, 9f, 9f);

        // the bracket behind the board, down to where the rim hangs
        using (var bracketShadow = Paints.Soft(Palette.Ink.Alpha(0.4f), 2f))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(58f, 88f, 92f, 109f), 4f, 4f), bracketShadow);
        using (var bracket = Paints.Linear(new SKPoint(0f, 88f), new SKPoint(0f, 108f),
                   [new SKColor(0x7C, 0x80, 0x94), new SKColor(0x44, 0x46, 0x58)]))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(60f, 88f, 90f, 107f), 3.5f, 3.5f), bracket);
        using (var bolt = Paints.Fill(new SKColor(0xC9, 0xCD, 0xDA)))
        {
            canvas.DrawCircle(66f, 101f, 1.8f, bolt);
            canvas.DrawCircle(84f, 101f, 1.8f, bolt);
        }

        using (var shadow = Paints.Soft(Palette.Ink.Alpha(0.35f), 2.5f))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(board.Left, board.Top + 2f, board.Right, board.Bottom + 2f), 9f, 9f), shadow);

        // tinted glass with two slanted glare bands
        using (var glass = Paints.Linear(new SKPoint(0f, board.Top), new SKPoint(0f, board.Bottom),
                   [new SKColor(0xE4, 0xF3, 0xFF, 128), new SKColor(0xB8, 0xDC, 0xFF, 112)]))
            canvas.DrawRoundRect(outer, glass);
        canvas.Save();
        canvas.ClipRoundRect(outer, SKClipOperation.Intersect, true);
        using (var glare = Paints.Linear(new SKPoint(20f, 0f), new SKPoint(120f, 100f),
                   [SKColors.White.Alpha(0f), SKColors.White.Alpha(0.34f), SKColors.White.Alpha(0f),
                    SKColors.White.Alpha(0f), SKColors.White.Alpha(0.2f), SKColors.White.Alpha(0f)],
                   [0.05f, 0.2f, 0.32f, 0.5f, 0.58f, 0.68f]))
            canvas.DrawRect(board, glare);
        canvas.Restore();

        // white frame
        var frame = new SKRoundRect(new SKRect(board.Left + 3f, board.Top + 3f, board.Right - 3f, board.Bottom - 3f), 6.5f, 6.5f);
        using (var border = Paints.Stroke(new SKColor(0xF8, 0xFB, 0xFF), 6f)) canvas.DrawRoundRect(frame, border);
        using (var edge = Paints.Stroke(new SKColor(0x9A, 0xB0, 0xD0, 150), 1f))
        {
            canvas.DrawRoundRect(outer, edge);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(board.Left + 6.5f, board.Top + 6.5f, board.Right - 6.5f, board.Bottom - 6.5f), 4f, 4f), edge);
        }

        // shooter's square
        var target = new SKRect(50f, 50f, 100f, 90f);
        using (var glow = Paints.SoftStroke(Palette.Red.Alpha(0.35f), 6f, 2f)) canvas.DrawRect(target, glow);
        using (var square = Paints.Stroke(new SKColor(0xF2, 0x4A, 0x26), 4.5f, SKStrokeCap.Square)) canvas.DrawRect(target, square);
    }
}
