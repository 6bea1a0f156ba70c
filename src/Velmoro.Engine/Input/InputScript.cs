using System.Globalization;
using System.Text;
using Velmoro.Engine.Timing;

namespace Velmoro.Engine.Input;

/// <summary>A bad line of an input script; the message names the line.</summary>
public sealed class InputScriptException(int line, string problem) : Exception($"line {line}: {problem}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripted input, one event a line: <c>FRAME touch ID PHASE X Y</c>, <c>FRAME click OBJECTNAME</c>,
/// <c>FRAME key NAME</c> (a press), <c>FRAME key NAME down|up</c> (held from down to up), <c>FRAME pad BUTTON down|up</c>,
/// <c>FRAME stick X Y</c> (the pad's left stick, each -1 to 1, y up, held until the next stick line),
/// <c>FRAME frametime SECONDS</c>, <c>FRAME focus lost|back</c>; <c>#</c> starts a comment.
/// </summary>
public sealed class InputScript
{
    /// <summary>Longest line read; a longer one (or a file with no line breaks) is a bad line.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Most characters read from one script.</summary>
    public const int MaxLength = 4 << 20;

    /// <summary>Header comments a recording starts with: <c># seed N</c>, <c># scene NAME</c>, <c># screen WxH</c>.</summary>
    public const string SeedHeader = "# seed ", SceneHeader = "# scene ", ScreenHeader = "# screen ";

    /// <summary>The longest <c>frametime</c>: the main loop's clamp, 1/3 as a float, exactly.</summary>
    public const double MaxFrameSeconds = GameTime.MaxFrameTime;

    /// <summary>How the error text and the README state <see cref="MaxFrameSeconds"/>.</summary>
    public const string MaxFrameSecondsText = "1/3 as a float (0.3333333432674408, the longest frame the main loop takes)";

    readonly InputEvent[] events;

    InputScript(InputEvent[] events) => this.events = events;

    /// <summary>The seed of the recorded run, from a <c># seed N</c> line.</summary>
    public int? Seed { get; private set; }

    /// <summary>The scene the recorded run started in, from a <c># scene NAME</c> line.</summary>
    public string? Scene { get; private set; }

    /// <summary>The recorded run's logical screen height, from a <c># screen 1080xH</c> line.</summary>
    public int? ScreenHeight { get; private set; }

    /// <summary>Events ordered by frame, then by their line.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public static InputScript Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader);
    }

    public static InputScript Parse(string text) => Parse(new StringReader(text));

    /// <summary>Reads at most <see cref="MaxLength"/> characters, line by line, none longer than <see cref="MaxLineLength"/>.</summary>
    public static InputScript Parse(TextReader reader)
    {
        var list = new List<InputEvent>();
        var header = new Header();
        var line = new StringBuilder();
        var buffer = new char[4096];
        int lineNo = 1;
        long total = 0;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            for (int i = 0; i < n; i++)
            {
                char c = buffer[i];
                if (c == '\n')
                {
                    AddLine(list, header, line, lineNo++);
                    line.Clear();
                    continue;
                }
                // the \r of a CRLF line end is not part of the line
                if (line.Length >= MaxLineLength && !(c == '\r' && line.Length == MaxLineLength))
                    throw new InputScriptException(lineNo, $"line longer than {MaxLineLength} characters");
                line.Append(c);
            }
            if (total > MaxLength)
                throw new InputScriptException(lineNo, $"script longer than {MaxLength} characters");
        }
        AddLine(list, header, line, lineNo);
        // stable: frame first, then the order the lines were written
        var sorted = list.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToArray();
        return new InputScript(sorted) { Seed = header.Seed, Scene = header.Scene, ScreenHeight = header.ScreenHeight };
    }

    sealed class Header
    {
        public int? Seed;
        public string? Scene;
        public int? ScreenHeight;
    }

    static void AddLine(List<InputEvent> list, Header header, StringBuilder text, int lineNo)
    {
        var line = text.ToString();
        ReadHeader(header, line.TrimEnd('\r'), lineNo);
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 0) list.Add(ParseLine(parts, lineNo));
    }

    /// <summary>The logical screen's width, the one a <c># screen WxH</c> line may give.</summary>
    public const int ScreenWidth = 1080;

    /// <summary>A recording's header comment; any other comment is left alone.</summary>
    static void ReadHeader(Header header, string line, int lineNo)
    {
        if (line.StartsWith(SeedHeader, StringComparison.Ordinal))
        {
            if (!int.TryParse(line.AsSpan(SeedHeader.Length).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                throw new InputScriptException(lineNo, $"seed must be a whole number, got {Printable.Quote(line[SeedHeader.Length..])}");
            header.Seed = seed;
        }
        else if (line.StartsWith(SceneHeader, StringComparison.Ordinal) && line[SceneHeader.Length..].Trim() is { Length: > 0 } scene)
            header.Scene = scene;
        else if (line.StartsWith(ScreenHeader, StringComparison.Ordinal))
        {
            var size = line[ScreenHeader.Length..].Trim();
            int x = size.IndexOf('x');
            if (x < 0 || !int.TryParse(size.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height) || height < 1 || height > 16384)
                throw new InputScriptException(lineNo, $"screen must be WxH, got {Printable.Quote(size)}");
            // the logical screen is always this wide; another width would replay a shape no window gives
            if (!int.TryParse(size.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width) || width != ScreenWidth)
                throw new InputScriptException(lineNo, $"screen must be {ScreenWidth}xH, the width every screen is laid out at, got {Printable.Quote(size)}");
            header.ScreenHeight = height;
        }
    }

    static InputEvent ParseLine(string[] p, int line)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new InputScriptException(line, $"frame must be a whole number 0 or more, got {Printable.Quote(p[0])}");
        if (p.Length < 2) throw new InputScriptException(line, "missing event kind (touch, click, key, pad, stick, frametime or focus)");
        switch (p[1])
        {
            case "touch":
                if (p.Length != 6) throw new InputScriptException(line, "expected: FRAME touch ID PHASE X Y");
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id >= TouchInput.MaxTouches)
                    throw new InputScriptException(line, $"touch id must be a whole number 0 to {TouchInput.MaxTouches - 1}, got {Printable.Quote(p[2])}");
                var phase = p[3] switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "stationary" => TouchPhase.Stationary,
                    "ended" => TouchPhase.Ended,
                    "canceled" => TouchPhase.Canceled,
                    _ => throw new InputScriptException(line, $"unknown touch phase {Printable.Quote(p[3])} (began, moved, stationary, ended, canceled)"),
                };
                float x = ParseCoordinate(p[4], line), y = ParseCoordinate(p[5], line);
                return new InputEvent(frame, InputEventKind.Touch, id, phase, x, y, null, line);
            case "click":
                if (p.Length != 3) throw new InputScriptException(line, "expected: FRAME click OBJECTNAME");
                return new InputEvent(frame, InputEventKind.Click, 0, TouchPhase.Began, 0, 0, p[2], line);
            case "key":
                if (p.Length == 3) return new InputEvent(frame, InputEventKind.Key, 0, TouchPhase.Began, 0, 0, p[2], line);
                if (p.Length != 4 || p[3] is not ("down" or "up")) throw new InputScriptException(line, "expected: FRAME key NAME, or FRAME key NAME down|up");
                return new InputEvent(frame, InputEventKind.KeyHold, 0, p[3] == "down" ? TouchPhase.Began : TouchPhase.Ended, 0, 0, p[2], line);
            case "pad":
                if (p.Length != 4 || p[3] is not ("down" or "up")) throw new InputScriptException(line, "expected: FRAME pad BUTTON down|up");
                if (!PadState.TryParseButton(p[2], out _))
                    throw new InputScriptException(line, $"unknown pad button {Printable.Quote(p[2])} ({string.Join(", ", PadState.ButtonNames)})");
                return new InputEvent(frame, InputEventKind.Pad, 0, p[3] == "down" ? TouchPhase.Began : TouchPhase.Ended, 0, 0, p[2], line);
            case "stick":
                if (p.Length != 4) throw new InputScriptException(line, "expected: FRAME stick X Y");
                float sx = ParseStick(p[2], line), sy = ParseStick(p[3], line);
                return new InputEvent(frame, InputEventKind.Stick, 0, TouchPhase.Began, sx, sy, null, line);
            case "focus":
                if (p.Length != 3 || p[2] is not ("lost" or "back")) throw new InputScriptException(line, "expected: FRAME focus lost|back");
                return new InputEvent(frame, InputEventKind.Focus, 0, TouchPhase.Began, 0, 0, p[2], line);
            case "frametime":
                if (p.Length != 3) throw new InputScriptException(line, "expected: FRAME frametime SECONDS");
                // a headless frame of any length the main loop accepts: 0 up to its clamp, the float 1/3,
                // which is what a recording writes for a longer frame
                if (!double.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                    || !(seconds >= 0 && seconds <= MaxFrameSeconds))
                    throw new InputScriptException(line, $"frametime must be seconds from 0 to {MaxFrameSecondsText}, got {Printable.Quote(p[2])}");
                return new InputEvent(frame, InputEventKind.FrameTime, 0, TouchPhase.Began, 0, 0, null, line, seconds);
            default:
                throw new InputScriptException(line, $"unknown event {Printable.Quote(p[1])} (touch, click, key, pad, stick, frametime or focus)");
        }
    }

    static float ParseStick(string s, int line)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= -1f && v <= 1f))
            throw new InputScriptException(line, $"stick must be a number from -1 to 1, got {Printable.Quote(s)}");
        return v;
    }

    static float ParseCoordinate(string s, int line)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(line, $"coordinate must be a number, got {Printable.Quote(s)}");
        return v;
    }
}
