using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>The menus and panels walked without the mouse: the keys alone, or the gamepad alone.</summary>
public sealed class MenuKeysTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-menukeys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A screen capture for the share sheet's picture: a small grey PNG.</summary>
    static void Grey(RenderList list, string path)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(54, 96, SkiaSharp.SKColorType.Rgb888x, SkiaSharp.SKAlphaType.Opaque));
        bitmap.Erase(SkiaSharp.SKColors.Gray);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    public enum Device { Keys, Pad }

    static void Next(PlayHarness h, Device d)
    {
        if (d == Device.Keys) h.Key("Tab"); else h.Pad(PadButtons.Down);
    }

    static void Press(PlayHarness h, Device d)
    {
        if (d == Device.Keys) h.Key("Enter"); else h.Pad(PadButtons.South);
    }

    static void Back(PlayHarness h, Device d)
    {
        if (d == Device.Keys) h.Key("Escape"); else h.Pad(PadButtons.East);
    }

    static string? Ring(PlayHarness h) => h.Runtime.Focus.Current?.Object.Name;

    /// <summary>Steps the ring on to <paramref name="name"/>, as a player tabbing along does.</summary>
    static void RingTo(PlayHarness h, Device d, string name)
    {
        var seen = new List<string?>();
        for (int i = 0; i < 30 && Ring(h) != name; i++)
        {
            Next(h, d);
            seen.Add(Ring(h));
        }
        Assert.True(Ring(h) == name, $"the ring never came to {name}: {string.Join(", ", seen)}");
    }

    static bool Shown(PlayHarness h, string name) => h.Runtime.Find(name) != null;

    static PlayHarness Menu(Action<Velmoro.Engine.GameRuntime>? beforeStart = null)
    {
        var h = PlayHarness.Launched(beforeStart: beforeStart);
        h.WaitForMenu();
        return h;
    }

    /// <summary>
    /// Routes as steps: a button's name (the ring stepped to it and pressed), "back", "start" (the
    /// pad's Start; Esc on the keys), "=Scene" (wait for it, closing the advert a mode may open with
    /// a back press), "?name" / "!name" (shown / not), "@name" (the ring is on it; "@" alone: no ring).
    /// </summary>
    public static TheoryData<string, Device> Routes()
    {
        string[] routes =
        [
            "modes classic =Basketball",
            // the ring goes as the menu fades into the mode
            "modes TimeChallengeButton @ =TimeChallenge",
            "modes HardModeButton =HardMode",
            "modes ?classic !play back ?play !classic @modes",
            "customize =Customize back =MainMenu @play",
            "play =Basketball start ?pauseMenu @resume resume !pauseMenu back ?pauseMenu mainMenu =MainMenu",
            "modes HardModeButton =HardMode start ?pauseMenu start !pauseMenu start PauseShare ?ShareSheet @ShareSave ShareCancel !ShareSheet @PauseShare PauseShare back !ShareSheet",
            "play =Basketball back reset ?restartMenu close !restartMenu ?pauseMenu reset continueButton =MainMenu",
        ];
        var data = new TheoryData<string, Device>();
        foreach (var r in routes)
        {
            data.Add(r, Device.Keys);
            data.Add(r, Device.Pad);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_menu_route_is_walked_with_the_keys_alone_and_with_the_pad_alone(string route, Device device)
    {
        // saved in a folder of its own, so the share sheet has its picture and every action
        using var h = new PlayHarness(scene: null, dataDir: folder, capture: Grey);
        h.WaitForMenu();
        foreach (var step in route.Split(' '))
        {
            string what = step[1..];
            switch (step[0])
            {
                case '=':
                    h.WaitForScene(what);
                    h.Run(5);
                    if (h.Runtime.Ads.Showing != null) Back(h, device);
                    Assert.Null(h.Runtime.Ads.Showing);
                    h.Run(2);
                    break;
                case '?': Assert.True(Shown(h, what), $"{what} is not shown after {step}"); break;
                case '!': Assert.False(Shown(h, what), $"{what} is still shown"); break;
                case '@': Assert.Equal(what.Length > 0 ? what : null, Ring(h)); break;
                default:
                    if (step == "back") Back(h, device);
                    else if (step == "start")
                    {
                        if (device == Device.Pad) h.Pad(PadButtons.Start); else h.Key("Escape");
                    }
                    else
                    {
                        RingTo(h, device, step);
                        Press(h, device);
                    }
                    h.Run(2);
                    // a sheet just opened shows its actions once its file is whole
                    if (Shown(h, "ShareSheet")) h.Run(ShareService.HeadlessSavingFrames);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_press_while_the_sheet_is_saving_does_not_cancel_it_and_the_ring_then_goes_to_save(Device device)
    {
        // scenario: the share sheet opened by keys, and Enter (south) pressed at once, before the file
        // is whole / the sheet stays, and once saved the ring is on its first action, not on Cancel
        using var h = new PlayHarness(dataDir: folder, capture: Grey);
        h.Run(5);
        if (device == Device.Pad) h.Pad(PadButtons.Start); else h.Key("Escape");
        h.Run(2);
        RingTo(h, device, "PauseShare");
        Press(h, device);
        h.Run(2);
        Assert.True(Shown(h, "ShareSheet"));
        Assert.Equal("ShareCancel", Ring(h));
        Press(h, device);
        h.Run(2);
        Assert.True(Shown(h, "ShareSheet"), "a press while saving cancelled the share");
        h.Run(ShareService.HeadlessSavingFrames);
        Assert.Equal("ShareSave", Ring(h));
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_skin_is_bought_and_chosen_in_the_shop_without_the_mouse(Device device)
    {
        using var h = Menu(rt => rt.Prefs.SetInt(SavedKeys.Coins, 30));
        RingTo(h, device, "customize");
        Press(h, device);
        h.WaitForScene(CustomizeScene.Name);
        h.Run(2);
        RingTo(h, device, "nextBall");
        Press(h, device);
        RingTo(h, device, "purchaseBall");
        Press(h, device);
        h.Run(2);
        // a skin costs 20 coins
        Assert.Equal(10, h.Runtime.Prefs.GetInt(SavedKeys.Coins));
        // the bought skin's select button takes the price's place, and the ring with it
        Assert.Equal("selectBall", Ring(h));
        Press(h, device);
        h.Run(2);
        Assert.Equal(1, h.Runtime.Prefs.GetInt(SavedKeys.CurrentBall));
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void The_time_challenges_result_is_left_for_a_new_round_or_the_menu_without_the_mouse(Device device)
    {
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        round.gameTimer = 0.005f;
        h.RunUntil(() => round.timesUp!.ActiveSelf, 60, "the result panel");
        Next(h, device);
        // the ring starts on the panel's default button, and reaches the panel's three
        Assert.Equal(TimeChallengeHud.RetryName, Ring(h));
        Assert.Equal(["ResultShare", TimeChallengeHud.RetryName, TimeChallengeHud.MainMenuName], Names(h));
        RingTo(h, device, TimeChallengeHud.MainMenuName);
        Press(h, device);
        h.WaitForScene(MainMenuScene.Name, 60);
    }

    static List<string> Names(PlayHarness h) => h.Runtime.Focus.InReadingOrder().Select(b => b.Object.Name).ToList();

    public static TheoryData<string, string[], bool> Screens => new()
    {
        // the menu's first page (a button added to it keeps these in this order)
        { "menu", ["MenuShare", "play", "modes", "rate", "customize", "exit"], false },
        { "modes", ["back", "MenuShare", "classic", "TimeChallengeButton", "HardModeButton"], true },
        // the first skins, worn, have no price to press
        { "shop", ["back", "previousBall", "nextBall", "previousNet", "nextNet", "previousFloor", "nextFloor"], true },
        // the pause panel with the corner buttons beside it
        { "pause", ["reset", "mute", "resume", "mainMenu", "PauseShare"], false },
        { "restart", ["reset", "mute", "continueButton", "close"], true },
        { "share", ["ShareSave", "ShareCopy", "ShareOpen", "ShareShowFolder", "ShareCancel"], true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_ring_goes_top_to_bottom_then_left_to_right(string screen, string[] expected, bool whole)
    {
        using var h = screen is "menu" or "modes" or "shop" ? Menu() : new PlayHarness(dataDir: folder, capture: Grey);
        switch (screen)
        {
            case "modes": h.Tap("modes"); break;
            case "shop": h.Tap("customize"); h.WaitForScene(CustomizeScene.Name); h.Run(2); break;
            case "pause": h.Tap("pause"); break;
            case "restart": h.Tap("reset"); break;
            case "share": h.Tap("pause"); h.Tap("PauseShare"); h.Run(ShareService.HeadlessSavingFrames + 2); break;
        }
        var names = Names(h);
        if (whole) Assert.Equal(expected, names);
        else Assert.Equal(expected, names.Where(expected.Contains));
        // Tab walks that order, round at the end; Shift+Tab walks it back
        h.Key("Tab");
        var walked = new List<string?>();
        for (int i = 0; i < names.Count; i++)
        {
            walked.Add(Ring(h));
            h.Key("Tab");
        }
        int first = names.IndexOf(walked[0]!);
        Assert.Equal(names.Skip(first).Concat(names.Take(first)), walked);
        Assert.Equal(walked[0], Ring(h));
        h.Key("Shift+Tab");
        Assert.Equal(walked[^1], Ring(h));
    }

    [Theory]
    [InlineData("Escape", "Escape")]
    [InlineData("Escape", "Enter")]
    [InlineData("pad east", "pad east")]
    public void Esc_on_the_menus_first_page_offers_to_quit_and_the_next_press_quits_through_exit(string first, string second)
    {
        using var h = Menu();
        void Use(string how)
        {
            if (how == "pad east") h.Pad(PadButtons.East); else h.Key(how);
        }
        Use(first);
        // the first only puts the ring on Exit: the game goes on
        Assert.Equal(MainMenuScene.ExitName, Ring(h));
        h.Run(60);
        Assert.False(h.Runtime.QuitRequested);
        Use(second);
        // Exit's own handler: the still interstitial, then the quit half a second of game time later
        Assert.NotNull(h.Runtime.Ads.Showing);
        h.Run(40);
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void In_play_the_aiming_keys_show_no_ring_and_press_nothing_until_a_panel_opens()
    {
        using var h = new PlayHarness();
        foreach (var key in new[] { "Left", "Right", "Up", "Down", "Tab", "Space", "Enter" }) h.Key(key);
        foreach (var b in new[] { PadButtons.Left, PadButtons.Right, PadButtons.Up, PadButtons.South }) h.Pad(b);
        Assert.Null(Ring(h));
        Assert.False(Shown(h, "pauseMenu"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Esc opens the pause panel, with the ring on resume
        h.Key("Escape");
        h.Run(1);
        Assert.Equal(PlayControls.ResumeName, Ring(h));
        h.Key("Down");
        Assert.Equal("mainMenu", Ring(h));
        // resumed, the ring goes and the keys are the ball's again
        h.Key("Escape");
        h.Run(1);
        Assert.Null(Ring(h));
        h.Key("Enter");
        Assert.False(Shown(h, "pauseMenu"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Before_the_ring_shows_space_presses_the_panels_default_button_and_a_touch_hides_the_ring()
    {
        using var h = new PlayHarness();
        h.Tap("pause");
        Assert.Null(Ring(h));
        h.Key("Space");
        Assert.False(Shown(h, "pauseMenu"));
        h.Tap("pause");
        h.Key("Down");
        Assert.Equal(PlayControls.ResumeName, Ring(h));
        h.Key("Down");
        Assert.Equal("mainMenu", Ring(h));
        // a touch on nothing hides the ring: Space is the default button's again
        h.Touch(h.Frame, TouchPhase.Began, 540, 300);
        h.Touch(h.Frame + 1, TouchPhase.Ended, 540, 300);
        h.Run(2);
        Assert.Null(Ring(h));
        h.Key("Space");
        Assert.Equal(Velmoro.Game.Scenes.ClassicScene.Name, h.Runtime.Scenes.ActiveSceneName);
        Assert.False(Shown(h, "pauseMenu"));
    }

    [Fact]
    public void The_ring_is_the_painted_ring_round_the_focused_button_over_everything_and_the_button_looks_hovered()
    {
        using var h = new PlayHarness();
        h.Tap("pause");
        h.Key("Down");
        h.Key("Down");
        var button = h.Runtime.Focus.Current!;
        Assert.Equal("mainMenu", button.Object.Name);
        // draw a frame and find the ring's pieces: the painted ring, round the button, last of the game's interface
        h.Run(1);
        var items = ((Velmoro.Engine.Headless.HeadlessBackend)h.Runtime.Backend).LastFrame!.Items.ToArray();
        var ring = GameArtRing();
        var pieces = items.Select((c, i) => (c, i)).Where(p => p.c.Kind == DrawKind.Sprite && p.c.Texture == ring.Texture).ToList();
        Assert.InRange(pieces.Count, 4, 9);
        var r = button.Rect;
        float left = pieces.Min(p => p.c.X - p.c.Width / 2), right = pieces.Max(p => p.c.X + p.c.Width / 2);
        float bottom = pieces.Min(p => p.c.Y - p.c.Height / 2), top = pieces.Max(p => p.c.Y + p.c.Height / 2);
        Assert.True(left < r.X && right > r.X + r.Width && bottom < r.Y && top > r.Y + r.Height, $"ring {left},{bottom}-{right},{top} round {r}");
        // not far off: the ring hugs the button, a tenth or so of its height away
        Assert.True(r.X - left < r.Height * 0.5f && top - (r.Y + r.Height) < r.Height * 0.5f);
        Assert.Equal(items.Length - 1, pieces.Max(p => p.i));
        // the focused face is drawn as the hovered one: a little larger than its rectangle
        var face = FaceOf(items, button);
        Assert.True(face.Width > r.Width * 1.02f, "the focused face is not enlarged as a hovered one");
    }

    static Sprite GameArtRing() => Velmoro.Game.Art.GameArt.Shared.FocusRing;

    static DrawCommand FaceOf(DrawCommand[] items, Button b) =>
        items.First(c => c.Kind == DrawKind.Sprite && c.Texture == b.Sprite!.Texture && MathF.Abs(c.X - b.Rect.Center.X) < 1 && MathF.Abs(c.Y - b.Rect.Center.Y) < 1);
}
