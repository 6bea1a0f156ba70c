using Velmoro.Engine.Input;
using Xunit;

namespace Velmoro.Tests.Engine;

public class InputScriptTests
{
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
