using System.Diagnostics;
using System.Reflection;

namespace Velmoro.Tests.Desktop;

/// <summary>The built desktop program (Velmoro.dll), found from the tests' own output folder.</summary>
static class DesktopProgram
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public string[] ErrorLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    static readonly Lazy<string> dllPath = new(Locate);
    static readonly Lazy<Assembly> assembly = new(() => Assembly.LoadFrom(DllPath));

    public static string DllPath => dllPath.Value;

    /// <summary>The program's assembly, loaded into this process; only Raylib-free types may be used from it.</summary>
    public static Assembly Assembly => assembly.Value;

    /// <summary>bin/CONFIG/TFM of the tests maps to src/Velmoro.Desktop/bin/CONFIG/TFM of the program.</summary>
    static string Locate()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent?.Name ?? throw new InvalidOperationException($"unexpected test folder {output.FullName}");
        var root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Velmoro.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"no Velmoro.slnx above {output.FullName}");
        string path = Path.Combine(root.FullName, "src", "Velmoro.Desktop", "bin", configuration, framework, "Velmoro.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the desktop program is not built: {path}");
        return path;
    }

    /// <summary>
    /// Runs the program to the end. With <paramref name="display"/> null the child gets no X display,
    /// so a run that wrongly opens a window fails instead of showing one.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? environment = null,
        string? workingDirectory = null)
    {
        using var process = Start(args, display, environment, workingDirectory);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeoutSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program with its output redirected and its input closed; the caller reads and waits.</summary>
    public static Process Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? environment = null,
        string? workingDirectory = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo
        {
            FileName = dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add(DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        process.StandardInput.Close();
        return process;
    }
}
