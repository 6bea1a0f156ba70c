using SkiaSharp;
using Velmoro.Engine;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>
/// The screenshot written off the main loop: the sheet says it is saving until the file is whole,
/// then shows the picture and its actions; a failed write is one line and the sheet says so.
/// </summary>
public sealed class ShareSavingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-sharesave-").FullName;
    readonly ManualResetEventSlim gate = new();
    int? writerThread;

    public void Dispose()
    {
        gate.Set();
        gate.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string CacheFile => Path.Combine(folder, "data", "cache", "shared img.png");

    /// <summary>An RGB PNG of the frame's background over the logical screen.</summary>
    static byte[] Png(int width, int height, Color32 background)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(background.R, background.G, background.B));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>Encodes and writes only once the test opens the gate; <paramref name="fault"/> fails as a full disk does.</summary>
    void Held(int width, int height, Color32 background, string path, string? fault)
    {
        writerThread = Environment.CurrentManagedThreadId;
        Assert.True(gate.Wait(TimeSpan.FromSeconds(30)), "the gate was never opened");
        if (fault != null) throw new IOException(fault);
        SafeFiles.WriteWhole(path, Png(width, height, background));
    }

    static string Status(GameRuntime rt) => ((Label)rt.FindUi("ShareSheetStatus")!).Text;
    static Sprite? Picture(GameRuntime rt) => ((Image)rt.FindUi("ShareSheetPicture")!).Sprite;
    static bool ActionsOn(GameRuntime rt) => ((Button)rt.FindUi("ShareSave")!).Interactable;

    static List<string> Logged(PlayHarness h) =>
        h.NewTraceFrames().SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).ToList();

    [Theory]
    // scenario: F12 mid-play with the writer held back, then let go while the sheet waits, or at
    // once, or failing on a full disk / the frame that asks returns with the file not yet written,
    // the picture is made on another thread, the sheet says it is saving with its actions off for
    // the fixed frames of a headless run, then shows the picture and its actions, or says the
    // picture could not be saved with one line in the log
    [InlineData("let go at once", null)]
    [InlineData("let go while the sheet waits", null)]
    [InlineData("let go at once", "No space left on device")]
    public void Headless_the_sheet_says_saving_for_its_fixed_frames_then_shows_the_whole_file_or_the_fault(string release, string? fault)
    {
        using var h = new PlayHarness(scene: ClassicScene.Name, dataDir: Path.Combine(folder, "data"), capture: (list, path) => Held(list.ScreenWidth, list.ScreenHeight, list.Background, path, fault));
        h.Run(2);
        if (release == "let go at once") gate.Set();
        h.Key("F12");
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
        Assert.True(SpinWait.SpinUntil(() => writerThread != null, TimeSpan.FromSeconds(30)), "nothing started writing the picture");
        Assert.NotEqual(Environment.CurrentManagedThreadId, writerThread);
        if (release != "let go at once") Assert.False(File.Exists(CacheFile), "the share frame waited for the file");
        Logged(h);

        for (int i = 1; i < ShareService.HeadlessSavingFrames; i++)
        {
            // Enter saves once the file is whole, not while it is being written
            if (i == ShareService.HeadlessSavingFrames - 1) h.Key("Enter");
            else h.Run(1);
            Assert.Equal(ShareService.SavingWords, Status(h.Runtime));
            Assert.Null(Picture(h.Runtime));
            Assert.False(ActionsOn(h.Runtime));
        }
        Assert.DoesNotContain(Logged(h), l => l.StartsWith("Share result", StringComparison.Ordinal));
        if (release != "let go at once")
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                gate.Set();
            });
        h.Run(1);
        var log = Logged(h);
        if (fault == null)
        {
            Assert.Equal("", Status(h.Runtime));
            Assert.Equal(360, Picture(h.Runtime)!.Texture.Width);
            Assert.True(ActionsOn(h.Runtime));
            Assert.True(File.Exists(CacheFile));
            Assert.DoesNotContain(log, l => l.StartsWith("share: could not", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("Could not save the picture", Status(h.Runtime));
            Assert.False(ActionsOn(h.Runtime));
            Assert.Equal([$"share: could not write {CacheFile}: {fault}"], log);
        }
        Assert.NotNull(h.Runtime.Find(ShareService.SheetName));
    }

    /// <summary>A window's grab: written by <see cref="Held"/>, on whatever thread asks.</summary>
    sealed class Grab(ShareSavingTests test) : IScreenGrab
    {
        public void Write(string path) => test.Held(1080, 1920, new Color32(30, 90, 160, 255), path, null);
    }

    GameRuntime Window(FakeBackend screen)
    {
        PlayHarness.ResetProcessState();
        screen.Grabs = () => new Grab(this);
        var rt = new GameRuntime(screen, new GameRuntimeOptions { Headless = false, LogToStandardError = false, CacheDir = Path.GetDirectoryName(CacheFile) });
        rt.Scenes.Add(0, "Court", _ => { });
        rt.LoadSceneNow(0);
        rt.RunFrame(1.0 / 60.0);
        return rt;
    }

    ScreenSave ShareNow(GameRuntime rt)
    {
        var save = rt.Sharing.SaveScreen(CacheFile);
        rt.Sharing.CreateRequest().AddFileWhenSaved(save).Share();
        return save;
    }

    [Fact]
    public void In_a_window_the_sheet_shows_the_picture_the_first_frame_after_the_file_is_whole()
    {
        // scenario: a share whose writer is held for a few frames, then let go / saving while held,
        // the picture and actions in the first frame after the file is whole
        using var rt = Window(new FakeBackend());
        var save = ShareNow(rt);
        for (int i = 0; i < 3; i++)
        {
            rt.RunFrame(1.0 / 60.0);
            Assert.Equal(ShareService.SavingWords, Status(rt));
        }
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => save.IsDone, TimeSpan.FromSeconds(30)), "the save never ended");
        rt.RunFrame(1.0 / 60.0);
        Assert.Equal("", Status(rt));
        Assert.NotNull(Picture(rt));
        Assert.True(ActionsOn(rt));
    }

    [Fact]
    public void Quitting_while_the_picture_is_written_waits_for_the_whole_file()
    {
        // scenario: the game closes with a share's writer still held, let go a moment later / the
        // file is there and whole when the game has shut down, and no temporary file is left
        var rt = Window(new FakeBackend());
        ShareNow(rt);
        rt.RunFrame(1.0 / 60.0);
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            gate.Set();
        });
        rt.Dispose();
        Assert.Equal(1080, PngReader.ReadRgb(CacheFile).Width);
        Assert.Equal([CacheFile], Directory.GetFiles(Path.GetDirectoryName(CacheFile)!));
    }

    [Fact]
    public void A_temporary_file_left_by_a_game_killed_mid_save_goes_with_the_next_share()
    {
        // scenario: the cache holds a half-written temporary file of the shared picture / after the
        // next share only the whole file is there
        Directory.CreateDirectory(Path.GetDirectoryName(CacheFile)!);
        File.WriteAllBytes(CacheFile + WholeFileWriter.TemporaryMark + "0123abcd", [137, 80, 78]);
        using var rt = Window(new FakeBackend());
        gate.Set();
        var save = ShareNow(rt);
        save.Wait();
        Assert.Null(save.Problem);
        Assert.Equal([CacheFile], Directory.GetFiles(Path.GetDirectoryName(CacheFile)!));
    }
}
