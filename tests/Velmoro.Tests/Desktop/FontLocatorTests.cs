using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The font lookup asks fontconfig's fc-match as found on PATH's absolute entries: one planted in the
/// working folder or in a relative PATH entry never runs, and one that fails sends the lookup on to
/// the usual folders with one line.
/// </summary>
public sealed class FontLocatorTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-fontlocator-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    void Plant(string dir, string body)
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "fc-match");
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [LinuxTheory("fontconfig is Linux's")]
    // scenario: where an fc-match is (a planted one records that it ran) / whether it runs, and the
    // one line the lookup gives
    [InlineData("working folder", false, "font: no fc-match on PATH; trying the usual font folders")]
    [InlineData("relative PATH entry", false, "font: no fc-match on PATH; trying the usual font folders")]
    [InlineData("empty PATH entry", false, "font: no fc-match on PATH; trying the usual font folders")]
    [InlineData("absolute PATH entry, exit 1", true, "failed (exit 1); trying the usual font folders")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_headless_picture_runs_only_fc_match_from_an_absolute_entry(string where, bool runs, string line)
    {
        string work = Path.Combine(folder, "work"), bin = Path.Combine(folder, "bin"), ran = Path.Combine(folder, "ran");
        Directory.CreateDirectory(work);
        Directory.CreateDirectory(bin);
        string body = $": > '{ran}'" + (runs ? "; exit 1" : "; echo /nowhere/planted.ttf");
        string path;
        switch (where)
        {
            case "working folder": Plant(work, body); path = bin; break;
            case "relative PATH entry": Plant(Path.Combine(work, "tools"), body); path = "tools" + Path.PathSeparator + bin; break;
            case "empty PATH entry": Plant(work, body); path = Path.PathSeparator + bin; break;
            default: Plant(bin, body); path = bin; break;
        }
        string shot = Path.Combine(folder, "shot.png");
        var result = DesktopProgram.Run(["--headless", "--frames", "20", "--scene", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")],
            environment: new Dictionary<string, string> { ["PATH"] = path }, workingDirectory: work);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        Assert.True(File.Exists(shot), "the picture was not drawn");
        Assert.Equal(runs, File.Exists(ran));
        Assert.Single(result.ErrorLines, l => l.Contains("font: ") && l.EndsWith(line));
    }
}
