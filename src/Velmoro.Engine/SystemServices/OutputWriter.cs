using System.Text;

namespace Velmoro.Engine.SystemServices;

/// <summary>
/// A file written as the game runs (the trace, the recording). The first write that fails (a full
/// disk) stops it with one line; later writes are dropped, so the game never sees the fault.
/// </summary>
public sealed class OutputWriter : IDisposable
{
    private readonly TextWriter _output;
    private readonly string _what;
    // Reused by every line: a frame's write allocates nothing once it has grown.
    private char[] _line = [];

    /// <param name="what">The file in the stop line: "trace", "recording".</param>
    public OutputWriter(TextWriter output, string what)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(what);
        _output = output;
        _what = what;
    }

    /// <summary>Where the stop line goes; null drops it.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>A write failed: the file ends there, the game goes on, and the run does not end as a success.</summary>
    public bool Stopped { get; private set; }

    public void Write(ReadOnlySpan<char> text)
    {
        if (Stopped)
            return;
        try
        {
            _output.Write(text);
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    /// <summary>The line and its line break in one write, so a full disk never leaves the break alone.</summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        if (Stopped)
            return;
        string newLine = _output.NewLine;
        int length = line.Length + newLine.Length;
        if (_line.Length < length)
            _line = new char[Math.Max(length, _line.Length * 2)];
        line.CopyTo(_line);
        newLine.CopyTo(_line.AsSpan(line.Length));
        Write(_line.AsSpan(0, length));
    }

    public void Dispose() => _output.Dispose();

    private void Stop(IOException e)
    {
        Stopped = true;
        Report?.Invoke($"{_what}: cannot write ({e.Message}); the {_what} stops here and the game goes on");
    }

    /// <summary>
    /// Opens <paramref name="path"/> for an output, or returns why it cannot be written. It is not
    /// emptied yet (see <see cref="StartAfresh"/>): a command line refused later leaves an old file as it was.
    /// </summary>
    public static TextWriter? Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1 << 16), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>An output from <see cref="Open"/> is emptied now that the run is going ahead.</summary>
    public static void StartAfresh(TextWriter? output, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (output is not StreamWriter { BaseStream: FileStream { CanSeek: true } file })
            return;
        try
        {
            // an empty file, or a device such as /dev/null, has nothing old to drop
            if (file.Length > 0)
                file.SetLength(0);
        }
        catch (IOException e)
        {
            log($"output {file.Name}: cannot empty it ({e.Message}); writing over it from the start");
        }
    }
}
