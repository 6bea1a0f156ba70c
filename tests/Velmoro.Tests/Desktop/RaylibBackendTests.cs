using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The window library saves a picture of its own on F12 (screenshotNNN.png) beside the game's share:
/// in a fresh private folder, emptied at each F12 and removed at close, never through a link.
/// </summary>
public sealed class RaylibBackendTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-f12-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseWindowFact]
    public void F12_pictures_of_the_window_library_follow_no_link_and_leave_nothing_behind()
    {
        // scenario: the cache folder and the working folder hold links named as the library's
        // pictures, pointing at a file of the player's; F12 twice in the menu, the sheet closed between /
        // the file untouched, the links still links, the private folder empty after each F12 and gone
        // at exit, and the game's own share made both times
        string data = Path.Combine(folder, "data"), cache = Path.Combine(data, "cache"), work = Path.Combine(folder, "work"), temp = Path.Combine(folder, "temp");
        foreach (var dir in new[] { cache, work, temp }) Directory.CreateDirectory(dir);
        string precious = Path.Combine(folder, "precious.txt");
        File.WriteAllText(precious, "keep me");
        var links = new List<string>();
        foreach (var dir in new[] { cache, work })
            for (int n = 0; n < 4; n++)
            {
                string link = Path.Combine(dir, $"screenshot{n:000}.png");
                File.CreateSymbolicLink(link, precious);
                links.Add(link);
            }

        var lines = new List<string>();
        int Count(string text)
        {
            lock (lines) return lines.Count(l => l.Contains(text));
        }
        using var game = DesktopProgram.Start(["--frames", "1800", "--no-ads", "--data-dir", data], host.Display,
            new Dictionary<string, string> { ["TMPDIR"] = temp }, workingDirectory: work);
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        game.BeginErrorReadLine();
        string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
        Assert.True(window.Length > 0, "the window did not appear");
        string own = Assert.Single(Directory.GetDirectories(temp, "velmoro-f12-*"));
        Assert.True(WaitFor(() => Count("window: first frame") == 1), "no first frame");
        // the menu's start-up title is gone by frame 193
        Thread.Sleep(4000);
        for (int share = 1; share <= 2; share++)
        {
            Xdotool.Run(host.Display, "windowfocus", "--sync", window);
            // held over a few frames, as a finger does: the library takes its picture on the frame the key goes down
            Xdotool.Run(host.Display, "keydown", "F12");
            Thread.Sleep(300);
            Xdotool.Run(host.Display, "keyup", "F12");
            Assert.True(WaitFor(() => Count("share: sheet open") == share), $"share {share} did not open the sheet");
            Assert.Empty(Directory.GetFileSystemEntries(own));
            Xdotool.Run(host.Display, "key", "Escape");
            Assert.True(WaitFor(() => Count("Share result: Cancelled") == share), $"share {share} was not cancelled");
        }
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        game.WaitForExit();
        lock (lines) output.WriteLine(string.Join('\n', lines));
        Assert.Equal(0, game.ExitCode);

        Assert.Equal("keep me", File.ReadAllText(precious));
        Assert.All(links, link => Assert.Equal(precious, new FileInfo(link).LinkTarget));
        Assert.Empty(Directory.GetDirectories(temp));
        Assert.True(File.Exists(Path.Combine(cache, "shared img.png")), "the game's own share wrote no picture");
    }

    [WindowFact]
    public void Without_a_private_folder_the_window_says_so_in_one_line_and_plays_on()
    {
        // scenario: the temporary folder is a file, so no folder can be made in it / one line, a normal run
        string notAFolder = Path.Combine(folder, "temp");
        File.WriteAllText(notAFolder, "");
        var run = DesktopProgram.Run(["--frames", "30", "--data-dir", Path.Combine(folder, "data")], host.Display,
            environment: new Dictionary<string, string> { ["TMPDIR"] = notAFolder });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Single(run.ErrorLines, l => l.Contains("window: no private folder for Raylib's own F12 picture ("));
    }

    static bool WaitFor(Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) Thread.Sleep(100);
        return done();
    }
}
