using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Modes.Hard;

namespace Velmoro.Game.Modes;

/// <summary>Where a hoop group stands and which legs of its pattern are due.</summary>
public struct HoopPose
{
    public Vector3 Net;
    public Vector3 Bar;
    public Vector3 Coin;
    public bool SwitchX;
    public bool SwitchY;
    // the bow-tie's two diagonals; the other patterns leave them alone
    public bool LeftDiag;
    public bool RightDiag;

    /// <summary>
    /// The group as every play scene lays it out, heading along the top (or to the right), and as
    /// the hard mode puts it back on a miss.
    /// </summary>
    public static readonly HoopPose Start = new()
    {
        Net = new Vector3(0f, 2.474f, 0f),
        Bar = new Vector3(0f, 1.9203f, 0f),
        Coin = new Vector3(0f, 2.374f, 0f),
        SwitchX = true,
    };

    /// <summary>The group as it stands in the scene.</summary>
    public static HoopPose Of(SceneObject? net, SceneObject? bar, SpriteRenderer? coin, bool switchX, bool switchY) => new()
    {
        Net = net?.Transform.Position ?? default,
        Bar = bar?.Transform.Position ?? default,
        Coin = coin?.Object.Transform.Position ?? default,
        SwitchX = switchX,
        SwitchY = switchY,
    };

    /// <summary>Puts the group's objects where a step from <paramref name="before"/> took it; nothing is written when it stayed.</summary>
    public readonly void Place(in HoopPose before, SceneObject? net, SceneObject? bar, SpriteRenderer? coin)
    {
        if (Net == before.Net && Bar == before.Bar) return;
        Put(net, bar, coin);
    }

    /// <summary>Puts the group's objects here.</summary>
    public readonly void Put(SceneObject? net, SceneObject? bar, SpriteRenderer? coin)
    {
        if (net != null) net.Transform.Position = Net;
        if (bar != null) bar.Transform.Position = Bar;
        if (coin != null) coin.Object.Transform.Position = Coin;
    }

    /// <summary>Moves the whole group: net, then bar, then coin, so it never changes shape.</summary>
    public void Shift(Vector3 d)
    {
        Net += d;
        Bar += d;
        Coin += d;
    }
}

/// <summary>The bow-tie's speeds, world units per frame tick.</summary>
public readonly record struct BowTieSpeeds(float Vertical, float VerticalDiag, float HorizontalDiag)
{
    public static BowTieSpeeds Times(int k) => new(k * HardMode.BaseVerticalSpeed, k * HardMode.BaseVerticalDiagSpeed, k * HardMode.BaseHorizontalDiagSpeed);
}

/// <summary>
/// The hoop patterns, one frame tick at a time, as pure steps on a pose: the classic hoop by score
/// band, the rectangle circuit, the bow-tie. Kept apart from the rounds so the demo player can
/// look ahead along the same path.
/// </summary>
public static class HoopMotion
{
    // The circuits run between these heights of the net. They are compared in double precision
    // on the float y (the float nearest 2.47 is above it, the one nearest 1.8 below); the x
    // limits in single precision.
    public const double Top = 2.47;
    public const double Bottom = 1.8;

    /// <summary>
    /// The classic hoop by score band: still below 10, a sweep from 10 to 29, a rectangle circuit
    /// from 30. Advances the pose by one frame tick. Returns the level the step writes (2-5), or 0
    /// when it writes none. <paramref name="limit"/> is the travel limit L, recomputed by the caller.
    /// </summary>
    public static int Step(ref HoopPose p, int score, float limit, bool moveNet)
    {
        if (score < 10) return 0;
        if (score <= 29) return moveNet ? Sweep(ref p, score <= 19 ? 0.015f : 0.025f, score <= 19 ? 2 : 3, limit) : 0;
        if (!moveNet)
        {
            // every tick in this band, moving or not: the circuit starts on the top or bottom leg
            p.SwitchX = true;
            return 0;
        }
        bool slow = score <= 39;
        return Circuit(ref p, slow ? 0.025f : 0.035f, limit) ? (slow ? 4 : 5) : 0;
    }

    static int Sweep(ref HoopPose p, float v, int levelOnLeftStep, float limit)
    {
        int level = 0;
        // positions are the bar's, read afresh for each test
        if (p.Bar.X > -limit && !p.SwitchX)
        {
            level = levelOnLeftStep;
            p.Shift(new Vector3(-v, 0, 0));
            if (p.Bar.X < -limit) p.SwitchX = true;
        }
        if (p.Bar.X < limit && p.SwitchX)
        {
            p.Shift(new Vector3(v, 0, 0));
            if (p.Bar.X > limit) p.SwitchX = false;
        }
        return level;
    }

    /// <summary>
    /// One frame tick of the rectangle circuit: anticlockwise between <see cref="Bottom"/> and
    /// <see cref="Top"/> and x ±L at <paramref name="v"/> a tick, always starting on the top or
    /// bottom leg. A leg that ends hands over to the next in the same tick. Returns whether the
    /// top leg ran.
    /// </summary>
    public static bool Circuit(ref HoopPose p, float v, float limit)
    {
        p.SwitchX = true;
        bool top = false;
        if ((double)p.Net.Y > Top && p.Net.X > -limit && p.SwitchX)
        {
            top = true;
            p.Shift(new Vector3(-v, 0, 0));
            if (p.Net.X < -limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y > Bottom && p.Net.X < -limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, -v, 0));
            if ((double)p.Net.Y < Bottom) { p.SwitchX = true; p.SwitchY = false; }
        }
        if ((double)p.Net.Y < Bottom && p.Net.X < limit && p.SwitchX)
        {
            p.Shift(new Vector3(v, 0, 0));
            if (p.Net.X > limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y < Top && p.Net.X > limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, v, 0));
            if ((double)p.Net.Y > Top) { p.SwitchX = true; p.SwitchY = false; }
        }
        return top;
    }

    /// <summary>
    /// One frame tick of the bow-tie: along the top to the left limit once a run, then diagonals
    /// across the field joined by climbs up the sides. Each test reads the net as the earlier
    /// moves of the same tick left it.
    /// </summary>
    public static void BowTie(ref HoopPose h, float limit, BowTieSpeeds v)
    {
        if ((double)h.Net.Y > Top && h.Net.X > -limit && h.SwitchX && !h.RightDiag)
        {
            h.Shift(new Vector3(-v.Vertical, 0, 0));
            if (h.Net.X < -limit) { h.SwitchY = true; h.LeftDiag = true; }
        }
        if (((double)h.Net.Y > Bottom || h.Net.X < limit) && h.SwitchY && h.SwitchX && h.LeftDiag)
        {
            h.Shift(new Vector3(v.HorizontalDiag, -v.VerticalDiag, 0));
            if ((double)h.Net.Y < Bottom && h.Net.X > limit) { h.SwitchX = false; h.LeftDiag = false; }
        }
        if ((double)h.Net.Y < Top && !h.SwitchX)
        {
            h.Shift(new Vector3(0, v.Vertical, 0));
            if ((double)h.Net.Y > Top)
            {
                h.SwitchX = true;
                if (h.Net.X > limit) h.RightDiag = true;
                if (h.Net.X < -limit) h.LeftDiag = true;
            }
        }
        if (h.SwitchX && h.RightDiag)
        {
            h.Shift(new Vector3(-v.HorizontalDiag, -v.VerticalDiag, 0));
            if (h.Net.X < -limit) { h.SwitchX = false; h.RightDiag = false; }
        }
    }
}
