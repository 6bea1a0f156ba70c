/*
 * Turns lattice coordinates and a seed into repeatable pseudo-random numbers, then into smooth
 * noise. Fractal adds up octaves of Value, Value blends the Hash results at the corners of the
 * cell around a point, and Fade shapes the blend weights. The same arguments give the same result,
 * whatever the order of calls.
 */
using System.Runtime.CompilerServices;

namespace Velmoro.Game.Art;

/// <summary>Hash-based value noise; stateless so the per-pixel painters can run rows in parallel.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int z, int seed)
    {
        // Overflow is part of the mixing: products wrap at 32 bits, and negative coordinates
        // become large unsigned values.
        unchecked
        {
            uint h = (uint)seed * 0x27D4EB2Du;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h = (h << 11) | (h >> 21);
            h ^= (uint)z * 0x165667B1u;
            // Shifts and multiplies carry the high bits down into the low 24, which are the ones
            // kept.
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            // 24 bits fit a float exactly, and dividing by 0xFFFFFF makes both 0 and 1 reachable.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed) => Hash(x, y, 0, seed);

    /// <summary>Smooth noise in [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, float z, int seed)
    {
        // Floor, not a plain cast, keeps cells continuous below zero: -0.25 lies in cell -1 at
        // fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
        float fx = Fade(x - x0), fy = Fade(y - y0), fz = Fade(z - z0);
        float c00 = Lerp(Hash(x0, y0, z0, seed), Hash(x0 + 1, y0, z0, seed), fx);
        float c10 = Lerp(Hash(x0, y0 + 1, z0, seed), Hash(x0 + 1, y0 + 1, z0, seed), fx);
        float c01 = Lerp(Hash(x0, y0, z0 + 1, seed), Hash(x0 + 1, y0, z0 + 1, seed), fx);
        float c11 = Lerp(Hash(x0, y0 + 1, z0 + 1, seed), Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return Lerp(Lerp(c00, c10, fy), Lerp(c01, c11, fy), fz);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        return Lerp(
            Lerp(Hash(x0, y0, seed), Hash(x0 + 1, y0, seed), fx),
            Lerp(Hash(x0, y0 + 1, seed), Hash(x0 + 1, y0 + 1, seed), fx), fy);
    }

    /// <summary>Fractal sum of octaves, normalised to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, float z, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            // A seed of its own gives each octave unrelated lattice values.
            sum += Value(x, y, z, seed + i * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            // A factor of exactly 2 would put each lattice point of one octave onto one of the
            // next.
            x *= 2.03f; y *= 2.03f; z *= 2.03f;
        }
        // Dividing by the summed weights, 1.75 for three octaves, restores the range; octaves must
        // be at least 1, since 0 / 0 gives NaN.
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells meet without a crease.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Fade(float t) => t * t * (3f - 2f * t);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
