using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>A window test that moves the real mouse: skipped where no X server or no xdotool can be had.</summary>
public sealed class MouseWindowFactAttribute : FactAttribute
{
    public MouseWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !WindowHost.CanOpen) Skip = "no X server here: the window cannot open";
        else if (!Xdotool.Available) Skip = "no xdotool here: nothing can move the mouse";
    }
}

/// <summary>xdotool on the test's own display: one command line, the arguments one by one.</summary>
static class Xdotool
{
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));

    public static string Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return output.Trim();
    }
}

/// <summary>A window run driven by the real mouse is recorded, then replayed headless to the same game.</summary>
public sealed class RecordReplayTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseWindowFact]
    public void A_recorded_window_run_of_three_shots_replays_headless_to_the_same_game_on_every_frame()
    {
        // scenario: three mouse flicks on the classic court in a 540 x 960 window, recorded with no
        // --seed / the headless replay of the recording alone has the same scores, positions and
        // saved keys as the window on every frame
        string recording = Path.Combine(folder, "play.txt"), windowTrace = Path.Combine(folder, "window.jsonl"), replayTrace = Path.Combine(folder, "replay.jsonl");
        using (var game = DesktopProgram.Start(["--scene", "Basketball", "--record", recording, "--trace", windowTrace,
                   "--data-dir", Path.Combine(folder, "window")], host.Display))
        {
            var errors = game.StandardError.ReadToEndAsync();
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            Assert.True(window.Length > 0, "the window did not appear");
            // the first frames draw slowly; a flick waits for them
            Thread.Sleep(1500);
            // the ball rests at (540, 345.6) of the 1080 x 1920 screen: (270, 787) of the window;
            // four flicks leave room for one that comes before the ball is back on its spot
            for (int shot = 0; shot < 4; shot++)
            {
                Xdotool.Run(host.Display, "mousemove", "--window", window, "270", "787", "mousedown", "1");
                Thread.Sleep(100);
                Xdotool.Run(host.Display, "mousemove", "--window", window, (266 + shot * 2).ToString(), "640");
                Thread.Sleep(50);
                Xdotool.Run(host.Display, "mousemove", "--window", window, (262 + shot * 4).ToString(), "420", "mouseup", "1");
                // the ball flies, falls out and is back on its spot
                Thread.Sleep(3200);
            }
            // as logging out does: the run ends after its frame and writes everything
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the window did not close");
            output.WriteLine(errors.Result);
            Assert.Equal(0, game.ExitCode);
        }

        var windowFrames = File.ReadAllLines(windowTrace);
        var header = File.ReadLines(recording).Take(4).ToArray();
        Assert.Contains(header, l => l.StartsWith("# seed ", StringComparison.Ordinal));
        var replay = DesktopProgram.Run(["--headless", "--frames", windowFrames.Length.ToString(), "--input", recording,
            "--trace", replayTrace, "--data-dir", Path.Combine(folder, "replay")]);
        Assert.True(replay.ExitCode == 0, $"replay exit {replay.ExitCode}: {replay.StandardError}");
        var replayFrames = File.ReadAllLines(replayTrace);
        Assert.Equal(windowFrames.Length, replayFrames.Length);

        for (int i = 0; i < windowFrames.Length; i++)
        {
            using var w = JsonDocument.Parse(windowFrames[i]);
            using var r = JsonDocument.Parse(replayFrames[i]);
            foreach (var part in new[] { "scene", "time", "statics", "prefs", "objects", "sounds" })
                Assert.True(w.RootElement.GetProperty(part).GetRawText() == r.RootElement.GetProperty(part).GetRawText(),
                    $"frame {i}: {part} differ\nwindow: {w.RootElement.GetProperty(part).GetRawText()}\nreplay: {r.RootElement.GetProperty(part).GetRawText()}");
        }
        using var last = JsonDocument.Parse(windowFrames[^1]);
        int shots = last.RootElement.GetProperty("statics").GetProperty("Score.temp").GetInt32();
        output.WriteLine($"{windowFrames.Length} frames, {shots} shots, {last.RootElement.GetProperty("statics").GetProperty("Score.num").GetInt32()} goals");
        Assert.True(shots >= 3, $"only {shots} shots were taken in the window");
    }
}
