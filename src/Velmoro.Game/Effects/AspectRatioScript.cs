using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Effects;

/// <summary>On screens narrower than the design ratio, widens the camera so the design width stays in view.</summary>
public class AspectRatioScript : Component
{
    /// <summary>Design width divided by height.</summary>
    public float targetAspect;

    // nothing of its own changes in play; the camera puts back its size
    public override void OnReturnToPool() { }

    public override void OnSceneStart()
    {
        float r = ((float)Runtime.Screen.Width / (float)Runtime.Screen.Height) / targetAspect;
        if (r < 1f && Object.GetComponent<Camera>() is { } cam) cam.OrthographicSize /= r;
    }
}
