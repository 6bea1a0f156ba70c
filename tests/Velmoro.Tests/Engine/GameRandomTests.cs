/*
 * Pins down the rules of the seeded generator: whole-number ranges leave out max and give min when
 * empty, while float ranges include both ends and may run downwards. Some tests draw many values
 * from a fixed seed, so their outcome repeats. Others pass exact steps to Scale, or put FixedDraw
 * in place of the random source, to reach ends that chance would seldom hit.
 */
using Velmoro.Engine.Randomness;
using Xunit;

namespace Velmoro.Tests.Engine;

public sealed class GameRandomTests
{
    [Fact]
    public void SameSeed_GivesTheSameSequence_AndAnotherSeedDoesNot()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var c = new GameRandom(1235);
        bool differs = false;
        for (int i = 0; i < 500; i++)
        {
            int ia = a.Range(0, 1000);
            float fa = a.Range(-5f, 5f);
            Assert.Equal(ia, b.Range(0, 1000));
            Assert.Equal(fa, b.Range(-5f, 5f));
            // The single | matters: with || a differing integer would skip the float draw, and c
            // would fall out of step with a and b.
            differs |= ia != c.Range(0, 1000) | fa != c.Range(-5f, 5f);
        }
        Assert.True(differs);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntRange_StaysHalfOpen_AndReachesEveryValue(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2_000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // With each value already checked to be in range, this count means none was missed. The
        // widest case has six values, -3 to 2, so 2,000 draws are ample.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void IntRange_Empty_ReturnsMin(int min, int max)
    {
        var random = new GameRandom(7);
        // In the last case max - min wraps round to 1 in int arithmetic, so emptiness cannot be
        // judged from an int width.
        Assert.Equal(min, random.Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 9.1f)]
    [InlineData(1e-7f, 3e-7f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(5f, 2f)]
    [InlineData(4f, 4f)]
    public void Scale_HitsBothEndsExactly_AndStaysBetweenThem(float min, float max)
    {
        // Compared without tolerance. For -3e38 to 3e38 the width, 6e38, is beyond what a float
        // can hold.
        Assert.Equal(min, GameRandom.Scale(min, max, 0));
        Assert.Equal(max, GameRandom.Scale(min, max, GameRandom.Steps));

        float low = Math.Min(min, max), high = Math.Max(min, max);
        // Each step is compared with the one before; equal neighbours pass, since rounding may
        // merge close steps.
        float previous = min;
        foreach (int step in new[] { 1, 2, GameRandom.Steps / 3, GameRandom.Steps / 2, GameRandom.Steps - 2, GameRandom.Steps - 1 })
        {
            float value = GameRandom.Scale(min, max, step);
            Assert.InRange(value, low, high);
            // Moves monotonically from min towards max.
            Assert.True(min <= max ? value >= previous : value <= previous, $"step {step}: {value} after {previous}");
            previous = value;
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, -10f)]
    public void FloatRange_ReachesBothEnds_WhenTheDrawDoes(float min, float max)
    {
        Assert.Equal(min, new GameRandom(new FixedDraw(lowest: true)).Range(min, max));
        Assert.Equal(max, new GameRandom(new FixedDraw(lowest: false)).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, -2f)]
    public void FloatRange_SpreadsAcrossTheWholeRange(float min, float max)
    {
        var random = new GameRandom(99);
        float low = Math.Min(min, max), high = Math.Max(min, max);
        var quarters = new int[4];
        for (int i = 0; i < 4_000; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, low, high);
            // Sorts the value into quarter 0 to 3: between -2 and 2, 1.5 gives 3.5 / 4 * 4 = 3.5,
            // so 3. Math.Min catches the top end itself, which would give 4.
            quarters[Math.Min(3, (int)((value - low) / (high - low) * 4))]++;
        }
        // Loose bounds: only a broken mapping (stuck, one-sided) falls outside.
        foreach (int count in quarters)
            Assert.InRange(count, 700, 1300);
    }

    // Always draws the lowest or the highest value it is allowed to.
    private sealed class FixedDraw(bool lowest) : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, hence the minus one.
        /// </summary>
        public override int Next(int minValue, int maxValue) => lowest ? minValue : maxValue - 1;
        public override int Next(int maxValue) => lowest ? 0 : maxValue - 1;
        public override int Next() => lowest ? 0 : int.MaxValue - 1;
        /// <summary>
        /// NextDouble stays below 1, and this difference rounds to the largest double under it.
        /// </summary>
        public override double NextDouble() => lowest ? 0.0 : 1.0 - 1e-16;
    }
}
