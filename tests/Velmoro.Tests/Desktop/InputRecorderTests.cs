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
    public void The_window_losing_and_getting_back_the_focus_is_recorded_on_its_frames_and_replays_to_the_same_pause()
    {
        // scenario: mid-play the window loses the focus on frame 10 and gets it back on frame 20 /
        // the recording holds "10 focus lost" and "20 focus back", and its headless replay pauses on
        // the frame the window run paused on
        var recording = new StringWriter();
        var window = new FakeBackend();
        int paused;
        PlayHarness.ResetProcessState();
        using (var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false }))
        {
            rt.Recorder = (IInputRecorder)Activator.CreateInstance(recorderType, recording, 1, ClassicScene.Name, 1080, 1920, null, null)!;
            VelmoroGame.Install(rt, ClassicScene.Name);
            paused = PausedAt(rt, 30, frame => window.HasFocus = frame is < 10 or >= 20);
        }
        string text = recording.ToString();
        Assert.Equal(["10 focus lost", "20 focus back"], text.Split('\n').Where(l => l.Contains(" focus ")));
        Assert.Equal(10, paused);

        PlayHarness.ResetProcessState();
        using var replay = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, Input = InputScript.Parse(text), LogToStandardError = false });
        VelmoroGame.Install(replay, ClassicScene.Name);
        Assert.Equal(paused, PausedAt(replay, 30));
        Assert.True(replay.Input.HasFocus);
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
