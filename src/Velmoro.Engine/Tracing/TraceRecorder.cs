using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Tracing;

/// <summary>
/// Writes one JSON object per frame: the clock, every object (with an interface element's picture and
/// screen rectangle), the game's process-wide variables, the saved keys written, the sounds played,
/// the log lines and the scene loads of the frame.
/// </summary>
public sealed class TraceRecorder
{
    readonly OutputWriter output;
    readonly List<(string Name, Func<object?> Read)> statics = new();
    readonly MemoryStream buffer = new();
    char[] text = [];
    readonly Dictionary<string, int> nameCounts = new();
    Log? log;
    bool warnedNonFinite;
    /// <summary>A write failed (the disk is full): the trace ends there, the game goes on, and the run does not end as a success.</summary>
    public bool Stopped => output.Stopped;

    public TraceRecorder(TextWriter output) => this.output = new OutputWriter(output, "trace");

    /// <summary>A process-wide variable shown as "Class.field".</summary>
    public void RegisterStatic(string name, Func<object?> read) => statics.Add((name, read));

    internal void WriteFrame(GameRuntime rt)
    {
        if (Stopped) return;
        buffer.SetLength(0);
        if (log != rt.Log)
        {
            log = rt.Log;
            output.Report = log.Info;
        }
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", rt.FrameCount);
            w.WriteString("scene", rt.Scenes.ActiveSceneName);
            Number(w, "time", Math.Round(rt.Time.Time, 6));
            Number(w, "timeScale", rt.Time.TimeScale);
            Number(w, "fixedDeltaTime", rt.Time.FixedDeltaTime);
            Number(w, "volume", rt.Audio.Volume);
            w.WriteStartObject("screen");
            w.WriteNumber("w", rt.Screen.Width);
            w.WriteNumber("h", rt.Screen.Height);
            w.WriteEndObject();
            if (rt.MainCamera is { } cam)
            {
                w.WriteStartObject("camera");
                Number(w, "x", cam.Transform.Position.X);
                Number(w, "y", cam.Transform.Position.Y);
                Number(w, "size", cam.OrthographicSize);
                w.WriteEndObject();
            }
            WriteObjects(w, rt.Objects);
            w.WriteStartObject("statics");
            foreach (var (name, read) in statics) WriteValue(w, name, read());
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            foreach (var key in rt.Prefs.WrittenThisFrame)
            {
                if (rt.Prefs.GetString(key) is { } s) w.WriteString(key, s);
                else w.WriteNumber(key, rt.Prefs.GetInt(key));
            }
            w.WriteEndObject();
            WriteList(w, "sounds", rt.Audio.PlayedThisFrame);
            WriteList(w, "log", rt.Log.LinesThisFrame);
            WriteList(w, "loads", rt.Scenes.RequestedThisFrame);
            WriteList(w, "links", rt.Links.RequestedThisFrame);
            w.WriteEndObject();
        }
        var json = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        int length = Encoding.UTF8.GetMaxCharCount(json.Length);
        if (text.Length < length) text = new char[Math.Max(length, text.Length * 2)];
        output.WriteLine(text.AsSpan(0, Encoding.UTF8.GetChars(json, text)));
    }

    void WriteObjects(Utf8JsonWriter w, IReadOnlyList<SceneObject> objects)
    {
        nameCounts.Clear();
        foreach (var o in objects)
            if (!o.IsDestroyed) nameCounts[o.Name] = nameCounts.GetValueOrDefault(o.Name) + 1;
        w.WriteStartObject("objects");
        var written = new HashSet<string>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !written.Add(o.Name)) continue;
            if (nameCounts[o.Name] == 1)
            {
                w.WritePropertyName(o.Name);
                WriteObject(w, o);
                continue;
            }
            w.WriteStartArray(o.Name);
            foreach (var same in objects)
                if (!same.IsDestroyed && same.Name == o.Name) WriteObject(w, same);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        var t = o.Transform;
        w.WriteStartObject();
        Number(w, "x", t.Position.X);
        Number(w, "y", t.Position.Y);
        Number(w, "sx", t.LocalScale.X);
        Number(w, "sy", t.LocalScale.Y);
        Number(w, "rz", t.RotationZ);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        if (o.GetComponent<Rigidbody2D>() is { } rb)
        {
            Number(w, "vx", rb.Velocity.X);
            Number(w, "vy", rb.Velocity.Y);
        }
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            if (sr.Sprite != null) w.WriteString("sprite", sr.Sprite.Name);
            w.WriteString("layer", sr.SortingLayerName);
            w.WriteNumber("order", sr.SortingOrder);
        }
        if (o.GetComponent<UiElement>() is { } ui)
        {
            if (sr == null && ui is Image { Sprite: { } picture }) w.WriteString("sprite", picture.Name);
            WriteRect(w, ui.Rect);
        }
        if (o.GetComponent<Label>() is { } label) w.WriteString("text", label.Text);
        else if (o.GetComponent<TextMesh>() is { } mesh) w.WriteString("text", mesh.Text);
        w.WriteEndObject();
    }

    // where an interface element lies on the screen, x y w h in logical pixels with y up, to a tenth
    void WriteRect(Utf8JsonWriter w, ScreenRect r)
    {
        w.WriteStartArray("rect");
        RectValue(w, r.X);
        RectValue(w, r.Y);
        RectValue(w, r.Width);
        RectValue(w, r.Height);
        w.WriteEndArray();
    }

    void RectValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(Math.Round((double)v, 1));
            return;
        }
        w.WriteNullValue();
        if (warnedNonFinite) return;
        warnedNonFinite = true;
        log?.Info($"trace: \"rect\" holds {v.ToString(CultureInfo.InvariantCulture)}; written as null (and any more, silently)");
    }

    void WriteValue(Utf8JsonWriter w, string name, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: Number(w, name, f); break;
            case double d: Number(w, name, d); break;
            case string s: w.WriteString(name, s); break;
            default: w.WriteString(name, v.ToString()); break;
        }
    }

    // JSON has no NaN or infinity: such a value is written as null, and said once
    void Number(Utf8JsonWriter w, string name, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumber(name, v);
            return;
        }
        w.WriteNull(name);
        if (warnedNonFinite) return;
        warnedNonFinite = true;
        log?.Info($"trace: \"{name}\" is {v.ToString(CultureInfo.InvariantCulture)}; written as null (and any more, silently)");
    }

    void Number(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else Number(w, name, (double)v);
    }

    static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }
}
