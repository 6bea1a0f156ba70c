using Velmoro.Engine.Objects;
using Velmoro.Game.Modes.TimeChallenge;

namespace Velmoro.Game.Ball;

/// <summary>
/// When the window loses the focus or is minimised during play, or the share sheet opens over it,
/// the game pauses as if the pause button had been pressed; resuming is then the player's choice.
/// Only while that button could be pressed and the round is on: an open panel is left as it is.
/// </summary>
public class FocusPause : Component
{
    public Swipe? swipe;
    bool sheetWasOpen;

    public override void OnReturnToPool() => sheetWasOpen = false;

    public override void OnFrame()
    {
        bool sheetOpen = Runtime.Sharing.IsOpen, sheetOpened = sheetOpen && !sheetWasOpen;
        sheetWasOpen = sheetOpen;
        if (!(Runtime.Input.FocusLost || sheetOpened) || swipe?.pause is not { } pause) return;
        if (!pause.IsActiveAndEnabled || !pause.Interactable || swipe.pauseMenu is { ActiveSelf: true }) return;
        // the time challenge's result is up: the round is over, nothing runs to pause
        if (swipe.ball?.GetComponent<TimeChallenge>()?.timesUp is { ActiveSelf: true }) return;
        swipe.PauseButtonClick();
    }
}
