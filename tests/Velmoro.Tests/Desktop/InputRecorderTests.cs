using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>--record's writer when the disk under the recording fills up.</summary>
public sealed class InputRecorderTests
{
    [Fact]
    public void A_full_disk_stops_the_recording_with_one_line_and_the_game_goes_on()
    {
        // scenario: room for the header and a few frames / later frames neither throw into the
        // game's frame nor log again; what was written stays whole lines
        var type = DesktopProgram.Assembly.GetType("Velmoro.Desktop.InputRecorder", throwOnError: true)!;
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
