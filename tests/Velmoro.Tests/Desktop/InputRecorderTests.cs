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
