using System.Numerics;
using Velmoro.Game.Modes;
using Velmoro.Game.Modes.TimeChallenge;
using Xunit;

namespace Velmoro.Tests.Game;

public class ModeCircuitTests
{
    const float L = 2f;
    // a leg's step is 0.0035 or more; this rejects a wrong leg, not float rounding
    const float Tol = 1e-5f;

    static HoopPose At(float x, float y, bool sx, bool sy) =>
        new() { Net = new(x, y, 0), Bar = new(x, y - 0.5537f, 0), Coin = new(x, y - 0.1f, 0), SwitchX = sx, SwitchY = sy };

    [Theory]
    // scenario: net x, y, flags X Y / net after one tick and flags
    [InlineData(0f, 2.474f, true, false, -0.035f, 2.474f, true, false)]                 // top leg
    [InlineData(-1.99f, 2.474f, true, false, -2.025f, 2.439f, false, true)]             // top hands over to the left leg
    [InlineData(-2.01f, 2.2f, false, true, -2.01f, 2.165f, true, true)]                 // left leg (X forced on)
    [InlineData(-2.01f, 1.81f, false, true, -1.975f, 1.775f, true, false)]              // left hands over to the bottom
    [InlineData(0f, 1.775f, true, false, 0.035f, 1.775f, true, false)]                  // bottom leg
    [InlineData(1.99f, 1.775f, true, false, 2.025f, 1.81f, false, true)]                // bottom hands over to the right
    [InlineData(2.01f, 2.2f, false, true, 2.01f, 2.235f, true, true)]                   // right leg (X forced on)
    [InlineData(2.01f, 2.45f, false, true, 2.01f, 2.485f, true, false)]                 // right ends above 2.47
    [InlineData(0f, 2.2f, true, false, 0f, 2.2f, true, false)]                          // inside: stands still
    public void Rectangle_circuit_legs(float x, float y, bool sx, bool sy, float x1, float y1, bool sx1, bool sy1)
    {
        var p = At(x, y, sx, sy);
        TimeChallenge.CircuitStep(ref p, L);
        Assert.Equal(x1, p.Net.X, Tol);
        Assert.Equal(y1, p.Net.Y, Tol);
        Assert.Equal((sx1, sy1), (p.SwitchX, p.SwitchY));
        // the group moves as one
        Assert.Equal(p.Net.X, p.Bar.X);
        Assert.Equal(p.Net.Y - 0.5537f, p.Bar.Y, Tol);
        Assert.Equal(p.Net.X, p.Coin.X);
    }

    [Theory]
    // scenario: factor, net x, y, flags X Y leftDiag rightDiag / net after one tick and flags
    [InlineData(1, 0f, 2.474f, true, false, false, false, -0.0175f, 2.474f, "X")]                      // top run
    [InlineData(1, -1.99f, 2.474f, true, false, false, false, -1.99f - 0.0175f + 0.0147f, 2.474f - 0.00342f, "X Y LD")] // reaches -L, diagonal starts
    [InlineData(1, 0f, 2.1f, true, true, true, false, 0.0147f, 2.1f - 0.00342f, "X Y LD")]              // right diagonal
    [InlineData(3, 2.1f, 2.0f, true, true, true, false, 2.1f + 0.0441f, 2.0f - 0.01026f, "X Y LD")]    // past +L above 1.8: goes on
    [InlineData(1, 2.01f, 1.801f, true, true, true, false, 2.0247f, 1.801f - 0.00342f + 0.0175f, "Y")]  // below 1.8 past +L: climb at once
    [InlineData(1, 2.03f, 2.0f, false, true, false, false, 2.03f, 2.0175f, "Y")]                         // climb on the right
    [InlineData(1, 2.03f, 2.46f, false, true, false, false, 2.03f - 0.0147f, 2.4775f - 0.00342f, "X Y RD")] // climb hands over to the left diagonal
    [InlineData(1, 1.99f, 2.474f, true, true, false, true, 1.99f - 0.0147f, 2.474f - 0.00342f, "X Y RD")] // left diagonal still above 2.47: no top run
    [InlineData(6, 0f, 2.2f, true, true, false, true, -0.0882f, 2.2f - 0.02052f, "X Y RD")]            // left diagonal at six times
    [InlineData(1, -1.995f, 1.5f, true, true, false, true, -1.995f - 0.0147f, 1.5f - 0.00342f, "Y")]   // left diagonal ends past -L
    [InlineData(1, -2.01f, 2.46f, false, true, false, false, -2.01f, 2.4775f, "X Y LD")]                // left climb ends, no diagonal this tick
    [InlineData(1, -1.996f, 2.4741f, true, true, true, false, -1.996f - 0.0175f + 0.0147f, 2.4741f - 0.00342f, "X Y LD")] // lingering at -L
    [InlineData(1, 0f, 2.2f, true, false, false, false, 0f, 2.2f, "X")]                                 // inside: stands still
    public void Bow_tie_legs(int k, float x, float y, bool sx, bool sy, bool ld, bool rd, float x1, float y1, string flags)
    {
        var p = At(x, y, sx, sy) with { LeftDiag = ld, RightDiag = rd };
        HoopMotion.BowTie(ref p, L, BowTieSpeeds.Times(k));
        Assert.Equal(x1, p.Net.X, Tol);
        Assert.Equal(y1, p.Net.Y, Tol);
        var set = string.Join(' ', new[] { p.SwitchX ? "X" : "", p.SwitchY ? "Y" : "", p.LeftDiag ? "LD" : "", p.RightDiag ? "RD" : "" }.Where(s => s != ""));
        Assert.Equal(flags, set);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_bow_tie_from_the_start_crosses_the_field_and_keeps_its_shape_at_any_pace(int k)
    {
        // scenario: 4000 ticks from the hoop start / the top run happens once; the net reaches
        // both sides, stays within a step of the limits and between 1.8 and 2.47 less a step
        var p = At(0f, 2.474f, true, false);
        var v = BowTieSpeeds.Times(k);
        float minX = 0, maxX = 0, minY = 9, maxY = 0;
        int topRunTicks = 0;
        for (int i = 0; i < 4000; i++)
        {
            var before = p;
            HoopMotion.BowTie(ref p, L, v);
            var d = p.Net - before.Net;
            if (d.Y == 0 && d.X < 0) topRunTicks++;
            // a diagonal falls 0.00342 for every 0.0147 across, whatever the pace
            if (d.X != 0 && d.Y != 0 && MathF.Abs(d.X) == v.HorizontalDiag) Assert.Equal(0.00342f / 0.0147f, -d.Y / MathF.Abs(d.X), 1e-4f);
            minX = MathF.Min(minX, p.Net.X); maxX = MathF.Max(maxX, p.Net.X);
            minY = MathF.Min(minY, p.Net.Y); maxY = MathF.Max(maxY, p.Net.Y);
        }
        Assert.InRange(topRunTicks, 1, (int)(L / v.Vertical) + 2);
        Assert.InRange(minX, -L - 2 * v.HorizontalDiag, -L);
        Assert.InRange(maxX, L, L + 2 * v.HorizontalDiag);
        Assert.InRange(maxY, 2.47f, 2.474f + v.Vertical);
        Assert.True(minY < 1.8f);
    }
}
