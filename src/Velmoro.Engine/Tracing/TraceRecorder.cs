/*
 * Turns the runtime's state into one line of JSON per WriteFrame call and hands it to an
 * OutputWriter. WriteFrame fixes the order of the fields, and the helpers append to one shared
 * JsonLine, which places the commas itself; each name must therefore be followed by one value, and
 * each start by its end. Objects go through a counting pass and then a writing pass, so that no
 * name appears twice under "objects". The scratch collections are cleared each frame, while the
 * warning flag lasts as long as the recorder.
 */
using System.Globalization;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Tracing;

/// <summary>
/// Writes one JSON object per frame: the clock, every object (with an interface element's picture and
/// screen rectangle), the game's process-wide variables, the saved keys written, the sounds played,
/// the log lines and the scene loads of the frame. The line is built in a reused buffer, so a traced
/// frame allocates nothing once the buffers have grown.
/// </summary>
public sealed class TraceRecorder
{
    readonly OutputWriter output;
    readonly List<(string Name, Func<TraceValue> Read)> statics = new();
    readonly JsonLine line = new();
    /// <summary>
    /// Live objects per name, counted before any is written: 1 gives a plain object, more give an
    /// array.
    /// </summary>
    readonly Dictionary<string, int> nameCounts = new();
    readonly HashSet<string> written = new();
    Log? log;
    /// <summary>
    /// Shared by RectValue and Number: the first non-finite value under any name uses up the only
    /// message.
    /// </summary>
    bool warnedNonFinite;
    /// <summary>A write failed (the disk is full): the trace ends there, the game goes on, and the run does not end as a success.</summary>
    public bool Stopped => output.Stopped;

    public TraceRecorder(TextWriter output) => this.output = new OutputWriter(output, "trace");

    /// <summary>A process-wide variable shown as "Class.field".</summary>
    public void RegisterStatic(string name, Func<TraceValue> read) => statics.Add((name, read));

