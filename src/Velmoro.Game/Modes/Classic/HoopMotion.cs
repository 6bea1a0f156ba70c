using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Modes.Classic;

/// <summary>Where the classic hoop group stands and which legs of its pattern are allowed.</summary>
public struct HoopPose
{
    public Vector3 Net;
    public Vector3 Bar;
    public Vector3 Coin;
    public bool SwitchX;
    public bool SwitchY;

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

/// <summary>
/// The classic hoop's pattern by score band, one frame tick at a time: still below 10, a sweep
/// from 10 to 29, a rectangle circuit from 30. Kept apart from the round so the demo player can
/// look ahead along the same path.
/// </summary>
public static class HoopMotion
{
    /// <summary>
    /// Advances the pose by one frame tick. Returns the level the step writes (2-5), or 0 when it
    /// writes none. <paramref name="limit"/> is the travel limit L, recomputed by the caller.
    /// </summary>
    public static int Step(ref HoopPose p, int score, float limit, bool moveNet)
    {
        if (score < 10) return 0;
        if (score <= 29) return moveNet ? Sweep(ref p, score <= 19 ? 0.015f : 0.025f, score <= 19 ? 2 : 3, limit) : 0;
        return Circuit(ref p, score <= 39 ? 0.025f : 0.035f, score <= 39 ? 4 : 5, limit, moveNet);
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

    static int Circuit(ref HoopPose p, float v, int levelOnTopLeg, float limit, bool moveNet)
    {
        // every tick in this band, moving or not: the circuit starts on the top or bottom leg
        p.SwitchX = true;
        if (!moveNet) return 0;
        int level = 0;
        // the y limits are compared in double precision on the float y, the x limits in single
        if ((double)p.Net.Y > 2.47 && p.Net.X > -limit && p.SwitchX)
        {
            level = levelOnTopLeg;
            p.Shift(new Vector3(-v, 0, 0));
            if (p.Net.X < -limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y > 1.8 && p.Net.X < -limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, -v, 0));
            if ((double)p.Net.Y < 1.8) { p.SwitchX = true; p.SwitchY = false; }
        }
        if ((double)p.Net.Y < 1.8 && p.Net.X < limit && p.SwitchX)
        {
            p.Shift(new Vector3(v, 0, 0));
            if (p.Net.X > limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y < 2.47 && p.Net.X > limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, v, 0));
            if ((double)p.Net.Y > 2.47) { p.SwitchX = true; p.SwitchY = false; }
        }
        return level;
    }
}
