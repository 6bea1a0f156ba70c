/*
 * Drives a headless GameRuntime one frame at a time and checks what happens in which frame and in
 * which order. A typical test registers a scene with a build callback, loads it with LoadSceneNow,
 * calls RunFrame with a chosen frame length, then reads what small components recorded. Because
 * the lengths are passed in, the expected frame numbers can be worked out by hand; FrameCount
 * reads 0 during the first frame. The parser tests need no runtime and call InputScript.Parse
 * directly. Recorder.Log is static, so a test that uses it puts in a new list first; xUnit runs
 * the tests of one class one after another, which keeps them from mixing.
 */
using System.Collections;
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Timing;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

public class MainLoopTests
{
    /// <summary>
    /// The seed is fixed, so runs repeat. Tests that need a trace, an input script or a data
    /// directory build their own runtime instead.
    /// </summary>
    static GameRuntime NewRuntime() =>
        new(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 3, LogToStandardError = false });

    sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, because the order between different objects is what the
        /// tests compare; a list for each instance would lose it.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "";
        public override void OnCreate() => Log.Add($"{Id}.create");
        public override void OnSceneStart() => Log.Add($"{Id}.start");
        public override void OnPhysicsTick() => Log.Add($"{Id}.physics");
        public override void OnFrame() => Log.Add($"{Id}.frame");
        public override void OnTriggerEntry(Collider2D other) => Log.Add($"{Id}.trigger:{other.Object.Name}");
    }

    [Fact]
    public void A_frame_runs_creation_start_physics_contacts_then_frame_ticks_in_that_order()
    {
        Recorder.Log = new();
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r =>
        {
            var a = r.CreateObject("A");
            a.AddComponent(new Recorder { Id = "a" });
            a.AddComponent<CircleCollider2D>();
            // Without gravity A stays where it was made, on top of B, so the overlap does not
            // depend on how far it would have fallen.
            a.AddComponent<Rigidbody2D>().GravityScale = 0;
            var b = r.CreateObject("B");
            b.AddComponent(new Recorder { Id = "b" });
            b.AddComponent<CircleCollider2D>().IsTrigger = true;
        });
        rt.LoadSceneNow(0);
        Assert.Equal(["a.create", "b.create", "a.start", "b.start"], Recorder.Log);
        // Drops the creation and start entries, so the next comparison covers the frame alone.
        Recorder.Log.Clear();
        rt.Time.FixedDeltaTime = 1 / 120f;
        rt.RunFrame(1 / 60.0);
        // two physics ticks (1/60 holds two steps of 1/120), the overlap after the first step, then frame ticks
        Assert.Equal(["a.physics", "b.physics", "a.trigger:B", "b.trigger:A", "a.physics", "b.physics", "a.frame", "b.frame"], Recorder.Log);
    }

    sealed class StepChanger : Component
    {
        public int Ticks;
        public override void OnPhysicsTick()
        {
            Ticks++;
            // Runs in each tick, but only the first one changes anything; later ones set the same
            // value again.
            Time.FixedDeltaTime = 0.001f;
        }
    }

    [Fact]
    public void A_fixed_step_changed_inside_a_frame_applies_to_the_rest_of_that_frame()
    {
        using var rt = NewRuntime();
        StepChanger? c = null;
        rt.Scenes.Add(0, "Test", r => c = r.CreateObject("S").AddComponent<StepChanger>());
        rt.LoadSceneNow(0);
        rt.Time.FixedDeltaTime = 0.005f;
        // If the new step waited for the next frame, three steps of 0.005 would fit into 0.01667 s
        // and Ticks would be 3 instead of 12.
        rt.RunFrame(1 / 60.0);
        // one step of 0.005, then steps of 0.001 for the remaining 0.01167 s
        Assert.Equal(1 + 11, c!.Ticks);
    }

    sealed class Waiter : Component
    {
        public readonly List<(string What, int Frame)> Events = new();
        /// <summary>
        /// Records the frame at each resumption. The end-of-frame wait after the timed one shows
        /// that both can fall within one frame, so the two last events carry the same number.
        /// </summary>
        public IEnumerator Wait(float seconds)
        {
            Events.Add(("begin", Runtime.FrameCount));
            yield return new WaitSeconds(seconds);
            Events.Add(("waited", Runtime.FrameCount));
            yield return WaitEndOfFrame.Instance;
            Events.Add(("end of frame", Runtime.FrameCount));
        }
    }

    [Fact]
    public void Waits_count_game_time_and_stand_still_at_time_scale_zero()
    {
        using var rt = NewRuntime();
        Waiter? w = null;
        rt.Scenes.Add(0, "Test", r => w = r.CreateObject("W").AddComponent<Waiter>());
        rt.LoadSceneNow(0);
        w!.StartRoutine(w.Wait(0.5f));
        for (int i = 0; i < 10; i++) rt.RunFrame(1 / 60.0);
        // The frames run at scale zero still raise FrameCount but add nothing to the wait: frames
        // 0 to 9 count, 10 to 109 do not, 110 to 129 do.
        rt.Time.TimeScale = 0;
        for (int i = 0; i < 100; i++) rt.RunFrame(1 / 60.0);
        Assert.Single(w.Events);
        rt.Time.TimeScale = 1;
        // Ten frames more than the wait needs, so an event that came late or came twice would show
        // in the list.
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60.0);
        // 10 frames + 20 frames of game time = 0.5 s: resumes on frame 129 and again at the end of that frame
        Assert.Equal([("begin", 0), ("waited", 129), ("end of frame", 129)], w.Events);
    }

    sealed class Caller : Component
    {
        public readonly List<int> CalledOnFrames = new();
        public DelayedCall? Call;
        /// <summary>
        /// Creating the call does not start it; the tests call Start themselves, which lets them
        /// choose the frame from which the half second counts.
        /// </summary>
        public override void OnCreate() => Call = new DelayedCall(this, 0.5f, () => CalledOnFrames.Add(Runtime.FrameCount));
    }

    [Fact]
    public void A_delayed_call_started_again_while_it_waits_makes_both_calls_each_on_its_own_time()
    {
        using var rt = NewRuntime();
        Caller? c = null;
        rt.Scenes.Add(0, "Test", r => c = r.CreateObject("C").AddComponent<Caller>());
        rt.LoadSceneNow(0);
        c!.Call!.Start();
        for (int i = 0; i < 10; i++) rt.RunFrame(1 / 60.0);
        c.Call.Start();
        for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60.0);
        // 0.5 s of game time is over in the 30th frame after each start (frames 0 and 10)
        Assert.Equal([29, 39], c.CalledOnFrames);
        // Both earlier calls are done by now and 70 frames have run, so this one counts frames 70
        // to 99. It shows that the same DelayedCall can be started again after it has finished.
        c.Call.Start();
        for (int i = 0; i < 40; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal([29, 39, 99], c.CalledOnFrames);
    }

    sealed class Mover : Component
    {
        public int Ticks;
        public int MoveOnTick;
        /// <summary>
        /// Does nothing until a test replaces it. MoveOnTick is 0 by default and Ticks is raised
        /// before the comparison, so the first tick compares 1 with 0 and nothing moves until a
        /// tick is chosen.
        /// </summary>
        public Action<SceneObject> Move = _ => { };
        public override void OnPhysicsTick()
        {
            if (++Ticks == MoveOnTick) Move(Object);
        }
    }

    [Theory]
    [InlineData("position")]
    [InlineData("parent position")]
    [InlineData("scale")]
    public void A_body_follows_a_change_made_to_its_object_between_two_steps_of_one_frame(string change)
    {
        Recorder.Log = new();
        using var rt = NewRuntime();
        Mover? mover = null;
        rt.Scenes.Add(0, "Test", r =>
        {
            var ball = r.CreateObject("Ball");
            ball.AddComponent(new Recorder { Id = "ball" });
            ball.AddComponent<CircleCollider2D>();
            ball.AddComponent<Rigidbody2D>().GravityScale = 0;
            var holder = r.CreateObject("Holder");
            var gate = r.CreateObject("Gate");
            // The gate hangs under a holder so that one case can move it without touching its own
            // transform, which checks that the body follows a change made higher in the tree.
            gate.Parent = holder;
            var box = gate.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            // away from the ball at first; the change brings it over the ball
            gate.Transform.Position = change == "scale" ? new Vector3(3, 0, 0) : new Vector3(10, 0, 0);
            mover = gate.AddComponent<Mover>();
        });
        rt.LoadSceneNow(0);
        // A frame with the gate still away from the ball. The check after it proves that the later
        // contact comes from the change and not from the starting layout.
        rt.RunFrame(1 / 60.0);
        Assert.DoesNotContain(Recorder.Log, e => e.StartsWith("ball.trigger"));
        // a tick in the middle of the frame's steps (17 at the default step), none of them touching anything else
        mover!.MoveOnTick = mover.Ticks + 3;
        // Each change brings the gate over the ball at the origin. The first sets it there, the
        // second moves the holder to x = -10, which cancels the gate's 10, and the third leaves it
        // at x = 3 and makes it eight times as large.
        mover.Move = change switch
        {
            "position" => o => o.Transform.Position = Vector3.Zero,
            "parent position" => o => o.Parent!.Transform.Position = new Vector3(-10, 0, 0),
            _ => o => o.Transform.LocalScale = new Vector3(8, 8, 1),
        };
        // The contact has to appear within this single frame. If bodies took over their objects'
        // transforms only once, before the first step, the change would go unseen until the next
        // frame and the list would hold no trigger.
        rt.RunFrame(1 / 60.0);
        Assert.Contains("ball.trigger:Gate", Recorder.Log);
    }

    [Fact]
    public void Scene_loads_take_effect_at_the_end_of_the_frame_and_keep_kept_objects()
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "First", r => { r.CreateObject("Old"); r.KeepAcrossLoads(r.CreateObject("Kept")); });
        rt.Scenes.Add(1, "Second", r => r.CreateObject("New"));
        rt.LoadSceneNow(0);
        // Only asks for the load. The checks before RunFrame hold it to that: the old object can
        // still be found and the first scene is still the active one, so code later in the frame
        // does not lose its scene.
        rt.Scenes.LoadScene("Second");
        Assert.NotNull(rt.Find("Old"));
        Assert.Equal("First", rt.Scenes.ActiveSceneName);
        rt.RunFrame(1 / 60.0);
        Assert.Null(rt.Find("Old"));
        Assert.NotNull(rt.Find("Kept"));
        Assert.NotNull(rt.Find("New"));
        Assert.Equal("Second", rt.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Hiding_a_parent_hides_its_children_and_children_follow_the_parent()
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r =>
        {
            var p = r.CreateObject("P");
            p.Position = new Vector3(1, 2, 0);
            var c = r.CreateObject("C", p);
            // Position is in world space, not relative to the parent: the child lies 0.5 to the
            // right of a parent at x = 1. Moving the parent to 2 must therefore put it at 2.5.
            c.Position = new Vector3(1.5f, 2, 0);
        });
        rt.LoadSceneNow(0);
        var parent = rt.Find("P")!;
        var child = rt.Find("C")!;
        parent.Position += new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(2.5f, 2, 0), child.Position);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(rt.Find("C"));
    }

    [Fact]
    public void The_trace_writes_a_number_that_is_not_finite_as_null_and_says_so_once()
    {
        var trace = new StringWriter();
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Trace = trace, LogToStandardError = false });
        // The value comes from a function, which gives the trace a second number that is not
        // finite besides the x of "Lost".
        rt.Trace!.RegisterStatic("Test.ratio", () => float.PositiveInfinity);
        rt.Scenes.Add(0, "Test", r => r.CreateObject("Lost").Position = new Vector3(float.NaN, 1.5f, 0));
        rt.LoadSceneNow(0);
        for (int i = 0; i < 3; i++) rt.RunFrame(1 / 60.0);
        // The trace is one JSON object to a line. JSON has no way to write NaN or infinity as a
        // number, so a raw value would make this parsing throw.
        var frames = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, frames.Count);
        var lost = frames[2].GetProperty("objects").GetProperty("Lost");
        Assert.Equal(System.Text.Json.JsonValueKind.Null, lost.GetProperty("x").ValueKind);
        Assert.Equal(1.5, lost.GetProperty("y").GetDouble());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, frames[2].GetProperty("statics").GetProperty("Test.ratio").ValueKind);
        // Two bad values in each of three frames could give six warnings. Gathering the log lines
        // of all frames shows that only one was written.
        var said = frames.SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).Where(l => l.StartsWith("trace:")).ToList();
        Assert.Single(said);
    }

    [Fact]
    public void A_full_disk_under_the_trace_stops_the_trace_with_one_log_line_and_the_game_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("velmoro-trace-").FullName;
        try
        {
            var trace = new FillingWriter(2000);
            // DataDir is where the runtime puts velmoro.log, which is read below. The runtime is
            // disposed by hand instead of through using, because it has to be finished before the
            // log is read and the directory deleted.
            var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, DataDir = dir, Trace = trace, LogToStandardError = false });
            rt.Scenes.Add(0, "Test", r => r.CreateObject("Ball"));
            rt.LoadSceneNow(0);
            for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60.0);
            Assert.Equal(60, rt.FrameCount);
            rt.Dispose();

            // what was written is whole lines, each a frame
            var written = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(written);
            // Parsing throws on a line that was cut off, so the loop fails if the trace stopped in
            // the middle of a frame.
            foreach (var line in written) System.Text.Json.JsonDocument.Parse(line).Dispose();
            var said = File.ReadAllLines(Path.Combine(dir, "velmoro.log")).Where(l => l.Contains("trace:")).ToList();
            Assert.Contains("trace stops", Assert.Single(said));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_touch_stays_down_between_events_and_is_gone_the_frame_after_it_ended()
    {
        var script = InputScript.Parse("0 touch 0 began 10 20\n3 touch 0 ended 30 40\n");
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = script, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        var phases = new List<string>();
        // The state is read after each frame has run. Events come on frames 0 and 3, so frames 1
        // and 2 show the touch held at its last position, frame 3 still shows it as ended, and
        // from frame 4 it is gone.
        for (int i = 0; i < 6; i++)
        {
            rt.RunFrame(1 / 60.0);
            phases.Add(rt.Input.TouchCount == 0 ? "-" : $"{rt.Input.GetTouch(0).Phase}@{rt.Input.GetTouch(0).Position.X}");
        }
        Assert.Equal(["Began@10", "Stationary@10", "Stationary@10", "Ended@30", "-", "-"], phases);
    }

    [Theory]
    // scenario: scripted clicks / the buttons clicked, in order
    [InlineData("1 click A\n5 click B", "A B")]
    // a click lands on the frame the one before lifts: it waits a frame instead of swallowing it
    [InlineData("1 click A\n2 click B", "A B")]
    [InlineData("1 click A\n1 click B\n2 click A", "A B A")]
    [InlineData("1 click B\n2 click Nothing\n3 click A", "B A")]
    public void Every_scripted_click_clicks_even_on_the_next_frame(string text, string expected)
    {
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = InputScript.Parse(text), LogToStandardError = false });
        var clicked = new List<string>();
        rt.Scenes.Add(0, "Test", r =>
        {
            // The buttons lie 400 apart, so a click meant for one does not land on the other.
            foreach (var (name, x) in new[] { ("A", 300f), ("B", 700f) })
            {
                var b = r.CreateObject(name).AddComponent<Velmoro.Engine.Ui.Button>();
                b.Anchor = Vector2.Zero;
                b.Offset = new Vector2(x, 500);
                b.AddClickListener(() => clicked.Add(name));
            }
        });
        rt.LoadSceneNow(0);
        // Twelve frames leave room for clicks that were put off: the last one in the scripts is
        // written for frame 5, and a click that has to wait moves later. A click on a name that no
        // object has must not hold up the ones after it.
        for (int i = 0; i < 12; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(expected, string.Join(' ', clicked));
    }

    [Theory]
    // scenario: a bad script line / what the message says
    [InlineData("0 touch 0 began 1 2\nx touch 0 ended 1 2", "line 2: frame")]
    [InlineData("\n\n5 touch 0 hover 1 2", "line 3: unknown touch phase 'hover'")]
    [InlineData("5 tap 1 2", "line 1: unknown event 'tap'")]
    [InlineData("5 touch 0 began 1", "line 1: expected: FRAME touch ID PHASE X Y")]
    [InlineData("5 touch 0 began 1 NaN", "line 1: coordinate")]
    [InlineData("5 click", "line 1: expected: FRAME click OBJECTNAME")]
    [InlineData("5 touch 10 began 1 2", "line 1: touch id must be a whole number 0 to 9, got '10'")]
    [InlineData("5 touch 64 began 1 2", "line 1: touch id")]
    [InlineData("5 frametime", "line 1: expected: FRAME frametime SECONDS")]
    [InlineData("5 frametime NaN", "line 1: frametime must be seconds from 0 to 1/3")]
    [InlineData("5 frametime -0.001", "line 1: frametime")]
    [InlineData("5 frametime 0.34", "line 1: frametime")]
    [InlineData("5 frametime 1e400", "line 1: frametime")]
    // what a script says is shown escaped and cut, never echoed raw to a terminal
    [InlineData("5 \u001b[2J\u001b]0;pwned\u0007 1 2", "line 1: unknown event '\\x1B[2J\\x1B]0;pwned\\x07'")]
    [InlineData("5 touch 0 began 1 {long}", "line 1: coordinate must be a number, got '1111111111")]
    [InlineData("1 key A\n2 key {long}{long}", "line 2: line longer than 1000 characters")]
    public void A_bad_input_line_is_reported_with_its_number(string text, string message)
    {
        // The placeholder stands for 600 digits. One of them keeps the line below the limit of
        // 1000 characters and so tests the shortening of the message; two make 1200 and test the
        // limit itself.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text.Replace("{long}", new string('1', 600))));
        Assert.StartsWith(message, e.Message);
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters");
        // Messages can end up on a terminal, where a raw escape character would be acted on
        // instead of shown.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Theory]
    // a line of the longest length is read the same with either line end; one more character is too long
    [InlineData("\n", true)]
    [InlineData("\r\n", true)]
    [InlineData("x\r\n", false)]
    [InlineData("\rx\n", false)]
    public void The_longest_line_is_read_with_either_line_end(string end, bool read)
    {
        // Padded to exactly the limit, with the filler behind a # so that it does not become part
        // of the key's name. A carriage return counts as part of the line end only directly before
        // the newline; in "\rx" it adds to the length.
        string line = "5 key M #".PadRight(InputScript.MaxLineLength, 'x');
        // The second event shows that reading goes on at the right place after a line of the
        // longest length.
        string text = line + end + "6 key Escape" + end;
        if (read)
            Assert.Equal(["M", "Escape"], InputScript.Parse(text).Events.Select(e => e.Name));
        else
            Assert.StartsWith("line 1: line longer than", Assert.Throws<InputScriptException>(() => InputScript.Parse(text)).Message);
    }

    [Fact]
    public void A_scripted_frametime_sets_the_length_of_that_headless_frame_only()
    {
        var script = InputScript.Parse("2 frametime 0.025\n3 frametime 0\n5 frametime 0.3333333\n");
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = script, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        var lengths = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            // The same length is passed each time; on frames 2, 3 and 5 the script's value takes
            // its place, and the frame after goes back to the one passed in.
            rt.RunFrame(1 / 60.0);
            lengths.Add(Math.Round(rt.Time.UnscaledDeltaTime, 5));
        }
        Assert.Equal([0.01667, 0.01667, 0.025, 0, 0.01667, 0.33333, 0.01667], lengths);
        // Frames 0, 1, 4 and 6 have the normal length and frame 3 adds nothing, so the total is
        // 0.06667 + 0.025 + 0.33333, about 0.425 s.
        Assert.Equal(4 / 60.0 + 0.025 + 0.3333333, rt.Time.Time, 1e-5);
    }

    [Fact]
    public void Touches_are_numbered_0_to_9_and_others_are_dropped()
    {
        var script = InputScript.Parse("0 touch 9 began 10 20\n");
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = script, LogToStandardError = false });
        // InputScript rejects a touch id above 9 while parsing, so numbers out of range can reach
        // the input only through a feeder. They come in the same frame as the script's touch 9,
        // which must be the one left.
        rt.AddFeeder(new FeedAt(0, 10, 64, -1, int.MaxValue));
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        Assert.Equal(1, rt.Input.TouchCount);
        Assert.Equal(9, rt.Input.GetTouch(0).FingerId);
    }

    sealed class FeedAt(int frame, params int[] ids) : IInputFeeder
    {
        public void Feed(int f, TouchInput input)
        {
            // Feeds in one frame only, so the touches begin once and are not begun again in later
            // frames.
            if (f != frame) return;
            foreach (var id in ids) input.Feed(id, TouchPhase.Began, new Vector2(1, 2));
        }
    }

    [Theory]
    [InlineData("Root")]
    [InlineData("Child")]
    [InlineData("Grandchild")]
    public void Keeping_any_object_of_a_tree_keeps_the_whole_tree_across_a_load(string kept)
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "First", r =>
        {
            // Arguments are evaluated first, so Root is made before Child and Child before
            // Grandchild. The list compared at the end relies on that order.
            r.CreateObject("Grandchild", r.CreateObject("Child", r.CreateObject("Root")));
            r.CreateObject("Other");
            r.KeepAcrossLoads(r.Find(kept)!);
        });
        rt.Scenes.Add(1, "Second", r => r.CreateObject("New"));
        rt.LoadSceneNow(0);
        rt.Scenes.LoadScene("Second");
        rt.RunFrame(1 / 60.0);
        // "Other" belongs to no kept tree and is gone. The kept objects stand before the one made
        // by the second scene.
        Assert.Equal(["Root", "Child", "Grandchild", "New"], rt.Objects.Select(o => o.Name));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    public void An_object_destroyed_or_hidden_is_not_found_by_name_or_tag_even_before_the_frame_ends(string how)
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r => r.CreateObject("Hoop").Tag = "Respawn");
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        var hoop = rt.FindWithTag("Respawn")!;
        // No frame runs between this and the lookups, so they must leave out the object themselves
        // and cannot count on a clean-up at the end of the frame.
        if (how == "destroyed") rt.Destroy(hoop);
        else hoop.SetActive(false);
        Assert.Null(rt.Find("Hoop"));
        Assert.Null(rt.FindWithTag("Respawn"));
    }

    [Theory]
    // scenario: cameras in the order they are made ("tagged": tagged MainCamera, "hidden": switched off) / the main camera
    [InlineData("plain, tagged", "tagged")]
    [InlineData("plain, other plain", "plain")]
    [InlineData("hidden tagged, plain, tagged", "tagged")]
    [InlineData("hidden plain, other plain", "other plain")]
    public void The_main_camera_is_the_first_shown_one_tagged_so_else_the_first_shown(string cameras, string main)
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r =>
        {
            foreach (var name in cameras.Split(", "))
            {
                var o = r.CreateObject(name);
                o.AddComponent<Velmoro.Engine.Rendering.Camera>();
                // The name carries the set-up: its end gives the tag and its start hides the
                // object, so "hidden tagged" gets both and must be passed over although it is the
                // first one tagged.
                if (name.EndsWith("tagged")) o.Tag = "MainCamera";
                if (name.StartsWith("hidden")) o.SetActive(false);
            }
        });
        rt.LoadSceneNow(0);
        Assert.Equal(main, rt.MainCamera!.Object.Name);
    }

    sealed class Stepper : Component
    {
        public readonly List<int> Frames = new();
        public override void OnFrame()
        {
            // The routine writes its first entry in the frame that starts it, so from the next
            // frame on the list is not empty and no second routine begins.
            if (Frames.Count == 0) StartRoutine(Steps());
        }
        IEnumerator Steps()
        {
            Frames.Add(Runtime.FrameCount);
            yield return null;
            Frames.Add(Runtime.FrameCount);
            // A wait of no time still costs a frame, just like yielding null. Otherwise this entry
            // and the one before would carry the same number.
            yield return new WaitSeconds(0);
            Frames.Add(Runtime.FrameCount);
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_that_yields_nothing_or_waits_no_time_goes_on_in_the_next_frame()
    {
        using var rt = NewRuntime();
        Stepper? s = null;
        rt.Scenes.Add(0, "Test", r => s = r.CreateObject("S").AddComponent<Stepper>());
        rt.LoadSceneNow(0);
        for (int i = 0; i < 5; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal([0, 1, 2], s!.Frames);
    }

    [Theory]
    // scenario: frames a second / the frame (counted from 1) on which a wait of 0.5 s is over;
    // at 100 and 50 a second the frame times, held as floats, add up to a hair under the wait
    [InlineData(100, 50)]
    [InlineData(50, 25)]
    [InlineData(60, 30)]
    public void A_wait_is_over_on_the_frame_its_game_time_adds_up_to(int framesASecond, int frame)
    {
        using var rt = NewRuntime();
        Waiter? w = null;
        rt.Scenes.Add(0, "Test", r => w = r.CreateObject("W").AddComponent<Waiter>());
        rt.LoadSceneNow(0);
        w!.StartRoutine(w.Wait(0.5f));
        // Runs five frames past the expected one, so a wait that ends slightly late fails with its
        // frame number and not with a missing list entry.
        for (int i = 0; i < frame + 5; i++) rt.RunFrame(1.0 / framesASecond);
        // The scenario counts frames from 1 and FrameCount from 0: at 100 a second the wait ends
        // in the 50th frame, which is number 49.
        Assert.Equal(("waited", frame - 1), w.Events[1]);
    }

    sealed class Ticker : Component
    {
        public int Frames;
        public override void OnFrame() => Frames++;
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_theirs_with_it()
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r =>
        {
            var child = r.CreateObject("Child", r.CreateObject("Parent"));
            child.AddComponent<Ticker>();
            r.CreateObject("Grandchild", child).AddComponent<Ticker>();
            r.CreateObject("Other").AddComponent<Ticker>();
        });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        // Collected before the destruction, since the runtime's list no longer holds the destroyed
        // objects afterwards. Parent has no Ticker and OfType drops its null, which leaves Child,
        // Grandchild and Other in that order.
        var tickers = rt.Objects.Select(o => o.GetComponent<Ticker>()).OfType<Ticker>().ToList();
        rt.Destroy(rt.Find("Parent")!);
        Assert.Null(rt.Find("Child"));
        Assert.Null(rt.Find("Grandchild"));
        rt.RunFrame(1 / 60.0);
        Assert.Equal(["Other"], rt.Objects.Select(o => o.Name));
        // The first two ticked only in the frame before they were destroyed; Other ticked in both.
        Assert.Equal([1, 1, 2], tickers.Select(t => t.Frames));
    }

    sealed class Repeater : Component
    {
        public readonly List<int> Calls = new();
        public override void OnCreate() => InvokeRepeating(() => Calls.Add(Runtime.FrameCount), 0.1f, 0.05f);
    }

    [Fact]
    public void A_repeating_call_makes_every_call_due_in_a_frame_and_none_while_its_object_is_hidden()
    {
        // scenario: first call after 0.1 s, then every 0.05 s, at ten frames a second; hidden on the fourth frame
        using var rt = NewRuntime();
        Repeater? rep = null;
        rt.Scenes.Add(0, "Test", r => rep = r.CreateObject("R").AddComponent<Repeater>());
        rt.LoadSceneNow(0);
        for (int i = 0; i < 3; i++) rt.RunFrame(0.1);
        // Calls that would fall due in the hidden frames are dropped from the record: had they
        // gone on, 3, 4 and 5 would each appear twice.
        rep!.Object.SetActive(false);
        for (int i = 0; i < 3; i++) rt.RunFrame(0.1);
        // expected: frame 0 (0.1 s) one call, frames 1 and 2 two each, none while hidden
        Assert.Equal([0, 1, 1, 2, 2], rep.Calls);
    }

    sealed class AtFrameEnd : Component
    {
        public SceneObject? Destroys;
        public int Ran;
        public IEnumerator Routine()
        {
            yield return WaitEndOfFrame.Instance;
            // Counted before the destruction, so the routine that destroys something still shows
            // as having run.
            Ran++;
            if (Destroys != null) Runtime.Destroy(Destroys);
        }
    }

    [Fact]
    public void An_object_destroyed_by_an_end_of_frame_routine_runs_none_of_its_own_after_it()
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", r =>
        {
            r.CreateObject("First").AddComponent<AtFrameEnd>();
            r.CreateObject("Second").AddComponent<AtFrameEnd>();
        });
        rt.LoadSceneNow(0);
        var first = rt.Find("First")!.GetRequired<AtFrameEnd>();
        var second = rt.Find("Second")!.GetRequired<AtFrameEnd>();
        first.Destroys = second.Object;
        // First is started first and resumes first at the end of the frame. By then Second's
        // routine is already waiting for the same moment, so the loop has to notice that its
        // object was destroyed in between.
        first.StartRoutine(first.Routine());
        second.StartRoutine(second.Routine());
        rt.RunFrame(1 / 60.0);
        Assert.Equal((1, 0), (first.Ran, second.Ran));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_scale_stands_game_time_still(float scale)
    {
        using var rt = NewRuntime();
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        double before = rt.Time.Time;
        rt.Time.TimeScale = scale;
        rt.RunFrame(1 / 60.0);
        Assert.Equal(0f, rt.Time.TimeScale);
        // The comparison is exact because nothing at all may be added. A NaN added even once would
        // leave the game time NaN from then on.
        Assert.Equal(before, rt.Time.Time);
        Assert.Equal(0f, rt.Time.DeltaTime);
    }
}
