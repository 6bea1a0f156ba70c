namespace Velmoro.Engine.Randomness;

/// <summary>
/// The game's only source of chance. Seeded, so a headless run with the same seed and input
/// plays out the same way.
/// </summary>
public sealed class GameRandom
{
    // Float draws pick one of Steps + 1 evenly spaced points, so both ends can come up.
    internal const int Steps = 1 << 24;

    private readonly Random _random;

    public GameRandom(int seed)
        : this(new Random(seed))
    {
    }

    // Lets tests drive the draws to their extremes.
    internal GameRandom(Random source)
    {
        _random = source;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max] with both ends included; the arguments may come in either order.</summary>
    public float Range(float min, float max)
    {
        return Scale(min, max, _random.Next(0, Steps + 1));
    }

    /// <summary>Maps step 0..<see cref="Steps"/> onto min..max, hitting the ends exactly.</summary>
    internal static float Scale(float min, float max, int step)
    {
        if (step <= 0)
            return min;
        if (step >= Steps)
            return max;
        // In double so the product cannot overflow for wide float ranges.
        double t = step / (double)Steps;
        float value = (float)(min + ((double)max - min) * t);
        // Rounding to float can land a hair outside the range; keep it between the two ends.
        float low = Math.Min(min, max);
        float high = Math.Max(min, max);
        return Math.Clamp(value, low, high);
    }
}
