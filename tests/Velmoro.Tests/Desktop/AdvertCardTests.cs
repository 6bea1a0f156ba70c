using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The full-window advert as a player sees it, from a headless screenshot.</summary>
public sealed class AdvertCardTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-card-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_longest_headline_stays_inside_the_card()
    {
        // scenario: play shows the still interstitial; closing it on the court and going back to the
        // menu before the next pair has loaded lets that pair load on the menu, where "CLASSIC" may be
        // offered, so the exit button's card carries "TIME CHALLENGE", the longest headline. The card
        // spans x 90-990 of the 1080 screen and its headline sits on rows 1180-1300 (y down).
        string script = Path.Combine(folder, "card.txt");
        File.WriteAllText(script, "240 click play\n275 click InterstitialClose\n280 click pause\n285 click mainMenu\n330 click exit\n");
        string shot = Path.Combine(folder, "card.png");
        string trace = Path.Combine(folder, "trace.jsonl");

        var result = DesktopProgram.Run(["--headless", "--frames", "345", "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        using (var last = System.Text.Json.JsonDocument.Parse(File.ReadAllLines(trace)[^1]))
        {
            var title = last.RootElement.GetProperty("objects").GetProperty("InterstitialTitle");
            Assert.Equal(("TIME CHALLENGE", true), (title.GetProperty("text").GetString(), title.GetProperty("active").GetBoolean()));
        }
        var png = PngFile.Read(shot);
        byte[] rgb = png.DecodeRgb();
        int outside = 0;
        for (int y = 1180; y < 1300; y++)
            for (int x = 0; x < png.Width; x++)
            {
                if (x is >= 90 and < 990) continue;
                int i = (y * png.Width + x) * 3;
                // the headline is amber; beside the card there is only the dimmed screen
                if (rgb[i] > 150 && rgb[i + 1] > 100) outside++;
            }
        Assert.True(outside == 0, $"{outside} headline pixels outside the card");
    }
}
