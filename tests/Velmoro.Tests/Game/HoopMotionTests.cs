/*
 * Checks `HoopMotion.Step`, which advances a hoop pose by one tick in place and returns the level
 * it writes, 0 for none. A table pins single ticks at chosen scores: standing at 9, a sideways
 * sweep at 10 to 25, a rectangular circuit at 30 to 55. Two further tests cover the exact height
 * limits and a long run, where each tick starts from the pose the last one left.
 */
using System.Numerics;
using Velmoro.Game.Modes;
using Xunit;

namespace Velmoro.Tests.Game;

public class HoopMotionTests
{
    // L for the default screen: 5.625 wide, hoop front 1.58 wide
    const float L = 5.625f * 0.5f - 1.58f * 0.5f;

    /// <summary>
    /// Bar, net and coin share one X, and the coin hangs 0.1 below the net. The bar's height stays
    /// fixed whatever `netY` is, which does no harm because the tests compare how far the parts
    /// move, not their spacing.
    /// </summary>
    static HoopPose At(float barX, float netY, bool x = true, bool y = false) => new()
    {
        Bar = new Vector3(barX, 1.9203f, 0),
        Net = new Vector3(barX, netY, 0),
        Coin = new Vector3(barX, netY - 0.1f, 0),
        SwitchX = x,
        SwitchY = y,
    };

    /// <summary>
    /// L is 2.0225. At the left limit a step of 0.015 from -L + 0.01 would end 0.005 outside, and
    /// the same tick steps back, so the net move is zero. At the corner, both legs run in one tick,
    /// which gives the diagonal move.
    /// </summary>
    public static TheoryData<string, int, HoopPose, bool, Vector2, int, bool, bool> Cases => new()
    {
        // scenario, score, pose, moveNet / net moved by, level written, flags after
        { "below ten the hoop stands", 9, At(0, 2.474f), true, Vector2.Zero, 0, true, false },
        { "first sweep step goes right", 10, At(0, 2.474f), true, new(0.015f, 0), 0, true, false },
        { "leftward sweep writes level 2", 15, At(0, 2.474f, x: false), true, new(-0.015f, 0), 2, false, false },
        { "faster sweep from 20 writes 3", 25, At(0, 2.474f, x: false), true, new(-0.025f, 0), 3, false, false },
        { "left limit: out and back in one tick", 12, At(-L + 0.01f, 2.474f, x: false), true, Vector2.Zero, 2, true, false },
        { "right limit: turns without a pause", 12, At(L - 0.01f, 2.474f), true, new(0.015f, 0), 0, false, false },
        { "paused: nothing moves", 15, At(0, 2.474f), false, Vector2.Zero, 0, true, false },
        { "circuit top leg goes left, writes 4", 30, At(0, 2.474f, x: false), true, new(-0.025f, 0), 4, true, false },
        { "circuit from 40 at 0.035, writes 5", 55, At(0, 2.474f), true, new(-0.035f, 0), 5, true, false },
        { "top leg hands over to the left leg at the corner", 30, At(-L + 0.01f, 2.48f), true, new(-0.025f, -0.025f), 4, false, true },
        { "left leg down", 30, At(-L - 0.01f, 2.2f, x: false, y: true), true, new(0, -0.025f), 0, true, true },
        { "left leg hands over to the bottom leg", 30, At(-L - 0.01f, 1.81f, x: false, y: true), true, new(0.025f, -0.025f), 0, true, false },
        { "bottom leg right", 35, At(0, 1.7f), true, new(0.025f, 0), 0, true, false },
        { "right leg up", 35, At(L + 0.01f, 2.0f, x: false, y: true), true, new(0, 0.025f), 0, true, true },
        { "between the legs: stands still", 30, At(0, 2.2f), true, Vector2.Zero, 0, true, false },
        { "paused circuit still forces the top/bottom flag", 30, At(0, 2.474f, x: false), false, Vector2.Zero, 0, true, false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Hoop_follows_the_pattern_of_its_score_band(string scenario, int score, HoopPose pose, bool moveNet,
        Vector2 moved, int levelWritten, bool switchX, bool switchY)
    {
        // Keeps the starting pose, since `Step` overwrites the one passed by reference.
        var before = pose;
        int level = HoopMotion.Step(ref pose, score, L, moveNet);
        var d = pose.Net - before.Net;
        Assert.True(MathF.Abs(d.X - moved.X) < 1e-5f && MathF.Abs(d.Y - moved.Y) < 1e-5f, $"{scenario}: moved {d}");
        // the group keeps its shape (up to float rounding at different heights)
        Assert.True(Vector3.Distance(d, pose.Bar - before.Bar) < 1e-6f);
        Assert.True(Vector3.Distance(d, pose.Coin - before.Coin) < 1e-6f);
        Assert.Equal(levelWritten, level);
        Assert.Equal(switchX, pose.SwitchX);
        Assert.Equal(switchY, pose.SwitchY);
    }

    [Fact]
    public void The_y_limits_compare_in_double_precision()
    {
        // the float nearest 2.47 is above 2.47 as a double, so the top leg runs
        var pose = At(0, 2.47f);
        // Level 4 is the sign that the top leg ran; a pose between the legs returns 0.
        Assert.Equal(4, HoopMotion.Step(ref pose, 30, L, true));
        // the float nearest 1.8 is below 1.8 as a double: the bottom leg runs
        pose = At(0, 1.8f);
        HoopMotion.Step(ref pose, 30, L, true);
        // The net started at X 0, so its X is the length of the single rightward step.
        Assert.Equal(0.025f, pose.Net.X, 1e-6f);
    }

    [Fact]
    public void A_full_circuit_runs_anticlockwise_and_comes_back()
    {
        var pose = At(0, 2.474f);
        var seen = new HashSet<(int, int)>();
        // At 0.035 a tick, a lap of roughly 9.4 units takes about 270 ticks, so this covers some
        // seven laps.
        for (int i = 0; i < 2000; i++)
        {
            var before = pose.Net;
            HoopMotion.Step(ref pose, 45, L, true);
            var d = pose.Net - before;
            // Rounding to four places turns float noise into a sign of 0, while a real step of
            // 0.035 keeps its sign.
            seen.Add((Math.Sign(MathF.Round(d.X, 4)), Math.Sign(MathF.Round(d.Y, 4))));
            // The 0.04 margin leaves room for one step of 0.035 past a limit before the hoop
            // turns.
            Assert.InRange(pose.Net.X, -L - 0.04f, L + 0.04f);
            Assert.InRange(pose.Net.Y, 1.8f - 0.04f, 2.474f + 0.04f);
        }
        Assert.Contains((-1, 0), seen); // top, leftward
        Assert.Contains((0, -1), seen); // left, down
        Assert.Contains((1, 0), seen);  // bottom, rightward
        Assert.Contains((0, 1), seen);  // right, up
    }
}
