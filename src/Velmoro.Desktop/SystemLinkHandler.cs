using System.ComponentModel;
using System.Diagnostics;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Opens links with the system's opener (xdg-open, open, or the Windows shell), the link passed as
/// one argument and never through a shell command line. Store links go to the web page where no
/// program handles their scheme. Runs off the main loop: asking the system can take a moment.
/// </summary>
public sealed class SystemLinkHandler : ILinkHandler
{
    public void Open(Uri link, Uri? fallback, Action<string> log) => Task.Run(() =>
    {
        var target = link;
        try
        {
            if (fallback != null && !HandlesScheme(link.Scheme))
            {
                log($"open link: nothing on this machine opens {link.Scheme}: links; opening {fallback.AbsoluteUri} instead");
                target = fallback;
            }
            Launch(target);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log($"open link: could not open {target.OriginalString}: {e.Message}");
        }
    });

    static void Launch(Uri link)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // as written: the parser would add a "/" after a store link's host
        start.ArgumentList.Add(link.OriginalString);
        using var process = Process.Start(start);
    }

    /// <summary>Whether a program is registered for links of <paramref name="scheme"/>.</summary>
    static bool HandlesScheme(string scheme)
    {
        if (OperatingSystem.IsWindows())
        {
            using var key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
            return key?.GetValue("URL Protocol") != null;
        }
        if (OperatingSystem.IsMacOS()) return false;
        var query = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "query", "default", "x-scheme-handler/" + scheme }) query.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(query);
            if (process == null) return false;
            string answer = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            return answer.Trim().Length > 0;
        }
        catch (Win32Exception)
        {
            // no xdg-mime: nothing to ask, so nothing known to handle it
            return false;
        }
    }
}
