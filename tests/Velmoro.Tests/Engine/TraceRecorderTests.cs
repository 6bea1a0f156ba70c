using System.Numerics;
using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Rendering;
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
}
