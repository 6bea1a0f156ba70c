using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Scenes;
using Velmoro.Game.Services;

namespace Velmoro.Game.Menus;

/// <summary>
/// The keyboard, kept across scenes: in a play scene Esc opens or closes the pause panel (or closes
/// the restart panel; on the time challenge's result it leaves for the menu) and M mutes or unmutes; F12 shares a screenshot anywhere; Space or Enter presses the shown panel's default button; elsewhere Esc presses the shown `back` button. Keys
/// go through the same handlers as the buttons.
/// </summary>
public class KeyShortcuts : Component
{
    public const string Back = "Escape";
    public const string Mute = "M";
    public const string Share = "F12";

    /// <summary>What Space or Enter presses, by the button's name: the restart panel's "keep playing",
    /// the pause panel's resume, the time challenge result's retry.</summary>
    public static readonly string[] DefaultButtons = [PlayControls.CloseName, PlayControls.ResumeName, TimeChallengeHud.RetryName];

    public static KeyShortcuts? instance;

    public override void OnCreate() => PersistentObject.Register(ref instance, this);

    // nothing of its own changes in play
    public override void OnReturnToPool() { }

    public override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.KeysPressed.Count == 0) return;
        bool back = input.KeyPressed(Back), mute = input.KeyPressed(Mute);
        if (input.KeyPressed(Share)) Object.GetComponent<ShareButton>()?.ShareScreen();
        if (input.KeyPressed("Space") || input.KeyPressed("Enter")) PressDefault();
        var swipe = FindWithTag(PlayField.BallTag)?.GetComponent<Swipe>();
        if (swipe != null)
        {
            if (back)
            {
                // with the corner buttons dead (the time challenge's result) Esc leaves for the menu
                if (swipe.pause is { Interactable: false }) PressShown(TimeChallengeHud.MainMenuName);
                else if (swipe.restartMenu is { ActiveSelf: true }) swipe.CloseButtonClick();
                else if (swipe.pauseMenu is { ActiveSelf: true }) swipe.ResumeButtonClick();
                else swipe.PauseButtonClick();
            }
            if (mute)
            {
                if (Runtime.Audio.Volume == 0f) swipe.UnmuteButtonClick();
                else swipe.MuteButtonClick();
            }
            return;
        }
        if (back && Find(MainMenuScene.BackName)?.GetComponent<Button>() is { Interactable: true } button) button.Click();
    }

    void PressShown(string name)
    {
        if (Find(name)?.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } button) button.Click();
    }

    /// <summary>The shown panel's default button, top panel first: keep playing, resume, retry.</summary>
    void PressDefault()
    {
        for (int i = 0; i < DefaultButtons.Length; i++)
        {
            if (Find(DefaultButtons[i])?.GetComponent<Button>() is not { Interactable: true } button) continue;
            button.Click();
            return;
        }
    }
}
