using Velmoro.Engine.Objects;

namespace Velmoro.Game.Effects;

/// <summary>
/// Re-places its scene's interface whenever the screen's height changes (a resized window, full
/// screen): the builder hands over its layout, which is applied at scene start and again on every
/// change, so a scene never keeps the shape it was built for.
/// </summary>
public class ScreenFit : Component
{
    /// <summary>The builder's layout, given the screen height in logical pixels.</summary>
    public Action<float>? layout;

    float placedFor = -1f;

    public override void OnReturnToPool() => placedFor = -1f;

    // at scene start, after the camera's own fit, whose size a play screen's layout reads
    public override void OnSceneStart() => Place();

    public override void OnFrame()
    {
        if (Runtime.Screen.Height != placedFor) Place();
    }

    void Place()
    {
        placedFor = Runtime.Screen.Height;
        layout?.Invoke(placedFor);
    }
}
