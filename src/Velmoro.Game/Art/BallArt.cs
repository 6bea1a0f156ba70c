using System.Numerics;
using System.Runtime.CompilerServices;
using Velmoro.Engine.Rendering;
using static Velmoro.Game.Art.ShadeMath;

namespace Velmoro.Game.Art;

/// <summary>
/// The five balls. Each is lit as a real sphere and its pattern is a function on the unit
/// sphere, so seams foreshorten towards the edge and the ball still reads as round while it spins.
/// </summary>
internal static class BallArt
{
    public const int Size = 256;
    /// <summary>The physics circle: the ball fills exactly this radius.</summary>
    public const float Radius = 124f;

    readonly record struct Surface(Vector3 Albedo, float Gloss, float Shininess, float Occlusion = 1f);

    /// <summary>
    /// Per-material extras on top of the shared lighting. Outline is an arena rim light all the way
    /// round the silhouette, for a dark ball that would otherwise sink into the dark court.
    /// </summary>
    sealed record Finish(float Sheen = 0f, float Fresnel = 0.18f, float Clearcoat = 0f, float Outline = 0f);

    delegate Surface SurfaceFn(Vector3 q, float aa);

    /// <summary>Which way the object faces the camera: q = Right*n.x + Down*n.y + Forward*n.z.</summary>
    readonly struct View
    {
        readonly Vector3 _right, _down, _forward;

        public View(Vector3 forward, Vector3 upHint)
        {
            _forward = Vector3.Normalize(forward);
            Vector3 up = Vector3.Normalize(upHint - Vector3.Dot(upHint, _forward) * _forward);
            _down = -up;
            _right = Vector3.Cross(_down, _forward);
        }

        public Vector3 ToObject(Vector3 n) => _right * n.X + _down * n.Y + _forward * n.Z;
    }

    // one light rig for every ball: key from the top left, warm bounce from the floor, cool arena rim
    static readonly Vector3 Key = Vector3.Normalize(new(-0.48f, -0.62f, 0.62f));
    static readonly Vector3 Half = Vector3.Normalize(Key + Vector3.UnitZ);
    static readonly Vector3 Bounce = Vector3.Normalize(new(0.3f, 0.9f, 0.3f));
    static readonly Vector3 BounceColour = Rgb(0xFFB07A);
    static readonly Vector3 RimColour = Rgb(0x9CB8FF);

    public static Sprite Basketball() =>
        Paint("basketBall", new View(new(0.16f, -0.2f, 1f), new(0.1f, 1f, 0f)), BasketballSurface, new Finish(Fresnel: 0.16f));

    public static Sprite Tennis() =>
        Paint("tennisBall", new View(new(0.66f, 0.5f, 0.56f), new(0.25f, -0.2f, 1f)), TennisSurface, new Finish(Sheen: 0.32f, Fresnel: 0.08f));

    public static Sprite Soccer() =>
        Paint("soccerBall", new View(new(0.1f, 1.05f, 1.55f), new(0.3f, 1f, -0.6f)), SoccerSurface, new Finish(Fresnel: 0.2f));

    public static Sprite Bowling() =>
        Paint("bowlingBall", new View(new(0f, 0f, 1f), new(0f, -1f, 0f)), BowlingSurface, new Finish(Fresnel: 0.38f, Clearcoat: 1.1f, Outline: 0.75f));

    public static Sprite Volley() =>
        Paint("volleyBall", new View(new(0.75f, 0.95f, 1f), new(0f, 1f, -0.2f)), VolleySurface, new Finish(Fresnel: 0.18f));

