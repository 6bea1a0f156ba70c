using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>The real program in a real window: scripted frames, then its screenshot.</summary>
public sealed class WindowSmokeTest(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ScriptedSwipe_RunsInAWindow_AndSavesTheLogicalScreen()
    {
        string script = Path.Combine(folder, "swipe.txt");
        // a flick upward from the ball, as a player's mouse would make it
        File.WriteAllText(script, """
            30 touch 0 began 540 420
            31 touch 0 moved 540 560
            32 touch 0 moved 540 740
            33 touch 0 ended 540 900
            """);
        string shot = Path.Combine(folder, "shot.png");

        var result = DesktopProgram.Run(
            ["--frames", "120", "--scene", "Basketball", "--input", script, "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")],
            display: host.Display);

        output.WriteLine(result.StandardError);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError} {host.ServerErrors}");
        Assert.True(File.Exists(shot), "no screenshot written");
        // kept for a person to look at
        string copy = Path.Combine(AppContext.BaseDirectory, "window-smoke.png");
        File.Copy(shot, copy, overwrite: true);
        output.WriteLine($"screenshot: {copy}");

        var png = PngFile.Read(shot);
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        Assert.Equal((8, 2), (png.BitDepth, png.ColourType));

        // A flat screen (nothing drawn, or the wrong buffer read) has one colour; a drawn scene
        // with anti-aliased sprites and text has hundreds.
        var pixels = png.DecodeRgb();
        var colours = new HashSet<int>();
        for (int i = 0; i < pixels.Length && colours.Count < 64; i += 3)
            colours.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
        Assert.True(colours.Count >= 64, $"the screenshot has only {colours.Count} colours: nothing was drawn");
        // by frame 120 the shot is over and the ball rests on its spot again
        AssertBallAtLaunchSpot(png.Width, pixels);

        // Text has one size rule in the window and in headless pictures: the LEVEL label is as wide in both.
        string headlessShot = Path.Combine(folder, "headless-same.png");
        var headless = DesktopProgram.Run(["--headless", "--frames", "120", "--scene", "Basketball", "--input", script, "--screenshot", headlessShot, "--data-dir", Path.Combine(folder, "data2")]);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.StandardError}");
        var headlessPng = PngFile.Read(headlessShot);
        int inWindow = LevelLabelWidth(png.Width, pixels), inHeadless = LevelLabelWidth(headlessPng.Width, headlessPng.DecodeRgb());
        output.WriteLine($"LEVEL label: {inWindow} px in the window, {inHeadless} px headless");
        Assert.InRange(inWindow, inHeadless * 0.97, inHeadless * 1.03);

        // The window leaves undrawn what opaque pictures hide (the court under the floor): row by
        // row the picture is still the headless one, with no gap or seam where the court stops.
        var headlessPixels = headlessPng.DecodeRgb();
        Assert.Equal((png.Width, png.Height), (headlessPng.Width, headlessPng.Height));
        for (int y = 0; y < png.Height; y++)
        {
            double window = RowMean(pixels, png.Width, y), alone = RowMean(headlessPixels, png.Width, y);
            Assert.True(Math.Abs(window - alone) < 30, $"row {y}: mean {window:F0} in the window, {alone:F0} headless");
        }
    }

    static double RowMean(byte[] rgb, int width, int y)
    {
        long sum = 0;
        for (int i = y * width * 3, end = i + width * 3; i < end; i++) sum += rgb[i];
        return sum / (width * 3.0);
    }

    [WindowFact]
    public void Text_stays_legible_after_goals_add_letters_to_the_shared_atlas()
    {
        // Each goal shows a new digit at the score's sizes: their letters join the one atlas every size
        // shares, which is packed again, so every size's letters move. Drawn from stale places, the
        // LEVEL label comes out as pieces of other letters, and its ink no longer spans the label.
        string shot = Path.Combine(folder, "after-goals.png");
        var result = DesktopProgram.Run(
            ["--window", "1080x1920", "--frames", "900", "--scene", "Basketball", "--autoplay", "--seed", "3", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")],
            display: host.Display);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError} {host.ServerErrors}");
        string headlessShot = Path.Combine(folder, "headless-level.png");
        var headless = DesktopProgram.Run(["--headless", "--frames", "60", "--scene", "Basketball", "--screenshot", headlessShot, "--data-dir", Path.Combine(folder, "data2")]);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.StandardError}");

        var png = PngFile.Read(shot);
        var headlessPng = PngFile.Read(headlessShot);
        int inWindow = LevelLabelWidth(png.Width, png.DecodeRgb()), inHeadless = LevelLabelWidth(headlessPng.Width, headlessPng.DecodeRgb());
        output.WriteLine($"LEVEL label after goals: {inWindow} px in the window, {inHeadless} px headless");
        Assert.InRange(inWindow, inHeadless * 0.97, inHeadless * 1.03);
    }

    /// <summary>Width of the light "LEVEL .1" ink left of centre in the top strip of a 1080x1920 screen, between the level badge and the bar.</summary>
    static int LevelLabelWidth(int width, byte[] rgb)
    {
        int left = int.MaxValue, right = -1;
        for (int y = 8; y < 50; y++)
            for (int x = 185; x < 335; x++)
            {
                int i = (y * width + x) * 3;
                if (rgb[i] > 170 && rgb[i + 1] > 170 && rgb[i + 2] > 170)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        Assert.True(right >= 0, "no LEVEL label in the top strip");
        return right - left + 1;
    }

    [Fact]
    public void Headless_run_draws_its_screenshot_without_a_window()
    {
        string shot = Path.Combine(folder, "headless.png");
        var result = DesktopProgram.Run(["--headless", "--frames", "20", "--scene", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        var png = PngFile.Read(shot);
        Assert.Equal((1080, 1920, 8, 2), (png.Width, png.Height, png.BitDepth, png.ColourType));
        AssertBallAtLaunchSpot(png.Width, png.DecodeRgb());
    }

    /// <summary>
    /// The ball's centre (0, -3.2) is the logical point (540, 345.6) with y up, row 1574 of the
    /// picture: basketball orange there shows the ball drawn, the right way up.
    /// </summary>
    static void AssertBallAtLaunchSpot(int width, byte[] rgb)
    {
        // a patch, not a pixel: the spinning ball's seams may cross the centre
        int orange = 0, all = 0;
        for (int y = 1574 - 10; y <= 1574 + 10; y++)
            for (int x = 540 - 10; x <= 540 + 10; x++, all++)
            {
                int i = (y * width + x) * 3;
                var (r, g, b) = (rgb[i], rgb[i + 1], rgb[i + 2]);
                if (r > 150 && r > g + 40 && g > b) orange++;
            }
        Assert.True(orange * 2 > all, $"expected the orange ball at the launch spot: {orange} of {all} pixels are orange");
    }
}
