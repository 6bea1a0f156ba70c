using System.Text;
using System.Text.Json;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Tracing;

/// <summary>
/// Writes one JSON object per frame: the clock, every object, the game's process-wide variables,
/// the saved keys written, the sounds played, the log lines and the scene loads of the frame.
/// </summary>
public sealed class TraceRecorder
{
    readonly TextWriter output;
    readonly List<(string Name, Func<object?> Read)> statics = new();
    readonly MemoryStream buffer = new();
    readonly Dictionary<string, int> nameCounts = new();

    public TraceRecorder(TextWriter output) => this.output = output;

    /// <summary>A process-wide variable shown as "Class.field".</summary>
    public void RegisterStatic(string name, Func<object?> read) => statics.Add((name, read));

    internal void WriteFrame(GameRuntime rt)
    {
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", rt.FrameCount);
            w.WriteString("scene", rt.Scenes.ActiveSceneName);
            w.WriteNumber("time", Math.Round(rt.Time.Time, 6));
            w.WriteNumber("timeScale", rt.Time.TimeScale);
            w.WriteNumber("fixedDeltaTime", rt.Time.FixedDeltaTime);
            w.WriteNumber("volume", rt.Audio.Volume);
            w.WriteStartObject("screen");
            w.WriteNumber("w", rt.Screen.Width);
            w.WriteNumber("h", rt.Screen.Height);
            w.WriteEndObject();
            if (rt.MainCamera is { } cam)
            {
                w.WriteStartObject("camera");
                w.WriteNumber("x", cam.Transform.Position.X);
                w.WriteNumber("y", cam.Transform.Position.Y);
                w.WriteNumber("size", cam.OrthographicSize);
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
        output.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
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

    static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        var t = o.Transform;
        w.WriteStartObject();
        w.WriteNumber("x", t.Position.X);
        w.WriteNumber("y", t.Position.Y);
        w.WriteNumber("sx", t.LocalScale.X);
        w.WriteNumber("sy", t.LocalScale.Y);
        w.WriteNumber("rz", t.RotationZ);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        if (o.GetComponent<Rigidbody2D>() is { } rb)
        {
            w.WriteNumber("vx", rb.Velocity.X);
            w.WriteNumber("vy", rb.Velocity.Y);
        }
        if (o.GetComponent<SpriteRenderer>() is { } sr)
        {
            if (sr.Sprite != null) w.WriteString("sprite", sr.Sprite.Name);
            w.WriteString("layer", sr.SortingLayerName);
            w.WriteNumber("order", sr.SortingOrder);
        }
        if (o.GetComponent<Label>() is { } label) w.WriteString("text", label.Text);
        else if (o.GetComponent<TextMesh>() is { } mesh) w.WriteString("text", mesh.Text);
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, string name, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, f); break;
            case double d: w.WriteNumber(name, d); break;
            case string s: w.WriteString(name, s); break;
            default: w.WriteString(name, v.ToString()); break;
        }
    }

    static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }
}
