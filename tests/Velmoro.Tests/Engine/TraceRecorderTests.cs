using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Tracing;
using Velmoro.Engine.Ui;
using Xunit;

namespace Velmoro.Tests.Engine;

public class TraceRecorderTests
{
    [Fact]
    public void An_interface_object_shows_where_it_lies_on_screen_and_a_picture_which_one_it_shows()
    {
        // scenario: a 300 x 100 picture anchored at the bottom left corner, its centre 200.04 px to the right
        // and 80 px up; a label inside it, centred on it; a plain rounded panel with no picture
        var trace = new StringWriter();
        using var rt = new GameRuntime(new HeadlessBackend(1080, 1920), new GameRuntimeOptions { Headless = true, Trace = trace, LogToStandardError = false });
        rt.Scenes.Add(0, "Only", r =>
        {
            var row = r.CreateObject("row").AddComponent<Image>();
            row.Anchor = Vector2.Zero;
            row.Offset = new Vector2(200.04f, 80);
            row.Size = new Vector2(300, 100);
            row.Sprite = new Sprite("netThree", new Texture("net", 2, 2, new byte[16]));
            var caption = r.CreateObject("caption", row.Object).AddComponent<Label>();
            caption.Size = new Vector2(200, 40);
            caption.Text = "NET";
            r.CreateObject("panel").AddComponent<Image>().Size = new Vector2(1080, 1920);
        });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);

        var objects = JsonDocument.Parse(trace.ToString().Split('\n')[0]).RootElement.GetProperty("objects");
        float[] Rect(string name) => objects.GetProperty(name).GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.Equal("netThree", objects.GetProperty("row").GetProperty("sprite").GetString());
        Assert.Equal([50f, 30f, 300f, 100f], Rect("row"));
        Assert.Equal([100f, 60f, 200f, 40f], Rect("caption"));
        Assert.Equal([0f, 0f, 1080f, 1920f], Rect("panel"));
        Assert.False(objects.GetProperty("caption").TryGetProperty("sprite", out _));
        Assert.False(objects.GetProperty("panel").TryGetProperty("sprite", out _));
    }

    /// <summary>One traced frame of a small scene: objects of odd names and numbers, and process-wide values of every kind.</summary>
    static string OneFrame(params (string Name, Func<TraceValue> Read)[] statics)
    {
        var trace = new StringWriter();
        using var rt = new GameRuntime(new HeadlessBackend(1080, 1920), new GameRuntimeOptions { Headless = true, Trace = trace, LogToStandardError = false });
        foreach (var (name, read) in statics) rt.Trace!.RegisterStatic(name, read);
        rt.Scenes.Add(0, "Odd \"names\"", r =>
        {
            r.CreateObject("Twin").Position = new Vector3(-1.5f, 0.25f, 0);
            var odd = r.CreateObject("say \"hi\" \\ <é> 😀");
            odd.Position = new Vector3(1.2345678f, -0.09489032f, 0);
            odd.Transform.LocalScale = new Vector3(1e-7f, 123456.7f, 1);
            odd.Transform.RotationZ = -601.80005f;
            r.CreateObject("Twin").Position = new Vector3(2, -3, 0);
        });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        return trace.ToString();
    }

    [Fact]
    public void The_trace_reads_the_same_whatever_the_culture_of_the_machine()
    {
        // scenario: the same frame under the invariant culture and under one with a decimal comma,
        // a minus sign of its own and a symbol for not-a-number, as some platforms have
        string invariant = OneFrame(("Test.ratio", () => -0.123456789), ("Test.left", () => -2.5f));
        var before = CultureInfo.CurrentCulture;
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NaNSymbol = "n/a";
        odd.NumberFormat.PositiveSign = "\u2795";
        CultureInfo.CurrentCulture = odd;
        string local;
        try { local = OneFrame(("Test.ratio", () => -0.123456789), ("Test.left", () => -2.5f)); }
        finally { CultureInfo.CurrentCulture = before; }

        Assert.Equal(invariant, local);
        var statics = JsonDocument.Parse(local).RootElement.GetProperty("statics");
        Assert.Equal(-0.123456789, statics.GetProperty("Test.ratio").GetDouble());
        Assert.Equal(-2.5f, statics.GetProperty("Test.left").GetSingle());
    }

    [Fact]
    public void Objects_of_any_name_and_numbers_of_any_size_read_back_as_they_are()
    {
        // scenario: a name with quotes, a backslash, markup and letters past ASCII; numbers small and
        // large; two objects of one name stand as an array in the place of the first
        var frame = JsonDocument.Parse(OneFrame()).RootElement;
        Assert.Equal("Odd \"names\"", frame.GetProperty("scene").GetString());
        var objects = frame.GetProperty("objects");
        Assert.Equal(["Twin", "say \"hi\" \\ <é> 😀"], objects.EnumerateObject().Select(p => p.Name));
        var twins = objects.GetProperty("Twin").EnumerateArray().ToArray();
        Assert.Equal([-1.5f, 2f], twins.Select(t => t.GetProperty("x").GetSingle()));
        var odd = objects.GetProperty("say \"hi\" \\ <é> 😀");
        Assert.Equal(1.2345678f, odd.GetProperty("x").GetSingle());
        Assert.Equal(-0.09489032f, odd.GetProperty("y").GetSingle());
        Assert.Equal(1e-7f, odd.GetProperty("sx").GetSingle());
        Assert.Equal(123456.7f, odd.GetProperty("sy").GetSingle());
        Assert.Equal(-601.80005f, odd.GetProperty("rz").GetSingle());
    }

    [Fact]
    public void A_process_wide_value_shows_as_its_kind()
    {
        // scenario: no instance (null), a flag read through no instance (null, not false), flags,
        // whole numbers, numbers and a text, each as JSON has them
        string? none = null;
        bool? unknown = null;
        var statics = JsonDocument.Parse(OneFrame(
            ("A.none", () => none), ("A.unknown", () => unknown), ("A.on", () => true), ("A.off", () => (bool?)false),
            ("A.count", () => -3), ("A.ratio", () => 0.1f), ("A.time", () => 1.0 / 3), ("A.name", () => "Ball \"one\"")))
            .RootElement.GetProperty("statics");
        Assert.Equal(["A.none", "A.unknown", "A.on", "A.off", "A.count", "A.ratio", "A.time", "A.name"], statics.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, statics.GetProperty("A.none").ValueKind);
        Assert.Equal(JsonValueKind.Null, statics.GetProperty("A.unknown").ValueKind);
        Assert.Equal(JsonValueKind.True, statics.GetProperty("A.on").ValueKind);
        Assert.Equal(JsonValueKind.False, statics.GetProperty("A.off").ValueKind);
        Assert.Equal(-3, statics.GetProperty("A.count").GetInt32());
        Assert.Equal("0.1", statics.GetProperty("A.ratio").GetRawText());
        Assert.Equal(1.0 / 3, statics.GetProperty("A.time").GetDouble());
        Assert.Equal("Ball \"one\"", statics.GetProperty("A.name").GetString());
    }
}
