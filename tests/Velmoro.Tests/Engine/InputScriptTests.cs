using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Tests.Desktop;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>Script lines whose limits the README states: the longest frame, and the screen a recording names.</summary>
public sealed class InputScriptTests
{
    [Theory]
    // scenario: just under a third / accepted
    [InlineData("0.3333333", true)]
    // the number the error text names, which is what a recording writes for a long frame / accepted
    [InlineData("0.3333333432674408", true)]
    // the next double after it, and a round number past a third / refused
    [InlineData("0.33333334326744085", false)]
    [InlineData("0.34", false)]
    [InlineData("0", true)]
    public void A_frametime_up_to_the_float_third_is_accepted_and_anything_longer_refused(string seconds, bool accepted)
    {
        string text = $"3 frametime {seconds}\n";
        if (accepted)
        {
            var e = Assert.Single(InputScript.Parse(text).Events);
            Assert.Equal(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), e.Seconds);
            return;
        }
        var refused = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal($"line 1: frametime must be seconds from 0 to 1/3 as a float (0.3333333432674408, the longest frame the main loop takes), got '{seconds}'", refused.Message);
    }

    [Fact]
    public void A_recording_of_a_frame_longer_than_a_third_replays()
    {
        // scenario: the window hangs for five seconds / the recording takes down the frame as the
        // main loop cut it, and that line reads back as the same length
        var recording = new StringWriter();
        var recorderType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.InputRecorder", throwOnError: true)!;
        using (var rt = new GameRuntime(new FakeBackend(), new GameRuntimeOptions { Headless = false, Seed = 1, LogToStandardError = false }))
        {
            rt.Recorder = (IInputRecorder)Activator.CreateInstance(recorderType, recording, 1, "MainMenu", 1080, 1920, null, null)!;
            rt.RunFrame(5.0);
            Assert.Equal(1f / 3f, rt.Time.UnscaledDeltaTime);
        }
        var frame = Assert.Single(InputScript.Parse(recording.ToString()).Events);
        Assert.Equal(InputEventKind.FrameTime, frame.Kind);
        Assert.Equal(1f / 3f, (float)frame.Seconds);
        Assert.True(frame.Seconds > 1.0 / 3.0, "the float third is a little over the double one: the limit must be the float");
    }

    [Theory]
    // scenario: a recording's screen line / the height read back, or the start of the one-line error
    [InlineData("# screen 1080x1920", 1920, null)]
    [InlineData("# screen 1080x2340\r", 2340, null)]
    [InlineData("# screen 720x1280", 0, "line 2: screen must be 1080xH")]
    [InlineData("# screen 1081x1920", 0, "line 2: screen must be 1080xH")]
    [InlineData("# screen x1920", 0, "line 2: screen must be 1080xH")]
    [InlineData("# screen 0x1920", 0, "line 2: screen must be 1080xH")]
    [InlineData("# screen 1080x0", 0, "line 2: screen must be WxH")]
    public void A_screen_line_gives_the_height_of_a_screen_1080_wide_and_refuses_any_other_width(string screen, int height, string? error)
    {
        var text = "# seed 3\n" + screen + "\n0 key Escape\n";
        if (error == null)
        {
            Assert.Equal(height, InputScript.Parse(text).ScreenHeight);
            return;
        }
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.StartsWith(error, e.Message);
        Assert.Contains(screen.TrimEnd('\r')["# screen ".Length..], e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
