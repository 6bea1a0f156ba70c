using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>A window test that moves the real mouse: skipped where no X server or no xdotool can be had.</summary>
public sealed class MouseWindowFactAttribute : FactAttribute
{
    public MouseWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !WindowHost.CanOpen) Skip = "no X server here: the window cannot open";
        else if (!Xdotool.Available) Skip = "no xdotool here: nothing can move the mouse";
    }
}
