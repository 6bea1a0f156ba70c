using System.Runtime.InteropServices;
using Velmoro.Engine.SystemServices;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmoro-log-").FullName;

    private string LogPath => Path.Combine(_dir, "velmoro.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [PosixTheory("links and FIFOs as planted here are a Unix matter")]
    [InlineData("link to another file", "was a link to")]
    [InlineData("fifo", "was not a regular file")]
    public async Task APlantedLogEntry_IsMovedAside_NeverWrittenThrough_AndANewLogStarted(string planted, string reason)
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        if (planted == "fifo")
            Assert.Equal(0, MakeFifo(LogPath, 0b110_000_000));
        else
            File.CreateSymbolicLink(LogPath, victim);

        var opening = Task.Run(() => new Log(LogPath, toStandardError: false));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
        {
            // Blocked on the FIFO: give it a reader so the test run can end.
            using (new FileStream(LogPath, FileMode.Open, FileAccess.Read)) { }
            Assert.Fail("opening the log waited on " + planted);
        }
        using (var log = await opening)
        {
            string line = Assert.Single(log.LinesThisFrame);
            Assert.Contains(reason, line);
            log.Info("after");
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Contains(reason, lines[0]);
        Assert.Equal("after", lines[1]);
        string aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "velmoro.log.bad-*"));
        Assert.Contains(aside, lines[0]);
    }

    [Fact]
    public void AnExistingLog_IsAppendedTo()
    {
        File.WriteAllText(LogPath, "earlier" + Environment.NewLine);
        using (var log = new Log(LogPath, toStandardError: false))
        {
            Assert.Empty(log.LinesThisFrame);
            log.Info("now");
        }
        Assert.Equal(new[] { "earlier", "now" }, File.ReadAllLines(LogPath));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
