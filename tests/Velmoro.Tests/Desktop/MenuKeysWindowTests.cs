using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The menus in the real window, by its keys alone: the keys' names as the window reports them reach the focus ring.</summary>
public sealed class MenuKeysWindowTests(WindowHost host) : IClassFixture<WindowHost>, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-menukeys-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [MouseWindowFact]
    public void The_shop_is_reached_a_ball_bought_and_worn_and_the_game_left_with_keys_alone()
    {
        // scenario: 45 coins; Tab to the shop, Enter; the next ball, its price, buy, wear it; Esc back,
        // Esc twice to quit / 25 coins, the tennis ball worn, and the game ended by Exit before its frames ran out
        string data = Path.Combine(folder, "data"), recording = Path.Combine(folder, "keys.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Coins\": 45}");
        const int frames = 3600;
        using var game = DesktopProgram.Start(["--frames", frames.ToString(), "--no-ads", "--data-dir", data, "--record", recording], host.Display);
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        string window = Xdotool.Run(host.Display, "search", "--sync", "--name", "^Velmoro$").Split('\n')[0];
        Assert.True(window.Length > 0, "the window did not appear");
        void Keys(params string[] keys)
        {
            foreach (var k in keys)
            {
                Xdotool.Run(host.Display, "key", "--window", window, k);
                Thread.Sleep(250);
            }
        }
        // the start-up title is gone after about three seconds
        Thread.Sleep(4500);
        // the ring shows on play; then modes, rate, the shop
        Keys("Tab", "Tab", "Tab", "Tab", "Return");
        Thread.Sleep(1500);
        // in the shop it starts on the first row's next arrow; the price, then select in its place
        Keys("Return", "Tab", "Return", "Return");
        Thread.Sleep(500);
        Keys("Escape");
        Thread.Sleep(1500);
        Keys("Escape", "Escape");
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        int played = File.ReadLines(recording).Count(l => l.Contains(" frametime "));
        Assert.True(played < frames, $"the game ran all its {frames} frames: Exit never quit it");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(25, prefs.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("CurrentBall").GetInt32());
    }
}
