using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Velmoro.Desktop;

/// <summary>How a helper program's run ended.</summary>
public enum HelperOutcome
{
    /// <summary>It ran and exited with 0.</summary>
    Succeeded,
    /// <summary>It could not start, or exited with another code.</summary>
    Failed,
    /// <summary>No such program on PATH's absolute entries.</summary>
    Missing,
    /// <summary>Still running when the wait ran out (left running, or stopped when asked to).</summary>
    StillRunning,
}

/// <summary>
/// One run of a helper program: how it ended, its exit code where it exited, what it printed (when
/// read) and one line saying why it failed.
/// </summary>
public readonly record struct HelperRun(HelperOutcome Outcome, int? ExitCode, string Output, string Problem)
{
    public bool Succeeded => Outcome == HelperOutcome.Succeeded;
}

/// <summary>
/// The machine's own programs the game asks for help (fontconfig, the link opener, the clipboard).
/// Each is found on PATH's absolute entries only: the system's own start-up looks in the working
/// folder first, so a program planted there (or in a relative or empty entry, which mean the
/// same) would run. Started with an argument list, never a shell; the wait is bounded and the exit
/// code read, so a helper that fails is a failure.
/// </summary>
public static class HelperPrograms
{
    /// <summary>The program's absolute path through PATH's absolute entries; null where none holds it.</summary>
    public static string? Find(string program, Func<string, string?> getEnvironment)
    {
        if (getEnvironment("PATH") is not { Length: > 0 } path) return null;
        foreach (var folder in path.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, program);
            if (IsProgram(candidate)) return candidate;
        }
        return null;
    }

    static bool IsProgram(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        // as a shell's search does: a file no one may run is passed over
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try
        {
            return (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs the program found on PATH with these arguments and waits at most <paramref name="wait"/>.
    /// <paramref name="readOutput"/> keeps its standard output (and swallows its errors);
    /// <paramref name="stopWhenLate"/> ends it when the wait runs out.
    /// </summary>
    public static HelperRun Run(string program, IReadOnlyList<string> arguments, TimeSpan wait, Func<string, string?> getEnvironment,
        bool readOutput = false, bool stopWhenLate = false)
    {
        if (Find(program, getEnvironment) is not { } file)
            return new HelperRun(HelperOutcome.Missing, null, "", $"no {program} on PATH");
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = readOutput,
            RedirectStandardError = readOutput,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return new HelperRun(HelperOutcome.Failed, null, "", $"{file} did not start");
            var output = readOutput ? process.StandardOutput.ReadToEndAsync() : null;
            // read, not shown: a helper's complaints are not the game's
            if (readOutput) _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(wait))
            {
                if (stopWhenLate) process.Kill(entireProcessTree: true);
                return new HelperRun(HelperOutcome.StillRunning, null, "", $"{file} still running after {wait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
            }
            // a child it left behind may hold the output open: what came before the exit is enough
            string text = output is not null && output.Wait(wait) ? output.Result : "";
            return process.ExitCode == 0
                ? new HelperRun(HelperOutcome.Succeeded, 0, text, "")
                : new HelperRun(HelperOutcome.Failed, process.ExitCode, text, $"{file} failed (exit {process.ExitCode})");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return new HelperRun(HelperOutcome.Failed, null, "", $"cannot start {file}: {e.Message}");
        }
    }
}
