using System.Numerics;
using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Engine.Ui;
using Velmoro.Game.Menus;
using Velmoro.Game.Scenes;
using Velmoro.Game.Services;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class AdvertisingTests
{
    const int LoadFrames = 31; // 0.5 s of game time and a frame

    /// <summary>
    /// A fresh process with a first scene that holds the advertising manager and a second scene with
    /// a button along the bottom edge, under where the banner goes, and one in the middle.
    /// </summary>
    sealed class Game : IDisposable, IInputFeeder
    {
        readonly StringWriter trace = new();
        readonly List<(int Frame, TouchPhase Phase, Vector2 At)> touches = new();
        readonly List<(int Frame, string Key)> keys = new();
        int read;

        public GameRuntime Rt { get; }
        public int BottomClicks, MiddleClicks;

        public Game(bool noAds = false)
        {
            PlayHarness.ResetProcessState();
            Rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions
            {
                Headless = true, LogToStandardError = false, Trace = trace, NoAds = noAds,
            });
            Rt.AddFeeder(this);
            Rt.Scenes.Add(0, "Menu", r => AdvertisingSetup.AddAdmobManager(r));
            Rt.Scenes.Add(1, "Court", r =>
            {
                Button(r, "BottomButton", new Vector2(540, 60)).AddClickListener(() => BottomClicks++);
                Button(r, "MiddleButton", new Vector2(540, 960)).AddClickListener(() => MiddleClicks++);
            });
            Rt.LoadSceneNow(0);
        }

        static Button Button(GameRuntime r, string name, Vector2 at)
        {
            var b = r.CreateObject(name).AddComponent<Button>();
            b.Anchor = Vector2.Zero;
            b.Offset = at;
            b.Size = new Vector2(1000, 100);
            return b;
        }

        public AdmobManager Manager => AdmobManager.instance!;

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Rt.RunFrame(1.0 / 60.0);
        }

        public void Load(int index)
        {
            Rt.Scenes.LoadScene(index);
            Run(1);
        }

        public void Tap(Vector2 at)
        {
            touches.Add((Rt.FrameCount, TouchPhase.Began, at));
            touches.Add((Rt.FrameCount + 1, TouchPhase.Ended, at));
            Run(2);
        }

        public void Tap(string name) => Tap(Rt.FindUi(name)!.Rect.Center);

        public void Key(string key)
        {
            keys.Add((Rt.FrameCount, key));
            Run(1);
        }

        public int Count(string name) => Rt.Objects.Count(o => !o.IsDestroyed && o.Name == name);
        public bool Shown(string name) => Rt.Find(name) != null;

        /// <summary>Log lines of the frames run since the last call.</summary>
        public List<string> NewLog()
        {
            var text = trace.ToString();
            var lines = text[read..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            read = text.Length;
            return lines.SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()!)).ToList();
        }

        void IInputFeeder.Feed(int frame, TouchInput input)
        {
            foreach (var t in touches) if (t.Frame == frame) input.Feed(0, t.Phase, t.At);
            foreach (var k in keys) if (k.Frame == frame) input.PressKey(k.Key);
        }

        public void Dispose() => Rt.Dispose();
    }

    static List<string> Requests(IEnumerable<string> log) => log.Where(l => l.StartsWith("ads: request ")).ToList();

    [Fact]
    public void The_first_manager_asks_for_its_adverts_in_order_and_a_second_one_removes_itself()
    {
        using var g = new Game();
        g.Run(1);
        var start = g.NewLog();
        // creation asks for the banner before scene start initialises the layer and asks for the rest
        Assert.Equal(
        [
            "ads: request banner velmoro-house/banner",
            "ads: initialised for velmoro-house",
            "ads: request rewarded velmoro-house/rewarded",
            "ads: request interstitial velmoro-house/interstitial",
            "ads: request interstitial velmoro-house/interstitial-still",
        ], start.Where(l => l.StartsWith("ads: ")));
        Assert.False(g.Shown("Banner"));
        g.Run(LoadFrames);
        Assert.Contains("HandleRewardedAdLoaded event received", g.NewLog());
        Assert.True(g.Shown("Banner"));
        var first = g.Manager;

        g.Load(1);
        g.Load(0);
        g.Run(LoadFrames);
        Assert.Same(first, AdmobManager.instance);
        Assert.Equal(1, g.Count("AdmobManager"));
        Assert.Equal(1, g.Count("Banner"));
        Assert.Empty(Requests(g.NewLog()));
        Assert.True(g.Shown("Banner"));
    }

    [Fact]
    public void The_banner_is_the_standard_size_at_the_bottom_over_the_next_scene_and_keeps_its_taps()
    {
        using var g = new Game();
        g.Run(LoadFrames);
        g.Load(1);
        var banner = g.Rt.Find("Banner")!.GetRequired<Image>();
        // 320 x 50 on a screen 360 wide: three logical pixels to one
        Assert.Equal(new ScreenRect(60, 0, 960, 150), banner.Rect);
        g.Tap(new Vector2(540, 60));
        Assert.Equal(0, g.BottomClicks);
        Assert.Contains("ads: banner tapped", g.NewLog());

        g.Manager.HideBanner();
        g.Run(1);
        Assert.False(g.Shown("Banner"));
        g.Tap(new Vector2(540, 60));
        Assert.Equal(1, g.BottomClicks);
        g.Manager.ShowBanner();
        g.Run(1);
        Assert.True(g.Shown("Banner"));
    }

    [Fact]
    public void Closing_an_interstitial_replaces_both_and_while_open_it_takes_the_tap_meant_for_the_scene()
    {
        using var g = new Game();
        g.Run(LoadFrames);
        g.Load(1);
        var oldPlain = g.Manager.interstitial_ad!;
        var oldStill = g.Manager.interstitialStill_ad!;
        g.NewLog();

        g.Manager.ShowInterstitialStillAd();
        g.Run(1);
        Assert.True(g.Shown("Interstitial"));
        Assert.Contains("ads: show interstitial velmoro-house/interstitial-still", g.NewLog());
        g.Tap(new Vector2(540, 960));
        Assert.Equal(0, g.MiddleClicks);

        g.Tap("InterstitialClose");
        Assert.False(g.Shown("Interstitial"));
        Assert.True(oldPlain.IsDestroyed);
        Assert.True(oldStill.IsDestroyed);
        Assert.NotSame(oldPlain, g.Manager.interstitial_ad);
        Assert.NotSame(oldStill, g.Manager.interstitialStill_ad);
        var log = g.NewLog();
        Assert.Equal(
        [
            "ads: close interstitial velmoro-house/interstitial-still",
            "ads: request interstitial velmoro-house/interstitial",
            "ads: request interstitial velmoro-house/interstitial-still",
        ], log.Where(l => l.StartsWith("ads: ")));
        g.Tap(new Vector2(540, 960));
        Assert.Equal(1, g.MiddleClicks);

        // the replacements load like the first ones; Esc closes a card as its button does
        g.Run(LoadFrames);
        g.Manager.ShowInterstitialAd();
        g.Run(1);
        Assert.True(g.Shown("Interstitial"));
        g.Key("Escape");
        Assert.False(g.Shown("Interstitial"));
        Assert.Equal(2, Requests(g.NewLog()).Count);
    }

    [Fact]
    public void Showing_before_the_load_shows_nothing_and_says_so()
    {
        using var g = new Game();
        g.Run(1);
        var firstRewarded = g.Manager.Rewarded;
        g.NewLog();

        g.Manager.ShowRewardedAd();
        g.Manager.ShowInterstitialStillAd();
        g.Run(1);
        var log = g.NewLog();
        Assert.Equal(
        [
            "NOT Loaded Interstitial",
            "ads: request rewarded velmoro-house/rewarded",
            "ads: interstitial velmoro-house/interstitial-still not loaded; nothing shown",
        ], log);
        Assert.NotSame(firstRewarded, g.Manager.Rewarded);
        Assert.Null(g.Rt.Ads.Showing);
        Assert.False(g.Shown("Interstitial"));
        Assert.False(g.Shown("Rewarded"));
    }

    [Fact]
    public void A_rewarded_advert_seen_through_logs_opening_reward_and_close_word_for_word_and_grants_nothing()
    {
        using var g = new Game();
        g.Rt.Prefs.SetInt(SavedKeys.Coins, 7);
        g.Run(LoadFrames);
        g.NewLog();
        g.Manager.ShowRewardedAd();
        g.Run(1);
        Assert.True(g.Shown("Rewarded"));
        g.Tap("RewardedClose");
        var log = g.NewLog();
        Assert.Equal(
        [
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 10 coins",
            "HandleRewardedAdClosed event received",
        ], log.Where(l => l.StartsWith("Handle")));
        Assert.Contains("ads: request rewarded velmoro-house/rewarded", log);
        Assert.Equal(7, g.Rt.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void With_adverts_off_every_load_fails_with_a_message_and_nothing_is_shown()
    {
        using var g = new Game(noAds: true);
        g.Run(LoadFrames);
        var log = g.NewLog();
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: adverts are turned off (--no-ads)", log);
        Assert.Equal(4, log.Count(l => l.EndsWith("failed to load: adverts are turned off (--no-ads)")));
        Assert.False(g.Shown("Banner"));

        g.Manager.ShowInterstitialStillAd();
        g.Manager.ShowRewardedAd();
        g.Run(1);
        Assert.Null(g.Rt.Ads.Showing);
        Assert.Contains("NOT Loaded Interstitial", g.NewLog());
        g.Load(1);
        g.Tap(new Vector2(540, 60));
        Assert.Equal(1, g.BottomClicks);
    }

    [Fact]
    public void A_second_debug_message_within_a_second_replaces_the_text_and_goes_with_the_first()
    {
        using var g = new Game();
        g.Run(1);
        g.Manager.ShowDebugMessage("one");
        g.Run(30);
        g.Manager.ShowDebugMessage("two");
        Assert.Equal("two", g.Manager.debugMessage!.Text);
        g.Run(29);
        Assert.True(g.Shown("debugMessageBox"));
        g.Run(2);
        Assert.False(g.Shown("debugMessageBox"));
    }

    [Theory]
    // scenario: the rewarded advert is asked for while a full-window advert is open / the layer
    // refuses, and the handler logs its words followed by the refusal
    [InlineData("interstitial", "another advert is open")]
    [InlineData("rewarded", "already shown")]
    public void A_rewarded_advert_that_cannot_show_logs_the_failed_to_show_line_with_the_reason(string open, string reason)
    {
        using var g = new Game();
        g.Run(LoadFrames);
        if (open == "interstitial") g.Manager.ShowInterstitialStillAd();
        else g.Manager.ShowRewardedAd();
        g.Run(1);
        g.NewLog();

        g.Manager.ShowRewardedAd();
        g.Run(1);
        Assert.Equal(["HandleRewardedAdFailedToShow event received with message: " + reason], g.NewLog().Where(l => l.StartsWith("Handle")));
        Assert.Equal(open == "rewarded", g.Shown("Rewarded"));
    }

    [Theory]
    // scenario: the control the player uses on the menu / whether the still interstitial comes up,
    // and that what the control does follows all the same
    [InlineData("play", true, ClassicScene.Name)]
    [InlineData("classic", true, ClassicScene.Name)]
    [InlineData("exit", true, null)]
    [InlineData("scene button with advert", true, HardModeScene.Name)]
    [InlineData("time challenge", false, TimeChallengeScene.Name)]
    [InlineData("hard mode", false, HardModeScene.Name)]
    [InlineData("scene button", false, HardModeScene.Name)]
    public void Play_classic_exit_and_the_scene_button_with_advert_show_the_still_interstitial(string control, bool advert, string? then)
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        var manager = AdmobManager.instance!;
        Assert.True(manager.interstitialStill_ad!.IsLoaded());
        h.NewTraceFrames();
        var buttons = h.Runtime.Find("Canvas")!.GetRequired<ButtonManager>();
        switch (control)
        {
            case "play": h.Tap("play"); break;
            case "exit": h.Tap("exit"); break;
            case "scene button with advert": buttons.OnClickSceneButtonWithAD(HardModeScene.Name); break;
            case "scene button": buttons.OnClickSceneButton(HardModeScene.Name); break;
            default:
                h.Tap("modes");
                h.Tap(control switch { "classic" => "classic", "time challenge" => "TimeChallengeButton", _ => "HardModeButton" });
                break;
        }
        h.Run(1);
        var log = h.NewTraceFrames().SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()).ToList();
        Assert.Equal(advert, log.Contains("ads: show interstitial velmoro-house/interstitial-still"));
        Assert.Equal(advert, h.Runtime.Find("Interstitial") != null);
        Assert.DoesNotContain("ads: show interstitial velmoro-house/interstitial", log);

        // the advert holds up nothing: the scene loads under it, or the app ends half a second on
        if (then == null) h.RunUntil(() => h.Runtime.QuitRequested, 31, "the app to end");
        else h.WaitForScene(then, 120);
    }

    [Fact]
    public void An_advert_open_over_play_keeps_the_keys_and_the_swipe_from_the_game_and_Esc_closes_only_the_advert()
    {
        // scenario: Play shows the still interstitial and the classic court loads under it; under the
        // open card M does not mute and a swipe on the ball launches nothing; Esc closes the card and
        // does not pause; with the card gone the same keys and swipe reach the game
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Tap("play");
        h.WaitForScene(ClassicScene.Name, 120);
        h.Run(2);
        Assert.NotNull(h.Runtime.Find("Interstitial"));
        var ball = h.Object("Ball");

        h.Key("M");
        Assert.Equal(1f, h.Runtime.Audio.Volume);
        var from = h.BallOnScreen();
        h.Swipe(from, from + new Vector2(0, 400));
        h.Run(20);
        Assert.True(ball.Transform.Position.Y < -3f, "the ball flew from a swipe made on the open advert");

        h.Key("Escape");
        Assert.Null(h.Runtime.Find("Interstitial"));
        Assert.Null(h.Runtime.Find("pauseMenu"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        h.Key("M");
        Assert.Equal(0f, h.Runtime.Audio.Volume);
        from = h.BallOnScreen();
        h.Swipe(from, from + new Vector2(0, 400));
        h.Run(20);
        Assert.True(ball.Transform.Position.Y > -3f, "the ball did not fly once the advert had closed");
    }

    [Fact]
    public void Each_completed_load_serves_the_next_house_advert_in_turn_and_a_card_says_which_kind_it_is()
    {
        // scenario: the first loads (banner, rewarded, interstitial, still interstitial, in the order
        // they are asked for) take the first four adverts; closing the still interstitial loads a new
        // pair, which takes the fifth and, starting over, the first; the next pair the second and third;
        // the rewarded card still shows the second, its own
        using var g = new Game();
        var adverts = HouseAdverts.All();
        string Text(string label) => ((Label)g.Rt.FindUi(label)!).Text;
        g.Run(LoadFrames);
        Assert.Equal(adverts[0].Title, Text("BannerTitle"));

        g.Manager.ShowInterstitialStillAd();
        g.Run(1);
        Assert.Equal((adverts[3].Title, "AD"), (Text("InterstitialTitle"), Text("InterstitialTag")));
        g.Tap("InterstitialClose");
        g.Run(LoadFrames);
        g.Manager.ShowInterstitialAd();
        g.Run(1);
        Assert.Equal(adverts[4].Title, Text("InterstitialTitle"));
        g.Tap("InterstitialClose");
        g.Run(LoadFrames);
        g.Manager.ShowInterstitialStillAd();
        g.Run(1);
        Assert.Equal(adverts[2].Title, Text("InterstitialTitle"));
        g.Tap("InterstitialClose");

        g.Manager.ShowRewardedAd();
        g.Run(1);
        Assert.Equal((adverts[1].Title, "REWARDED AD"), (Text("RewardedTitle"), Text("RewardedTag")));
    }

    // ---- the house adverts make sense where they show

    /// <summary>
    /// Every title the banner and the card show in the scene <paramref name="scene"/> while the
    /// still interstitial is shown and closed a few times over, each close loading a new pair.
    /// </summary>
    static HashSet<string> TitlesShownIn(PlayHarness h, int scene)
    {
        h.WaitForMenu();
        if (scene != MainMenuScene.Index)
        {
            h.Runtime.Scenes.LoadScene(scene);
            h.Run(2);
        }
        string Text(string label) => ((Label)h.Runtime.FindUi(label)!).Text;
        var seen = new HashSet<string>();
        var manager = AdmobManager.instance!;
        for (int round = 0; round < 6; round++)
        {
            // what both interstitials loaded, and what the card and the banner show
            seen.Add(manager.interstitial_ad!.Creative!.Title);
            seen.Add(manager.interstitialStill_ad!.Creative!.Title);
            manager.ShowInterstitialStillAd();
            h.Run(1);
            seen.Add(Text("BannerTitle"));
            seen.Add(Text("InterstitialTitle"));
            h.Runtime.Ads.CloseFullScreen();
            h.Run(LoadFrames);
        }
        return seen;
    }

    [Theory]
    // scenario: the scene played / the one advert it never shows
    [InlineData(ClassicScene.Index, "CLASSIC")]
    [InlineData(TimeChallengeScene.Index, "TIME CHALLENGE")]
    [InlineData(HardModeScene.Index, "HARD MODE")]
    public void No_advert_offers_the_mode_being_played_and_the_others_all_come_round(int scene, string mode)
    {
        using var h = PlayHarness.Launched();
        var seen = TitlesShownIn(h, scene);
        Assert.DoesNotContain(mode, seen);
        // the banner came in showing the first advert: in its own mode it gave way at once
        var others = HouseAdverts.All().Select(a => a.Title).Where(t => t != mode);
        Assert.All(others, t => Assert.Contains(t, seen));
    }

    [Theory]
    // scenario: the ball and floor masks in the store / the adverts never shown on the menu /
    // those still shown (a row with one skin left to buy is still offered)
    [InlineData(0b00001, 0b00001, new string[0], new[] { "NEW BALLS", "NEON FLOOR" })]
    [InlineData(0b11111, 0b00001, new[] { "NEW BALLS" }, new[] { "NEON FLOOR" })]
    [InlineData(0b01111, 0b10001, new[] { "NEON FLOOR" }, new[] { "NEW BALLS" })]
    [InlineData(0b11111, 0b11111, new[] { "NEW BALLS", "NEON FLOOR" }, new string[0])]
    public void No_advert_offers_skins_the_player_owns_already(int balls, int floors, string[] never, string[] shown)
    {
        using var h = PlayHarness.Launched(beforeStart: rt =>
        {
            rt.Prefs.SetInt(SavedKeys.BallAvailability, balls);
            rt.Prefs.SetInt(SavedKeys.NetAvailability, 1);
            rt.Prefs.SetInt(SavedKeys.FloorAvailability, floors);
        });
        var seen = TitlesShownIn(h, MainMenuScene.Index);
        Assert.All(never, t => Assert.DoesNotContain(t, seen));
        Assert.All(shown, t => Assert.Contains(t, seen));
        Assert.Contains("HARD MODE", seen);
    }

    [Fact]
    public void An_open_card_whose_skins_become_owned_gives_way_to_another_advert_at_once()
    {
        // scenario: in the shop the first interstitial carries NEW BALLS, the third advert; while it is
        // open the last ball becomes owned, and the card shows the next advert that makes sense
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Tap("customize");
        h.WaitForScene(CustomizeScene.Name);
        string Title() => ((Label)h.Runtime.FindUi("InterstitialTitle")!).Text;
        AdmobManager.instance!.ShowInterstitialAd();
        h.Run(1);
        Assert.Equal("NEW BALLS", Title());
        h.Runtime.Prefs.SetInt(SavedKeys.BallAvailability, 0b11111);
        h.Run(1);
        Assert.NotEqual("NEW BALLS", Title());
        Assert.True(h.Runtime.Find("Interstitial")!.ActiveSelf);
    }

    [Theory]
    // scenario: where the player is / what is tapped / the scene that opens (the advert's own:
    // the banner carries TIME CHALLENGE, the still interstitial NEON FLOOR)
    [InlineData(MainMenuScene.Name, "BannerButton", TimeChallengeScene.Name)]
    [InlineData(CustomizeScene.Name, "BannerButton", TimeChallengeScene.Name)]
    [InlineData(MainMenuScene.Name, "InterstitialCall", CustomizeScene.Name)]
    [InlineData(MainMenuScene.Name, "InterstitialOpen", CustomizeScene.Name)]
    public void A_tap_on_the_banner_or_the_card_opens_what_it_shows_from_the_menu(string from, string tapped, string opens)
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        if (from == CustomizeScene.Name)
        {
            h.Tap("customize");
            h.WaitForScene(CustomizeScene.Name);
        }
        if (tapped != "BannerButton")
        {
            AdmobManager.instance!.ShowInterstitialStillAd();
            h.Run(1);
            Assert.True(h.Runtime.Find(tapped) != null, $"{tapped} is not there to tap");
        }
        h.NewTraceFrames();
        h.Tap(tapped);
        h.WaitForScene(opens, 3);
        var log = h.NewTraceFrames().SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()).ToList();
        Assert.Contains("ads: open " + opens, log);
        // the card it came from is closed as its close button closes it: both interstitials are asked for again
        Assert.Null(h.Runtime.Find("Interstitial"));
        Assert.Equal(tapped != "BannerButton", log.Contains("ads: request interstitial velmoro-house/interstitial-still"));
    }

    [Fact]
    public void The_keys_leave_the_banner_to_the_mouse_even_while_the_start_up_covers_the_menu()
    {
        using var h = PlayHarness.Launched();
        h.RunUntil(() => h.Runtime.Find("BannerButton") != null, 600, "the banner");
        Assert.Null(h.Runtime.Focus.Current);
        h.Key("Tab");
        Assert.NotEqual("BannerButton", h.Runtime.Focus.Current?.Object.Name);
        h.WaitForMenu();
        h.Run(2);
        Assert.Equal(MainMenuScene.PlayName, h.Runtime.Focus.Current?.Object.Name);
    }

    [Fact]
    public void In_play_the_banner_and_the_card_open_nothing_and_offer_no_call()
    {
        using var h = PlayHarness.Launched();
        h.WaitForMenu();
        h.Tap("play");
        h.WaitForScene(ClassicScene.Name, 120);
        h.Runtime.Ads.CloseFullScreen();
        h.Run(LoadFrames);
        h.NewTraceFrames();
        h.Tap("BannerButton");
        AdmobManager.instance!.ShowInterstitialStillAd();
        h.Run(1);
        Assert.Null(h.Runtime.Find("InterstitialCall"));
        h.Tap("InterstitialOpen");
        h.Run(3);
        Assert.Equal(ClassicScene.Name, h.Runtime.Scenes.ActiveSceneName);
        Assert.True(h.Runtime.Find("Interstitial")!.ActiveSelf);
        var log = h.NewTraceFrames().SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()).ToList();
        Assert.Contains("ads: banner tapped", log);
        Assert.DoesNotContain(log, l => l!.StartsWith("ads: open", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mouse_over_the_banner_gets_the_hand_on_the_menu_and_the_arrow_in_play()
    {
        // scenario: the mouse rests on the banner of the menu, then on the same banner over the classic court
        var window = new FakeBackend();
        PlayHarness.ResetProcessState();
        // a window's run, for the pointer: the fake window draws nothing
        using var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, LogToStandardError = false });
        Velmoro.Game.VelmoroGame.Install(rt, null);
        for (int i = 0; i < 240; i++) rt.RunFrame(1 / 60.0);
        window.MouseAt = rt.FindUi("BannerButton")!.Rect.Center;
        rt.RunFrame(1 / 60.0);
        Assert.True(window.Hand);
        Assert.True(((Button)rt.FindUi("BannerButton")!).Hovered);

        rt.Scenes.LoadScene(ClassicScene.Index);
        for (int i = 0; i < 3; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(ClassicScene.Name, rt.Scenes.ActiveSceneName);
        Assert.False(window.Hand);
    }
}
