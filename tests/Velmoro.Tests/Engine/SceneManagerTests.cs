/*
 * Checks which scenes can be added, looked up and loaded, and what the log and the trace then
 * show. Each test gets its own headless runtime from the Table helper, with scene 0 "First"
 * already loaded and scene 1 "Second" waiting. Each scene creates one object of its own, so
 * finding "Old" proves that the first scene is still up. Loads are asked for between frames, and
 * the tests then run frames to see the outcome.
 */
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>The scene table and the loads asked of it.</summary>
public class SceneManagerTests
{
    static GameRuntime Table(StringWriter? trace = null)
    {
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Trace = trace, LogToStandardError = false });
        rt.Scenes.Add(0, "First", r => r.CreateObject("Old"));
        rt.Scenes.Add(1, "Second", r => r.CreateObject("New"));
        rt.LoadSceneNow(0);
        return rt;
    }

    [Theory]
    [InlineData("7")]
    [InlineData("Nowhere")]
    public void A_scene_not_in_the_table_is_not_loaded_and_the_log_says_so(string asked)
    {
        using var rt = Table();
        // "7" takes the overload by index and "Nowhere" the one by name, so both refusals are
        // covered.
        if (int.TryParse(asked, out int index)) rt.Scenes.LoadScene(index);
        else rt.Scenes.LoadScene(asked);
        // Read before any frame runs: the call itself must log the refusal.
        Assert.Contains(rt.Log.LinesThisFrame, l => l.StartsWith("scene load: no scene") && l.Contains(asked));
        rt.RunFrame(1 / 60.0);
        Assert.Equal(("First", 0), (rt.Scenes.ActiveSceneName, rt.Scenes.ActiveSceneIndex));
        Assert.NotNull(rt.Find("Old"));
    }

    [Theory]
    // scenario: a scene as a command line names it / found, and its index
    [InlineData("Second", true, 1)]
    [InlineData("1", true, 1)]
    [InlineData("0", true, 0)]
    [InlineData("+1", false, -1)]
    [InlineData(" 1", false, -1)]
    [InlineData("1 ", false, -1)]
    [InlineData("-0", false, -1)]
    [InlineData("2", false, -1)]
    [InlineData("second", false, -1)]
    public void A_scene_is_named_by_its_exact_name_or_its_index_in_plain_digits(string text, bool found, int index)
    {
        using var rt = Table();
        // The tuple is evaluated left to right, so i is set before it is read. A failed lookup
        // must leave -1 there.
        Assert.Equal((found, index), (rt.Scenes.TryResolve(text, out int i), i));
    }

    [Theory]
    [InlineData(1, "Third")]
    [InlineData(2, "Second")]
    public void A_scene_whose_index_or_name_is_in_the_table_is_refused(int index, string name)
    {
        using var rt = Table();
        var e = Assert.Throws<InvalidOperationException>(() => rt.Scenes.Add(index, name, _ => { }));
        Assert.Contains("already in the table", e.Message);
        // Asks for the half that was new, "Third" or "2": a refused scene must leave no entry
        // behind.
        Assert.False(rt.Scenes.TryResolve(index == 1 ? name : index.ToString(), out _));
    }

    [Fact]
    public void The_trace_lists_a_load_on_the_frame_it_was_asked_only()
    {
        var trace = new StringWriter();
        using var rt = Table(trace);
        rt.RunFrame(1 / 60.0);
        rt.Scenes.LoadScene("Second");
        for (int i = 0; i < 3; i++) rt.RunFrame(1 / 60.0);
        var loads = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => string.Join(" ", System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("loads").EnumerateArray().Select(e => e.ToString())))
            .ToList();
        // One JSON line per frame. The first frame ran before the request, and the immediate load
        // in Table does not show in it.
        Assert.Equal(["", "Second", "", ""], loads);
    }
}