    static Sprite Paint(string name, View view, SurfaceFn surface, Finish finish) =>
        SpritePainter.Shade(name, Size, Size, (x, y) => ShadePixel(x, y, view, surface, finish));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector4 ShadePixel(int x, int y, View view, SurfaceFn surface, Finish finish)
    {
        const float centre = Size / 2f;
        float px = x + 0.5f - centre, py = y + 0.5f - centre;
        float coverage = Clamp01(Radius + 0.5f - MathF.Sqrt(px * px + py * py));
        if (coverage <= 0f) return Vector4.Zero;

        // 2x2 samples per pixel on top of the patterns' own soft edges
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            float nx = (px + ((i & 1) - 0.5f) * 0.5f) / Radius;
            float ny = (py + ((i >> 1) - 0.5f) * 0.5f) / Radius;
            float d2 = nx * nx + ny * ny;
            if (d2 > 0.999f)
            {
                float k = MathF.Sqrt(0.999f / d2);
                nx *= k; ny *= k; d2 = 0.999f;
            }
            var n = new Vector3(nx, ny, MathF.Sqrt(1f - d2));
            float aa = 1.4f / (Radius * MathF.Max(n.Z, 0.2f));
            sum += Light(n, surface(view.ToObject(n), aa), finish);
        }
        return new Vector4(sum * 0.25f, coverage);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 Light(Vector3 n, Surface s, Finish f)
    {
        float ndl = Vector3.Dot(n, Key);
        float wrap = Clamp01((ndl + 0.35f) / 1.35f);
        float bounce = 0.24f * Clamp01(Vector3.Dot(n, Bounce));
        float edge = 1f - n.Z;

        Vector3 col = s.Albedo * (new Vector3(0.26f + 0.86f * wrap) + bounce * BounceColour) * s.Occlusion;
        col *= 1f - 0.3f * edge * edge;
        if (f.Sheen > 0f) col += f.Sheen * edge * edge * wrap * s.Albedo;

        float nh = Clamp01(Vector3.Dot(n, Half));
        col += new Vector3(s.Gloss * MathF.Pow(nh, s.Shininess) * s.Occlusion);
        if (f.Clearcoat > 0f) col += new Vector3(f.Clearcoat * MathF.Pow(nh, 320f) * s.Occlusion);

        float rim = edge * edge * edge;
        col += f.Fresnel * rim * Clamp01(0.55f - ndl) * RimColour;
        // a thin ring in the outer few percent of the radius (n.z under about 0.4)
        if (f.Outline > 0f) col += f.Outline * SmoothStep(0.55f, 0.9f, edge) * RimColour;
        return col;
    }

    // ---- basketball: two great-circle seams and two pinched loops, pebbled leather

    static readonly Vector3 Leather = Rgb(0xEC6E21);
    static readonly Vector3 SeamInk = Rgb(0x24130D);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Surface BasketballSurface(Vector3 q, float aa)
    {
        const float seamHalf = 0.028f;
        float d = MathF.Min(MathF.Abs(MathF.Asin(q.X)), MathF.Abs(MathF.Asin(q.Y)));
        float theta = MathF.Acos(MathF.Min(MathF.Abs(q.Z), 1f));
        float psi = MathF.Atan2(q.Y, q.X);
        d = MathF.Min(d, MathF.Abs(theta - (0.92f - 0.3f * MathF.Cos(2f * psi))));

        float seam = Band(d, seamHalf, aa);
        float groove = 1f - 0.34f * (1f - SmoothStep(seamHalf, seamHalf * 3.4f, d));
        float pebble = SmoothStep(0.3f, 0.8f, Noise.Value(q.X * 60f, q.Y * 60f, q.Z * 60f, 11));
        float mottle = Noise.Fractal(q.X * 4f, q.Y * 4f, q.Z * 4f, 3, 12);
        Vector3 leather = Leather * (0.9f + 0.16f * pebble) * (0.92f + 0.16f * mottle);
        return new Surface(Mix(leather, SeamInk, seam), Lerp(0.2f * (0.35f + pebble), 0.08f, seam), 16f, groove);
    }

    // ---- tennis: felt with the dog-bone seam (the classic a cos t + b cos 3t curve)

    static readonly Vector3 Felt = Rgb(0xD5EE36);
    static readonly Vector3 FeltSeam = Rgb(0xF4F6E6);
    static readonly Vector3[] TennisSeam = BuildTennisSeam(480);
    const int SeamCoarseStep = 8;

