using System.Diagnostics;
using System.Text;
using Velmoro.Tests.Support;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// Where a window test draws: on Linux a private Xvfb of its own (no other X server, shared or
/// busy, can disturb it), else the user's display; off Linux the window needs no X server.
/// </summary>
public sealed class WindowHost : IDisposable
{
    static string? UserDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static bool CanOpen => !OperatingSystem.IsLinux() || SearchPath.Find("Xvfb") != null || UserDisplay is not null;

    readonly Process? server;
    readonly StringBuilder serverErrors = new();

    public WindowHost()
    {
        if (!OperatingSystem.IsLinux() || SearchPath.Find("Xvfb") is not { } xvfb)
        {
            Display = UserDisplay;
            return;
        }
        // -displayfd 1: the server picks a free display and writes its number to standard output once it accepts clients.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        server.ErrorDataReceived += (_, e) =>
        {
            lock (serverErrors) serverErrors.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number: {ServerErrors}");
        }
        Display = $":{number}";
    }

    /// <summary>The DISPLAY for the program; null off Linux.</summary>
    public string? Display { get; }

    public string ServerErrors
    {
        get { lock (serverErrors) return serverErrors.ToString().Trim(); }
    }

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        server.Dispose();
    }
}
