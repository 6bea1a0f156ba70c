using System.Collections;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Timing;

/// <summary>Runs timed routines and repeating calls on the main loop.</summary>
public sealed class RoutineRunner
{
    // game time may drift by float sums; a wait of 0.8 s at 1/60 s frames must end on frame 48
    const double Epsilon = 1e-6;

    readonly GameTime time;
    readonly List<Routine> routines = new();
    readonly List<Routine> started = new();
    readonly List<RepeatingCall> repeating = new();
    readonly Stack<Routine> free = new();

    internal RoutineRunner(GameTime time) => this.time = time;

    internal void Start(Component owner, IEnumerator body)
    {
        Routine r;
        if (free.Count > 0)
        {
            r = free.Pop();
            r.Reset(owner, body);
        }
        else r = new Routine(owner, body);
        // runs at once up to its first wait, like any call
        Advance(r);
        if (!r.Finished) started.Add(r);
        else free.Push(r);
    }

    internal void Repeat(Component owner, Action action, float first, float period) =>
        repeating.Add(new RepeatingCall { Owner = owner, Action = action, NextAt = time.Time + first, Period = period });

    /// <summary>Step 5 of the frame: routines whose wait is over, then repeating calls.</summary>
    internal void RunDue()
    {
        MergeStarted();
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Finished || r.AtEndOfFrame || !Alive(r.Owner)) continue;
            if (r.ResumeFrame >= time.FrameCount) continue;
            if (time.Time + Epsilon >= r.ResumeAt) Advance(r);
        }
        for (int i = 0; i < repeating.Count; i++)
        {
            var c = repeating[i];
            if (c.Owner.Object.IsDestroyed) continue;
            if (!c.Owner.IsActiveAndEnabled) continue;
            while (time.Time + Epsilon >= c.NextAt)
            {
                c.NextAt += c.Period > 0 ? c.Period : double.PositiveInfinity;
                c.Action();
            }
        }
        Compact();
    }

    /// <summary>Step 7 of the frame: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        MergeStarted();
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Finished || !r.AtEndOfFrame || !Alive(r.Owner)) continue;
            Advance(r);
        }
        MergeStarted();
        Compact();
    }

    static bool Alive(Component c) => !c.Object.IsDestroyed;

    void Advance(Routine r)
    {
        r.AtEndOfFrame = false;
        if (!r.Body.MoveNext())
        {
            r.Finished = true;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.ResumeAt = time.Time + w.Seconds;
                r.ResumeFrame = time.FrameCount;
                break;
            case WaitEndOfFrame:
                r.AtEndOfFrame = true;
                break;
            default:
                // null or anything else: the next frame
                r.ResumeAt = time.Time;
                r.ResumeFrame = time.FrameCount;
                break;
        }
    }

    void MergeStarted()
    {
        if (started.Count == 0) return;
        routines.AddRange(started);
        started.Clear();
    }

    void Compact()
    {
        // finished routines are kept for reuse; a handle kept by a caller only reads Finished
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            var r = routines[i];
            if (!r.Finished && !r.Owner.Object.IsDestroyed) continue;
            r.Finished = true;
            routines.RemoveAt(i);
            free.Push(r);
        }
        repeating.RemoveAll(static c => c.Owner.Object.IsDestroyed);
    }

    internal void RemoveDestroyed() => Compact();
}
