using System.Text.Json;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Ball;
using Velmoro.Game.Menus;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class MenuTests
{
    static Action<Velmoro.Engine.GameRuntime> Store(params (string Key, int Value)[] values) => rt =>
    {
        foreach (var (k, v) in values) rt.Prefs.SetInt(k, v);
        // as if stored by an earlier run: the trace shows only what the game writes
        rt.Prefs.ClearWrittenThisFrame();
    };

    [Theory]
    // scenario: masks in the store before launch / masks after the menu started / whether it wrote any
    [InlineData(new int[0], 1, 1, 1, true)]                 // first launch
    [InlineData(new[] { 5, 3, 17 }, 5, 3, 17, false)]       // a later launch: nothing written
    [InlineData(new[] { 5 }, 5, 1, 1, true)]                // only the ball mask (never written so): it is kept
    public void The_menu_creates_missing_skin_masks_and_keeps_those_present(int[] stored, int ball, int net, int floor, bool writes)
    {
        string[] keys = [SavedKeys.BallAvailability, SavedKeys.NetAvailability, SavedKeys.FloorAvailability];
        var values = new (string, int)[stored.Length];
        for (int i = 0; i < stored.Length; i++) values[i] = (keys[i], stored[i]);
        using var h = PlayHarness.Launched(beforeStart: Store(values));
        h.Run(1);
        var prefs = h.Runtime.Prefs;
        Assert.Equal((ball, net, floor), (prefs.GetInt(keys[0]), prefs.GetInt(keys[1]), prefs.GetInt(keys[2])));
        var first = h.NewTraceFrames()[0].GetProperty("prefs");
        Assert.Equal(writes, first.TryGetProperty(SavedKeys.NetAvailability, out _));
        Assert.Equal("MainMenu", h.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    // the screen heights the game fits: 3:4, 9:16 and 9:20
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2400)]
    public void No_menu_button_or_caption_of_either_page_lies_under_the_banner(int height)
    {
        using var h = PlayHarness.Launched(screenHeight: height);
        h.Run(1);
        // the mode page and a banner still loading are hidden, but laid out all the same
        UiElement Element(string name) => h.Runtime.Objects.Single(o => o.Name == name).GetComponent<UiElement>()!;
        var banner = Element("Banner").Rect;
        float bannerTop = banner.Y + banner.Height;
        string[] names =
        [
            "play", "modes", "rate", "rateCaption", "customize", "customizeCaption", "exit", "exitCaption",
            "classic", "TimeChallengeButton", "HardModeButton",
        ];
        foreach (var name in names)
        {
            var r = Element(name).Rect;
            Assert.True(r.Y >= bannerTop, $"{name} reaches down to {r.Y:0} px at {height} px high; the banner's top is at {bannerTop:0}");
        }
    }

    [Fact]
    public void The_menu_shows_the_chosen_skins_and_falls_back_to_the_first_for_a_bad_choice()
    {
        using var h = PlayHarness.Launched(beforeStart: Store((SavedKeys.CurrentBall, 3), (SavedKeys.CurrentNet, 4), (SavedKeys.CurrentFloor, 9)));
        var art = Velmoro.Game.Art.GameArt.Shared;
        Assert.Same(art.BowlingBall, h.Get<Image>("ball").Sprite);
        Assert.Same(art.NetFive, h.Get<Image>("net").Sprite);
        Assert.Same(art.FloorOne, h.Get<Image>("floor").Sprite);
    }

    [Fact]
    public void Start_up_fills_the_bar_shows_the_title_for_two_seconds_and_only_on_the_first_entry()
    {
        using var h = PlayHarness.Launched();
        var bar = h.Get<Slider>("LoadingBar");
        Assert.Equal(0f, bar.Value);
        Assert.Null(h.Runtime.Find("TitleUI"));
        Assert.True(DataManager.instance!.startUp);

        // 0.015 a frame tick: 1 is reached, clamped, on the 67th
        h.Run(66);
        Assert.True(bar.Value < 1f);
        h.Run(1);
        Assert.Null(h.Runtime.Find("LoadingBar"));
        Assert.NotNull(h.Runtime.Find("TitleUI"));

        // 2.1 s of game time: 126 frames
        h.Run(125);
        Assert.NotNull(h.Runtime.Find(MainMenuScene.StartUpName));
        h.Run(1);
        Assert.Null(h.Runtime.Find(MainMenuScene.StartUpName));
        Assert.False(DataManager.instance!.startUp);

        h.Tap("customize");
        h.WaitForScene("Customize");
        h.Tap("back");
        h.WaitForScene("MainMenu");
        Assert.Null(h.Runtime.Find(MainMenuScene.StartUpName));
        // the menu's second holder removed itself; the first still holds the flag
        Assert.Single(h.Runtime.Objects, o => o.Name == "DataManager" && !o.IsDestroyed);
    }

    [Fact]
    public void Leaving_while_the_bar_fills_shows_it_again_from_zero_on_the_next_entry()
    {
        using var h = PlayHarness.Launched();
        h.Run(30);
        h.Runtime.Scenes.LoadScene(CustomizeScene.Index);
        h.Run(1);
        h.Runtime.Scenes.LoadScene(MainMenuScene.Index);
        h.Run(1);
        var bar = h.Get<Slider>("LoadingBar");
        Assert.Equal(0f, bar.Value);
        Assert.True(DataManager.instance!.startUp);
        h.Run(1);
        Assert.Equal(0.015f, bar.Value, 1e-6f);
    }

    [Fact]
    public void A_holder_whose_object_was_destroyed_is_replaced_by_the_next_menus_own()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        var first = DataManager.instance!;
        h.Runtime.Destroy(first.Object);
        h.Runtime.Scenes.LoadScene(MainMenuScene.Index);
        h.Run(2);
        Assert.NotSame(first, DataManager.instance);
        Assert.True(DataManager.instance!.startUp);
        Assert.NotNull(h.Runtime.Find(MainMenuScene.StartUpName));
    }

    [Fact]
    public void The_start_up_overlay_keeps_taps_off_the_menu()
    {
        using var h = PlayHarness.Launched();
        h.Tap("customize");
        h.Run(5);
        Assert.Equal("MainMenu", h.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    // scenario: buttons tapped (after the start-up) / scene that loads
    [InlineData("Basketball", new[] { "play" })]
    [InlineData("Basketball", new[] { "modes", "classic" })]
    [InlineData("TimeChallenge", new[] { "modes", "TimeChallengeButton" })]
    [InlineData("HardMode", new[] { "modes", "HardModeButton" })]
    public void Each_mode_button_loads_its_own_scene_once_the_fade_has_played(string expected, string[] taps)
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        foreach (var t in taps) h.Tap(t);
        // the tap lands on the second frame of the tap; the fade then takes 0.4 s, 24 frames
        int frames = h.WaitForScene(expected, 60);
        Assert.InRange(frames, 22, 24);
    }

    [Fact]
    public void A_second_mode_tapped_while_the_fade_plays_decides_the_scene_without_restarting_the_fade()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Tap("modes");
        h.Tap("TimeChallengeButton");
        h.Run(10);
        h.Tap("HardModeButton");
        int frames = h.WaitForScene("HardMode", 60);
        Assert.InRange(frames, 10, 12);
    }

    [Fact]
    public void The_mode_page_back_button_and_the_escape_key_bring_the_first_page_back()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        string[] first = ["play", "modes", "rate", "customize", "exit"];
        string[] modes = ["classic", "TimeChallengeButton", "HardModeButton", "back"];
        foreach (var route in new Action[] { () => h.Tap("back"), () => h.Key("Escape") })
        {
            h.Tap("modes");
            Assert.All(first, n => Assert.Null(h.Runtime.Find(n)));
            Assert.All(modes, n => Assert.NotNull(h.Runtime.Find(n)));
            route();
            Assert.All(first, n => Assert.NotNull(h.Runtime.Find(n)));
            Assert.All(modes, n => Assert.Null(h.Runtime.Find(n)));
            Assert.Null(h.Runtime.Find("leaderboard"));
        }
        // and Esc in the shop goes back to the menu through the shop's back button
        h.Tap("customize");
        h.WaitForScene("Customize");
        h.Key("Escape");
        h.WaitForScene("MainMenu", 2);
    }

    [Theory]
    // scenario: frame length in seconds / frames for one second of game time / seconds the menu has already been open
    [InlineData(1 / 60.0, 60, 0)]
    [InlineData(1 / 25.0, 25, 0)]
    [InlineData(1 / 60.0, 60, 4000)]
    [InlineData(1 / 60.0, 60, 50000)]
    public void The_decorative_ball_turns_fifty_degrees_a_second_whatever_the_frame_rate_and_for_hours(double frame, int frames, int openFor)
    {
        using var h = PlayHarness.Launched();
        var ball = h.Object("ball");
        // where the ball stood after that long, had its angle never been brought back within one turn
        ball.Transform.RotationZ = -50f * openFor;
        h.Runtime.RunFrame(frame);
        float before = ball.Transform.RotationZ;
        for (int i = 0; i < frames; i++) h.Runtime.RunFrame(frame);
        float after = ball.Transform.RotationZ;
        Assert.InRange(after, -360f, 360f);
        // the turn between the two, whichever whole turns either holds
        double turned = ((after - (double)before) % 360 + 540) % 360 - 180;
        Assert.Equal(-50.0, turned, 0.3);
        Assert.Equal(0.005f, h.Runtime.Time.FixedDeltaTime);
    }

    [Fact]
    public void The_menu_entered_from_a_paused_play_scene_runs_time_again_at_the_menu_step()
    {
        using var h = new PlayHarness();
        h.Run(2);
        h.Tap("pause");
        h.Runtime.Time.FixedDeltaTime = 0.001f;
        h.Tap("mainMenu");
        Assert.Equal("MainMenu", h.Runtime.Scenes.ActiveSceneName);
        h.Run(2);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(0.005f, h.Runtime.Time.FixedDeltaTime);
        // the start-up overlay's timed routine runs: the title closes
        h.WaitForMenu();
    }

    [Fact]
    public void Rate_asks_for_the_store_link_which_a_headless_run_only_logs_and_traces()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.NewTraceFrames();
        h.Tap("rate");
        var frames = h.NewTraceFrames();
        var link = "market://details?id=" + GameSettings.ApplicationId;
        Assert.Contains(frames, f => f.GetProperty("links").EnumerateArray().Any(l => l.GetString() == link));
        Assert.Contains(frames, f => f.GetProperty("log").EnumerateArray().Any(l => l.GetString()!.Contains(link)));
        Assert.Equal("MainMenu", h.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>A system opener that takes the link, says it could not, or breaks down.</summary>
    sealed class RecordingHandler(bool? opens = true) : ILinkHandler
    {
        public readonly List<(Uri Link, Uri? Fallback)> Opened = new();
        public Task<bool> Open(Uri link, Uri? fallback, Action<string> log)
        {
            Opened.Add((link, fallback));
            return opens is { } taken ? Task.FromResult(taken) : Task.FromException<bool>(new IOException("no opener"));
        }
    }

    [Theory]
    // scenario: what the system opener answers the rate button / whether the menu shows the page's address
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, true)]
    public void Rate_that_no_browser_opened_shows_the_pages_address_for_a_few_seconds(bool? opens, bool shown)
    {
        using var h = PlayHarness.Launched();
        h.Runtime.Links.Handler = new RecordingHandler(opens);
        h.WaitForMenu();
        var address = h.Get<BackgroundColor>("Canvas").linkNote!;
        var band = address.Object.Parent!;
        Assert.False(band.ActiveSelf);
        h.Tap("rate");
        h.Run(3);
        Assert.Equal(shown, band.ActiveSelf);
        if (!shown) return;
        Assert.Equal("https://play.google.com/store/apps/details?id=" + GameSettings.ApplicationId, address.Text);
        Assert.Equal("MainMenu", h.Runtime.Scenes.ActiveSceneName);
        h.Run(120);                           // two seconds on it is still there to read
        Assert.True(band.ActiveSelf);
        h.Run(360);                           // eight seconds after the press it has gone
        Assert.False(band.ActiveSelf);
    }

    [Theory]
    // scenario: link asked for / what reaches the system opener (null: refused) / its web fallback
    [InlineData("market://details?id=com.velmoro.basketball", "market://details?id=com.velmoro.basketball", "https://play.google.com/store/apps/details?id=com.velmoro.basketball")]
    [InlineData("https://example.org/velmoro", "https://example.org/velmoro", null)]
    [InlineData("file:///etc/passwd", null, null)]
    [InlineData("--help", null, null)]
    public void Only_store_and_web_links_reach_the_system_opener_store_links_with_their_web_page(string asked, string? opened, string? fallback)
    {
        using var h = PlayHarness.Launched();
        var handler = new RecordingHandler();
        h.Runtime.Links.Handler = handler;
        h.Runtime.Links.Open(asked);
        if (opened == null)
        {
            Assert.Empty(handler.Opened);
            return;
        }
        var (link, web) = Assert.Single(handler.Opened);
        Assert.Equal(opened, link.OriginalString);
        Assert.Equal(fallback, web?.AbsoluteUri);
    }

    [Fact]
    public void Exit_waits_half_a_second_of_game_time_which_stands_still_while_paused()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Runtime.Find("Canvas")!.GetRequired<ButtonExit>().ExitButton();
        h.Runtime.Time.TimeScale = 0f;
        h.Run(60);
        Assert.False(h.Runtime.QuitRequested);
        h.Runtime.Time.TimeScale = 1f;
        h.Run(29);
        Assert.False(h.Runtime.QuitRequested);
        h.Run(1);
        Assert.True(h.Runtime.QuitRequested);

        using var now = PlayHarness.Launched();
        now.Runtime.Find("Canvas")!.GetRequired<ButtonExit>().ExitNow();
        Assert.True(now.Runtime.QuitRequested);
    }

    [Fact]
    public void The_scene_button_with_the_advert_loads_its_scene_by_name()
    {
        using var h = PlayHarness.Launched();
        var manager = h.Runtime.Find("Canvas")!.GetRequired<ButtonManager>();
        manager.OnClickSceneButtonWithAD("HardMode");
        h.Run(1);
        Assert.Equal("HardMode", h.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    // scenario: --scene as given / the scene that opens
    [InlineData(null, "MainMenu")]
    [InlineData("0", "MainMenu")]
    [InlineData("Basketball", "Basketball")]
    [InlineData("2", "Customize")]
    [InlineData("Customize", "Customize")]
    [InlineData("3", "TimeChallenge")]
    [InlineData("HardMode", "HardMode")]
    [InlineData("4", "HardMode")]
    public void The_scene_table_opens_by_name_or_index_and_on_the_menu_by_default(string? given, string opened)
    {
        using var h = new PlayHarness(scene: given);
        Assert.Equal(opened, h.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_demo_started_on_the_menu_reaches_classic_through_the_menu_after_the_start_up_and_scores()
    {
        using var h = PlayHarness.Launched(seed: 7);
        h.Runtime.AddFeeder(new Autoplay(h.Runtime, 1.0, 7));
        h.WaitForScene("Basketball", 400);
        var clicks = h.NewTraceFrames();
        // the load came from the menu, after the start-up, at the end of the fade
        var load = clicks.Single(f => f.GetProperty("loads").GetArrayLength() > 0);
        Assert.Equal("MainMenu", load.GetProperty("scene").GetString());
        Assert.True(load.GetProperty("frame").GetInt32() > 67 + 126);
        h.Run(600);
        // guards that the court reached through the menu takes shots and counts goals; the seed fixes the count, the bar sits under it so aim tuning may move it
        Assert.True(Score.num >= 4, $"only {Score.num} goals in 10 s of aimed demo shots");
    }

    [Theory]
    // scenario: the stored choice of every kind / the skins the menu shows: the fifth for 4, the
    // first for a number past either end of the five
    [InlineData(4, "volleyBall", "netFive", "floorFive")]
    [InlineData(5, "basketBall", "netOne", "floorOne")]
    [InlineData(-1, "basketBall", "netOne", "floorOne")]
    public void The_menu_shows_the_fifth_skin_for_a_choice_of_4_and_the_first_for_5_or_below_0(int stored, string ball, string net, string floor)
    {
        using var h = PlayHarness.Launched(beforeStart: Store((SavedKeys.CurrentBall, stored), (SavedKeys.CurrentNet, stored), (SavedKeys.CurrentFloor, stored)));
        Assert.Equal(ball, h.Get<Image>("ball").Sprite?.Name);
        Assert.Equal(net, h.Get<Image>("net").Sprite?.Name);
        Assert.Equal(floor, h.Get<Image>("floor").Sprite?.Name);
    }

    [Fact]
    public void The_scene_button_without_the_advert_loads_its_scene_by_name()
    {
        using var h = PlayHarness.Launched();
        var manager = h.Runtime.Find("Canvas")!.GetRequired<ButtonManager>();
        manager.OnClickSceneButton("TimeChallenge");
        h.Run(1);
        Assert.Equal("TimeChallenge", h.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_trace_names_the_skins_the_menu_shows_and_where_its_buttons_lie()
    {
        using var h = PlayHarness.Launched(beforeStart: Store((SavedKeys.CurrentBall, 3), (SavedKeys.CurrentNet, 4), (SavedKeys.CurrentFloor, 2)));
        h.Run(1);
        var objects = h.NewTraceFrames()[^1].GetProperty("objects");
        Assert.Equal(("bowlingBall", "netFive", "floorThree"),
            (objects.GetProperty("ball").GetProperty("sprite").GetString(), objects.GetProperty("net").GetProperty("sprite").GetString(),
             objects.GetProperty("floor").GetProperty("sprite").GetString()));
        // the play button's rectangle as the buttons are tapped by
        var play = h.Get<Button>("play").Rect;
        var rect = objects.GetProperty("play").GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.Equal([play.X, play.Y, play.Width, play.Height], rect, (a, b) => Math.Abs(a - b) <= 0.05);
    }
}
