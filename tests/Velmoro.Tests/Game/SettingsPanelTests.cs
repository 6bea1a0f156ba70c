using Velmoro.Engine;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>The settings panel as a player meets it: opened by the gear, changed by its buttons, kept for the next launch.</summary>
public class SettingsPanelTests
{
    /// <summary>A classic round paused, with the settings opened from the pause panel.</summary>
    static PlayHarness PausedWithSettings(ISettingsStore? settings = null)
    {
        var h = new PlayHarness(settings: settings);
        h.Run(2);
        h.Tap("pause");
        h.Tap(PlayControls.PauseSettingsName);
        return h;
    }

    static bool Within(Velmoro.Engine.Objects.SceneObject? o, Velmoro.Engine.Objects.SceneObject panel)
    {
        for (; o != null; o = o.Parent) if (o == panel) return true;
        return false;
    }

    static string Shown(PlayHarness h, string name) => h.Object(name).GetComponentInChildren<Label>()!.Text;

    [Theory]
    // scenario: the gear on the menu's first page, or on the pause panel / closed by its back button or by Esc
    [InlineData("menu", "back")]
    [InlineData("menu", "Escape")]
    [InlineData("pause", "back")]
    [InlineData("pause", "Escape")]
    public void The_gear_opens_the_settings_over_what_it_covers_and_back_returns_to_it(string from, string close)
    {
        using var h = from == "menu" ? PlayHarness.Launched() : new PlayHarness();
        string[] covered;
        if (from == "menu")
        {
            h.WaitForMenu();
            covered = [MainMenuScene.PlayName, "modes", "customize", "exit", MainMenuScene.SettingsName, "MenuShare"];
        }
        else
        {
            h.Run(2);
            h.Tap("pause");
            covered = ["PausePanel", PlayControls.ResumeName, "mainMenu"];
        }
        Assert.Null(h.Runtime.Find(SettingsPanel.PanelName));

        h.Tap(from == "menu" ? MainMenuScene.SettingsName : PlayControls.PauseSettingsName);
        Assert.NotNull(h.Runtime.Find(SettingsPanel.PanelName));
        // only the panel's own buttons can be reached while it shows, by a tap or by the ring
        foreach (var name in covered) Assert.Null(h.Runtime.Find(name));
        h.Key("Tab");
        var panel = h.Runtime.Find(SettingsPanel.PanelName)!;
        Assert.All(h.Runtime.Focus.InReadingOrder(), b => Assert.True(Within(b.Object, panel), $"the ring reaches {b.Object.Name} behind the settings"));

        if (close == "back") h.Tap(SettingsPanel.BackName);
        else h.Key(close);
        Assert.Null(h.Runtime.Find(SettingsPanel.PanelName));
        foreach (var name in covered) Assert.NotNull(h.Runtime.Find(name));
        // back is back to where it was: the menu's mode page stays closed, the round stays paused
        if (from == "menu") Assert.Null(h.Runtime.Find(MainMenuScene.ClassicName));
        else Assert.Equal(0f, h.Runtime.Time.TimeScale);

        // and the gear opens it again
        h.Tap(from == "menu" ? MainMenuScene.SettingsName : PlayControls.PauseSettingsName);
        Assert.NotNull(h.Runtime.Find(SettingsPanel.PanelName));
    }

