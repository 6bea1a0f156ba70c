using Raylib_cs;

namespace Velmoro.Desktop;

/// <summary>Puts the window where it was left and follows where the player puts it.</summary>
sealed class WindowPlacement
{
    // Asking where the window is costs a round trip to the display server, which a frame need
    // not wait for: twice a second is enough, and the place is read once more before it is saved.
    const int FramesBetweenReads = 30;

    int x, y, width, height;
    bool known;
    int sinceRead = FramesBetweenReads;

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
            int on = WindowSettings.MonitorAt(saved.X, saved.Y, saved.Width, monitors);
            // a place off every monitor leaves the window where the system put it: fitted to that one
            int opened = on >= 0 ? on : Raylib.GetCurrentMonitor();
            if (opened >= 0 && opened < monitors.Count && saved.FitTo(monitors[opened]) is var fitted && fitted != saved)
            {
                log($"window settings: the remembered size {saved.Width}x{saved.Height} is larger than the monitor; cut to {fitted.Width}x{fitted.Height}");
                Raylib.SetWindowSize(fitted.Width, fitted.Height);
                saved = fitted;
            }
            if (on >= 0)
                Raylib.SetWindowPosition(saved.X, saved.Y);
            else
                log($"window settings: the remembered place {saved.X},{saved.Y} is off every monitor; ignored");
            if (saved.FullScreen) Raylib.ToggleBorderlessWindowed();
        }
        Read();
    }

    /// <summary>Once a frame: the windowed place and size, kept while the window is neither full screen nor minimised.</summary>
    public void Track()
    {
        if (++sinceRead >= FramesBetweenReads) Read();
    }

    void Read()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        sinceRead = 0;
        var p = Raylib.GetWindowPosition();
        (x, y, width, height) = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        known = width > 0 && height > 0;
    }

    /// <summary>What to remember, read before the window closes (once more: the last reads may be a few frames old); null if nothing was seen.</summary>
    public WindowSettings? Current()
    {
        Read();
        return known ? new WindowSettings(x, y, width, height, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) : null;
    }
}
