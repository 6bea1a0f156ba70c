/*
 * Runs the game through a POSIX shell that closes its standard streams or points them at a full
 * device, then checks the exit code and what was saved or printed. Each test hands a redirection
 * string and the game's arguments to RunWith, which starts the process, drains its pipes and
 * returns the exit code with both texts. A stream redirected away from its pipe comes back as
 * empty text, so those cases rest on the exit code or the save file.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>Standard output or error closed or full, as a launcher or a shell may leave them: the game plays and saves.</summary>
public sealed class StandardStreamTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each inline case, so no case sees the prefs.json of another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-streams-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [PosixTheory("file descriptors as a POSIX shell sets them")]
    [InlineData("2>&-")]
    [InlineData("1>&- 2>&-")]
    [InlineData("0<&- 1>&- 2>&-")]
    [InlineData("2>/dev/full")]
    [InlineData("1>/dev/full 2>/dev/full")]
    public void A_run_with_its_streams_closed_or_full_plays_and_saves(string redirections)
    {
        string data = Path.Combine(folder, "data");

        var result = RunWith(redirections, ["--headless", "--frames", "200", "--autoplay", "--seed", "1", "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // An exit code of 0 alone would not show that progress reached the disk; the fixed seed
        // keeps the autoplayed run repeatable.
        Assert.Equal(1, saved.RootElement.GetProperty("BallAvailability").GetInt32());
    }

    [PosixTheory("file descriptors as a POSIX shell sets them")]
    [InlineData("2>&-")]
    [InlineData("2>/dev/full")]
    public void A_refused_command_line_with_standard_error_closed_still_exits_2(string redirections)
    {
        // The unknown scene name causes the refusal; its message has nowhere to go, leaving only
        // the exit code to check.
        var result = RunWith(redirections, ["--headless", "--frames", "1", "--scene", "Bogus", "--data-dir", Path.Combine(folder, "data")]);

        Assert.Equal(2, result.ExitCode);
    }

    [PosixTheory("file descriptors as a POSIX shell sets them")]
    [InlineData("1>&-", 0)] // nothing asked to read it
    [InlineData("1>/dev/full", 1)] // the text was asked for and lost
    public void Help_with_standard_output_closed_or_full_does_not_throw(string redirections, int exitCode)
    {
        var result = RunWith(redirections, ["--help"]);

        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}: {result.StandardError}");
        Assert.DoesNotContain("exception", result.StandardError, StringComparison.OrdinalIgnoreCase);
        // Standard error is still piped here, so the failed write must show up there as exactly
        // one line.
        if (exitCode != 0) Assert.Contains("No space left on device", Assert.Single(result.ErrorLines));
    }

    /// <summary>The program started by /bin/sh with <paramref name="redirections"/> applied to it alone.</summary>
    static DesktopProgram.Result RunWith(string redirections, IEnumerable<string> args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host : SearchPath.Find("dotnet") ?? throw new InvalidOperationException("no dotnet on PATH");
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        // With 2>&- the script reads exec "$@" 2>&-. The quoted "$@" keeps each argument whole,
        // and exec replaces the shell, so the exit code and a kill belong to the program itself.
        start.ArgumentList.Add($"exec \"$@\" {redirections}");
        // This fills $0; without it the dotnet path would land there and drop out of "$@".
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(DesktopProgram.DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        // Both pipes are read while the program runs, since a full one would block it until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within 120 s");
        }
        process.WaitForExit();
        return new DesktopProgram.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
