using System.Diagnostics;
using Velmoro.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Velmoro.Tests.Desktop;

/// <summary>The window's first frames, before any art: the start-up colour with the empty bar drawn whole on it.</summary>
public sealed class StartUpBarWindowTests(WindowHost host, ITestOutputHelper output) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-start-bar-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly System.Reflection.MethodInfo StartUpBar =
        DesktopProgram.Assembly.GetType("Velmoro.Desktop.ScreenLayout", throwOnError: true)!.GetMethod("StartUpBar")!;

    [MouseWindowFact]
    public void The_start_up_bar_is_filled_between_its_rounded_ends()
    {
        // scenario: a 540x960 window (half the logical size) while the art is painted / the bar's middle and the
        // straight band just inside its rounded ends show the bar, not the start-up colour around it
        var (barX, barY, barWidth, barHeight) = ((float, float, float, float))StartUpBar.Invoke(null, [1920])!;
        const float Scale = 0.5f;
        int middleY = (int)((barY + barHeight * 0.5f) * Scale);
        // the middle, and just inside each end where the rounded parts meet the straight band between them
        int[] xs = [(int)((barX + barWidth * 0.5f) * Scale), (int)((barX + barHeight * 0.5f) * Scale) + 1, (int)((barX + barWidth - barHeight * 0.5f) * Scale) - 2];

        using var game = DesktopProgram.Start(["--window", "540x960", "--frames", "100000", "--data-dir", Path.Combine(folder, "data")], host.Display);
        try
        {
            string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
            var geometry = Xdotool.Run(host.Display, "getwindowgeometry", "--shell", window).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
            int x = geometry["X"], y = geometry["Y"];
            // the bar shows from the first frame until the menu's art is painted: read it while the corner
            // keeps the colour it had before and after, the first scene's is another
            var watch = Stopwatch.StartNew();
            (byte, byte, byte)[]? seen = null;
            (byte, byte, byte) around = default, black = (0, 0, 0);
            while (watch.Elapsed < TimeSpan.FromSeconds(30) && seen is null)
            {
                around = host.ScreenPixel(x + 2, y + 2);
                if (around == black) continue;
                var pixels = xs.Select(px => host.ScreenPixel(x + px, y + middleY)).ToArray();
                if (host.ScreenPixel(x + 2, y + 2) == around) seen = pixels;
            }
            Assert.True(seen is not null, "the window never showed a frame");
            output.WriteLine($"around {around}; bar {string.Join(", ", seen)}");
            // the bar fills from its left end as the art is painted, so the three need not be one colour:
            // none may be the start-up colour around the bar
            Assert.All(seen, p => Assert.NotEqual(around, p));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
