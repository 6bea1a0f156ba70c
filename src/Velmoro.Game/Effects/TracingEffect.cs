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

    public override void OnCreate() => builtCam = cam;

    // the lookups and the camera taken at scene start are made again in the next life
    public override void OnReturnToPool()
    {
        initialPos = null;
        target = null;
        cam = builtCam;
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
        StartRoutine(Fly(_initial, end));
    }

    IEnumerator Fly(Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (true)
        {
            t += speed * Time.DeltaTime;
            Transform.Position = from + (to - from) * Math.Clamp(t, 0f, 1f);
            yield return WaitEndOfFrame.Instance;
            if (t >= 1f) break;
        }
        yield return null;
    }

    /// <summary>Waits 0.2 s, then flies from where the object is now.</summary>
    public IEnumerator WaitAndWork()
    {
        yield return new WaitSeconds(0.2f);
        StartMove(Transform.Position);
    }
}
