using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The share sheet in the real window: opened from the menu, Save to Pictures, Cancel.</summary>
public sealed class ShareWindowTests(WindowHost host) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-sharewindow-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void In_the_window_save_to_pictures_writes_a_1080_wide_rgb_copy_and_cancel_logs()
    {
        // scenario: share from the menu of a 540 x 1170 window, save to a pictures folder that is not
        // there yet, cancel / a dated 1080 x 2340 RGB copy, and both outcomes in the log
        string script = Path.Combine(folder, "in.txt"), pictures = Path.Combine(folder, "Pictures here");
        // the picture is written off the main loop: Save waits until the sheet has it, well within 2.5 s
        File.WriteAllText(script, "200 click MenuShare\n350 click ShareSave\n370 click ShareCancel\n");
        var run = DesktopProgram.Run(["--frames", "390", "--window", "540x1170", "--no-ads", "--input", script, "--data-dir", Path.Combine(folder, "data")],
            display: host.Display, environment: new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Contains("Share result: Saved, selected app: save-to-pictures", run.ErrorLines);
        Assert.Contains("Share result: Cancelled, selected app: cancel", run.ErrorLines);
        string copy = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^Velmoro \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(copy));
        var png = PngFile.Read(copy);
        Assert.Equal((1080, 2340, 8, 2), (png.Width, png.Height, png.BitDepth, png.ColourType));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "data", "cache", "shared img.png")), File.ReadAllBytes(copy));
        // the picture is the menu as the frame that asked drew it, taken while drawing that frame: not
        // the sheet that opened after it (which dims the whole screen), nor a blank or turned one;
        // row by row it is the headless menu of that frame
        string headlessShot = Path.Combine(folder, "menu.png");
        var headless = DesktopProgram.Run(["--headless", "--frames", "201", "--window", "540x1170", "--no-ads", "--screenshot", headlessShot, "--data-dir", Path.Combine(folder, "data2")]);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.StandardError}");
        byte[] shared = png.DecodeRgb(), alone = PngFile.Read(headlessShot).DecodeRgb();
        for (int y = 0; y < png.Height; y++)
        {
            double inWindow = RowMean(shared, png.Width, y), inHeadless = RowMean(alone, png.Width, y);
            Assert.True(Math.Abs(inWindow - inHeadless) < 30, $"row {y}: mean {inWindow:F0} shared, {inHeadless:F0} headless");
        }
        // the sheet shows a dozen texts at sizes the menu has not drawn, and the capture draws the
        // menu at twice the window's: each drawing takes its new letters into the atlas in one packing
        var packed = Assert.Single(run.ErrorLines, l => l.StartsWith("window: text atlas packed ", StringComparison.Ordinal));
        Assert.EndsWith(" at most 1 in one drawing of the screen", packed);
    }

    static double RowMean(byte[] rgb, int width, int y)
    {
        long sum = 0;
        for (int i = y * width * 3, end = i + width * 3; i < end; i++) sum += rgb[i];
        return sum / (width * 3.0);
    }
}
