using Velmoro.Engine.Objects;

namespace Velmoro.Game.Ball;

/// <summary>
/// When the window loses the focus or is minimised during play, the game pauses as if the pause
/// button had been pressed; resuming is then the player's choice. Only while that button could be
/// pressed: an open panel is left as it is.
/// </summary>
public class FocusPause : Component
{
    public Swipe? swipe;

    public override void OnFrame()
    {
        if (!Runtime.Input.FocusLost || swipe?.pause is not { } pause) return;
        if (pause.IsActiveAndEnabled && pause.Interactable && swipe.pauseMenu is not { ActiveSelf: true })
            swipe.PauseButtonClick();
    }
}
