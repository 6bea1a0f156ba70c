using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>A test that needs a real window: skipped where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CanOpen)
            Skip = "no Xvfb and no X display here: the window cannot open";
    }
}
