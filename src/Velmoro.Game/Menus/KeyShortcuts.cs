using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Ball;
using Velmoro.Game.Scenes;
using Velmoro.Game.Services;

namespace Velmoro.Game.Menus;

/// <summary>
/// The keyboard and the pad, kept across scenes: in a play scene Esc (the pad's east) opens or closes the pause panel (or closes
/// the restart panel; on the time challenge's result it leaves for the menu), the pad's Start pauses and resumes, and M mutes or unmutes; F12 shares a screenshot anywhere.
/// The arrows, Tab and the pad's cross move the focus ring over the shown buttons, and Enter, Space or the south button press its button;
/// before the ring shows, Space or Enter press the shown panel's default button. Elsewhere Esc presses the shown `back` button, and on the
/// menu's first page puts the ring on Exit, which a second Esc presses. In play with no panel open the aiming keys are the ball's: no ring;
/// with one open the ring reaches the corner buttons too (restart, sound), so the restart panel is in reach of the keys.
/// Keys go through the same handlers as the buttons.
/// </summary>
public class KeyShortcuts : Component
{
    public const string Back = "Escape";
    public const string Mute = "M";
    public const string Share = "F12";

    /// <summary>What Space or Enter presses, by the button's name: the restart panel's "keep playing",
    /// the pause panel's resume, the time challenge result's retry.</summary>
    public static readonly string[] DefaultButtons = [PlayControls.CloseName, PlayControls.ResumeName, TimeChallengeHud.RetryName];

    /// <summary>Where the ring starts on a screen: the panel's default button, then the menu's play, the mode page's classic, the shop's first arrow; else the first button.</summary>
    public static readonly string[] FirstFocus = [.. DefaultButtons, MainMenuScene.PlayName, MainMenuScene.ClassicName, "nextBall"];

    public static KeyShortcuts? instance;

    public override void OnCreate()
    {
        PersistentObject.Register(ref instance, this);
        Runtime.Focus.Ring ??= GameArt.Shared.FocusRing;
    }

    // nothing of its own changes in play
    public override void OnReturnToPool() { }

    public override void OnFrame()
    {
        var input = Runtime.Input;
        var focus = Runtime.Focus;
        var swipe = FindWithTag(PlayField.BallTag)?.GetComponent<Swipe>();
        // in play the arrows, Space and the pad's cross and south button aim and shoot: the ring waits for a panel
        bool aiming = swipe != null && (swipe.pause is { } pause && focus.Reaches(pause));
        // with a panel open the ring reaches the corner buttons too: restart, sound; not past the
        // settings, which take every key while they show
        var settingsBack = Find(SettingsPanel.BackName)?.GetComponent<Button>();
        focus.Beside.Clear();
        if (swipe != null && settingsBack == null)
        {
            if (swipe.reset != null) focus.Beside.Add(swipe.reset);
            if (swipe.mute != null) focus.Beside.Add(swipe.mute);
            if (swipe.unmute != null) focus.Beside.Add(swipe.unmute);
        }
        // the ring would stay bright over the menu's fade into a mode: the choice is made, it goes
        bool noRing = aiming || Find(MainMenuScene.FadeName)?.GetComponent<Image>() is { Color.A: > 0 };
        if (noRing) focus.Leave();
        else if (focus.Shown && focus.Current == null) focus.Keep(FirstButton());

        bool back = ButtonFocus.BackAsked(input), start = input.PadPressed(PadButtons.Start);
        bool press = !noRing && ButtonFocus.PressAsked(input);
        int step = noRing ? 0 : ButtonFocus.StepAsked(input);
        if (input.KeysPressed.Count == 0 && !back && !start && !press && step == 0) return;
        bool mute = input.KeyPressed(Mute);
        // the settings panel takes Esc first, over whichever screen opened it
        if (back && settingsBack != null)
        {
            settingsBack.Click();
            back = false;
        }
        if (input.KeyPressed(Share)) Object.GetComponent<ShareButton>()?.ShareScreen();
        if (step != 0) focus.Step(step, FirstButton());
        else if (press) Press(focus);
        if (back || start) focus.Show();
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
            else if (start)
            {
                // Start is the pause button and resume: other panels are left to Esc
                if (swipe.pauseMenu is { ActiveSelf: true }) swipe.ResumeButtonClick();
                else if (aiming) swipe.PauseButtonClick();
            }
            if (mute)
            {
                if (Runtime.Audio.Volume == 0f) swipe.UnmuteButtonClick();
                else swipe.MuteButtonClick();
            }
            return;
        }
        if (!back) return;
        if (Find(MainMenuScene.BackName)?.GetComponent<Button>() is { Interactable: true } button) button.Click();
        // the menu's first page: Esc offers to quit, the ring on Exit, and a second Esc (or Enter) presses it
        else if (Find(MainMenuScene.ExitName)?.GetComponent<Button>() is { } exit && focus.Reaches(exit))
        {
            if (focus.Current == exit) exit.Click();
            else focus.Show(exit);
        }
    }

    /// <summary>The ring's button, else the shown panel's default button, else the ring shows.</summary>
    void Press(ButtonFocus focus)
    {
        if (focus.Current is { } button) button.Click();
        else if (!PressDefault()) focus.Step(0, FirstButton());
        focus.Show();
    }

    void PressShown(string name)
    {
        if (Find(name)?.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } button) button.Click();
    }

    /// <summary>The shown panel's default button, top panel first: keep playing, resume, retry.</summary>
    bool PressDefault()
    {
        for (int i = 0; i < DefaultButtons.Length; i++)
        {
            if (Find(DefaultButtons[i])?.GetComponent<Button>() is not { Interactable: true } button) continue;
            button.Click();
            return true;
        }
        return false;
    }

    Button? FirstButton()
    {
        var focus = Runtime.Focus;
        for (int i = 0; i < FirstFocus.Length; i++)
            if (Find(FirstFocus[i])?.GetComponent<Button>() is { } b && focus.Reaches(b)) return b;
        return null;
    }
}
