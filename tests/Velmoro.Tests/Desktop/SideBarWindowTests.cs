using System.Diagnostics;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>What the window shows around the game where its shape is not the game's: the scene's own colour, no black frame.</summary>
public sealed class SideBarWindowTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-bars-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseWindowFact]
    public void A_window_wider_than_the_game_fills_its_side_bars_with_the_scenes_background()
    {
        // scenario: a landscape window (a full-screen monitor is one) / the bars beside the court are the
        // court scene's background colour, the colour of the first frame of that scene played headless
        (byte R, byte G, byte B) expected;
        using (var play = new PlayHarness())
        {
            play.Run(1);
            var c = play.Runtime.MainCamera!.BackgroundColor;
            expected = (c.R, c.G, c.B);
        }
        Assert.NotEqual(((byte)0, (byte)0, (byte)0), expected);

        using var game = DesktopProgram.Start(["--scene", "Basketball", "--window", "1000x600", "--frames", "100000", "--data-dir", Path.Combine(folder, "data")], host.Display);
        try
        {
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            var geometry = Xdotool.Run(host.Display, "getwindowgeometry", "--shell", window).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
            int x = geometry["X"], y = geometry["Y"], w = geometry["WIDTH"], h = geometry["HEIGHT"];
            Assert.Equal((1000, 600), (w, h));
            // the court's first frame comes after the start-up bar; wait until the middle shows it
            var watch = Stopwatch.StartNew();
            (byte R, byte G, byte B) left = default, right = default, middle = default;
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                left = host.ScreenPixel(x + 4, y + h / 2);
                right = host.ScreenPixel(x + w - 5, y + h / 3);
                middle = host.ScreenPixel(x + w / 2, y + h / 2);
                if (left == expected && middle != expected) break;
                Thread.Sleep(200);
            }
            output.WriteLine($"left {left}, right {right}, middle {middle}, expected {expected}");
            Assert.Equal(expected, left);
            Assert.Equal(expected, right);
            Assert.NotEqual(expected, middle);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
