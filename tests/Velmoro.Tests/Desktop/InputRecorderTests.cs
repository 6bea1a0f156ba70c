using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Game;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>--record's writer: what it takes down, and a disk under the recording that fills up.</summary>
public sealed class InputRecorderTests
{
    static readonly Type recorderType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.InputRecorder", throwOnError: true)!;

    /// <summary>Runs the frames; returns the first on which the pause panel shows, or -1.</summary>
    static int PausedAt(GameRuntime rt, int frames, Action<int>? beforeFrame = null)
    {
        int pausedAt = -1;
        for (int frame = 0; frame < frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            rt.RunFrame(1 / 60.0);
            if (pausedAt < 0 && rt.Find("pauseMenu") != null) pausedAt = frame;
        }
        return pausedAt;
    }

    [Fact]
    public void Keys_and_the_focus_are_recorded_on_their_frames_and_replay_to_the_same_game()
    {
        // scenario: mid-play the player presses M on frame 5, the window loses the focus on frame 10
        // and gets it back on frame 20 / the recording holds "5 key M", "10 focus lost" and
        // "20 focus back", and its headless replay mutes and pauses on the frames the window run did
        var recording = new StringWriter();
        var window = new FakeBackend();
        int paused;
        PlayHarness.ResetProcessState();
        using (var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false }))
        {
            rt.Recorder = (IInputRecorder)Activator.CreateInstance(recorderType, recording, 1, ClassicScene.Name, 1080, 1920, null, null)!;
            VelmoroGame.Install(rt, ClassicScene.Name);
            paused = PausedAt(rt, 30, frame =>
            {
                if (frame == 5) window.Press("M");
                window.HasFocus = frame is < 10 or >= 20;
            });
            Assert.Equal(0f, rt.Audio.Volume);
        }
        string text = recording.ToString();
        Assert.Equal(["5 key M", "10 focus lost", "20 focus back"], text.Split('\n').Where(l => l.Contains(" key ") || l.Contains(" focus ")));
        Assert.Equal(10, paused);

        PlayHarness.ResetProcessState();
        using var replay = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, Input = InputScript.Parse(text), LogToStandardError = false });
        VelmoroGame.Install(replay, ClassicScene.Name);
        Assert.Equal(paused, PausedAt(replay, 30, frame => Assert.Equal(frame > 5 ? 0f : 1f, replay.Audio.Volume)));
        Assert.True(replay.Input.HasFocus);
    }

    [Fact]
    public void Held_keys_the_pad_and_key_shots_are_recorded_as_they_change_and_replay_to_the_same_game()
    {
        // scenario: in the window Left is held from frame 10 to 25, D tapped within frame 30, Space
        // shoots at 40; later the stick is pushed and let go, the D-pad held, and south shoots /
        // the recording has each change on its frame and no touch for the swipes the shots made,
        // and its headless replay plays the same game frame for frame
        string[] played =
        [
            "10 key Left down", "25 key Left up", "30 key D", "40 key Space", "200 stick 0.75 -0.25", "210 stick 0 0",
            "220 pad right down", "230 pad right up", "240 pad south down", "243 pad south up",
        ];
        var recording = new StringWriter();
        var windowTrace = new StringWriter();
        PlayHarness.ResetProcessState();
        using (var rt = new GameRuntime(new FakeBackend(), new GameRuntimeOptions
        {
            Headless = false, Seed = 1, LogToStandardError = false, Trace = windowTrace, Input = InputScript.Parse(string.Join("\n", played) + "\n"),
        }))
        {
            rt.Recorder = (IInputRecorder)Activator.CreateInstance(recorderType, recording, 1, ClassicScene.Name, 1080, 1920, null, null)!;
            VelmoroGame.Install(rt, ClassicScene.Name);
            for (int frame = 0; frame < 300; frame++) rt.RunFrame(1 / 60.0);
        }
        string text = recording.ToString();
        Assert.Equal(played, text.Split('\n').Where(l => l.Contains(" key ") || l.Contains(" pad ") || l.Contains(" stick ")));
        Assert.DoesNotContain(" touch ", text);

        var replayTrace = new StringWriter();
        PlayHarness.ResetProcessState();
        using (var replay = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions
        {
            Headless = true, Seed = 1, LogToStandardError = false, Trace = replayTrace, Input = InputScript.Parse(text),
        }))
        {
            VelmoroGame.Install(replay, ClassicScene.Name);
            for (int frame = 0; frame < 300; frame++) replay.RunFrame(1 / 60.0);
        }
        var window = windowTrace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var again = replayTrace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(300, again.Length);
        int launches = 0;
        for (int i = 0; i < window.Length; i++)
        {
            using var w = JsonDocument.Parse(window[i]);
            using var r = JsonDocument.Parse(again[i]);
            foreach (var part in new[] { "time", "statics", "prefs", "objects", "sounds" })
                Assert.True(w.RootElement.GetProperty(part).GetRawText() == r.RootElement.GetProperty(part).GetRawText(), $"frame {i}: {part} differ");
            if (w.RootElement.GetProperty("sounds").GetRawText().Contains("launch")
                && !JsonDocument.Parse(window[i - 1]).RootElement.GetProperty("sounds").GetRawText().Contains("launch")) launches++;
        }
        Assert.Equal(2, launches);
    }

    [Fact]
    public void A_window_that_changes_shape_is_noted_once_in_the_recording_and_the_log()
    {
        // scenario: the screen shrinks from 1920 to 1500 rows on frame 3 and grows on frame 5 /
        // one comment line at frame 3 (a replay keeps the first shape) and one log line
        var output = new StringWriter();
        var lines = new List<string>();
        int height = 1920;
        var recorder = Activator.CreateInstance(recorderType, output, 7, "Basketball", 1080, 1920, (Func<int>)(() => height), (Action<string>)lines.Add)!;
        var frameTime = recorderType.GetMethod("RecordFrameTime")!;
        for (int frame = 0; frame < 8; frame++)
        {
            height = frame < 3 ? 1920 : frame < 5 ? 1500 : 2400;
            frameTime.Invoke(recorder, [frame, 1.0 / 60.0]);
        }
        var notes = output.ToString().Split('\n').Where(l => l.Contains("changed shape")).ToArray();
        Assert.Equal(["# the window changed shape at frame 3 (screen height 1500): a replay differs from here"], notes);
        Assert.Equal(["recording: the window changed shape at frame 3 (screen height 1500): a replay differs from here"], lines);
        // the frame times go on after the note, and the comment reads back as one
        Assert.Equal(8, InputScript.Parse(output.ToString()).Events.Count);
    }

    [Fact]
    public void A_full_disk_stops_the_recording_with_one_line_and_the_game_goes_on()
    {
        // scenario: room for the header and a few frames / later frames neither throw into the
        // game's frame nor log again; what was written stays whole lines
        var type = recorderType;
        var output = new FillingWriter(300);
        var lines = new List<string>();
        var recorder = Activator.CreateInstance(type, output, 7, "Basketball", 1080, 1920, null, (Action<string>)lines.Add)!;
        var frameTime = type.GetMethod("RecordFrameTime")!;
        for (int frame = 0; frame < 100; frame++)
            frameTime.Invoke(recorder, [frame, 1.0 / 60.0]);

        string line = Assert.Single(lines);
        Assert.Contains("No space left on device", line);
        Assert.Contains("recording stops", line);
        string written = output.ToString();
        Assert.Contains("# seed 7\n", written);
        Assert.EndsWith("\n", written);
    }
}
