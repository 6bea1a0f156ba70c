using System.Collections;
using Velmoro.Engine.Objects;

namespace Velmoro.Engine.Timing;

/// <summary>
/// A routine that waits a fixed time of game time, then makes one call: made once and started again
/// each time (on every goal, say), so starting it allocates nothing once its copies are made. A
/// start while an earlier one still waits takes another copy; neither call is lost.
/// </summary>
public sealed class DelayedCall
{
    readonly Component owner;
    readonly WaitSeconds wait;
    readonly Action call;
    readonly List<Run> runs = new();

    /// <param name="call">Made once by the caller (a method group converted per start would allocate).</param>
    public DelayedCall(Component owner, float seconds, Action call)
    {
        this.owner = owner;
        wait = new WaitSeconds(seconds);
        this.call = call;
    }

    public void Start()
    {
        Run? idle = null;
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].Idle)
            {
                idle = runs[i];
                break;
            }
        }
        if (idle is null)
        {
            idle = new Run(this);
            runs.Add(idle);
        }
        idle.Arm();
        owner.StartRoutine(idle);
    }

    /// <summary>Forgets runs cut short (their owner was put back in a pool): they can be started again.</summary>
    public void Reset()
    {
        for (int i = 0; i < runs.Count; i++) runs[i].Disarm();
    }

    sealed class Run(DelayedCall of) : IEnumerator
    {
        const int Waiting = 0, Resumed = 1, Done = 2;
        int step = Done;

        public bool Idle => step == Done;
        public void Arm() => step = Waiting;
        public void Disarm() => step = Done;

        public object? Current => step == Resumed ? of.wait : null;

        public bool MoveNext()
        {
            switch (step)
            {
                case Waiting:
                    step = Resumed;
                    return true;
                case Resumed:
                    step = Done;
                    of.call();
                    return false;
                default:
                    return false;
            }
        }

        void IEnumerator.Reset() => step = Waiting;
    }
}
