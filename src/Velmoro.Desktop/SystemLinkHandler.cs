using System.ComponentModel;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Opens links with the system's opener (xdg-open, open, or the Windows shell), the link passed as
/// one argument and never through a shell command line; an opener that fails says so in the log
/// and in its answer, which the game shows.
/// Store links go to the web page where no program handles their scheme. Runs off the main loop:
/// asking the system can take a moment.
/// </summary>
public sealed class SystemLinkHandler : ILinkHandler
{
    public Task<bool> Open(Uri link, Uri? fallback, Action<string> log) => Task.Run(() =>
    {
        var target = link;
        try
        {
            if (fallback != null && !HandlesScheme(link.Scheme))
            {
                log($"open link: nothing on this machine opens {link.Scheme}: links; opening {fallback.AbsoluteUri} instead");
                target = fallback;
            }
            if (Launch(target) is not { } problem) return true;
            log($"open link: could not open {target.OriginalString}: {problem}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log($"open link: could not open {target.OriginalString}: {e.Message}");
        }
        return false;
    });

    // xdg-open hands the link on and returns at once; one that waits for the browser is left to it
    static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(5);

    /// <summary>Null when the opener took the link, else why not, in one line.</summary>
    static string? Launch(Uri link)
    {
        // as written: the parser would add a "/" after a store link's host
        string[] command = OperatingSystem.IsWindows() ? ["rundll32.exe", "url.dll,FileProtocolHandler", link.OriginalString]
            : [OperatingSystem.IsMacOS() ? "open" : "xdg-open", link.OriginalString];
        var run = HelperPrograms.Run(command[0], command[1..], OpenerWait, Environment.GetEnvironmentVariable);
        return run.Outcome is HelperOutcome.Succeeded or HelperOutcome.StillRunning ? null : run.Problem;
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
        // no xdg-mime, or no answer: nothing known to handle it
        var query = HelperPrograms.Run("xdg-mime", ["query", "default", "x-scheme-handler/" + scheme], TimeSpan.FromSeconds(2),
            Environment.GetEnvironmentVariable, readOutput: true, stopWhenLate: true);
        return query.Succeeded && query.Output.Trim().Length > 0;
    }
}
