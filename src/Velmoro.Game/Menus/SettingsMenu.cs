using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.State;

namespace Velmoro.Game.Menus;

/// <summary>
/// The settings panel over the menu or the pause panel: the gear opens it and hides what it covers,
/// back closes it and shows that again. Each change is heard or seen at once and kept.
/// </summary>
public class SettingsMenu : Component
{
    public const string On = "ON", Off = "OFF";

    static readonly string[] Percent = MakePercent();

    public Button? gear;
    public SceneObject? panel;
    public Button? back;
    /// <summary>What the panel covers: hidden while it shows, so only its own buttons can be reached.</summary>
    public SceneObject?[] behind = [];

    public Button? volumeDown;
    public Button? volumeUp;
    public Label? volumeText;
    public Button? fullScreen;
    public Label? fullScreenText;
    public Button? aimGuide;
    public Label? aimGuideText;
    /// <summary>One for each of <see cref="PlayerSettings.WindowSizes"/>, in that order.</summary>
    public Button?[] windowSizes = [];
    /// <summary>The faces of a switch that is on (and the size picked) and of one that is off.</summary>
    public Sprite? onFace;
    public Sprite? offFace;

    bool[] wasShown = [];
    bool shownFullScreen;

    public bool IsOpen => panel is { ActiveSelf: true };

    // made once: a scene put back (the time challenge's retry) starts again without allocating
    Action? open, close, down, up, full, aim;
    Action[] pick = [];

    public override void OnSceneStart()
    {
        if (wasShown.Length != behind.Length) wasShown = new bool[behind.Length];
        if (pick.Length != windowSizes.Length)
        {
            pick = new Action[windowSizes.Length];
            for (int i = 0; i < pick.Length; i++)
            {
                int size = i;
                pick[i] = () => PickWindowSize(size);
            }
        }
        panel?.SetActive(false);
        gear?.AddClickListener(open ??= Open);
        back?.AddClickListener(close ??= Close);
        volumeDown?.AddClickListener(down ??= VolumeDown);
        volumeUp?.AddClickListener(up ??= VolumeUp);
        fullScreen?.AddClickListener(full ??= ToggleFullScreen);
        aimGuide?.AddClickListener(aim ??= ToggleAimGuide);
        for (int i = 0; i < windowSizes.Length; i++) windowSizes[i]?.AddClickListener(pick[i]);
        Refresh();
    }

    // what it shows is set again at scene start
    public override void OnReturnToPool() { }

    // F11 switches full screen in the window itself: the panel follows it while shown
    public override void OnFrame()
    {
        if (IsOpen && shownFullScreen != PlayerSettings.FullScreen) Refresh();
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        for (int i = 0; i < behind.Length; i++)
        {
            wasShown[i] = behind[i] is { ActiveSelf: true };
            behind[i]?.SetActive(false);
        }
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        for (int i = 0; i < behind.Length; i++)
            if (wasShown[i]) behind[i]?.SetActive(true);
    }

    public void VolumeDown() => Change(() => PlayerSettings.StepVolume(Runtime, -1));

    public void VolumeUp() => Change(() => PlayerSettings.StepVolume(Runtime, 1));

    public void ToggleFullScreen() => Change(() =>
    {
        PlayerSettings.FullScreen = !PlayerSettings.FullScreen;
        Runtime.Backend.SetFullScreen(PlayerSettings.FullScreen);
        PlayerSettings.Save(Runtime);
    });

    public void ToggleAimGuide() => Change(() =>
    {
        PlayerSettings.AimGuide = !PlayerSettings.AimGuide;
        PlayerSettings.Save(Runtime);
    });

    /// <summary>A size is for a framed window: picking one leaves full screen.</summary>
    public void PickWindowSize(int index) => Change(() =>
    {
        PlayerSettings.WindowSize = index;
        PlayerSettings.FullScreen = false;
        var (width, height) = PlayerSettings.WindowSizes[index];
        if (index == PlayerSettings.FitScreen) Runtime.Backend.FitWindowToScreen();
        else Runtime.Backend.SetWindowSize(width, height);
        PlayerSettings.Save(Runtime);
    });

    void Change(Action change)
    {
        change();
        Refresh();
    }

    void Refresh()
    {
        shownFullScreen = PlayerSettings.FullScreen;
        if (volumeText != null) volumeText.Text = Percent[PlayerSettings.Volume / PlayerSettings.VolumeStep];
        if (volumeDown != null) volumeDown.Interactable = PlayerSettings.Volume > 0;
        if (volumeUp != null) volumeUp.Interactable = PlayerSettings.Volume < PlayerSettings.MostVolume;
        Switch(fullScreen, fullScreenText, PlayerSettings.FullScreen);
        Switch(aimGuide, aimGuideText, PlayerSettings.AimGuide);
        for (int i = 0; i < windowSizes.Length; i++)
            if (windowSizes[i] is { } b) b.Sprite = i == PlayerSettings.WindowSize ? onFace : offFace;
    }

    void Switch(Button? button, Label? text, bool on)
    {
        if (button != null) button.Sprite = on ? onFace : offFace;
        if (text != null) text.Text = on ? On : Off;
    }

    static string[] MakePercent()
    {
        var texts = new string[PlayerSettings.MostVolume / PlayerSettings.VolumeStep + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"{i * PlayerSettings.VolumeStep} %";
        return texts;
    }
}
