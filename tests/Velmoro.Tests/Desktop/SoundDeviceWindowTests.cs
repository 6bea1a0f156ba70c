using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The audio device opens once the first frame is on screen, so it never holds that frame back;
/// where there is none the window still says so in one line, with the sound library's own errors
/// kept out of the way, and plays on.
/// </summary>
public sealed class SoundDeviceWindowTests(WindowHost host) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-sound-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Without_a_sound_device_the_window_says_so_once_after_its_first_frame_and_plays_on()
    {
        // scenario: no sound server answers and ALSA knows no device / the first frame, then the one line, a normal run
        string emptyConfig = Path.Combine(folder, "alsa.conf");
        File.WriteAllText(emptyConfig, "");
        var run = DesktopProgram.Run(["--frames", "30", "--data-dir", Path.Combine(folder, "data")], host.Display,
            environment: new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = emptyConfig,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server"),
                ["JACK_NO_START_SERVER"] = "1",
            });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        var lines = run.ErrorLines.ToList();
        int firstFrame = lines.FindIndex(l => l.StartsWith("window: first frame ", StringComparison.Ordinal));
        Assert.True(firstFrame >= 0, run.StandardError);
        Assert.Single(lines, l => l == "audio: no output device, running silent");
        Assert.True(lines.IndexOf("audio: no output device, running silent") > firstFrame, run.StandardError);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
    }
}