    [Fact]
    public void The_menu_gear_leaves_with_the_first_page_and_comes_back_with_it()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Tap("modes");
        Assert.Null(h.Runtime.Find(MainMenuScene.SettingsName));
        h.Tap(MainMenuScene.BackName);
        Assert.NotNull(h.Runtime.Find(MainMenuScene.SettingsName));
    }

    [Theory]
    // scenario: presses in order, each a step of 10 %: "-" and "+" on the panel, "mute" and "unmute" the
    // play screen's pair, "M" its key / what the sound plays at after them
    [InlineData("- - -", 0.7f)]
    [InlineData("+", 1f)]
    [InlineData("- - - - - - - - - - - -", 0f)]
    [InlineData("- - - - - - - - - - - - +", 0.1f)]
    [InlineData("- - - + ", 0.8f)]
    [InlineData("mute - -", 0f)]
    [InlineData("mute - - unmute", 0.8f)]
    [InlineData("- - mute unmute", 0.8f)]
    [InlineData("M - M", 0.9f)]
    [InlineData("M M - - -", 0.7f)]
    public void The_volume_steps_by_tenths_under_the_mute_pair(string presses, float heard)
    {
        using var h = new PlayHarness();
        h.Run(2);
        bool open = false;
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool onPanel = press is "-" or "+";
            if (onPanel && !open)
            {
                h.Tap("pause");
                h.Tap(PlayControls.PauseSettingsName);
            }
            else if (!onPanel && open)
            {
                h.Tap(SettingsPanel.BackName);
                h.Tap(PlayControls.ResumeName);
            }
            open = onPanel;
            if (press == "M") h.Key("M");
            else h.Tap(press switch { "-" => SettingsPanel.VolumeDownName, "+" => SettingsPanel.VolumeUpName, _ => press });
        }
        Assert.Equal(heard, h.Runtime.Audio.Volume, 1e-6f);
        Assert.Equal(heard, h.NewTraceFrames()[^1].GetProperty("volume").GetSingle(), 1e-6f);
    }

    [Fact]
    public void Settings_survive_a_restart_but_the_mute_does_not()
    {
        // scenario: a player mutes, pauses, turns the sound down two steps, picks 720x1280, goes full
        // screen and turns the aim guide off, and quits muted / the next launch shows all of it and plays at 80 %
        var store = new InMemorySettings();
        using (var h = PausedWithSettings(store))
        {
            h.Tap(SettingsPanel.BackName);
            h.Tap(PlayControls.ResumeName);
            h.Tap("mute");
            h.Tap("pause");
            h.Tap(PlayControls.PauseSettingsName);
            h.Tap(SettingsPanel.VolumeDownName);
            h.Tap(SettingsPanel.VolumeDownName);
            h.Tap(SettingsPanel.WindowSizeNames[2]);
            h.Tap(SettingsPanel.FullScreenName);
            h.Tap(SettingsPanel.AimGuideName);
            Assert.Equal(0f, h.Runtime.Audio.Volume);
        }

        using var again = PlayHarness.Launched(settings: store);
        Assert.Equal((80, true, 2, false, false), (PlayerSettings.Volume, PlayerSettings.FullScreen, PlayerSettings.WindowSize, PlayerSettings.AimGuide, PlayerSettings.Muted));
        Assert.Equal(0.8f, again.Runtime.Audio.Volume, 1e-6f);
        again.WaitForMenu();
        again.Tap(MainMenuScene.SettingsName);
        Assert.Equal(("80 %", "ON", "OFF"), (again.Get<Label>(SettingsPanel.VolumeName).Text, Shown(again, SettingsPanel.FullScreenName), Shown(again, SettingsPanel.AimGuideName)));
        var picked = again.Get<Button>(SettingsPanel.WindowSizeNames[2]).Sprite;
        Assert.All(SettingsPanel.WindowSizeNames, name => Assert.Equal(name == SettingsPanel.WindowSizeNames[2], again.Get<Button>(name).Sprite == picked));
    }

    [Fact]
    public void A_bad_store_is_told_in_one_line_and_the_defaults_used()
    {
        var store = new InMemorySettings();
        store.Replace("{\"volume\": 130, \"aimGuide\": false}");
        using var h = PlayHarness.Launched(settings: store);
        h.Run(1);
        var line = Assert.Single(h.NewTraceFrames()[0].GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("settings:", StringComparison.Ordinal));
        Assert.Contains("\"volume\" is 130", line.GetString());
        Assert.Equal((100, true), (PlayerSettings.Volume, PlayerSettings.AimGuide));
        Assert.Equal(1f, h.Runtime.Audio.Volume);
    }

    [Fact]
    public void Full_screen_and_window_size_act_on_the_window_and_F11_is_followed()
    {
        // scenario: a launch whose settings say full screen, then the panel's switches and sizes, then F11 in the window
        var store = new InMemorySettings();
        store.Replace("{\"fullScreen\": true}");
        var window = new FakeBackend();
        PlayHarness.ResetProcessState();
        using var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false, Settings = store });
        VelmoroGame.Install(rt, ClassicScene.Name);
        rt.RunFrame(1 / 60.0);
        Assert.Equal(["full screen on"], window.WindowCalls);
        ((Button)rt.FindUi("pause")!).Click();
        ((Button)rt.FindUi(PlayControls.PauseSettingsName)!).Click();
        void Press(string name)
        {
            ((Button)rt.FindUi(name)!).Click();
            rt.RunFrame(1 / 60.0);
        }

        Press(SettingsPanel.FullScreenName);
        Press(SettingsPanel.WindowSizeNames[2]);
        Press(SettingsPanel.WindowSizeNames[0]);
        Press(SettingsPanel.WindowSizeNames[1]);
        Press(SettingsPanel.FullScreenName);
        Assert.Equal(["full screen on", "full screen off", "size 720x1280", "fit", "size 540x960", "full screen on"], window.WindowCalls);
        Assert.Contains("\"fullScreen\": true", store.Text);

        // F11 is the window's own: the setting and the panel follow it
        window.FullScreen = false;
        rt.RunFrame(1 / 60.0);
        Assert.False(PlayerSettings.FullScreen);
        Assert.Contains("\"fullScreen\": false", store.Text);
        Assert.Equal("OFF", rt.Find(SettingsPanel.FullScreenName)!.GetComponentInChildren<Label>()!.Text);
    }

    [Theory]
    // scenario: the window shapes the panel must read at, as logical heights at 1080 wide: 9:16, 9:20 and
    // 3:4, each reached by resizing a 9:16 window with the panel open, over the pause panel and over
    // the menu, where the advert banner lies along the bottom
    [InlineData("pause", 1920)]
    [InlineData("pause", 2400)]
    [InlineData("pause", 1440)]
    [InlineData("menu", 1920)]
    [InlineData("menu", 2400)]
    [InlineData("menu", 1440)]
    public void The_panel_fits_the_screen_and_follows_a_resize(string over, int height)
    {
        var window = new FakeBackend(1920);
        PlayHarness.ResetProcessState();
        using var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false });
        VelmoroGame.Install(rt, over == "menu" ? MainMenuScene.Name : ClassicScene.Name);
        rt.RunFrame(1 / 60.0);
        if (over == "pause") ((Button)rt.FindUi("pause")!).Click();
        ((Button)rt.FindUi(over == "menu" ? MainMenuScene.SettingsName : PlayControls.PauseSettingsName)!).Click();
        window.ScreenHeight = height;
        rt.RunFrame(1 / 60.0);

        var card = rt.FindUi(SettingsPanel.PanelName)!.Rect;
        float floor = over == "menu" ? rt.FindUi("Banner")!.Rect.Height : 0f;
        Assert.InRange(card.Y, floor, height);
        Assert.InRange(card.Y + card.Height, 0f, height);
        // everything on it lies on it, inside its border, and no two buttons overlap
        var buttons = new List<(string, ScreenRect)>();
        foreach (var e in Descendants(rt.Find(SettingsPanel.PanelName)!))
        {
            var r = e.Rect;
            Assert.True(r.X >= card.X + 0.02f * card.Width && r.X + r.Width <= card.X + 0.98f * card.Width
                && r.Y >= card.Y && r.Y + r.Height <= card.Y + card.Height, $"{e.Object.Name} at {r} leaves the card {card}");
            if (e is Button && e.Object.Parent == rt.Find(SettingsPanel.PanelName)) buttons.Add((e.Object.Name, r));
        }
        foreach (var (a, ra) in buttons)
            foreach (var (b, rb) in buttons)
                Assert.True(a == b || ra.X + ra.Width <= rb.X || rb.X + rb.Width <= ra.X || ra.Y + ra.Height <= rb.Y || rb.Y + rb.Height <= ra.Y,
                    $"{a} {ra} overlaps {b} {rb}");
    }

    static IEnumerable<UiElement> Descendants(Velmoro.Engine.Objects.SceneObject o)
    {
        foreach (var child in o.Children)
        {
            if (child.GetComponent<UiElement>() is { } e) yield return e;
            foreach (var d in Descendants(child)) yield return d;
        }
    }
}
