using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Rendering;
using Velmoro.Game;

namespace Velmoro.Bench;

/// <summary>Runs the program and this bench's bare loop as processes, timed and watched from outside.</summary>
sealed class Programs(string gameDir)
{
    /// <summary>The program's output folder next to this bench's, in the same configuration.</summary>
    public static string DefaultGameDir()
    {
        // .../bench/Velmoro.Bench/bin/<configuration>/<framework>/ -> .../src/Velmoro.Desktop/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!;
        return Path.Combine(root.FullName, "src", "Velmoro.Desktop", "bin", configuration, framework);
    }

    /// <param name="FirstFrameMs">From the process's own line: its start to its first frame on screen.</param>
    public readonly record struct Outcome(double Seconds, double PeakMiB, double FirstFrameMs);

    public Outcome Game(string arguments) => Run(Launcher(gameDir, "Velmoro"), arguments);

    public Outcome Bare(string arguments) => Run(Launcher(AppContext.BaseDirectory, "Velmoro.Bench"), BareWindow.Mode + " " + arguments);

    static (string File, string Prefix) Launcher(string dir, string name)
    {
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(host)) return (host, "");
        return ("dotnet", $"\"{Path.Combine(dir, name + ".dll")}\" ");
    }

    static Outcome Run((string File, string Prefix) launcher, string arguments)
    {
        var info = new ProcessStartInfo(launcher.File, launcher.Prefix + arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        double firstFrame = double.NaN;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            const string Line = "window: first frame ";
            if (e.Data is { } line && line.StartsWith(Line, StringComparison.Ordinal))
                firstFrame = double.Parse(line.AsSpan(Line.Length, line.IndexOf(' ', Line.Length) - Line.Length), CultureInfo.InvariantCulture);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peakKb = 0;
        string status = $"/proc/{process.Id}/status";
        while (!process.WaitForExit(2))
            peakKb = Math.Max(peakKb, ReadPeakKb(status));
        process.WaitForExit();
        double seconds = sw.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{launcher.File} {arguments}: exit {process.ExitCode}");
        return new Outcome(seconds, peakKb / 1024.0, firstFrame);
    }

    static long ReadPeakKb(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim();
                int space = digits.IndexOf(' ');
                return long.Parse(space > 0 ? digits[..space] : digits, CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
            // gone between the check and the read
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }
}

static class Windows
{
    public const string Size = "540x960";
    const int Width = 540, Height = 960;
    // the short run outlasts the art still being drawn in the background after the first frame, so the
    // frames between the two are the steady state
    public const int ShortRun = 600, LongRun = 3000;
    public const int StartRuns = 5, MemoryFrames = 600;

    public readonly record struct Figures(double GameFrameMs, double BareFrameMs, double GameStartMs, double BareStartMs, double GamePeakMiB, double BarePeakMiB, int Sprites, int Rects, int Texts);

    public static Figures Measure(Programs programs, int runs)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"velmoro-bench-window-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            string drawList = Path.Combine(scratch, "frame.txt");
            var (sprites, rects, texts) = WriteGameFrame(drawList);
            int dataRun = 0;
            string Data() => Path.Combine(scratch, $"data-{dataRun++}");
            string classic = $"--window {Size} --scene Basketball --autoplay --seed 1 --uncapped";
            string bare = $"--window {Size} --uncapped --draw \"{drawList}\"";

            var gameFrame = new List<double>();
            var bareFrame = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                double gameShort = programs.Game($"{classic} --frames {ShortRun} --data-dir \"{Data()}\"").Seconds;
                double gameLong = programs.Game($"{classic} --frames {LongRun} --data-dir \"{Data()}\"").Seconds;
                double bareShort = programs.Bare($"{bare} --frames {ShortRun}").Seconds;
                double bareLong = programs.Bare($"{bare} --frames {LongRun}").Seconds;
                gameFrame.Add((gameLong - gameShort) * 1000 / (LongRun - ShortRun));
                bareFrame.Add((bareLong - bareShort) * 1000 / (LongRun - ShortRun));
            }

            var gameStart = new List<double>();
            var bareStart = new List<double>();
            for (int run = 0; run < StartRuns; run++)
            {
                gameStart.Add(programs.Game($"--window {Size} --frames 1 --seed 1 --data-dir \"{Data()}\"").FirstFrameMs);
                bareStart.Add(programs.Bare($"--window {Size} --frames 1").FirstFrameMs);
            }

            var gamePeak = new List<double>();
            var barePeak = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                gamePeak.Add(programs.Game($"--window {Size} --frames {MemoryFrames} --autoplay --seed 1 --data-dir \"{Data()}\"").PeakMiB);
                barePeak.Add(programs.Bare($"--window {Size} --frames {MemoryFrames} --draw \"{drawList}\"").PeakMiB);
            }

            return new Figures(Stats.Median(gameFrame), Stats.Median(bareFrame), Stats.Median(gameStart), Stats.Median(bareStart),
                Stats.Median(gamePeak), Stats.Median(barePeak), sprites, rects, texts);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The game's classic frame in mid-play, as the window would draw it (window pixels, y down):
    /// one line a sprite (texture size, place, size, turn), rectangle or text.
    /// </summary>
    static (int Sprites, int Rects, int Texts) WriteGameFrame(string path)
    {
        int logicalHeight = 1080 * Height / Width;
        var backend = new HeadlessBackend(1080, logicalHeight);
        using var rt = new GameRuntime(backend, new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false });
        VelmoroGame.Install(rt, "Basketball", 1.0);
        for (int i = 0; i < 300; i++) rt.RunFrame(1 / 60.0);
        float scale = Width / 1080f;
        var text = new StringBuilder();
        int sprites = 0, rects = 0, texts = 0;
        foreach (ref readonly var c in backend.LastFrame!.Items)
        {
            string x = F(c.X * scale), y = F((logicalHeight - c.Y) * scale), w = F(Math.Abs(c.Width) * scale), h = F(Math.Abs(c.Height) * scale);
            switch (c.Kind)
            {
                case DrawKind.Sprite when c.Texture is not null:
                    text.AppendLine($"S {c.Texture.Name} {c.Texture.Width} {c.Texture.Height} {c.Source.X} {c.Source.Y} {c.Source.Width} {c.Source.Height} {x} {y} {w} {h} {F(c.Rotation)}");
                    sprites++;
                    break;
                case DrawKind.Rect:
                    text.AppendLine($"R {x} {y} {w} {h} {F(c.Radius * scale)}");
                    rects++;
                    break;
                case DrawKind.Text when c.Text is not null:
                    text.AppendLine($"T {x} {y} {F(c.FontSize * scale)} {c.Text.Replace('\n', ' ')}");
                    texts++;
                    break;
            }
        }
        File.WriteAllText(path, text.ToString());
        return (sprites, rects, texts);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
