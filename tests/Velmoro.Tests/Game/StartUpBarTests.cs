using Velmoro.Engine;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>The bar the window draws while the first art is painted, against the menu's own loading bar.</summary>
public sealed class StartUpBarTests
{
    static readonly System.Reflection.MethodInfo StartUpBar =
        Desktop.DesktopProgram.Assembly.GetType("Velmoro.Desktop.ScreenLayout", throwOnError: true)!.GetMethod("StartUpBar")!;

    // 3:4, 9:16 and 9:20: the bar the window shows before the art must be where the menu's own appears
    [Theory]
    [InlineData(1440)]
    [InlineData(1920)]
    [InlineData(2400)]
    public void The_bar_before_the_art_is_where_the_menus_loading_bar_is_first_and_later(int height)
    {
        PlayHarness.ResetProcessState();
        using var runtime = new GameRuntime(new FakeBackend(height), new GameRuntimeOptions { Headless = false, Seed = 3, LogToStandardError = false });
        VelmoroGame.Install(runtime, null);
        runtime.RunFrame(1.0 / 60.0);
        var first = runtime.FindUi("LoadingBar")!.Rect;
        for (int i = 0; i < 30; i++) runtime.RunFrame(1.0 / 60.0);
        var later = runtime.FindUi("LoadingBar")!.Rect;

        var (x, y, width, barHeight) = ((float, float, float, float))StartUpBar.Invoke(null, [height])!;
        // the window's rectangle is measured from the top, the game's from the bottom
        var shown = new ScreenRect(x, height - y - barHeight, width, barHeight);
        Assert.Equal(first, later);
        AssertClose(first, shown);
    }

    static void AssertClose(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.5f && Math.Abs(expected.Y - actual.Y) < 0.5f &&
            Math.Abs(expected.Width - actual.Width) < 0.5f && Math.Abs(expected.Height - actual.Height) < 0.5f,
            $"the menu's bar is at {expected}, the window's at {actual}");
    }
}
