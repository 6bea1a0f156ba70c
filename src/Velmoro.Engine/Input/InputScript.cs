using System.Globalization;

namespace Velmoro.Engine.Input;

/// <summary>A bad line of an input script; the message names the line.</summary>
public sealed class InputScriptException(int line, string problem) : Exception($"line {line}: {problem}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripted input, one event a line: <c>FRAME touch ID PHASE X Y</c>, <c>FRAME click OBJECTNAME</c>,
/// <c>FRAME key NAME</c>; <c>#</c> starts a comment.
/// </summary>
public sealed class InputScript
{
    readonly InputEvent[] events;

    InputScript(InputEvent[] events) => this.events = events;

    /// <summary>Events ordered by frame, then by their line.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    public static InputScript Parse(string text)
    {
        var list = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            list.Add(ParseLine(parts, lineNo));
        }
        // stable: frame first, then the order the lines were written
        var sorted = list.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToArray();
        return new InputScript(sorted);
    }

    static InputEvent ParseLine(string[] p, int line)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new InputScriptException(line, $"frame must be a whole number 0 or more, got '{p[0]}'");
        if (p.Length < 2) throw new InputScriptException(line, "missing event kind (touch, click or key)");
        switch (p[1])
        {
            case "touch":
                if (p.Length != 6) throw new InputScriptException(line, "expected: FRAME touch ID PHASE X Y");
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    throw new InputScriptException(line, $"touch id must be a whole number 0 or more, got '{p[2]}'");
                var phase = p[3] switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "stationary" => TouchPhase.Stationary,
                    "ended" => TouchPhase.Ended,
                    "canceled" => TouchPhase.Canceled,
                    _ => throw new InputScriptException(line, $"unknown touch phase '{p[3]}' (began, moved, stationary, ended, canceled)"),
                };
                float x = ParseCoordinate(p[4], line), y = ParseCoordinate(p[5], line);
                return new InputEvent(frame, InputEventKind.Touch, id, phase, x, y, null, line);
            case "click":
                if (p.Length != 3) throw new InputScriptException(line, "expected: FRAME click OBJECTNAME");
                return new InputEvent(frame, InputEventKind.Click, 0, TouchPhase.Began, 0, 0, p[2], line);
            case "key":
                if (p.Length != 3) throw new InputScriptException(line, "expected: FRAME key NAME");
                return new InputEvent(frame, InputEventKind.Key, 0, TouchPhase.Began, 0, 0, p[2], line);
            default:
                throw new InputScriptException(line, $"unknown event '{p[1]}' (touch, click or key)");
        }
    }

    static float ParseCoordinate(string s, int line)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(line, $"coordinate must be a number, got '{s}'");
        return v;
    }
}
