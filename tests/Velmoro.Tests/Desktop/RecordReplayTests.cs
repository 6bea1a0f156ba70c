using System.Diagnostics;
using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>A window run driven by the real mouse is recorded, then replayed headless to the same game.</summary>
public sealed class RecordReplayTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static int Shots(JsonElement frame) => frame.GetProperty("statics").GetProperty("Score.temp").GetInt32();

    static bool AtRest(JsonElement frame)
    {
        var ball = frame.GetProperty("objects").GetProperty("Ball");
        return Math.Abs(ball.GetProperty("y").GetDouble() + 3.2) < 1e-3 && ball.GetProperty("vy").GetDouble() == 0;
    }

    /// <summary>
    /// Reads the last whole line of a trace being written until it satisfies <paramref name="condition"/>;
    /// false after 20 s, or a failure naming <paramref name="what"/> when given.
    /// </summary>
    static bool WaitFor(string trace, Func<JsonElement, bool> condition, string? what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (LastFrame(trace) is { } frame && condition(frame)) return true;
            Thread.Sleep(100);
        }
        if (what != null) Assert.Fail($"no {what} within 20 s");
        return false;
    }

    static JsonElement? LastFrame(string trace)
    {
        if (!File.Exists(trace)) return null;
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // the last 64 KB hold a few whole frames; the line being written may be cut
        stream.Seek(Math.Max(0, stream.Length - (1 << 16)), SeekOrigin.Begin);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n');
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                return doc.RootElement.Clone();
            }
            catch (JsonException)
            {
                // cut or empty
            }
        }
        return null;
    }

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
            // the ball rests at (540, 345.6) of the 1080 x 1920 screen: (270, 787) of the window.
            // Each flick waits, by the trace written so far, for the ball at rest, and is made again
            // if it did not count as a shot: the window's frame rate is the machine's.
            for (int shot = 0; shot < 3; shot++)
            {
                for (int attempt = 0; ; attempt++)
                {
                    Assert.True(attempt < 4, $"shot {shot + 1} did not count after {attempt} flicks");
                    WaitFor(windowTrace, f => Shots(f) == shot && AtRest(f), $"the ball at rest before shot {shot + 1}");
                    Xdotool.Run(host.Display, "mousemove", "--window", window, "270", "787", "mousedown", "1");
                    Thread.Sleep(100);
                    Xdotool.Run(host.Display, "mousemove", "--window", window, (266 + shot * 2).ToString(), "640");
                    Thread.Sleep(50);
                    Xdotool.Run(host.Display, "mousemove", "--window", window, (262 + shot * 4).ToString(), "420", "mouseup", "1");
                    if (WaitFor(windowTrace, f => Shots(f) > shot, null)) break;
                }
            }
            WaitFor(windowTrace, AtRest, "the ball back on its spot");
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

    [MouseWindowFact]
    public void A_window_run_aimed_and_shot_by_keys_replays_headless_to_the_same_game_on_every_frame()
    {
        // scenario: no mouse: Left held a moment and Space, then D held and Up, in a 540 x 960
        // window, recorded / the recording holds the keys going down and up and no touch, and
        // its headless replay has the same shots, positions and saved keys on every frame
        string recording = Path.Combine(folder, "keys.txt"), windowTrace = Path.Combine(folder, "window.jsonl"), replayTrace = Path.Combine(folder, "replay.jsonl");
        using (var game = DesktopProgram.Start(["--scene", "Basketball", "--record", recording, "--trace", windowTrace,
                   "--data-dir", Path.Combine(folder, "window")], host.Display))
        {
            var errors = game.StandardError.ReadToEndAsync();
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            Assert.True(window.Length > 0, "the window did not appear");
            string[][] shots = [["Left", "space"], ["d", "Up"]];
            foreach (var keys in shots)
            {
                WaitFor(windowTrace, AtRest, "the ball at rest");
                Xdotool.Run(host.Display, "keydown", keys[0]);
                Thread.Sleep(150);
                Xdotool.Run(host.Display, "keyup", keys[0]);
                Thread.Sleep(100);
                Xdotool.Run(host.Display, "key", keys[1]);
                WaitFor(windowTrace, f => !AtRest(f), $"the shot by {keys[1]}");
            }
            WaitFor(windowTrace, AtRest, "the ball back on its spot");
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the window did not close");
            output.WriteLine(errors.Result);
            Assert.Equal(0, game.ExitCode);
        }

        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.EndsWith(" key Left down", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" key D up", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(" touch ", StringComparison.Ordinal));
        var windowFrames = File.ReadAllLines(windowTrace);
        var replay = DesktopProgram.Run(["--headless", "--frames", windowFrames.Length.ToString(), "--input", recording,
            "--trace", replayTrace, "--data-dir", Path.Combine(folder, "replay")]);
        Assert.True(replay.ExitCode == 0, $"replay exit {replay.ExitCode}: {replay.StandardError}");
        var replayFrames = File.ReadAllLines(replayTrace);
        Assert.Equal(windowFrames.Length, replayFrames.Length);
        int launches = 0;
        bool launching = false;
        for (int i = 0; i < windowFrames.Length; i++)
        {
            using var w = JsonDocument.Parse(windowFrames[i]);
            using var r = JsonDocument.Parse(replayFrames[i]);
            foreach (var part in new[] { "scene", "time", "statics", "prefs", "objects", "sounds" })
                Assert.True(w.RootElement.GetProperty(part).GetRawText() == r.RootElement.GetProperty(part).GetRawText(),
                    $"frame {i}: {part} differ\nwindow: {w.RootElement.GetProperty(part).GetRawText()}\nreplay: {r.RootElement.GetProperty(part).GetRawText()}");
            bool launch = w.RootElement.GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == "launch");
            if (launch && !launching) launches++;
            launching = launch;
        }
        Assert.Equal(2, launches);
    }
}
