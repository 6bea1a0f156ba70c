/*
 * Runs Log against real files in a temporary directory and checks how it opens, appends to and
 * moves aside what it finds there. A test plants something at the log's path or at the .1 path
 * beside it, constructs a Log, disposes it, and only then reads the files back, so that the log no
 * longer holds them. xUnit builds a new instance of the class for each test case, so each case
 * gets its own directory, which Dispose deletes with its contents.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Velmoro.Engine.SystemServices;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmoro-log-").FullName;

    private string LogPath => Path.Combine(_dir, "velmoro.log");

    // Each line of the file: its local time to the millisecond with the zone's offset, a space, the line.
    private const string Time = @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d";

    private static string Version => typeof(Log).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    // The file's lines without their times, each checked to have one.
    private string[] LinesInFile()
    {
        // A line without a time is kept and marked rather than thrown on, so a failing comparison
        // shows the offending text. The line "earlier" comes back as "untimed: earlier".
        var lines = File.ReadAllLines(LogPath);
        return lines.Select(line => Regex.Match(line, $"^{Time} (.*)$") is { Success: true } m ? m.Groups[1].Value : "untimed: " + line).ToArray();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [PosixTheory("links and FIFOs as planted here are a Unix matter")]
    [InlineData("link to another file", "was a link to")]
    [InlineData("fifo", "was not a regular file")]
    public async Task APlantedLogEntry_IsMovedAside_NeverWrittenThrough_AndANewLogStarted(string planted, string reason)
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The mode is read and write for the owner only. mkfifo returns 0 on success, so a FIFO
        // that could not be made fails here and not later as a puzzling result.
        if (planted == "fifo")
            Assert.Equal(0, MakeFifo(LogPath, 0b110_000_000));
        else
            File.CreateSymbolicLink(LogPath, victim);

        // Opening a FIFO for writing can block until something reads it. The constructor therefore
        // runs on another thread, where the wait below can give up after 30 seconds instead of
        // hanging the run.
        var opening = Task.Run(() => new Log(LogPath, toStandardError: false));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
        {
            // Blocked on the FIFO: give it a reader so the test run can end.
            using (new FileStream(LogPath, FileMode.Open, FileAccess.Read)) { }
            Assert.Fail("opening the log waited on " + planted);
        }
        using (var log = await opening)
        {
            // The line saying why the entry was moved counts among the frame's lines, while the
            // start line does not, hence a single line here but three in the file.
            string line = Assert.Single(log.LinesThisFrame);
            Assert.Contains(reason, line);
            log.Info("after");
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        string[] lines = LinesInFile();
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("velmoro ", lines[0]);
        Assert.Contains(reason, lines[1]);
        Assert.Equal("after", lines[2]);
        // The planted entry is renamed, not deleted, and the log line must give its full path so
        // that a user can find it.
        string aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "velmoro.log.bad-*"));
        Assert.Contains(aside, lines[1]);
    }

    [Fact]
    public void AnExistingLog_IsAppendedTo_EachLineAfterItsTime_AndARunOpensWithTheVersionAndStartTime()
    {
        File.WriteAllText(LogPath, "earlier" + Environment.NewLine);
        var before = DateTimeOffset.Now;
        using (var log = new Log(LogPath, toStandardError: false))
        {
            // the start line is not one of the frame's: a trace stays the same from run to run
            Assert.Empty(log.LinesThisFrame);
            log.Info("now");
        }
        var after = DateTimeOffset.Now;

        string[] raw = File.ReadAllLines(LogPath);
        Assert.Equal("earlier", raw[0]);
        // Drops "earlier", which was written without a time, leaving the start line and "now".
        string[] lines = LinesInFile()[1..];
        Assert.Equal(2, lines.Length);
        Assert.Equal("now", lines[1]);
        var start = Regex.Match(lines[0], $"^velmoro (.+) started ({Time})$");
        Assert.True(start.Success, lines[0]);
        Assert.Equal(Version, start.Groups[1].Value);
        var startedAt = DateTimeOffset.Parse(start.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The written time is cut to the millisecond, so it can read slightly earlier than the
        // instant it was taken: 0.1234 s becomes 0.123 s. The second of slack on both sides
        // absorbs that.
        Assert.InRange(startedAt, before.AddSeconds(-1), after.AddSeconds(1));
    }

    [Theory]
    // scenario: the log as it stands at the start / over 1 MiB it becomes velmoro.log.1 in place
    // of the older one, at 1 MiB or under it is appended to
    [InlineData(1 << 20, false)]
    [InlineData((1 << 20) + 1, true)]
    public void ALogOver1MiB_IsMovedToDotOne_ReplacingTheOlderOne(int bytes, bool moved)
    {
        string older = LogPath + ".1";
        File.WriteAllText(older, "oldest");
        // One byte for each x plus the newline makes the file exactly the given number of bytes,
        // so the two cases sit on the limit and one byte past it.
        File.WriteAllText(LogPath, new string('x', bytes - 1) + "\n");

        using (var log = new Log(LogPath, toStandardError: false))
            log.Info("now");

        long length = new FileInfo(LogPath).Length;
        if (moved)
        {
            Assert.Equal(bytes, new FileInfo(older).Length);
            // After a move the new file holds just the start line, the line about the move and
            // "now", far below the size of the old content.
            Assert.True(length < 1000, $"the new log holds {length} bytes");
            Assert.Contains("is now " + older, LinesInFile()[1]);
        }
        else
        {
            Assert.Equal("oldest", File.ReadAllText(older));
            Assert.True(length > bytes);
        }
        Assert.EndsWith(" now", File.ReadAllLines(LogPath)[^1]);
    }

    [PosixFact("links as planted here are a Unix matter")]
    public void ALinkPlantedAtDotOne_IsReplaced_NeverWrittenThrough()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(LogPath + ".1", victim);
        File.WriteAllText(LogPath, new string('x', (1 << 20) + 10));

        // Constructing the log is enough to move the oversized file, here ten bytes over the
        // limit; nothing has to be written first.
        new Log(LogPath, toStandardError: false).Dispose();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(LogPath + ".1").LinkTarget);
        Assert.Equal((1 << 20) + 10, new FileInfo(LogPath + ".1").Length);
    }

    /// <summary>
    /// The runtime binds this import at the first call, so the class still loads on a system
    /// without mkfifo as long as the FIFO case is not run there.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
