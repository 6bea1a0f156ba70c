using System.Numerics;
using System.Runtime.CompilerServices;
using Velmoro.Engine.Rendering;
using static Velmoro.Game.Art.ShadeMath;

namespace Velmoro.Game.Art;

/// <summary>
/// The five floors, each painted per pixel on a ground plane seen from a low camera, so boards, stripes and
/// court lines converge towards the hoop. The top band is the floor's lip where the ball rests.
/// </summary>
internal static class FloorArt
{
    public const int Width = 600, Height = 260;
    public const int LipHeight = 24;

    // camera: horizon 140 px above the strip, so the near edge is about three times the far edge
    const float Focal = 420f, Horizon = -140f;

    /// <summary>A pixel's place on the ground: X across, Z away from the camera, and one pixel's size there.</summary>
    readonly record struct Ground(float PixelX, float PixelY, float X, float Z, float StepX, float StepZ);

    delegate Vector3 GroundShader(in Ground g);

    public static Sprite Maple() => Paint("floorOne", MapleFloor, MapleLip, gloss: 0.2f);
    public static Sprite SportCourt() => Paint("floorTwo", BlueFloor, BlueLip, gloss: 0.16f);
    public static Sprite Turf() => Paint("floorThree", TurfFloor, TurfLip, gloss: 0.04f);
    public static Sprite Asphalt() => Paint("floorFour", AsphaltFloor, AsphaltLip, gloss: 0.06f);
    public static Sprite Neon() => Paint("floorFive", NeonFloor, NeonLip, gloss: 0.3f);