    internal void WriteFrame(GameRuntime rt)
    {
        if (Stopped) return;
        // Compared by reference, so the delegate for Report is made only when the log changes and
        // not on every frame.
        if (log != rt.Log)
        {
            log = rt.Log;
            output.Report = log.Info;
        }
        var w = line;
        // Also drops a half-built line, left behind if a static's read threw during an earlier
        // frame.
        w.Clear();
        w.StartObject();
        w.Name("frame");
        w.Number((long)rt.FrameCount);
        w.Name("scene");
        w.String(rt.Scenes.ActiveSceneName);
        // Six places hide the drift of summed frame times: 0.30000000000000004 is written as 0.3.
        Number(w, "time", Math.Round(rt.Time.Time, 6));
        Number(w, "timeScale", rt.Time.TimeScale);
        Number(w, "fixedDeltaTime", rt.Time.FixedDeltaTime);
        Number(w, "volume", rt.Audio.Volume);
        w.StartObject("screen");
        w.Name("w");
        w.Number((long)rt.Screen.Width);
        w.Name("h");
        w.Number((long)rt.Screen.Height);
        w.EndObject();
        // Without a main camera the whole "camera" field is absent, not null.
        if (rt.MainCamera is { } cam)
        {
            w.StartObject("camera");
            Number(w, "x", cam.Transform.Position.X);
            Number(w, "y", cam.Transform.Position.Y);
            Number(w, "size", cam.OrthographicSize);
            w.EndObject();
        }
        WriteObjects(w, rt.Objects);
        w.StartObject("statics");
        foreach (var (name, read) in statics) WriteValue(w, name, read());
        w.EndObject();
        w.StartObject("prefs");
        var keys = rt.Prefs.WrittenThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            w.Name(key);
            // The text form is tried first; a key for which GetString gives null is written as a
            // whole number.
            if (rt.Prefs.GetString(key) is { } s) w.String(s);
            else w.Number((long)rt.Prefs.GetInt(key));
        }
        w.EndObject();
        WriteList(w, "sounds", rt.Audio.PlayedThisFrame);
        WriteList(w, "log", rt.Log.LinesThisFrame);
        WriteList(w, "loads", rt.Scenes.RequestedThisFrame);
        WriteList(w, "links", rt.Links.RequestedThisFrame);
        w.EndObject();
        // Text is a span over the reused buffer, so the output has to take the characters during
        // this call.
        output.WriteLine(w.Text);
    }

    // objects of one name are an array of them, in place of the first
    void WriteObjects(JsonLine w, IReadOnlyList<SceneObject> objects)
    {
        nameCounts.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed) nameCounts[o.Name] = nameCounts.GetValueOrDefault(o.Name) + 1;
        }
        w.StartObject("objects");
        written.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // The destroyed test must come first: otherwise a destroyed object would claim the
            // name, and a live one after it would be left out.
            if (o.IsDestroyed || !written.Add(o.Name)) continue;
            if (nameCounts[o.Name] == 1)
            {
                w.Name(o.Name);
                WriteObject(w, o);
                continue;
            }
            w.StartArray(o.Name);
            // Starting at i is enough, since no live object before it has this name. Objects A, B,
            // A come out as "A":[first, third], then "B":{second}.
            for (int j = i; j < objects.Count; j++)
            {
                var same = objects[j];
                if (!same.IsDestroyed && same.Name == o.Name) WriteObject(w, same);
            }
            w.EndArray();
        }
        w.EndObject();
    }

    /// <summary>
    /// Writes a value without a name: the caller has just written the name or is inside an array.
    /// Fields of a component the object lacks are left out.
    /// </summary>
    void WriteObject(JsonLine w, SceneObject o)
    {
        var t = o.Transform;
        w.StartObject();
        Number(w, "x", t.Position.X);
        Number(w, "y", t.Position.Y);
        Number(w, "sx", t.LocalScale.X);
        Number(w, "sy", t.LocalScale.Y);
        Number(w, "rz", t.RotationZ);
        w.Name("active");
        w.Bool(o.ActiveInHierarchy);
        if (o.GetComponent<Rigidbody2D>() is { } rb)
        {
            Number(w, "vx", rb.Velocity.X);
            Number(w, "vy", rb.Velocity.Y);
        }
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            if (sr.Sprite != null) Text(w, "sprite", sr.Sprite.Name);
            Text(w, "layer", sr.SortingLayerName);
            w.Name("order");
            w.Number((long)sr.SortingOrder);
        }
        if (o.GetComponent<UiElement>() is { } ui)
        {
            // Only without a SpriteRenderer, so "sprite" can't stand twice in one object.
            if (sr == null && ui is Image { Sprite: { } picture }) Text(w, "sprite", picture.Name);
            WriteRect(w, ui.Rect);
        }
        // A Label wins over a TextMesh, as both would write "text".
        if (o.GetComponent<Label>() is { } label) Text(w, "text", label.Text);
        else if (o.GetComponent<TextMesh>() is { } mesh) Text(w, "text", mesh.Text);
        w.EndObject();
    }

    static void Text(JsonLine w, string name, string? value)
    {
        w.Name(name);
        w.String(value);
    }

    // where an interface element lies on the screen, x y w h in logical pixels with y up, to a tenth
    void WriteRect(JsonLine w, ScreenRect r)
    {
        w.StartArray("rect");
        RectValue(w, r.X);
        RectValue(w, r.Y);
        RectValue(w, r.Width);
        RectValue(w, r.Height);
        w.EndArray();
    }

    /// <summary>
    /// Rounds as a double, so 12.34 gives 12.3 without a float's stray digits; a non-finite side
    /// becomes null, which keeps the array at four entries.
    /// </summary>
    void RectValue(JsonLine w, float v)
    {
        if (float.IsFinite(v))
        {
            w.Number(Math.Round((double)v, 1));
            return;
        }
        w.Null();
        if (warnedNonFinite) return;
        warnedNonFinite = true;
        log?.Info($"trace: \"rect\" holds {v.ToString(CultureInfo.InvariantCulture)}; written as null (and any more, silently)");
    }

    void WriteValue(JsonLine w, string name, TraceValue v)
    {
        switch (v.Kind)
        {
            case TraceValue.Kinds.Bool: w.Name(name); w.Bool(v.Number != 0); break;
            case TraceValue.Kinds.Int: w.Name(name); w.Number((long)v.Number); break;
            // The struct holds a float widened to double; cast back, 0.1f is written as 0.1 and
            // not 0.10000000149011612.
            case TraceValue.Kinds.Float: Number(w, name, (float)v.Number); break;
            case TraceValue.Kinds.Double: Number(w, name, v.Number); break;
            case TraceValue.Kinds.Text: Text(w, name, v.Text!); break;
            // Null is the zero kind, so a default TraceValue, made from a null text or flag, ends
            // here.
            default: w.Name(name); w.Null(); break;
        }
    }

    // JSON has no NaN or infinity: such a value is written as null, and said once
    void Number(JsonLine w, string name, double v)
    {
        w.Name(name);
        if (double.IsFinite(v))
        {
            w.Number(v);
            return;
        }
        w.Null();
        if (warnedNonFinite) return;
        warnedNonFinite = true;
        log?.Info($"trace: \"{name}\" is {v.ToString(CultureInfo.InvariantCulture)}; written as null (and any more, silently)");
    }

    void Number(JsonLine w, string name, float v)
    {
        // Tested before the name is written, because the double overload writes the name itself.
        if (!float.IsFinite(v))
        {
            Number(w, name, (double)v);
            return;
        }
        w.Name(name);
        w.Number(v);
    }

    static void WriteList(JsonLine w, string name, IReadOnlyList<string> items)
    {
        // An empty list still gives its name with [], so these fields are present in every line.
        w.StartArray(name);
        for (int i = 0; i < items.Count; i++) w.String(items[i]);
        w.EndArray();
    }
}