    static Vector3[] BuildTennisSeam(int count)
    {
        const float a = 0.7f, b = 1f - a;
        float lift = 2f * MathF.Sqrt(a * b);
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = i * MathF.Tau / count;
            pts[i] = new Vector3(a * MathF.Cos(t) + b * MathF.Cos(3f * t), a * MathF.Sin(t) - b * MathF.Sin(3f * t), lift * MathF.Sin(2f * t));
        }
        return pts;
    }

    /// <summary>Distance to the seam curve: a coarse pass over every eighth point, then a fine pass near the winner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float TennisSeamDistance(Vector3 q)
    {
        var seam = TennisSeam;
        int n = seam.Length, best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i += SeamCoarseStep)
        {
            float d = Vector3.DistanceSquared(q, seam[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        for (int k = -SeamCoarseStep; k <= SeamCoarseStep; k++)
        {
            float d = Vector3.DistanceSquared(q, seam[(best + k + n) % n]);
            if (d < bestD) bestD = d;
        }
        return MathF.Sqrt(bestD);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Surface TennisSurface(Vector3 q, float aa)
    {
        const float seamHalf = 0.04f;
        float d = TennisSeamDistance(q);
        float seam = Band(d, seamHalf, aa);
        float groove = 1f - 0.22f * Band(d - seamHalf, 0.018f, 0.03f);
        float fuzz = Noise.Value(q.X * 95f, q.Y * 95f, q.Z * 95f, 21);
        float clump = Noise.Fractal(q.X * 9f, q.Y * 9f, q.Z * 9f, 3, 22);
        Vector3 felt = Felt * (0.88f + 0.16f * fuzz) * (0.9f + 0.2f * clump);
        return new Surface(Mix(felt, FeltSeam, seam), Lerp(0.04f, 0.25f, seam), Lerp(5f, 24f, seam), groove);
    }

    // ---- soccer: the truncated icosahedron, panels found by casting the ray onto its faces

    static readonly Vector3 PanelWhite = Rgb(0xF6F7FA);
    static readonly Vector3 PanelBlack = Rgb(0x191A24);
    static readonly Vector3 Stitch = Rgb(0x3A3C48);
    static readonly Vector3[] SoccerFaces = BuildSoccerFaces(out SoccerPentagonCount);
    static readonly int SoccerPentagonCount;

    static Vector3[] BuildSoccerFaces(out int pentagons)
    {
        float phi = (1f + MathF.Sqrt(5f)) / 2f;
        // pentagons sit on the icosahedron's vertices, hexagons on the centres of its faces
        var vertices = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                vertices.Add(new(0f, a, b));
                vertices.Add(new(a, b, 0f));
                vertices.Add(new(b, 0f, a));
            }
        var faces = new List<Vector3>(vertices);
        pentagons = faces.Count;
        static bool Edge(Vector3 u, Vector3 v) => MathF.Abs(Vector3.Distance(u, v) - 2f) < 0.01f;
        for (int i = 0; i < vertices.Count; i++)
            for (int j = i + 1; j < vertices.Count; j++)
                for (int k = j + 1; k < vertices.Count; k++)
                    if (Edge(vertices[i], vertices[j]) && Edge(vertices[j], vertices[k]) && Edge(vertices[i], vertices[k]))
                        faces.Add(vertices[i] + vertices[j] + vertices[k]);
        // divide by each face's distance from the centre (edge length 1) so the largest dot wins the ray
        for (int i = 0; i < faces.Count; i++)
            faces[i] = Vector3.Normalize(faces[i]) / (i < pentagons ? 2.3273f : 2.2672f);
        return faces.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Surface SoccerSurface(Vector3 q, float aa)
    {
        int best = 0, second = 1;
        float s1 = float.MinValue, s2 = float.MinValue;
        for (int i = 0; i < SoccerFaces.Length; i++)
        {
            float s = Vector3.Dot(q, SoccerFaces[i]);
            if (s > s1) { s2 = s1; second = best; s1 = s; best = i; }
            else if (s > s2) { s2 = s; second = i; }
        }
        Vector3 w = SoccerFaces[best] - SoccerFaces[second];
        Vector3 wt = w - Vector3.Dot(w, q) * q;
        float d = (s1 - s2) / MathF.Max(wt.Length(), 1e-4f);

        bool pentagon = best < SoccerPentagonCount;
        float seam = Band(d, 0.012f, aa);
        float puff = 1f - 0.3f * (1f - SmoothStep(0f, 0.13f, d));
        Vector3 panel = pentagon ? PanelBlack : PanelWhite;
        return new Surface(Mix(panel, Stitch, seam * (pentagon ? 0.4f : 1f)), pentagon ? 0.5f : 0.3f, pentagon ? 40f : 22f, puff);
    }

    // ---- volleyball: three curved strips on each face of a cube, turned a quarter each time

    static readonly Vector3[] VolleyColours = [Rgb(0xFFCB2E), Rgb(0x1E55C8), Rgb(0xF7F5EE)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Surface VolleySurface(Vector3 q, float aa)
    {
        Vector3 abs = Vector3.Abs(q);
        int a = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
        int s = (a + 1) % 3, o = (a + 2) % 3;
        float qa = q[a], qs = q[s];
        float depth = MathF.Abs(qa);

        // strip borders are great circles through the face at a twelfth turn either side of centre
        const float t = 0.26795f; // tan(pi/12)
        float norm = MathF.Sqrt(1f + t * t);
        float dStrip = MathF.Min(MathF.Abs(qs - t * depth), MathF.Abs(qs + t * depth)) / norm;
        float dEdge = (depth - MathF.Max(abs[s], abs[o])) / MathF.Sqrt(2f);
        float d = MathF.Min(dStrip, dEdge);

        int strip = qs < -t * depth ? 0 : qs < t * depth ? 1 : 2;
        int face = a * 2 + (qa > 0f ? 0 : 1);
        Vector3 panel = VolleyColours[(strip + face) % 3];
        float seam = Band(d, 0.008f, aa);
        float puff = 1f - 0.26f * (1f - SmoothStep(0f, 0.11f, d));
        float grain = Noise.Value(q.X * 70f, q.Y * 70f, q.Z * 70f, 31);
        panel *= 0.96f + 0.06f * grain;
        return new Surface(Mix(panel, Rgb(0x3B3F52), seam), 0.34f, 26f, puff);
    }

    // ---- bowling: glossy marbled resin with three drilled holes

    static readonly Vector3 ResinDeep = Rgb(0x16083F);
    static readonly Vector3 ResinViolet = Rgb(0x6A24B8);
    static readonly Vector3 ResinBlue = Rgb(0x1E3FC4);
    static readonly Vector3 ResinVein = Rgb(0xC8A8FF);
    static readonly (Vector3 Centre, float Radius)[] Holes =
    [
        (OnSphere(0.04f, -0.43f), 0.092f),
        (OnSphere(0.3f, -0.33f), 0.092f),
        (OnSphere(0.19f, -0.03f), 0.115f),
    ];
    static readonly Vector3 HoleLight = Vector3.Normalize(new(0.55f, 0.75f, 0f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 OnSphere(float x, float y) => new(x, y, MathF.Sqrt(1f - x * x - y * y));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Surface BowlingSurface(Vector3 q, float aa)
    {
        float warp = Noise.Fractal(q.X * 1.7f + 3f, q.Y * 1.7f, q.Z * 1.7f, 3, 41);
        float swirl = Noise.Fractal(q.X * 3.2f + warp * 2f, q.Y * 3.2f, q.Z * 3.2f - warp, 3, 42);
        float band = MathF.Sin((q.X * 2.1f - q.Y * 1.5f + q.Z * 0.7f) * 3f + warp * 8f + swirl * 4f);
        Vector3 resin = Mix(ResinDeep, ResinViolet, SmoothStep(-0.6f, 0.9f, band));
        resin = Mix(resin, ResinBlue, SmoothStep(0.5f, 0.75f, swirl) * 0.8f);
        float vein = MathF.Pow(1f - MathF.Abs(MathF.Sin((band + swirl) * 4f)), 14f);
        resin = Mix(resin, ResinVein, vein * 0.45f);

        foreach (var (centre, radius) in Holes)
        {
            float delta = MathF.Acos(Math.Clamp(Vector3.Dot(q, centre), -1f, 1f));
            if (delta > radius + 0.05f) continue;
            Vector3 side = q - centre;
            float lit = side.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(side), HoleLight) : 0f;
            float inside = 1f - SmoothStep(radius - aa * 0.5f, radius + aa * 0.5f, delta);
            // the far wall of the hole catches the light, the near wall falls into shadow
            float wall = Clamp01(delta / radius);
            Vector3 hole = Rgb(0x05020C) + Rgb(0x3A2A66) * (wall * wall * SmoothStep(-0.3f, 1f, lit));
            float lip = Band(delta - radius - 0.012f, 0.01f, aa) * Clamp01(-lit);
            float occlusion = 1f - 0.45f * (1f - SmoothStep(radius, radius + 0.05f, delta));
            resin = Mix(resin * occlusion + new Vector3(0.35f * lip), hole, inside);
            if (inside > 0.5f) return new Surface(resin, 0f, 1f);
        }
        return new Surface(resin, 0.6f, 60f);
    }
}
