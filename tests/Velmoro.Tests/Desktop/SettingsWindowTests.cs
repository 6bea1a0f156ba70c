using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>The settings panel's window size and full screen on the real window.</summary>
public sealed class SettingsWindowTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-settingswindow-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Picking_720x1280_and_full_screen_resize_the_window_and_are_kept()
    {
        // scenario: in a 540x960 window on the test's 1280x1024 screen the panel picks 720x1280, then
        // full screen / the window took 518x921 (720x1280 cut to nine tenths of the screen's height at
        // its shape) and was full screen at the end, and both files say so
        string data = Path.Combine(folder, "data"), script = Path.Combine(folder, "settings.txt");
        File.WriteAllText(script, "200 click settings\n215 click SettingsWindow720\n300 click SettingsFullScreen\n");
        var run = DesktopProgram.Run(["--window", "540x960", "--data-dir", data, "--frames", "330", "--input", script], host.Display);
        output.WriteLine(run.StandardError);
        Assert.Equal(0, run.ExitCode);

        using var window = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "config", "window.json")));
        var w = window.RootElement;
        Assert.Equal((518, 921, true), (w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32(), w.GetProperty("fullScreen").GetBoolean()));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "config", "settings.json")));
        var s = settings.RootElement;
        Assert.Equal(("720x1280", true), (s.GetProperty("windowSize").GetString(), s.GetProperty("fullScreen").GetBoolean()));
    }
}
