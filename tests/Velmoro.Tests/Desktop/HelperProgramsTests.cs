using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The one way the game runs the machine's programs: found on PATH's absolute entries only (never
/// the working folder, a relative entry or an empty one), and a program that exits non-zero is a failure.
/// </summary>
public sealed class HelperProgramsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-helpers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly Type helpers = DesktopProgram.Assembly.GetType("Velmoro.Desktop.HelperPrograms", throwOnError: true)!;

    static string? Find(string program, string? path) =>
        (string?)helpers.GetMethod("Find")!.Invoke(null, [program, (Func<string, string?>)(name => name == "PATH" ? path : null)]);

    static (string Outcome, int? ExitCode, string Output, string Problem) Run(string program, string[] args, double waitSeconds, string path, bool stopWhenLate = false)
    {
        object run = helpers.GetMethod("Run")!.Invoke(null,
            [program, args, TimeSpan.FromSeconds(waitSeconds), (Func<string, string?>)(name => name == "PATH" ? path : null), true, stopWhenLate])!;
        object? Get(string name) => run.GetType().GetProperty(name)!.GetValue(run);
        return (Get("Outcome")!.ToString()!, (int?)Get("ExitCode"), (string)Get("Output")!, (string)Get("Problem")!);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    string Script(string folderName, string name, string text, bool executable = true)
    {
        string dir = Path.Combine(folder, folderName);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, name);
        File.WriteAllText(file, text);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | (executable ? UnixFileMode.UserExecute : 0));
        return file;
    }

    [PosixTheory("programs are found by their execute permission")]
    // scenario: PATH's entries, in order (rel: a relative entry that names a folder holding the
    // program, empty: an empty entry, noexec: the program without execute permission, dir: a folder
    // of the program's name, none: an absolute folder without it, has: one with it) / the program found
    [InlineData("rel", null)]
    [InlineData("rel|has", "has")]
    [InlineData("|none|.", null)]
    [InlineData("noexec|has", "has")]
    [InlineData("dir|has", "has")]
    [InlineData("none|has", "has")]
    [InlineData(null, null)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Only_an_executable_on_an_absolute_entry_is_found(string? entries, string? expected)
    {
        const string tool = "velmoro-helper";
        Script("rel", tool, "#!/bin/sh\n");
        Script("has", tool, "#!/bin/sh\n");
        Script("noexec", tool, "#!/bin/sh\n", executable: false);
        Directory.CreateDirectory(Path.Combine(folder, "dir", tool));
        Directory.CreateDirectory(Path.Combine(folder, "none"));
        string? path = entries is null ? null : string.Join(Path.PathSeparator, entries.Split('|').Select(e => e switch
        {
            "" or "." => e,
            // the same folder named from the working folder: found only by a search that takes relative entries
            "rel" => Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(folder, "rel")),
            _ => Path.Combine(folder, e),
        }));
        Assert.Equal(expected is null ? null : Path.Combine(folder, expected, tool), Find(tool, path));
    }

    [PosixTheory("the stand-ins are shell scripts")]
    // scenario: what the helper does / how its run ends, its exit code and the one line of why
    [InlineData("echo found; exit 0", "Succeeded", 0, "found\n", "")]
    [InlineData("echo half; echo oops >&2; exit 1", "Failed", 1, "half\n", "failed (exit 1)")]
    [InlineData("exit 3", "Failed", 3, "", "failed (exit 3)")]
    [InlineData("exec sleep 30", "StillRunning", null, "", "still running after 1 s")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_run_reports_how_the_helper_ended(string body, string outcome, int? exitCode, string output, string problem)
    {
        string file = Script("bin", "velmoro-helper", "#!/bin/sh\n" + body + "\n");
        var run = Run("velmoro-helper", [], 1, Path.Combine(folder, "bin"), stopWhenLate: true);
        Assert.Equal((outcome, exitCode, output), (run.Outcome, run.ExitCode, run.Output));
        Assert.Equal(problem == "" ? "" : file + " " + problem, run.Problem);
    }

    [Fact]
    public void A_helper_not_on_path_is_missing_in_one_line()
    {
        var run = Run("velmoro-no-such-helper", [], 1, Path.Combine(folder, "empty"));
        Assert.Equal(("Missing", (int?)null, "no velmoro-no-such-helper on PATH"), (run.Outcome, run.ExitCode, run.Problem));
    }
}
