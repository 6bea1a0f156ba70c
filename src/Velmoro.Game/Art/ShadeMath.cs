using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Velmoro.Game.Art;

/// <summary>
/// Small helpers for the per-pixel painters. Everything the painters call per pixel is compiled
/// optimised from its first call: the art is drawn in the first second, before the runtime would
/// get round to optimising it, and unoptimised it takes three times as long.
/// </summary>
internal static class ShadeMath
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 inside a band of half-width <paramref name="halfWidth"/> around zero, 0 outside, antialiased over <paramref name="aa"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Band(float distance, float halfWidth, float aa) =>
        1f - SmoothStep(halfWidth - aa * 0.5f, halfWidth + aa * 0.5f, MathF.Abs(distance));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Rgb(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Opaque(Vector3 c) => new(c, 1f);
}
