/*
 * Checks the settings store at three levels: called directly on a temporary folder, through whole
 * runs of the program that share a --data-dir, and inside a game driven by PlayHarness. The store
 * passes values as an array in the order of PlayerSettings.Rules: volume, full screen, window
 * size, aim guide. A null entry means the file gave no value, so the default holds. The last test
 * needs no file and checks the arithmetic that fits a picked window size to a monitor.
 */
using System.Text.Json;
using Velmoro.Engine.Preferences;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>settings.json, read and written by the program's own code, and kept from one run of the program to the next.</summary>
public sealed class SettingsFileTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-settingsfile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly Type fileType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.SettingsFile", throwOnError: true)!;

    /// <summary>
    /// Builds the program's store over a folder through reflection. The method's name hides the
    /// File class here, which is why file calls in this class are written System.IO.File.
    /// </summary>
    static ISettingsStore File(string configDir) => (ISettingsStore)Activator.CreateInstance(fileType, configDir)!;

    string SettingsPath => Path.Combine(folder, "settings.json");

    /// <summary>
    /// Each row is a label and the file's text. Most rows break one rule: 110 and -10 leave the
    /// volume's range, and 85 falls between its steps of ten. The "huge" row is valid JSON with a
    /// valid volume, so only its 5000 spaces of padding can get it refused.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not JSON", "{\"volume\": 80" },
        { "empty", "" },
        { "not an object", "[80, true]" },
        { "a number as text", "{\"volume\": \"80\"}" },
        { "a switch as a number", "{\"fullScreen\": 1}" },
        { "a switch as null", "{\"aimGuide\": null}" },
        { "over the top", "{\"volume\": 110}" },
        { "under the bottom", "{\"volume\": -10}" },
        { "off the steps", "{\"volume\": 85}" },
        { "not whole", "{\"volume\": 80.5}" },
        { "an unknown size", "{\"windowSize\": \"800x600\"}" },
        { "twice", "{\"volume\": 80, \"volume\": 90}" },
        { "huge", "{\"volume\": 80" + new string(' ', 5000) + "}" },
        { "a folder", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_set_aside_with_one_line_and_the_defaults_used(string what, string text)
    {
        // The label picks this case, and the row's text goes unused: a folder stands where the
        // file should be.
        if (what == "a folder") Directory.CreateDirectory(SettingsPath);
        else System.IO.File.WriteAllText(SettingsPath, text);

        var values = File(folder).Read(PlayerSettings.Rules, out var problem);
        Assert.All(values, v => Assert.Null(v));
        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("kept aside", problem);
        // Path.Exists and GetFileSystemEntries see folders as well as files, so these two checks
        // also hold for the row that plants a folder.
        Assert.False(Path.Exists(SettingsPath));
        Assert.Single(Directory.GetFileSystemEntries(folder, "settings.json.bad-*"));

        // the next save writes a good file in its place
        var again = File(folder);
        // Write returns null on success and a problem text otherwise. This only succeeds if the
        // bad entry has really left the path, the planted folder included.
        Assert.Null(again.Write(PlayerSettings.Rules, [30, 1, 0, 0]));
        Assert.Equal(new[] { 30, 1, 0, 0 }, again.Read(PlayerSettings.Rules, out var none).Select(v => v!.Value));
        Assert.Null(none);
    }

    [Fact]
    public void A_good_file_reads_back_what_was_written_and_passes_over_names_it_does_not_know()
    {
        // The numbers take a different form in the file for each setting: 70 stays a number, 0 and
        // 1 become false and true, and 2 is the index of "720x1280".
        Assert.Null(File(folder).Write(PlayerSettings.Rules, [70, 0, 2, 1]));
        using (var written = JsonDocument.Parse(System.IO.File.ReadAllText(SettingsPath)))
        {
            var root = written.RootElement;
            Assert.Equal((70, false, "720x1280", true), (root.GetProperty("volume").GetInt32(), root.GetProperty("fullScreen").GetBoolean(),
                root.GetProperty("windowSize").GetString(), root.GetProperty("aimGuide").GetBoolean()));
        }
        // a later version's setting, and one missing: the rest is kept
        System.IO.File.WriteAllText(SettingsPath, "{\"volume\": 40, \"colourBlind\": true}");
        Assert.Equal(new int?[] { 40, null, null, null }, File(folder).Read(PlayerSettings.Rules, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void Settings_survive_a_restart_of_the_program_and_stay_out_of_prefs_json()
    {
        // scenario: a headless run opens the settings on the menu, turns the sound down twice and the aim
        // guide off; the next run opens them again and shows both, and plays at 80 %
        string data = Path.Combine(folder, "data"), script = Path.Combine(folder, "settings.txt"), trace = Path.Combine(folder, "trace.jsonl");
        System.IO.File.WriteAllText(script, "200 click settings\n210 click SettingsVolumeDown\n220 click SettingsVolumeDown\n230 click SettingsAimGuide\n");
        var first = DesktopProgram.Run(["--headless", "--data-dir", data, "--frames", "300", "--input", script]);
        output.WriteLine(first.StandardError);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("\"volume\": 80", System.IO.File.ReadAllText(Path.Combine(data, "config", "settings.json")));
        // Leaving off the first letter catches both "Volume" and "volume".
        Assert.DoesNotContain("olume", System.IO.File.ReadAllText(Path.Combine(data, "prefs.json")));

        // The second script only opens the panel and presses nothing in it, so the 80 % and OFF
        // seen below can only come from the saved file.
        System.IO.File.WriteAllText(script, "200 click settings\n");
        var second = DesktopProgram.Run(["--headless", "--data-dir", data, "--frames", "210", "--input", script, "--trace", trace]);
        Assert.Equal(0, second.ExitCode);
        using var last = JsonDocument.Parse(System.IO.File.ReadLines(trace).Last());
        var objects = last.RootElement.GetProperty("objects");
        // The file holds percent and the trace a fraction: two presses take 100 to 80, which plays
        // as 0.8.
        Assert.Equal(0.8f, last.RootElement.GetProperty("volume").GetSingle(), 1e-6f);
        Assert.Equal("80 %", objects.GetProperty("SettingsVolume").GetProperty("text").GetString());
        Assert.Equal("OFF", objects.GetProperty("SettingsAimGuideLabel").GetProperty("text").GetString());
    }

    [Fact]
    public void A_bad_file_at_start_is_one_line_on_standard_error_and_the_game_plays_with_the_defaults()
    {
        string data = Path.Combine(folder, "data"), trace = Path.Combine(folder, "trace.jsonl");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        // The volume of 30 is valid by itself, yet the run below plays at 1: one bad value sets
        // the whole file aside, not just its own entry.
        System.IO.File.WriteAllText(Path.Combine(data, "config", "settings.json"), "{\"volume\": 30, \"fullScreen\": \"yes\"}");
        var run = DesktopProgram.Run(["--headless", "--data-dir", data, "--frames", "5", "--trace", trace]);
        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.ErrorLines, l => l.Contains("settings.json"));
        Assert.Contains("\"fullScreen\" is \"yes\"", line);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "config"), "settings.json.bad-*"));
        using var first = JsonDocument.Parse(System.IO.File.ReadLines(trace).First());
        Assert.Equal(1f, first.RootElement.GetProperty("volume").GetSingle());
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_one_line_and_play_goes_on()
    {
        // scenario: the settings folder's name is taken by a file: every press fails to save, once told
        string blocked = Path.Combine(folder, "taken");
        // A plain file where a parent folder is needed makes creating "config" fail whatever the
        // user's rights, so the test does not depend on permissions.
        System.IO.File.WriteAllText(blocked, "");
        using var h = new PlayHarness(settings: File(Path.Combine(blocked, "config")));
        h.Run(2);
        h.Tap("pause");
        h.Tap(Velmoro.Game.Scenes.PlayControls.PauseSettingsName);
        h.Tap(Velmoro.Game.Scenes.SettingsPanel.VolumeDownName);
        h.Tap(Velmoro.Game.Scenes.SettingsPanel.VolumeDownName);
        h.Tap(Velmoro.Game.Scenes.SettingsPanel.AimGuideName);
        // Gathers the log lines of all the new trace frames, so the single match below covers all
        // three presses together and not just one frame.
        var lines = h.NewTraceFrames().SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).ToList();
        var line = Assert.Single(lines, l => l.StartsWith("settings:", StringComparison.Ordinal));
        Assert.Contains("cannot write", line);
        // The presses still count in the running game although nothing was saved: 100 to 90 to 80,
        // and the aim guide off.
        Assert.Equal(0.8f, h.Runtime.Audio.Volume, 1e-6f);
        Assert.False(PlayerSettings.AimGuide);
    }

    static readonly Type windowSettings = DesktopProgram.Assembly.GetType("Velmoro.Desktop.WindowSettings", throwOnError: true)!;

    /// <summary>
    /// Worked through for 720x1280 on a 1280x1024 monitor: nine tenths of 1024 is 921.6, cut to
    /// 921, and 921 * 9 / 16 is 518.06, cut to 518. Fractions are dropped, not rounded: a height of
    /// 1080 gives 607.5 and a width of 607. On a monitor 1600 high the limit is 1440, so 1280 stays
    /// as asked.
    /// </summary>
    [Theory]
    // scenario: a size picked on the panel, on a monitor / the window it gets: as asked where it fits in
    // nine tenths of the monitor's height, else cut to that at 9:16; (0, 0) fits the screen
    [InlineData(540, 960, 1920, 1200, 540, 960)]
    [InlineData(720, 1280, 1920, 1600, 720, 1280)]
    [InlineData(720, 1280, 1280, 1024, 518, 921)]
    [InlineData(720, 1280, 1920, 1200, 607, 1080)]
    [InlineData(0, 0, 1920, 1200, 607, 1080)]
    [InlineData(0, 0, 3840, 2160, 1093, 1944)]
    public void A_picked_size_fits_the_monitor_at_its_shape(int width, int height, int monitorWidth, int monitorHeight, int gotWidth, int gotHeight)
    {
        var got = ((int, int))windowSettings.GetMethod("PickedSize")!.Invoke(null, [width, height, monitorWidth, monitorHeight])!;
        Assert.Equal((gotWidth, gotHeight), got);
    }
}
