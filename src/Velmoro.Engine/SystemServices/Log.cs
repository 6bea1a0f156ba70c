namespace Velmoro.Engine.SystemServices;

/// <summary>
/// One-line messages to standard error and velmoro.log. Any thread may log; the lines since the
/// last <see cref="ClearFrame"/> are also kept for the per-frame trace.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly Lock _lock = new();
    private readonly bool _toStandardError;
    private readonly List<string> _pending = new();
    // Handed to the game thread; refilled from _pending so a line logged by another thread
    // mid-iteration cannot change the list under the reader.
    private readonly List<string> _visible = new();
    private StreamWriter? _file;
    private int _traced = -1;

    public Log(string? filePath, bool toStandardError)
    {
        _toStandardError = toStandardError;
        if (filePath is null)
            return;
        FileCheck found = default;
        string? aside = null; // named before the move: a move that fails is still told
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // A link (to another file, or to a FIFO that would block the start) is never written through.
            var stream = SafeFiles.OpenAppend(filePath, out found, out aside);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A log we cannot write must not stop the game.
            string? problem = AsideNote(found, aside);
            if (toStandardError)
                Console.Error.WriteLine($"log: cannot open {filePath}: {OneLine(e.Message)}{(problem is null ? "" : "; it " + problem)}; logging to standard error only");
            return;
        }
        if (AsideNote(found, aside) is { } note)
            Info($"log: {filePath} {note}");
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
            if (_toStandardError)
                Console.Error.WriteLine(line);
            if (_file is null)
                return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Disk full or file gone: carry on without the file rather than fail every call.
                DropFile();
                if (_toStandardError)
                    Console.Error.WriteLine($"log: writing the log file failed: {OneLine(e.Message)}; logging to standard error only");
            }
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
