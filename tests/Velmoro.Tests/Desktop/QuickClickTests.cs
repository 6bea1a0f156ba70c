using System.Text.Json;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>A click quicker than a frame in the real window, as a scripting tool or a fast finger makes it.</summary>
public sealed class QuickClickTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-quickclick-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseWindowFact]
    public void A_click_between_two_frames_presses_the_button_under_it_and_a_slow_click_presses_it_once()
    {
        // scenario: on the sound button of a 540 x 960 window, a slow click (held a few frames), then
        // a click pressed and released at once, so no frame sees the button down / the first mutes
        // and only mutes, the second unmutes: the volume goes 1, 0, 1
        System.Numerics.Vector2 mute, unmute;
        using (var h = new PlayHarness(scene: ClassicScene.Name))
        {
            mute = h.Runtime.FindUi("mute")!.Rect.Center;
            unmute = h.Runtime.FindUi("unmute")!.Rect.Center;
        }
        Assert.Equal(mute, unmute);
        // half size, y down
        string x = ((int)(mute.X / 2)).ToString(), y = ((int)((1920 - mute.Y) / 2)).ToString();
        string trace = Path.Combine(folder, "trace.jsonl");
        using (var game = DesktopProgram.Start(["--scene", "Basketball", "--frames", "300", "--trace", trace, "--data-dir", Path.Combine(folder, "data")], host.Display))
        {
            var errors = game.StandardError.ReadToEndAsync();
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            Assert.True(window.Length > 0, "the window did not appear");
            Thread.Sleep(500);
            Xdotool.Run(host.Display, "mousemove", "--window", window, x, y, "mousedown", "1");
            Thread.Sleep(200);
            Xdotool.Run(host.Display, "mouseup", "1");
            Thread.Sleep(500);
            Xdotool.Run(host.Display, "click", "1");
            Assert.True(game.WaitForExit(60_000), "the window did not close");
            output.WriteLine(errors.Result);
            Assert.Equal(0, game.ExitCode);
        }
        var volumes = new List<double>();
        foreach (var line in File.ReadLines(trace))
        {
            using var frame = JsonDocument.Parse(line);
            double volume = frame.RootElement.GetProperty("volume").GetDouble();
            if (volumes.Count == 0 || volumes[^1] != volume) volumes.Add(volume);
        }
        Assert.Equal([1.0, 0.0, 1.0], volumes);
    }
}
