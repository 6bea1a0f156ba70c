using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>Pictures painted ahead and let go across scene changes, in the real window.</summary>
public sealed partial class ScenePicturesWindowTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [GeneratedRegex(@"window: pictures let go (\d+), uploaded again (\d+), painted while a frame was drawn (\d+)")]
    private static partial Regex CountsLine();

    [WindowFact]
    public void Scene_changes_let_pictures_go_and_paint_them_again_before_a_frame_draws_them()
    {
        // menu -> shop -> menu -> a classic round -> paused -> menu -> modes -> time challenge
        string script = Path.Combine(folder, "walk.txt");
        File.WriteAllText(script, "240 click customize\n300 click back\n360 click play\n480 click pause\n490 click mainMenu\n560 click modes\n600 click TimeChallengeButton\n");
        string trace = Path.Combine(folder, "trace.jsonl");

        var result = DesktopProgram.Run(["--window", "540x960", "--no-ads", "--frames", "700", "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(folder, "data")], display: host.Display);

        output.WriteLine(result.StandardError);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError} {host.ServerErrors}");
        // the walk reached its last scene
        Assert.Contains("\"TimeChallenge\"", File.ReadLines(trace).Last());
        var counts = CountsLine().Match(result.StandardError);
        Assert.True(counts.Success, "no line of pictures let go");
        int letGo = int.Parse(counts.Groups[1].Value), again = int.Parse(counts.Groups[2].Value), paintedWhileDrawing = int.Parse(counts.Groups[3].Value);
        // the shop's and the menu's pictures went when they were left, and the menu's came back
        Assert.True(letGo >= 8, $"{letGo} let go");
        Assert.True(again >= 2, $"{again} uploaded again");
        Assert.Equal(0, paintedWhileDrawing);
    }
}
