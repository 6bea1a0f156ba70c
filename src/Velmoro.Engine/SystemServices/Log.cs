using System.Globalization;
using System.Reflection;

namespace Velmoro.Engine.SystemServices;

/// <summary>
/// One-line messages to standard error and velmoro.log, each line in the file after its time. Any
/// thread may log; the lines since the last <see cref="ClearFrame"/> are also kept for the per-frame
/// trace. A log opens with a line naming the game's version and the start time, outside the trace.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>A log file found larger than this at the start becomes velmoro.log.1, replacing the older one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    private readonly Lock _lock = new();
    private readonly bool _toStandardError;
    private readonly List<string> _pending = new();
    // Handed to the game thread; refilled from _pending so a line logged by another thread
    // mid-iteration cannot change the list under the reader.
    private readonly List<string> _visible = new();
    private StreamWriter? _file;
    private int _traced = -1;
    // The time in front of each line in the file, formatted here rather than into a new string.
    private readonly char[] _time = new char[40];

    public Log(string? filePath, bool toStandardError)
    {
        _toStandardError = toStandardError;
        string start = StartLine(DateTimeOffset.Now);
        if (filePath is null)
        {
            if (toStandardError)
                Console.Error.WriteLine(start);
            return;
        }
        FileCheck found = default;
        string? aside = null; // named before the move: a move that fails is still told
        string? older = null, notKept = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            try
            {
                older = SafeFiles.KeepOneOlder(filePath, MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notKept = OneLine(e.Message);
            }
            // A link (to another file, or to a FIFO that would block the start) is never written through.
            var stream = SafeFiles.OpenAppend(filePath, out found, out aside);
            _file = new StreamWriter(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A log we cannot write must not stop the game.
            string? problem = AsideNote(found, aside);
            if (toStandardError)
            {
                Console.Error.WriteLine(start);
                Console.Error.WriteLine($"log: cannot open {filePath}: {OneLine(e.Message)}{(problem is null ? "" : "; it " + problem)}; logging to standard error only");
            }
            return;
        }
        // Not one of the frame's lines: the trace stays the same from run to run.
        lock (_lock)
            Write(start);
        if (notKept is not null)
            Info($"log: could not move {filePath} aside as {filePath}.1 ({notKept}); it grows on");
        else if (older is not null)
            Info($"log: the previous log grew past {MaxFileBytes} bytes and is now {older}");
        if (AsideNote(found, aside) is { } note)
            Info($"log: {filePath} {note}");
    }

    /// <summary>The first line of a run: the game's version and when it started.</summary>
    public static string StartLine(DateTimeOffset startedAt)
    {
        string version = typeof(Log).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown version";
        return string.Create(CultureInfo.InvariantCulture, $"velmoro {version} started {startedAt.ToString(TimeFormat, CultureInfo.InvariantCulture)}");
    }

    private static string? AsideNote(FileCheck found, string? aside) => aside is null ? null
        : $"{(found.Kind == FileKind.Link ? "was a link to " + found.LinkTarget : "was not a regular file")}; moved it to {aside} and started a new log";

    /// <summary>Lines logged since the last <see cref="ClearFrame"/>. Read it from the game thread.</summary>
    public IReadOnlyList<string> LinesThisFrame
    {
        get
        {
            lock (_lock)
            {
                _visible.Clear();
                _visible.AddRange(_pending);
            }
            return _visible;
        }
    }

    public void ClearFrame()
    {
        lock (_lock)
        {
            // lines logged after the frame's trace line was written go into the next one
            if (_traced >= 0) _pending.RemoveRange(0, Math.Min(_traced, _pending.Count));
            else _pending.Clear();
            _traced = -1;
            _visible.Clear();
        }
    }

    /// <summary>The frame's trace line has taken the lines so far.</summary>
    public void MarkTraced()
    {
        lock (_lock)
            _traced = _pending.Count;
    }

    public void Info(string line)
    {
        line = OneLine(line);
        lock (_lock)
        {
            _pending.Add(line);
            Write(line);
        }
    }

    // Caller holds _lock.
    private void Write(string line)
    {
        if (_toStandardError)
            Console.Error.WriteLine(line);
        if (_file is null)
            return;
        try
        {
            DateTimeOffset.Now.TryFormat(_time, out int length, TimeFormat, CultureInfo.InvariantCulture);
            _file.Write(_time, 0, length);
            _file.Write(' ');
            _file.WriteLine(line);
            // whole lines only, each on disk before the next
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Disk full or file gone: carry on without the file rather than fail every call.
            DropFile();
            if (_toStandardError)
                Console.Error.WriteLine($"log: writing the log file failed: {OneLine(e.Message)}; logging to standard error only");
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            DropFile();
        }
    }

    private void DropFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing left to report it to.
        }
        _file = null;
    }

    private static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0)
            return text;
        return text.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
    }
}
