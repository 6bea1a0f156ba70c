using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.SystemServices;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>The share button in each of its places, the share sheet's actions, its hold on the input.</summary>
public sealed class ShareTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-share-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A capture that paints the frame's background over the logical screen, as an RGB PNG.</summary>
    static void PaintBackground(RenderList list, string path)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(list.ScreenWidth, list.ScreenHeight, SKColorType.Rgb888x, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(list.Background.R, list.Background.G, list.Background.B));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    PlayHarness Game(string? scene) => new(scene: scene, dataDir: Path.Combine(folder, "data"), capture: PaintBackground);

    static List<string> Logged(PlayHarness h)
    {
        var lines = new List<string>();
        foreach (var f in h.NewTraceFrames())
            foreach (var l in f.GetProperty("log").EnumerateArray()) lines.Add(l.GetString()!);
        return lines;
    }

    /// <summary>A host that takes down what it was asked to do; <see cref="Fails"/> makes it fail as a full disk does.</summary>
    sealed class Recorded : IShareActions
    {
        public readonly List<(string Action, string File)> Done = new();
        public bool Fails;

        public ShareActionResult Perform(string action, string file, DateTime localNow, Action<string> log)
        {
            Done.Add((action, file));
            if (Fails) throw new IOException("No space left on device");
            return new ShareActionResult("Saved", action, "Saved to Pictures/shot.png");
        }
    }

    /// <summary>The frames a headless run shows the sheet saving, after which the file is whole.</summary>
    static void UntilSaved(PlayHarness h) => h.Run(ShareService.HeadlessSavingFrames);

    static string Status(PlayHarness h) => ((Velmoro.Engine.Ui.Label)h.Runtime.FindUi("ShareSheetStatus")!).Text;

    [Theory]
    // scenario: the player opens the sheet from each place / the screenshot is written, the sheet shows it, cancel logs its outcome
    [InlineData("menu")]
    [InlineData("pause")]
    [InlineData("result")]
    [InlineData("F12 in the shop")]
    public void Each_place_writes_the_screenshot_and_opens_the_sheet_and_cancel_logs(string place)
    {
        using var h = Game(place switch
        {
            "menu" => null,
            "pause" => ClassicScene.Name,
            "result" => TimeChallengeScene.Name,
            _ => CustomizeScene.Name,
        });
        switch (place)
        {
            case "menu":
                h.WaitForMenu();
                h.Tap("MenuShare");
                break;
            case "pause":
                h.Run(2);
                h.Tap("pause");
                h.Tap("PauseShare");
                break;
            case "result":
                var round = h.Get<TimeChallenge>("Ball");
                h.RunUntil(() => round.timesUp!.ActiveSelf, 2400, "the result panel");
                h.Tap("ResultShare");
                break;
            default:
                h.Run(2);
                h.Key("F12");
                break;
        }
        UntilSaved(h);
        string file = Path.Combine(folder, "data", "cache", "shared img.png");
        var log = Logged(h);
        Assert.Contains($"share: {file}", log);
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
        Assert.True(File.Exists(file));
        var png = Velmoro.Tests.Desktop.PngFile.Read(file);
        Assert.Equal((1080, 1920, 8, 2), (png.Width, png.Height, png.BitDepth, png.ColourType));
        // the sheet shows the file it shares
        var picture = Assert.IsType<Velmoro.Engine.Ui.Image>(h.Runtime.FindUi("ShareSheetPicture")).Sprite;
        Assert.NotNull(picture);
        Assert.Equal(360, picture.Texture.Width);

        h.Tap("ShareCancel");
        Assert.Null(h.Runtime.Find(ShareService.SheetName));
        Assert.Contains("Share result: Cancelled, selected app: cancel", Logged(h));
    }

    [Theory]
    // scenario: the sheet opened mid-play (which pauses the game, as losing the focus does) or over
    // the time challenge's result / under the open sheet M does not mute, Enter saves the picture
    // through the host's actions and presses nothing of the game's (neither resume nor retry), a
    // swipe on the ball launches nothing; Esc closes the sheet and leaves the game as it was
    [InlineData("play")]
    [InlineData("result")]
    public void While_the_sheet_is_open_keys_and_swipes_reach_only_the_sheet(string over)
    {
        using var h = Game(over == "play" ? ClassicScene.Name : TimeChallengeScene.Name);
        var actions = new Recorded();
        h.Runtime.Sharing.Actions = actions;
        h.Run(2);
        if (over == "result")
        {
            var round = h.Get<TimeChallenge>("Ball");
            h.RunUntil(() => round.timesUp!.ActiveSelf, 2400, "the result panel");
        }
        h.Key("F12");
        UntilSaved(h);
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
        float timeScale = h.Runtime.Time.TimeScale;
        Assert.Equal(over == "play" ? 0f : 1f, timeScale);
        h.NewTraceFrames();

        h.Key("M");
        Assert.Equal(1f, h.Runtime.Audio.Volume);
        h.Key("Enter");
        Assert.Equal([(ShareActionIds.SaveToPictures, Path.Combine(folder, "data", "cache", "shared img.png"))], actions.Done);
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
        Assert.Equal("Saved to Pictures/shot.png", Status(h));
        Assert.Equal(over == "play", h.Runtime.Find("pauseMenu") != null);
        Assert.Equal(timeScale, h.Runtime.Time.TimeScale);
        var ball = h.Object("Ball");
        var from = h.BallOnScreen();
        var rest = ball.Transform.Position;
        h.Swipe(from, from + new Vector2(0, 400));
        h.Run(20);
        Assert.True(ball.Transform.Position == rest, "the ball moved from a swipe made on the open sheet");
        var frames = h.NewTraceFrames();
        Assert.Contains("Share result: Saved, selected app: save-to-pictures", frames.SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()));
        Assert.DoesNotContain(frames, f => f.GetProperty("loads").GetArrayLength() > 0);

        h.Key("Escape");
        Assert.Null(h.Runtime.Find(ShareService.SheetName));
        Assert.Equal(over == "play", h.Runtime.Find("pauseMenu") != null);
        Assert.Equal(over == "result", h.Runtime.Find("TimesUp") != null);
        Assert.Equal(timeScale, h.Runtime.Time.TimeScale);
        Assert.Equal(1f, h.Runtime.Audio.Volume);
    }

    [Fact]
    public void With_the_sheet_closed_play_resumes_and_a_swipe_shoots_again()
    {
        using var h = Game(ClassicScene.Name);
        h.Run(2);
        h.Key("F12");
        UntilSaved(h);
        h.Key("Escape");
        h.Tap("resume");
        var ball = h.Object("Ball");
        var from = h.BallOnScreen();
        h.Swipe(from, from + new Vector2(0, 400));
        h.Run(20);
        Assert.True(ball.Transform.Position.Y > -3f, "the ball did not fly once the sheet had closed");
    }

    [Fact]
    public void An_action_the_host_fails_at_is_logged_and_reported_as_failed_and_the_sheet_stays()
    {
        // scenario: Save to Pictures on a full disk / one log line with the reason, the outcome
        // "Failed" to the result callback, the sheet says so and stays open for another try
        using var h = Game(ClassicScene.Name);
        var actions = new Recorded { Fails = true };
        h.Runtime.Sharing.Actions = actions;
        h.Run(2);
        h.Key("F12");
        UntilSaved(h);
        Logged(h);
        h.Tap("ShareSave");
        var log = Logged(h);
        Assert.Contains("share: save-to-pictures failed: No space left on device", log);
        Assert.Contains("Share result: Failed, selected app: save-to-pictures", log);
        Assert.Equal("That did not work", Status(h));
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
        Assert.Single(actions.Done);
    }

    sealed class Links : ILinkHandler
    {
        public readonly List<Uri> Opened = new();
        public Task<bool> Open(Uri link, Uri? fallback, Action<string> log)
        {
            Opened.Add(link);
            return Task.FromResult(true);
        }
    }

    [Fact]
    public void The_sheet_gets_the_games_name_and_a_store_link_to_a_listing_other_than_the_rate_links()
    {
        // scenario: a share from the menu, then the menu's rate button / the subject is "Velmoro"; the
        // text is an https link to a store's /store/apps/details with an id of its own
        using var h = Game(null);
        var links = new Links();
        h.Runtime.Links.Handler = links;
        h.WaitForMenu();
        h.Tap("MenuShare");
        UntilSaved(h);
        var open = Regex.Match(Assert.Single(Logged(h), l => l.StartsWith("share: sheet open for ", StringComparison.Ordinal)),
            "\\(subject \"(?<subject>[^\"]*)\", text (?<text>\\S+)\\)$");
        Assert.True(open.Success);
        Assert.Equal("Velmoro", open.Groups["subject"].Value);
        var store = new Uri(open.Groups["text"].Value);
        Assert.Equal(("https", "/store/apps/details"), (store.Scheme, store.AbsolutePath));
        Assert.NotEqual("", store.Host);
        string shared = IdOf(store);
        Assert.NotEqual("", shared);

        h.Tap("ShareCancel");
        h.Tap("rate");
        Assert.NotEqual(IdOf(Assert.Single(links.Opened)), shared);
    }

    static string IdOf(Uri link)
    {
        foreach (var pair in link.Query.TrimStart('?').Split('&'))
            if (pair.StartsWith("id=", StringComparison.Ordinal)) return Uri.UnescapeDataString(pair[3..]);
        return "";
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_said_in_the_log_and_the_sheet_and_only_cancel_works()
    {
        // scenario: the cache folder's name is taken by a file / one log line, the sheet says so,
        // its actions are off, cancel still closes it, and play goes on
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "cache"), "not a folder");
        using var h = Game(ClassicScene.Name);
        var actions = new Recorded();
        h.Runtime.Sharing.Actions = actions;
        h.Run(2);
        h.Key("F12");
        UntilSaved(h);
        var log = Logged(h);
        Assert.Single(log, l => l.StartsWith("share: could not write", StringComparison.Ordinal));
        Assert.Equal("Could not save the picture", Status(h));
        foreach (var action in new[] { "ShareSave", "ShareCopy", "ShareOpen", "ShareShowFolder" })
            Assert.False(((Velmoro.Engine.Ui.Button)h.Runtime.FindUi(action)!).Interactable, action);
        Assert.True(((Velmoro.Engine.Ui.Button)h.Runtime.FindUi("ShareCancel")!).Interactable);
        h.Tap("ShareSave");
        h.Key("Enter");
        Assert.Empty(actions.Done);
        Assert.Null(h.Runtime.Find(ShareService.SheetName));
        Assert.Contains("Share result: Cancelled, selected app: cancel", Logged(h));
        h.Run(10);
        Assert.True(Swipe.swipeBall);
    }
}
