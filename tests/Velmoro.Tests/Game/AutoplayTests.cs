using Velmoro.Engine;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class AutoplayTests
{
    /// <summary>Plays <paramref name="shots"/> demo shots from a run standing at <paramref name="from"/>; returns the goals.</summary>
    static int Goals(int from, double share, int shots, int seed)
    {
        using var h = new PlayHarness(seed: seed);
        var demo = new Autoplay(h.Runtime, share, seed);
        h.Runtime.AddFeeder(demo);
        h.Run(1);
        Score.num = Score.temp = from;
        int goals = 0;
        int last = Score.num;
        h.RunUntil(() =>
        {
            if (Score.num > last) goals++;
            last = Score.num;
            return demo.ShotsPlanned > shots;
        }, shots * 200, $"{shots} demo shots");
        return goals;
    }

    [Theory]
    // scenario: where the run stands (hoop pattern) / aimed shots that must score out of 20
    [InlineData(0, 19)]   // standing hoop
    [InlineData(12, 19)]  // slow sweep
    [InlineData(24, 19)]  // fast sweep
    [InlineData(33, 16)]  // rectangle circuit: at least 4 in 5
    [InlineData(45, 16)]  // fast circuit
    public void Aimed_demo_shots_score_through_the_same_touch_input(int from, int atLeast) =>
        Assert.InRange(Goals(from, 1.0, 20, seed: 7), atLeast, 20);

    [Fact]
    public void Shots_aimed_to_miss_do_not_score() =>
        Assert.Equal(0, Goals(0, 0.0, 10, seed: 3));

    [Fact]
    public void The_same_seed_and_input_give_the_same_trace_byte_for_byte()
    {
        string Run()
        {
            using var h = new PlayHarness(seed: 11);
            h.Runtime.AddFeeder(new Autoplay(h.Runtime, 0.6, 11));
            h.Run(900);
            return h.TraceText;
        }
        var first = Run();
        var second = Run();
        Assert.True(first.Length > 100_000);
        Assert.Equal(first, second);
    }
}
