using System.Text.Json;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>Leaving the game through its own exit button, as a player does.</summary>
public sealed class QuitTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_exit_button_ends_the_run_half_a_second_later_and_saves_progress_like_closing()
    {
        string script = Path.Combine(folder, "exit.txt");
        // the start-up title is gone by frame 193
        File.WriteAllText(script, "240 click exit\n");
        string trace = Path.Combine(folder, "trace.jsonl");
        string data = Path.Combine(folder, "data");

        var result = DesktopProgram.Run(["--headless", "--frames", "3000", "--input", script, "--trace", trace, "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        // the tap ends on frame 241, then 30 frames of 1/60 s
        Assert.InRange(File.ReadAllLines(trace).Length, 270, 273);
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        foreach (var key in new[] { "BallAvailability", "NetAvailability", "FloorAvailability" })
            Assert.Equal(1, saved.RootElement.GetProperty(key).GetInt32());
    }
}
