using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>window.json, read and written by the program's own code (no Raylib in it), and the real window reopening where it was left.</summary>
public sealed class WindowSettingsTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-windowsettings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly Type settings = DesktopProgram.Assembly.GetType("Velmoro.Desktop.WindowSettings", throwOnError: true)!;

    object? Load(out string? problem) => Load(folder, null, out problem);

    static object? Load(string configDir, string? formerDir, out string? problem)
    {
        object?[] args = [configDir, formerDir, null];
        var result = settings.GetMethod("Load")!.Invoke(null, args);
        problem = (string?)args[2];
        return result;
    }

    static object Settings(int x, int y, int width, int height, bool fullScreen = false) => Activator.CreateInstance(settings, x, y, width, height, fullScreen)!;

    [Fact]
    public void A_window_json_in_the_data_folder_is_read_once_and_moved_to_the_settings_folder()
    {
        // scenario: an earlier version left window.json beside prefs.json; the settings folder is not made yet
        string data = Path.Combine(folder, "data"), config = Path.Combine(folder, "config", "Velmoro");
        Directory.CreateDirectory(data);
        string before = "{\"x\": 120, \"y\": -40, \"width\": 600, \"height\": 1000, \"fullScreen\": true}\n";
        File.WriteAllText(Path.Combine(data, "window.json"), before);

        Assert.Equal(Settings(120, -40, 600, 1000, true), Load(config, data, out var problem));
        Assert.Null(problem);
        Assert.False(File.Exists(Path.Combine(data, "window.json")));
        Assert.Equal(before, File.ReadAllText(Path.Combine(config, "window.json")));

        // once moved, the settings folder's own file wins over one an older version writes again
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"x\": 1, \"y\": 2, \"width\": 300, \"height\": 400, \"fullScreen\": false}");
        Assert.Equal(Settings(120, -40, 600, 1000, true), Load(config, data, out _));
        Assert.Null(settings.GetMethod("Save")!.Invoke(Settings(5, 6, 700, 800), [config]));
        Assert.Equal(Settings(5, 6, 700, 800), Load(config, data, out _));
    }

    [PosixFact("links as planted here are a Unix matter")]
    public void An_old_window_json_that_is_a_link_is_set_aside_where_it_is_not_moved()
    {
        // scenario: the old place holds a link to prefs.json: neither read nor carried to the settings folder
        string data = Path.Combine(folder, "data"), config = Path.Combine(folder, "config");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Coins\": 40}");
        File.CreateSymbolicLink(Path.Combine(data, "window.json"), Path.Combine(data, "prefs.json"));

        Assert.Null(Load(config, data, out var problem));
        Assert.Contains("kept aside", problem);
        Assert.Single(Directory.GetFileSystemEntries(data, "window.json.bad-*"));
        Assert.False(Directory.Exists(config));
        Assert.Equal("{\"Coins\": 40}", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Theory]
    // scenario: a size saved on a bigger screen, opened on a 1280x1024 monitor at (1920, 0) / cut
    // to the monitor and moved onto it whole; one that fits is kept as it is, place and all
    [InlineData(2000, 100, 600, 1000, 2000, 100, 600, 1000)]
    [InlineData(3000, 900, 1280, 1024, 3000, 900, 1280, 1024)]
    [InlineData(2000, 100, 600, 2000, 2000, 0, 600, 1024)]
    [InlineData(2000, 100, 1500, 900, 1920, 100, 1280, 900)]
    [InlineData(2600, 500, 3000, 5000, 1920, 0, 1280, 1024)]
    public void A_saved_size_larger_than_the_monitor_is_cut_to_it(int x, int y, int width, int height, int fitX, int fitY, int fitWidth, int fitHeight)
    {
        var fitted = settings.GetMethod("FitTo")!.Invoke(Settings(x, y, width, height, true), [(1920, 0, 1280, 1024)]);
        Assert.Equal(Settings(fitX, fitY, fitWidth, fitHeight, true), fitted);
    }

    [Fact]
    public void Saved_settings_read_back_and_a_bad_file_is_set_aside_with_one_line()
    {
        var saved = Activator.CreateInstance(settings, 120, -40, 600, 1000, true)!;
        Assert.Null(settings.GetMethod("Save")!.Invoke(saved, [folder]));
        Assert.Equal(saved, Load(out var none));
        Assert.Null(none);
        // prefs.json stays the game's alone
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));

        foreach (var bad in new[] { "{\"x\": 1", "{\"x\": 1, \"y\": 2, \"width\": 5, \"height\": 960, \"fullScreen\": false}", "[]" })
        {
            File.WriteAllText(Path.Combine(folder, "window.json"), bad);
            Assert.Null(Load(out var problem));
            Assert.Contains("kept aside", problem);
            Assert.False(File.Exists(Path.Combine(folder, "window.json")));
        }
        Assert.Equal(3, Directory.GetFiles(folder, "window.json.bad-*").Length);
    }

    [PosixTheory("FIFOs as planted here are a Unix matter")]
    // scenario: something other than a file holds the name: the start neither waits on it nor keeps
    // it, it is set aside, and the next save writes a real file there
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task A_fifo_or_folder_in_place_of_the_file_is_set_aside_without_waiting(string planted)
    {
        string path = Path.Combine(folder, "window.json");
        if (planted == "fifo") Assert.Equal(0, MakeFifo(path, 0b110_000_000));
        else Directory.CreateDirectory(path);

        var loading = Task.Run(() => (Load(out var problem), problem));
        if (await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(30))) != loading)
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { } // a writer lets the blocked read end
            Assert.Fail("loading the window settings waited on a " + planted);
        }
        var (loaded, problem) = await loading;
        Assert.Null(loaded);
        Assert.Contains("kept aside", problem);
        Assert.Single(Directory.GetFileSystemEntries(folder, "window.json.bad-*"));
        var saved = Activator.CreateInstance(settings, 120, -40, 600, 1000, false)!;
        Assert.Null(settings.GetMethod("Save")!.Invoke(saved, [folder]));
        Assert.Equal(saved, Load(out _));
    }

    [PosixTheory("links as planted here are a Unix matter")]
    // scenario: window.json.tmp is a link to prefs.json: saving the window must not overwrite the progress
    [InlineData("link")]
    // scenario: a folder named window.json.tmp: a fixed temporary name could never be written again
    [InlineData("folder")]
    public void A_save_is_neither_written_through_nor_blocked_by_an_entry_left_under_its_temporary_name(string planted)
    {
        string prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, "{\"Coins\": 40}");
        string temporary = Path.Combine(folder, "window.json.tmp");
        if (planted == "link") File.CreateSymbolicLink(temporary, prefs);
        else Directory.CreateDirectory(temporary);
        var saved = Activator.CreateInstance(settings, 120, -40, 600, 1000, false)!;
        Assert.Null(settings.GetMethod("Save")!.Invoke(saved, [folder]));
        Assert.Equal("{\"Coins\": 40}", File.ReadAllText(prefs));
        Assert.Null(new FileInfo(Path.Combine(folder, "window.json")).LinkTarget);
        Assert.Equal(saved, Load(out _));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    [Theory]
    // scenario: two monitors side by side / a place on either shows, one left off them all does not
    [InlineData(100, 100, true)]
    [InlineData(2000, 300, true)]
    [InlineData(-500, 100, false)]
    [InlineData(100, 1500, false)]
    [InlineData(3900, 100, false)]
    public void A_remembered_place_counts_only_on_a_monitor(int x, int y, bool shows)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 1920, 1200) };
        Assert.Equal(shows, (bool)settings.GetMethod("OnSomeMonitor")!.Invoke(null, [x, y, 540, monitors])!);
    }

    /// <summary>A small window of another program (xmessage) on the test's display; null where there is none.</summary>
    Process? OtherWindow()
    {
        if (SearchPath.Find("xmessage") is not { } xmessage) return null;
        var start = new ProcessStartInfo(xmessage) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-title", "velmoro-other", "-geometry", "+0+0", "another program" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = host.Display;
        return Process.Start(start);
    }

    [MouseWindowFact]
    public void A_saved_size_larger_than_the_screen_opens_cut_to_it()
    {
        // scenario: window.json from a bigger monitor (3000x5000): the window opens no larger than this screen
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "window.json"), "{\"x\": 0, \"y\": 0, \"width\": 3000, \"height\": 5000, \"fullScreen\": false}");
        var screen = Xdotool.Run(host.Display, "getdisplaygeometry").Trim().Split(' ').Select(int.Parse).ToArray();

        var run = DesktopProgram.Run(["--scene", "Basketball", "--data-dir", data, "--frames", "30"], host.Display);
        output.WriteLine(run.StandardError);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, line => line.Contains("larger than the monitor"));
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "config", "window.json")));
        int width = kept.RootElement.GetProperty("width").GetInt32(), height = kept.RootElement.GetProperty("height").GetInt32();
        Assert.True(width <= screen[0] && height <= screen[1], $"the window kept {width}x{height} on a {screen[0]}x{screen[1]} screen");
    }

    [MouseWindowFact]
    public void A_restart_opens_the_window_where_it_was_left_and_losing_the_focus_pauses_play()
    {
        // scenario: the player moves and resizes the window, then another window takes the focus
        // mid-play (or, without xmessage, the window is minimised), the player moves it once more and
        // quits / the game paused when the focus went, and the next launch opens at the last place and size
        string data = Path.Combine(folder, "data"), trace = Path.Combine(folder, "trace.jsonl");
        using (var game = DesktopProgram.Start(["--scene", "Basketball", "--data-dir", data, "--trace", trace], host.Display))
        {
            var errors = game.StandardError.ReadToEndAsync();
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            Xdotool.Run(host.Display, "windowmove", window, "180", "100");
            Xdotool.Run(host.Display, "windowsize", window, "600", "1000");
            Xdotool.Run(host.Display, "windowfocus", window);
            Thread.Sleep(1000);
            // another window takes the focus; without a window manager a minimise request goes unheard,
            // so a second program is the sure way
            using (var other = OtherWindow())
            {
                if (other == null) Xdotool.Run(host.Display, "windowminimize", window);
                else Xdotool.Run(host.Display, "windowfocus", Xdotool.Run(host.Display, "search", "--sync", "--name", "^velmoro-other$").Split('\n')[0]);
                Thread.Sleep(1000);
                other?.Kill();
            }
            // the last move just before quitting: the place is read again as the game closes, not only now and then
            Xdotool.Run(host.Display, "windowmove", window, "210", "130");
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the window did not close");
            output.WriteLine(errors.Result);
        }
        // with a data folder given, the settings stay inside it
        Assert.Contains("\"fullScreen\": false", File.ReadAllText(Path.Combine(data, "config", "window.json")));
        bool paused = false;
        foreach (var line in File.ReadLines(trace))
        {
            using var frame = JsonDocument.Parse(line);
            if (frame.RootElement.GetProperty("objects").TryGetProperty("pauseMenu", out var menu) && menu.GetProperty("active").GetBoolean()) paused = true;
        }
        Assert.True(paused, "losing the focus did not pause the game");

        using var again = DesktopProgram.Start(["--scene", "Basketball", "--data-dir", data, "--frames", "90"], host.Display);
        string reopened = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
        Thread.Sleep(500);
        string geometry = Xdotool.Run(host.Display, "getwindowgeometry", reopened);
        again.WaitForExit(30_000);
        output.WriteLine(geometry);
        Assert.Contains("Position: 210,130", geometry);
        Assert.Contains("Geometry: 600x1000", geometry);
    }
}
