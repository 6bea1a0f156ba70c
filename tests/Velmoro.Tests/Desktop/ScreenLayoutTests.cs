using System.Reflection;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// Where the logical screen lands in the window, and where a mouse point lands on the logical
/// screen: the window's own arithmetic, read from the program's assembly (no window needed).
/// </summary>
public sealed class ScreenLayoutTests
{
    static readonly Type layoutType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.ScreenLayout", throwOnError: true)!;

    static int LogicalHeightFor(int width, int height) =>
        (int)layoutType.GetMethod("LogicalHeightFor")!.Invoke(null, [width, height])!;

    static dynamic LayoutFor(int width, int height) => layoutType.GetMethod("For")!.Invoke(null, [width, height])!;

    [Theory]
    [InlineData(540, 960, 1920)]   // the default window
    [InlineData(1080, 1920, 1920)]
    [InlineData(600, 1000, 1800)]
    [InlineData(1179, 2556, 2341)] // a tall phone: rounds, does not truncate to a multiple
    [InlineData(1000, 1000, 1440)] // square: held at the shortest portrait screen
    [InlineData(1920, 1080, 1440)] // landscape: same, with bars at the sides
    [InlineData(400, 2000, 2400)]  // taller than any phone: held, with bars above and below
    public void LogicalHeight_FollowsTheWindowsProportions_WithinPortrait(int width, int height, int logicalHeight)
    {
        Assert.Equal(logicalHeight, LogicalHeightFor(width, height));
        Assert.Equal(1080, (int)LayoutFor(width, height).LogicalWidth);
    }

    [Theory]
    // scenario: the default window, no bars / expected: corners map to corners, y flipped
    [InlineData(540, 960, 0, 0, 0, 1920)]
    [InlineData(540, 960, 540, 960, 1080, 0)]
    [InlineData(540, 960, 135, 720, 270, 480)]
    // scenario: landscape window, screen 810 px wide centred (bars of 555 px) / expected: bar edge is logical x 0
    [InlineData(1920, 1080, 555, 0, 0, 1440)]
    [InlineData(1920, 1080, 1365, 1080, 1080, 0)]
    [InlineData(1920, 1080, 960, 540, 540, 720)]
    // scenario: very tall window, bars above and below / expected: the centre stays the centre
    [InlineData(400, 2000, 200, 1000, 540, 1200)]
    [InlineData(400, 2000, 0, 1000 + 2400 * (400f / 1080) / 2, 0, 0)]
    public void MousePoint_MapsThroughTheBars_ToLogicalPixelsWithYUp(int width, int height, float mouseX, float mouseY, float x, float y)
    {
        var layout = LayoutFor(width, height);

        var point = layout.WindowToLogical(mouseX, mouseY);

        // a hundredth of a pixel: float arithmetic, far below a one-pixel offset or a wrong scale
        Assert.Equal(x, (float)point.Item1, 0.01f);
        Assert.Equal(y, (float)point.Item2, 0.01f);
    }
}
