using Velmoro.Engine.Objects;
using Velmoro.Game.State;

namespace Velmoro.Game.Menus;

/// <summary>
/// F11 switches full screen in the window itself, in any scene: this keeps the kept setting in
/// step with the window. It sits on the keyboard's object, which every scene has.
/// </summary>
public class FullScreenWatch : Component
{
    bool seen;

    public override void OnCreate() => seen = Runtime.Backend.FullScreen;

    // it reads the window afresh at creation
    public override void OnReturnToPool() { }

    public override void OnFrame()
    {
        bool now = Runtime.Backend.FullScreen;
        if (now == seen) return;
        seen = now;
        if (PlayerSettings.FullScreen == now) return;
        PlayerSettings.FullScreen = now;
        PlayerSettings.Save(Runtime);
    }
}
