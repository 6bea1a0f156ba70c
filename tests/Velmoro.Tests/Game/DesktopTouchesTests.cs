using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>What a desktop player expects: focus loss pauses play, Space and Enter press a panel's button, buttons answer the mouse.</summary>
public sealed class DesktopTouchesTests
{
    [Theory]
    // scenario: the window loses the focus mid-play / the pause panel is up and time stands still,
    // and it stays so when the focus comes back
    [InlineData(ClassicScene.Name)]
    [InlineData(TimeChallengeScene.Name)]
    [InlineData(HardModeScene.Name)]
    public void Focus_loss_in_play_pauses_through_the_pause_button_and_focus_back_leaves_it_paused(string scene)
    {
        using var h = new PlayHarness(scene: scene);
        h.Run(5);
        h.Runtime.Input.FeedFocus(false);
        h.Run(1);
        Assert.NotNull(h.Runtime.Find("pauseMenu"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Runtime.Input.FeedFocus(true);
        h.Run(30);
        Assert.NotNull(h.Runtime.Find("pauseMenu"));
        h.Key("Space");
        Assert.Null(h.Runtime.Find("pauseMenu"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Focus_loss_on_the_time_challenges_result_leaves_the_result_alone()
    {
        // scenario: the round is over and its result shown when the window loses the focus / no pause panel over it
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.RunUntil(() => round.timesUp!.ActiveSelf, 2400, "the result panel");
        h.Runtime.Input.FeedFocus(false);
        h.Run(2);
        Assert.Null(h.Runtime.Find("pauseMenu"));
        Assert.NotNull(h.Runtime.Find("TimesUp"));
    }

    [Theory]
    // scenario: focus loss where no pause button can be pressed / nothing changes
    [InlineData(null)]
    [InlineData(CustomizeScene.Name)]
    public void Focus_loss_leaves_menus_and_the_shop_alone(string? scene)
    {
        using var h = new PlayHarness(scene: scene);
        h.Run(5);
        float scale = h.Runtime.Time.TimeScale;
        h.Runtime.Input.FeedFocus(false);
        h.Run(10);
        Assert.Equal(scale, h.Runtime.Time.TimeScale);
        Assert.Equal(scene ?? MainMenuScene.Name, h.Runtime.Scenes.ActiveSceneName);
        Assert.Null(h.Runtime.Find("pauseMenu"));
    }

    [Fact]
    public void A_script_focus_line_pauses_as_the_window_does()
    {
        // scenario: a recording holds "focus lost" at frame 10 / replayed, the game pauses on that frame
        PlayHarness.ResetProcessState();
        var script = InputScript.Parse("10 focus lost\n20 focus back\n");
        using var rt = new GameRuntime(new Velmoro.Engine.Headless.HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, Input = script, LogToStandardError = false });
        VelmoroGame.Install(rt, ClassicScene.Name);
        for (int i = 0; i < 10; i++) rt.RunFrame(1 / 60.0);
        Assert.Null(rt.Find("pauseMenu"));
        rt.RunFrame(1 / 60.0);
        Assert.NotNull(rt.Find("pauseMenu"));
        for (int i = 0; i < 15; i++) rt.RunFrame(1 / 60.0);
        Assert.True(rt.Input.HasFocus);
        Assert.NotNull(rt.Find("pauseMenu"));
    }

    [Theory]
    // scenario: Space or Enter on a panel / the panel's default button is pressed
    [InlineData("Space", "restart panel")]
    [InlineData("Enter", "restart panel")]
    [InlineData("Enter", "pause panel")]
    [InlineData("Space", "result panel")]
    public void Space_and_Enter_press_the_shown_panels_default_button(string key, string panel)
    {
        using var h = new PlayHarness(scene: panel == "result panel" ? TimeChallengeScene.Name : ClassicScene.Name);
        h.Run(2);
        switch (panel)
        {
            case "restart panel":
                h.Tap("reset");
                Assert.NotNull(h.Runtime.Find("restartMenu"));
                h.Key(key);
                // "keep playing": the panel goes, the run stays
                Assert.Null(h.Runtime.Find("restartMenu"));
                Assert.Equal(ClassicScene.Name, h.Runtime.Scenes.ActiveSceneName);
                break;
            case "pause panel":
                h.Tap("pause");
                h.Key(key);
                Assert.Null(h.Runtime.Find("pauseMenu"));
                break;
            default:
                var round = h.Get<TimeChallenge>("Ball");
                h.RunUntil(() => round.timesUp!.ActiveSelf, 2400, "the result panel");
                h.Key(key);
                h.Run(1);
                Assert.Contains(h.NewTraceFrames().SelectMany(f => f.GetProperty("loads").EnumerateArray()), l => l.ToString() is "3" or TimeChallengeScene.Name);
                break;
        }
    }

    [Fact]
    public void A_button_under_the_mouse_is_highlighted_with_the_hand_cursor_but_a_panels_shield_is_not()
    {
        // scenario: the mouse over the pause button, then over the open pause panel's backdrop,
        // then over its resume button
        PlayHarness.ResetProcessState();
        var window = new FakeBackend();
        using var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false });
        VelmoroGame.Install(rt, ClassicScene.Name);
        rt.RunFrame(1 / 60.0);
        var pause = (Button)rt.FindUi("pause")!;
        window.MouseAt = pause.Rect.Center;
        rt.RunFrame(1 / 60.0);
        Assert.True(pause.Hovered);
        Assert.True(window.Hand);

        pause.Click();
        window.MouseAt = new Vector2(100, 300);
        rt.RunFrame(1 / 60.0);
        Assert.False(pause.Hovered);
        Assert.False(window.Hand);

        var resume = (Button)rt.FindUi("resume")!;
        window.MouseAt = resume.Rect.Center;
        rt.RunFrame(1 / 60.0);
        Assert.True(resume.Hovered && window.Hand);
    }
}
