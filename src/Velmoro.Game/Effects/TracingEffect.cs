using System.Collections;
using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Effects;

/// <summary>
/// Flies its object in a straight line from a tagged start object to a point on screen (an
/// interface element, such as the coin counter) and removes the object 0.8 s after it appeared.
/// </summary>
public class TracingEffect : Component
{
    public const float Lifetime = 0.8f;

    /// <summary>Progress per second of game time: the flight takes 1 / speed seconds.</summary>
    public float speed;
    public SceneObject? initialPos;
    public SceneObject? target;
    public string initialPosName = "";
    public string targetName = "";
    public Camera? cam;

    Camera? builtCam;
    // one flight per copy, reused in every life of a pooled copy: a coin's flight allocates nothing
    Flight? flight;

    public override void OnCreate() => builtCam = cam;

    // the lookups and the camera taken at scene start are made again in the next life
    public override void OnReturnToPool()
    {
        initialPos = null;
        target = null;
        cam = builtCam;
        // a flight cut short by the copy's end is dropped with it
        flight?.Stop();
    }

    public override void OnSceneStart()
    {
        Destroy(Object, Lifetime);
        initialPos = FindWithTag(initialPosName);
        target = Find(targetName);
        cam ??= Runtime.MainCamera;
        if (initialPos == null || target == null || cam == null)
        {
            // nothing to fly between: the coin just shows where it was made until it goes
            Runtime.Log.Info($"coin flight: no start tagged '{initialPosName}' or no target named '{targetName}'");
            return;
        }
        StartMove(initialPos.Transform.Position);
    }

    public void StartMove(Vector3 _initial)
    {
        if (target == null || cam == null) return;
        var screen = target.GetComponent<UiElement>() is { } ui ? ui.ScreenPosition : target.Transform.Position;
        float camZ = cam.Transform.Position.Z;
        var end = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -camZ));
        flight ??= new Flight(this);
        // a second start while flying sets off again from the new start
        bool flying = flight.Flying;
        flight.Aim(_initial, end);
        if (!flying) StartRoutine(flight);
    }

    /// <summary>
    /// Moves the object a step along the line at the end of every frame, then waits one more
    /// frame once there.
    /// </summary>
    sealed class Flight(TracingEffect effect) : IEnumerator
    {
        const int Idle = 0, Moving = 1, Landed = 2;
        int state;
        Vector3 from, to;
        float t;
        object? current;

        public bool Flying => state != Idle;

        public void Aim(Vector3 from, Vector3 to)
        {
            this.from = from;
            this.to = to;
            t = 0f;
            if (state == Idle) state = Moving;
        }

        public void Stop()
        {
            state = Idle;
            current = null;
        }

        public object? Current => current;

        public bool MoveNext()
        {
            switch (state)
            {
                case Moving:
                    if (t >= 1f)
                    {
                        state = Landed;
                        current = null;
                        return true;
                    }
                    t += effect.speed * effect.Time.DeltaTime;
                    effect.Transform.Position = from + (to - from) * Math.Clamp(t, 0f, 1f);
                    current = WaitEndOfFrame.Instance;
                    return true;
                case Landed:
                    Stop();
                    return false;
                default:
                    return false;
            }
        }

        void IEnumerator.Reset() => Stop();
    }

    /// <summary>Waits 0.2 s, then flies from where the object is now.</summary>
    public IEnumerator WaitAndWork()
    {
        yield return new WaitSeconds(0.2f);
        StartMove(Transform.Position);
    }
}
