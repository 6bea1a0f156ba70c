using System.Collections;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Timing;

/// <summary>Yielded by a routine: resume after this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    WaitEndOfFrame() { }
}

/// <summary>A running timed routine; reused once it has finished.</summary>
internal sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) => Reset(owner, body);

    internal void Reset(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        ResumeAt = 0;
        AtEndOfFrame = false;
        ResumeFrame = 0;
        Finished = false;
    }

    internal Component Owner { get; private set; } = null!;
    internal IEnumerator Body { get; private set; } = null!;
    internal double ResumeAt;
    internal bool AtEndOfFrame;
    internal int ResumeFrame;
    public bool Finished { get; set; }
}

internal sealed class RepeatingCall
{
    public required Component Owner;
    public required Action Action;
    public double NextAt;
    public float Period;
}