    static Sprite Paint(string name, GroundShader floor, GroundShader lip, float gloss) =>
        SpritePainter.Shade(name, Width, Height, (x, y) => Opaque(ShadePixel(x, y, floor, lip, gloss)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 ShadePixel(int x, int y, GroundShader floor, GroundShader lip, float gloss)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float z = Focal / (py - Horizon);
        var g = new Ground(px, py, (px - Width / 2f) * z / Focal, z, z / Focal, z * z / Focal);

        Vector3 c = py < LipHeight ? lip(g) : floor(g);

        // lip bevel: a lit top edge, a dark seam under it and a soft contact shadow on the floor
        if (py < 1.6f) c = Mix(c, Vector3.One, 0.35f * (1.6f - py) / 1.6f);
        float seam = Band(py - LipHeight, 1.1f, 1f);
        c *= 1f - 0.45f * seam;
        if (py > LipHeight) c *= 0.72f + 0.28f * SmoothStep(LipHeight, LipHeight + 14f, py);

        // overhead lights: a warm pool behind the ball and a sheen that grows with the floor's gloss
        float dx = (px - Width / 2f) / 230f, dy = (py - 70f) / 110f;
        float pool = MathF.Exp(-(dx * dx + dy * dy));
        c *= 0.86f + 0.24f * pool;
        c += new Vector3(gloss * 0.55f * pool * pool) * new Vector3(1f, 0.94f, 0.84f);

        // fall-off towards the bottom corners keeps the eye on the play
        float vx = (px - Width / 2f) / (Width / 2f), vy = py / Height;
        c *= 1f - 0.28f * vx * vx * (0.4f + vy) - 0.18f * vy * vy;
        return c;
    }

    /// <summary>Coverage of a painted stripe: the distance and half-width in ground units, the pixel size for antialiasing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Stripe(float distance, float halfWidth, float pixel) => Clamp01((halfWidth - MathF.Abs(distance)) / pixel + 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Ring(in Ground g, float cz, float radius, float halfWidth)
    {
        float dz = g.Z - cz;
        float r = MathF.Sqrt(g.X * g.X + dz * dz);
        float nx = g.X / MathF.Max(r, 1e-4f), nz = dz / MathF.Max(r, 1e-4f);
        float pixel = MathF.Sqrt(nx * nx * g.StepX * g.StepX + nz * nz * g.StepZ * g.StepZ);
        return Stripe(r - radius, halfWidth, pixel);
    }

    // the court: baseline under the lip, the lane, its free-throw circle and the three-point arc
    const float Baseline = 2.5f, LaneHalf = 0.46f, FreeThrow = 1.5f, CircleR = 0.46f, ArcCentre = 2.72f, ArcR = 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float CourtLines(in Ground g, float halfWidth)
    {
        float lines = Stripe(g.Z - Baseline, halfWidth, g.StepZ);
        bool alongLane = g.Z > FreeThrow - halfWidth && g.Z < Baseline;
        if (alongLane)
        {
            lines = MathF.Max(lines, Stripe(MathF.Abs(g.X) - LaneHalf, halfWidth, g.StepX));
        }
        if (MathF.Abs(g.X) < LaneHalf + halfWidth)
            lines = MathF.Max(lines, Stripe(g.Z - FreeThrow, halfWidth, g.StepZ));
        if (g.Z < FreeThrow) lines = MathF.Max(lines, Ring(g, FreeThrow, CircleR, halfWidth));
        if (g.Z < Baseline) lines = MathF.Max(lines, Ring(g, ArcCentre, ArcR, halfWidth));
        return lines;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Lane(in Ground g)
    {
        float across = Clamp01((LaneHalf - MathF.Abs(g.X)) / g.StepX + 0.5f);
        float along = Clamp01((g.Z - FreeThrow) / g.StepZ + 0.5f) * Clamp01((Baseline - g.Z) / g.StepZ + 0.5f);
        float dz = g.Z - FreeThrow;
        float inCircle = g.Z < FreeThrow ? Clamp01((CircleR - MathF.Sqrt(g.X * g.X + dz * dz)) / g.StepZ + 0.5f) : 0f;
        return MathF.Max(across * along, inCircle);
    }

    // ---- one: maple parquet

    static readonly Vector3 MapleLight = Rgb(0xF2BC7A), MapleDark = Rgb(0xC98246), Walnut = Rgb(0x7A4424);
    static readonly Vector3 LanePaint = Rgb(0xD8482A), CourtWhite = Rgb(0xFBF6EE);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 MapleFloor(in Ground g)
    {
        Vector3 wood = Planks(g, 0.115f, 1.3f, MapleLight, MapleDark, 3);
        wood = Mix(wood, wood * LanePaint * 1.3f, 0.5f * Lane(g));
        return Mix(wood, CourtWhite, 0.92f * CourtLines(g, 0.012f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 MapleLip(in Ground g)
    {
        // a walnut border board running across
        float grain = Noise.Fractal(g.X * 4f, g.PixelY * 0.7f, 3, 7);
        return Walnut * (0.82f + 0.3f * grain);
    }

    /// <summary>Boards running towards the camera with staggered end joints and streaky grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 Planks(in Ground g, float width, float length, Vector3 light, Vector3 dark, int seed)
    {
        float u = g.X / width;
        int board = (int)MathF.Floor(u);
        float across = (u - board - 0.5f) * width;
        float offset = Noise.Hash(board, 0, seed) * length;
        float v = (g.Z + offset) / length;
        float joint = (v - MathF.Round(v)) * length;
        int piece = (int)MathF.Floor(v);

        float tone = Noise.Hash(board, piece, seed + 1);
        float grain = Noise.Fractal(g.X * 150f, g.Z * 7f + board * 13f, 3, seed + 2);
        float figure = Noise.Fractal(g.X * 25f + piece, g.Z * 2.5f, 2, seed + 3);
        Vector3 c = Mix(dark, light, 0.25f + 0.5f * tone + 0.35f * (grain - 0.5f));
        c *= 0.93f + 0.14f * figure;

        float side = Stripe(MathF.Abs(across) - width / 2f, 0.0025f, g.StepX);
        float end = Stripe(joint, 0.003f, g.StepZ);
        return c * (1f - 0.45f * MathF.Max(side, end));
    }

    // ---- two: blue sport court

    static readonly Vector3 CourtBlue = Rgb(0x2458C2), CourtSky = Rgb(0x3D8AEC), CourtNavy = Rgb(0x182C6E);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 BlueFloor(in Ground g)
    {
        float grit = Noise.Value(g.PixelX * 0.8f, g.PixelY * 0.8f, 51);
        float mottle = Noise.Fractal(g.X * 3f, g.Z * 3f, 3, 52);
        Vector3 c = Mix(CourtBlue, CourtSky, Lane(g) * 0.9f);
        // the three-point area is a shade lighter than the rest of the court
        float dz = g.Z - ArcCentre;
        float inside = Clamp01((ArcR - MathF.Sqrt(g.X * g.X + dz * dz)) / g.StepZ + 0.5f);
        c = Mix(c, c * 1.12f, inside);
        c *= (0.96f + 0.07f * grit) * (0.95f + 0.1f * mottle);
        return Mix(c, CourtWhite, 0.95f * CourtLines(g, 0.013f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 BlueLip(in Ground g) =>
        CourtNavy * (0.92f + 0.1f * Noise.Value(g.PixelX * 0.7f, g.PixelY * 0.7f, 53));

    // ---- three: green turf, mown in stripes

    static readonly Vector3 TurfLight = Rgb(0x5DBB45), TurfDark = Rgb(0x3C9632), TurfDeep = Rgb(0x24662A);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 TurfFloor(in Ground g)
    {
        float stripe = MathF.Floor(g.Z / 0.24f) % 2f == 0f ? 1f : 0f;
        float blades = Noise.Value(g.PixelX * 0.9f, g.PixelY * 0.28f, 61);
        float tufts = Noise.Fractal(g.X * 18f, g.Z * 18f, 3, 62);
        Vector3 c = Mix(TurfDark, TurfLight, 0.3f + 0.4f * stripe + 0.3f * (tufts - 0.5f));
        c *= 0.84f + 0.28f * blades;
        float chalk = Stripe(g.Z - Baseline, 0.014f, g.StepZ) * (0.75f + 0.25f * blades);
        chalk = MathF.Max(chalk, (g.Z < Baseline ? Ring(g, ArcCentre, ArcR, 0.013f) : 0f) * (0.7f + 0.3f * blades));
        return Mix(c, CourtWhite * 0.96f, chalk);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 TurfLip(in Ground g)
    {
        float blades = Noise.Value(g.PixelX * 1.1f, g.PixelY * 0.4f, 63);
        return TurfDeep * (0.8f + 0.35f * blades);
    }

    // ---- four: street asphalt with a worn painted line

    static readonly Vector3 Tarmac = Rgb(0x3B3E46), Concrete = Rgb(0x9C9CA2), StreetYellow = Rgb(0xF4C430);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 AsphaltFloor(in Ground g)
    {
        float aggregate = Noise.Fractal(g.X * 60f, g.Z * 60f, 3, 71);
        float fleck = Noise.Hash((int)MathF.Floor(g.X * 160f), (int)MathF.Floor(g.Z * 160f), 72);
        float patch = Noise.Fractal(g.X * 2.2f, g.Z * 2.2f, 3, 73);
        Vector3 c = Tarmac * (0.8f + 0.35f * aggregate) * (0.88f + 0.22f * patch);
        if (fleck > 0.95f) c = Mix(c, Rgb(0x7E808A), (fleck - 0.95f) * 12f);
        else if (fleck < 0.04f) c *= 0.8f;

        // hairline cracks follow the ridges of a noise field
        float ridge = 1f - MathF.Abs(Noise.Fractal(g.X * 2.6f + 9f, g.Z * 2.6f, 3, 74) * 2f - 1f);
        float crack = SmoothStep(0.965f, 0.99f, ridge) * SmoothStep(0.45f, 0.6f, patch);
        c *= 1f - 0.35f * crack;

        float wear = 0.55f + 0.45f * SmoothStep(0.3f, 0.6f, Noise.Fractal(g.X * 14f, g.Z * 14f, 3, 75));
        float yellow = Stripe(g.Z - Baseline, 0.018f, g.StepZ);
        float white = MathF.Max(g.Z < Baseline ? Ring(g, ArcCentre, ArcR, 0.014f) : 0f,
            g.Z < Baseline && g.Z > FreeThrow ? Stripe(MathF.Abs(g.X) - LaneHalf, 0.014f, g.StepX) : 0f);
        c = Mix(c, StreetYellow * (0.85f + 0.2f * aggregate), yellow * wear);
        return Mix(c, CourtWhite * (0.8f + 0.2f * aggregate), white * wear * 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 AsphaltLip(in Ground g)
    {
        // a concrete kerb in slabs
        float grain = Noise.Fractal(g.PixelX * 0.35f, g.PixelY * 0.35f, 3, 76);
        float slab = g.X / 0.9f;
        float joint = Stripe((slab - MathF.Round(slab)) * 0.9f, 0.004f, g.StepX);
        return Concrete * (0.82f + 0.3f * grain) * (1f - 0.4f * joint);
    }

    // ---- five: night neon, a glossy black floor with a glowing grid

    static readonly Vector3 NightFloor = Rgb(0x0B0A1E), NeonPink = Rgb(0xFF3DB0), NeonCyan = Rgb(0x3DE8FF);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Glow(float distance, float pixel, float core, float spread)
    {
        float d = MathF.Abs(distance) / pixel;
        return Clamp01(core + 0.5f - d) + 0.55f * MathF.Exp(-d * d / (spread * spread));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 NeonFloor(in Ground g)
    {
        Vector3 c = NightFloor * (0.9f + 0.2f * Noise.Value(g.PixelX * 0.5f, g.PixelY * 0.5f, 81));
        const float cell = 0.32f;
        float u = g.X / cell, v = g.Z / cell;
        float along = Glow((u - MathF.Round(u)) * cell, g.StepX, 0.6f, 5f);
        float across = Glow((v - MathF.Round(v)) * cell, g.StepZ, 0.6f, 5f);
        // the grid dims with distance, like light scattering in haze
        float haze = 0.55f + 0.45f * SmoothStep(3f, 1.1f, g.Z);
        c += NeonPink * along * 0.75f * haze + NeonCyan * across * 0.7f * haze;

        float arc = g.Z < Baseline ? Ring(g, ArcCentre, ArcR, 0.008f) : 0f;
        float dz = g.Z - ArcCentre;
        float arcGlow = g.Z < Baseline ? Glow(MathF.Sqrt(g.X * g.X + dz * dz) - ArcR, g.StepZ, 0.8f, 7f) : 0f;
        c += NeonCyan * MathF.Max(arc, arcGlow) * 0.9f;

        // wet-look reflections of the arena lights
        float streak = MathF.Pow(MathF.Max(0f, MathF.Sin(g.PixelX * 0.021f + 0.7f)), 24f) * SmoothStep(200f, 30f, g.PixelY);
        c += Mix(NeonPink, NeonCyan, 0.5f + 0.5f * MathF.Sin(g.PixelX * 0.013f)) * streak * 0.22f;
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 NeonLip(in Ground g)
    {
        Vector3 c = NightFloor * 1.2f;
        float line = Glow(g.PixelY - 12f, 1f, 1.2f, 5f);
        return c + NeonPink * line * 0.95f + NeonCyan * 0.12f;
    }
}
