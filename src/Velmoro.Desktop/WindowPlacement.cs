using Raylib_cs;

namespace Velmoro.Desktop;

/// <summary>Puts the window where it was left and follows where the player puts it.</summary>
sealed class WindowPlacement
{
    int x, y, width, height;
    bool known;

    /// <summary>After the window opened: the remembered place (if it is on a monitor) and full screen.</summary>
    public void Apply(WindowSettings? saved, Action<string> log)
    {
        if (saved != null)
        {
            var monitors = new List<(int, int, int, int)>();
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            if (WindowSettings.OnSomeMonitor(saved.X, saved.Y, saved.Width, monitors))
                Raylib.SetWindowPosition(saved.X, saved.Y);
            else
                log($"window settings: the remembered place {saved.X},{saved.Y} is off every monitor; ignored");
            if (saved.FullScreen) Raylib.ToggleBorderlessWindowed();
        }
        Track();
    }

    /// <summary>Once a frame: the windowed place and size, kept while the window is neither full screen nor minimised.</summary>
    public void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        (x, y, width, height) = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        known = width > 0 && height > 0;
    }

    /// <summary>What to remember, read before the window closes; null if nothing was seen.</summary>
    public WindowSettings? Current() =>
        known ? new WindowSettings(x, y, width, height, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) : null;
}
