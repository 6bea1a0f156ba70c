/*
 * Checks that a Linux desktop can find, show and start the game. Some tests read the committed
 * entry and metainfo directly, others run the built program with --write-icons and measure the
 * pictures, and the rest run install.sh against a made-up home under the test's temporary folder.
 * Published builds the folder that Install hands to the script, and RunTool runs the script and
 * the validators, returning exit code and text. ReadEntry and ExecArguments then decode an entry
 * independently of the script, while Decode and Measure turn a PNG into numbers to compare. The
 * two attributes at the end skip tests whose tool is missing.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using SkiaSharp;
using Velmoro.Game;
using Velmoro.Game.Art;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The Linux desktop's files in packaging/linux: the menu entry, the AppStream metainfo, the icons
/// the program writes with --write-icons, and install.sh putting them in one user's home.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// One id names the entry, the metainfo, the icon files and the launchable, so changing it
    /// means renaming the files in packaging/linux as well.
    /// </summary>
    static readonly string Id = GameSettings.ApplicationId;
    // the sizes desktops look for in the hicolor theme
    static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// xUnit makes a new instance for each case, so every row of a theory gets an empty folder of
    /// its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-desktop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Found from the repository root, so the tests read the committed files and not copies in the
    /// build output.
    /// </summary>
    static string Packaging => Path.Combine(RepositoryRoot(), "packaging", "linux");
    static string EntryFile => Path.Combine(Packaging, Id + ".desktop");
    static string MetainfoFile => Path.Combine(Packaging, Id + ".metainfo.xml");

    [Fact]
    public void EntryAndMetainfo_NameTheOneId_TheIconAndTheProgram()
    {
        var entry = ReadEntry(File.ReadAllText(EntryFile));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(Id, entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        // Compared with whole items of the list: "Game;ArcadeGame;" passes, "ArcadeGame;" alone
        // does not.
        Assert.Contains("Game", entry["Categories"].Split(';'));
        // the published program is named after the desktop program's assembly
        Assert.Equal(Path.GetFileNameWithoutExtension(DesktopProgram.DllPath), entry["Exec"]);
        // the window library names the window's X class after its title: so the dock finds the entry
        string title = (string)DesktopProgram.Assembly.GetType("Velmoro.Desktop.RaylibBackend", throwOnError: true)!
            .GetField("Title", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetRawConstantValue()!;
        // The title is read by reflection as a private compile-time constant. Renaming the field,
        // making it public or turning it into a static readonly one breaks this test, though the
        // program still builds.
        Assert.Equal(title, entry["StartupWMClass"]);

        var component = XDocument.Load(MetainfoFile).Root!;
        Assert.Equal("component", component.Name.LocalName);
        Assert.Equal("desktop-application", (string?)component.Attribute("type"));
        Assert.Equal(Id, Text(component, "id"));
        Assert.Equal(entry["Name"], Text(component, "name"));
        Assert.False(string.IsNullOrWhiteSpace(Text(component, "summary")));
        // metadata must be under one of the licences AppStream allows for it
        Assert.Contains(Text(component, "metadata_license"), new[] { "FSFAP", "MIT", "0BSD", "CC0-1.0", "CC-BY-3.0", "CC-BY-4.0", "CC-BY-SA-3.0", "CC-BY-SA-4.0", "GFDL-1.1", "GFDL-1.2", "GFDL-1.3", "BSL-1.0", "FTL", "FSFUL" });
        Assert.False(string.IsNullOrWhiteSpace(Text(component, "project_license")));
        var launchable = Assert.Single(component.Elements("launchable"));
        Assert.Equal("desktop-id", (string?)launchable.Attribute("type"));
        // The launchable is the file name with its extension, while the component's id above goes
        // without it.
        Assert.Equal(Id + ".desktop", launchable.Value.Trim());
        var paragraphs = component.Element("description")!.Elements("p").ToList();
        Assert.NotEmpty(paragraphs);
        Assert.All(paragraphs, p => Assert.False(string.IsNullOrWhiteSpace(p.Value)));
    }

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void Entry_PassesDesktopFileValidate()
    {
        // Exit code and text are both checked, because the tool can print a hint and still exit
        // with 0.
        var result = RunTool("desktop-file-validate", [EntryFile]);
        // it prints errors, warnings and hints alike; a clean entry gets none
        Assert.True(result.ExitCode == 0 && result.Output.Trim().Length == 0, result.Output);
    }

    [ToolFact("appstreamcli", "appstream")]
    public void Metainfo_PassesAppstreamValidate()
    {
        // --strict: any issue above a pedantic hint fails
        var result = RunTool("appstreamcli", ["validate", "--no-net", "--strict", MetainfoFile]);
        Assert.True(result.ExitCode == 0, result.Output);
    }

    [Fact]
    public void WriteIcons_WritesTheBall_AtEveryHicolorSize_AndNothingElse()
    {
        string icons = Path.Combine(folder, "icons");

        // no display: the icons need no window
        var result = DesktopProgram.Run(["--write-icons", icons]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        var expected = IconSizes.Select(size => Path.Combine(icons, $"{size}x{size}", "apps", Id + ".png")).Order().ToArray();
        // Both lists are sorted the same way, so the order in which the file system lists them
        // doesn't matter. Equal lists also mean that no size is missing and no other file was
        // written.
        Assert.Equal(expected, Directory.EnumerateFiles(icons, "*", SearchOption.AllDirectories).Order().ToArray());

        var ball = GameArt.Shared.BasketBall.Texture;
        // The mean colour of the art itself is the yardstick for every size. Its shape is dropped,
        // as the expected circle is worked out from the radius below.
        var (ballColour, _) = Measure(ball.Pixels, ball.Width);
        foreach (int size in IconSizes)
        {
            byte[] pixels = Decode(Path.Combine(icons, $"{size}x{size}", "apps", Id + ".png"), size);
            if (size == ball.Width)
                Assert.Equal(ball.Pixels, pixels); // at the art's own size, exactly the ball as drawn
            // Coverage and centre are fractions of the picture, so one set of limits serves 16 px
            // and 512 px alike. The disc covers π × (124/256)², about 0.737, so anything from
            // roughly 0.717 to 0.757 passes.
            var (colour, shape) = Measure(pixels, size);
            // the ball fills a circle of radius 124 in the middle of its 256 px, at every size
            Assert.True(Math.Abs(shape.Coverage - Math.PI * (124.0 / 256) * (124.0 / 256)) < 0.02, $"{size} px: coverage {shape.Coverage:F3}");
            Assert.True(Math.Abs(shape.CentreX - 0.5) < 0.01 && Math.Abs(shape.CentreY - 0.5) < 0.01, $"{size} px: centre {shape.CentreX:F3},{shape.CentreY:F3}");
            Assert.True(shape.CornersClear, $"{size} px: a corner is not transparent");
            // Scaling blends neighbouring pixels, so each channel's mean may differ by just under
            // 6 levels of 255.
            for (int c = 0; c < 3; c++)
                Assert.True(Math.Abs(colour[c] - ballColour[c]) < 6, $"{size} px: mean colour {string.Join(",", colour.Select(v => v.ToString("F0")))}, the ball's {string.Join(",", ballColour.Select(v => v.ToString("F0")))}");
        }
    }

    [PosixFact("symbolic links")]
    public void WriteIcons_ReplacesOldIcons_AndALinkInAnIconsPlace_NeverWritingThroughIt()
    {
        string icons = Path.Combine(folder, "icons");
        string victim = Path.Combine(folder, "victim.txt");
        // The text is the proof: had the program opened the link for writing, this file would hold
        // a PNG afterwards.
        File.WriteAllText(victim, "kept");
        Directory.CreateDirectory(Path.Combine(icons, "48x48", "apps"));
        Directory.CreateDirectory(Path.Combine(icons, "16x16", "apps"));
        string linked = Path.Combine(icons, "48x48", "apps", Id + ".png");
        File.CreateSymbolicLink(linked, victim);
        string old = Path.Combine(icons, "16x16", "apps", Id + ".png");
        File.WriteAllText(old, "an older icon");

        var result = DesktopProgram.Run(["--write-icons", icons]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        Assert.Equal("kept", File.ReadAllText(victim));
        // No longer a link, and the next check shows that a real 48 px picture took its place.
        Assert.Null(new FileInfo(linked).LinkTarget);
        Assert.Equal(48, SKBitmap.DecodeBounds(linked).Width);
        Assert.Equal(16, SKBitmap.DecodeBounds(old).Width);
    }

    [Theory]
    [InlineData("{folder}/plain-file", 1, "--write-icons: cannot write the icons in")]
    [InlineData("{folder}/plain-file/icons", 1, "--write-icons: cannot write the icons in")]
    [InlineData(" ", 2, "--write-icons needs a path")]
    public void WriteIcons_WhereNoneCanBeWritten_SaysSoInOneLine(string where, int exitCode, string named)
    {
        // a folder that is a file: no one can write there, not even root
        File.WriteAllText(Path.Combine(folder, "plain-file"), "");

        // Attribute arguments must be constants, so the rows carry {folder} and the real path is
        // filled in here. The blank path has no placeholder and reaches the program as it is,
        // expecting exit code 2 where the unwritable ones expect 1.
        var result = DesktopProgram.Run(["--write-icons", where.Replace("{folder}", folder)]);

        Assert.Equal(exitCode, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(named, line);
    }

    /// <summary>
    /// {home} and {folder} are filled in by the test, since neither path exists when the rows are
    /// made. A null XDG_DATA_HOME means the variable is absent, not empty.
    /// </summary>
    public static TheoryData<string, string?, string> DataFolders => new()
    {
        // home, XDG_DATA_HOME, where the entry, icons and metainfo go
        { "home", null, "{home}/.local/share" },
        { "home", "{folder}/xdg data", "{folder}/xdg data" },
        // the XDG rule: a relative value is ignored
        { "home", "relative/data", "{home}/.local/share" },
        // a home whose name needs quoting in Exec
        { "my home/it's \"$HOME\" `x` \\ too", null, "{home}/.local/share" },
    };

    [ToolTheory("desktop-file-validate", "desktop-file-utils")]
    [MemberData(nameof(DataFolders))]
    public void InstallScript_PutsProgramEntryIconsAndMetainfo_InTheUsersHome(string homeName, string? xdgDataHome, string expectedData)
    {
        // The last row's name holds a slash, so that home lies two levels down, with a space in
        // the first and quotes, $, backticks and a backslash in the second.
        string home = Path.Combine(folder, homeName);
        Directory.CreateDirectory(home);
        string data = expectedData.Replace("{home}", home).Replace("{folder}", folder);
        // Each published folder has a differently named extra file, which tells afterwards whose
        // content was installed.
        string published = Published("first.so");

        var first = Install(published, home, xdgDataHome?.Replace("{folder}", folder));
        // installing again over the old one replaces it whole: nothing of the old folder stays
        var second = Install(Published("second.so"), home, xdgDataHome?.Replace("{folder}", folder));

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(second.ExitCode == 0, second.Output);
        // The program goes below the home even when XDG_DATA_HOME sends the entry, icons and
        // metainfo elsewhere.
        string target = Path.Combine(home, ".local", "opt", "velmoro");
        Assert.Equal(new[] { "Velmoro", "second.so" }, Directory.EnumerateFileSystemEntries(target).Select(e => Path.GetFileName(e)).Order().ToArray());
        // Nothing else in opt: a staging or backup folder left by the replacement would show up
        // here.
        Assert.Equal(new[] { target }, Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(target)!));

        string entryPath = Path.Combine(data, "applications", Id + ".desktop");
        var validated = RunTool("desktop-file-validate", [entryPath]);
        Assert.True(validated.ExitCode == 0 && validated.Output.Trim().Length == 0, validated.Output);
        string installed = File.ReadAllText(entryPath);
        var entry = ReadEntry(installed);
        // Decoding Exec must give back the exact path as a single argument. Had the script quoted
        // too little, a home with a space would split into two or trip over a reserved character.
        Assert.Equal(Path.Combine(target, "Velmoro"), Assert.Single(ExecArguments(entry["Exec"])));
        // all but Exec as committed
        static string WithoutExec(string text) => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)));
        // The same lines in the same order, so the script may change Exec and nothing else.
        Assert.Equal(WithoutExec(File.ReadAllText(EntryFile)), WithoutExec(installed));

        Assert.Equal(File.ReadAllText(MetainfoFile), File.ReadAllText(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));
        foreach (int size in IconSizes)
            Assert.Equal(size, SKBitmap.DecodeBounds(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png")).Width);
        // no temporary files left beside the entry and the metainfo
        Assert.Equal(new[] { Id + ".desktop" }, Directory.EnumerateFileSystemEntries(Path.Combine(data, "applications")).Select(e => Path.GetFileName(e)).ToArray());
        Assert.Equal(new[] { Id + ".metainfo.xml" }, Directory.EnumerateFileSystemEntries(Path.Combine(data, "metainfo")).Select(e => Path.GetFileName(e)).ToArray());
    }

    [ToolFact("appstreamcli", "appstream")]
    public void InstalledTree_PassesAppstreamValidateTree()
    {
        // laid out as a system's /usr/share, where validate-tree looks: the metainfo finds its entry and icons
        string root = Path.Combine(folder, "root");
        string home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;

        // XDG_DATA_HOME is what puts the files under root/usr/share; the home lies outside the
        // tree that is validated.
        var installed = Install(Published("lib.so"), home, Path.Combine(root, "usr", "share"));
        var result = RunTool("appstreamcli", ["validate-tree", "--no-net", "--strict", root]);

        Assert.True(installed.ExitCode == 0, installed.Output);
        Assert.True(result.ExitCode == 0, result.Output);
        // The exit code alone doesn't tell whether the tool came across the metainfo, so its name
        // must appear in the report.
        Assert.Contains(Id + ".metainfo.xml", result.Output);
    }

    [LinuxTheory("install.sh is for Linux")]
    [InlineData("per%cent", "HOME holds a %")]
    [InlineData("", "HOME is not set")]
    public void InstallScript_RefusesAHomeItCannotUse_InstallingNothing(string homeName, string named)
    {
        // An empty name gives an empty HOME, which RunTool sets as such; only null would remove
        // the variable.
        string home = homeName.Length > 0 ? Path.Combine(folder, homeName) : "";
        if (home.Length > 0) Directory.CreateDirectory(home);

        var result = Install(Published("lib.so"), home, null);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(named, result.Output);
        // The published folder lies beside the home, not in it, so anything found here would come
        // from the script. With no home there is no place to look.
        if (home.Length > 0) Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [LinuxFact("install.sh is for Linux")]
    public void InstallScript_WithoutAProgramInTheFolder_InstallsNothing()
    {
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        // The folder exists but is empty, so the refusal is about the missing program and not
        // about a wrong path.
        string empty = Directory.CreateDirectory(Path.Combine(folder, "not-published")).FullName;

        var result = Install(empty, home, null);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no Velmoro program", result.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    /// <summary>A stand-in for the published folder: a Velmoro that runs the built program, and one more file.</summary>
    string Published(string extraFile)
    {
        // Named after the extra file, so two calls in one test give two separate folders.
        string published = Directory.CreateDirectory(Path.Combine(folder, "published-" + extraFile)).FullName;
        // Takes the host named in DOTNET_HOST_PATH if that file exists, else the dotnet found on
        // the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : SearchPath.Find("dotnet")!;
        string program = Path.Combine(published, "Velmoro");
        // exec puts the program in the shell's place, so its exit code comes back unchanged, and
        // "$@" hands on each argument whole even if it holds spaces.
        File.WriteAllText(program, $"#!/bin/sh\nexec '{dotnet}' '{DesktopProgram.DllPath}' \"$@\"\n");
        // Octal 755: the owner may read, write and run it, others read and run it. Without the run
        // bits the file could not be started as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(published, extraFile), "");
        return published;
    }

    static (int ExitCode, string Output) Install(string published, string home, string? xdgDataHome)
    {
        // Both variables are given on each call, a null one being removed, so the tester's own
        // home and XDG_DATA_HOME never reach the script.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdgDataHome };
        return RunTool(Path.Combine(Packaging, "install.sh"), [published], environment);
    }

    /// <summary>Runs a program to the end, standard output and error together.</summary>
    static (int ExitCode, string Output) RunTool(string program, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // A full path is used as it stands and a bare name is looked up on the PATH. The tool
        // attributes skip a test when that lookup finds nothing, so the name passed here should
        // match the attribute's.
        var start = new ProcessStartInfo(Path.IsPathFullyQualified(program) ? program : SearchPath.Find(program)!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // Null and empty differ: null takes an inherited variable away, "" leaves it set but
            // empty.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both reads begin before the wait. Read one after the other, a program filling the second
        // pipe would block and run into the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree, as a script may be waiting for a program it started.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish");
        }
        process.WaitForExit();
        // Result waits until each stream has closed. The errors follow the output as a block, so
        // the text doesn't show how the two were interleaved.
        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>The [Desktop Entry] group's keys (each once), their values unescaped as strings.</summary>
    static Dictionary<string, string> ReadEntry(string text)
    {
        // The group header must be the very first line. A second header, having no equals sign,
        // fails as "not a key" below, so the entry is held to one group.
        var lines = text.Split('\n');
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>();
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0 && !l.StartsWith('#')))
        {
            // Split at the first equals sign, so a value may hold more of them: "Exec=a=b" gives
            // Exec and "a=b". A line starting with one has no key and fails.
            int equals = line.IndexOf('=');
            Assert.True(equals > 0, $"not a key: {line}");
            // Add throws on a key that is already there, which is what enforces "each once".
            // Values are stored as written; ExecArguments undoes the escapes.
            keys.Add(line[..equals], line[(equals + 1)..]);
        }
        return keys;
    }

    /// <summary>
    /// Exec's arguments by the desktop entry rules: the string escapes first (\\ is one backslash),
    /// then the quoting, where a backslash before " ` $ or \ stands for that character.
    /// </summary>
    static List<string> ExecArguments(string exec)
    {
        // Two passes, because a backslash is escaped twice. Four in the file become two here and
        // one in the quoting pass; likewise \\$ becomes \$ and then a plain $.
        var unescaped = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept.
            if (exec[i] != '\\' || i + 1 == exec.Length)
            {
                unescaped.Append(exec[i]);
                continue;
            }
            char next = exec[++i];
            // An unknown escape keeps its backslash: \x stays \x, for the second pass to judge.
            unescaped.Append(next switch { 's' => " ", 'n' => "\n", 't' => "\t", 'r' => "\r", '\\' => "\\", _ => "\\" + next });
        }
        string s = unescaped.ToString();
        var arguments = new List<string>();
        var current = new StringBuilder();
        // any records that an argument has begun, even one without characters: "" in quotes yields
        // an empty argument, while a run of spaces yields none.
        bool quoted = false, any = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted)
            {
                // The order matters: a quote reached here closes the argument's quoting, since an
                // escaped one was already consumed along with its backslash by the next branch.
                if (c == '"') quoted = false;
                else if (c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '`' or '$' or '\\') current.Append(s[++i]);
                else
                {
                    // These three are valid inside quotes only after a backslash, so a bare one
                    // means that the script missed an escape.
                    Assert.False(c is '`' or '$' or '\\', $"unescaped {c} inside quotes: {exec}");
                    current.Append(c);
                }
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ')
            {
                if (any) arguments.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else
            {
                // Outside quotes these characters are reserved, so meeting one fails the test
                // instead of being passed through. A % is not listed and is not expanded as a
                // field code either.
                Assert.False(c is '\t' or '\n' or '\'' or '\\' or '>' or '<' or '~' or '|' or '&' or ';' or '$' or '*' or '?' or '#' or '(' or ')' or '`', $"reserved {c} outside quotes: {exec}");
                current.Append(c);
                any = true;
            }
        }
        Assert.False(quoted, $"unclosed quote: {exec}");
        // The last argument has no space after it to end it, so it is added here.
        if (any) arguments.Add(current.ToString());
        return arguments;
    }

    /// <summary>Straight RGBA bytes of a square PNG of <paramref name="size"/> px.</summary>
    static byte[] Decode(string path, int size)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"not a picture: {path}");
        Assert.Equal(size, codec.Info.Width);
        Assert.Equal(size, codec.Info.Height);
        // transparency kept: the ball sits on the desktop's own background
        Assert.NotEqual(SKAlphaType.Opaque, codec.Info.AlphaType);
        // Asks for straight RGBA whatever the file stores, the layout that Measure reads and that
        // the ball's own pixels are compared in.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, out byte[] pixels));
        return pixels;
    }

    /// <summary>
    /// Coverage is the share of the square from 0 to 1, and the centre is in fractions of the side,
    /// so 0.5 is the middle at any size.
    /// </summary>
    readonly record struct Shape(double Coverage, double CentreX, double CentreY, bool CornersClear);

    /// <summary>The mean colour under the alpha, and how much of the square the alpha covers and where.</summary>
    static (double[] Colour, Shape Shape) Measure(byte[] rgba, int size)
    {
        double alpha = 0, x = 0, y = 0;
        var colour = new double[3];
        for (int i = 0; i < size * size; i++)
        {
            // Each pixel counts by its alpha, so the hidden colour of a clear pixel has no effect
            // and one on the edge counts in part.
            double a = rgba[i * 4 + 3] / 255.0;
            alpha += a;
            // The half moves from a pixel's left edge to its middle. At 16 px an even square then
            // averages 8, or 0.5 of the side; without it 7.5, or 0.469, would miss the 0.01 limit.
            x += a * (i % size + 0.5);
            y += a * (i / size + 0.5);
            for (int c = 0; c < 3; c++) colour[c] += a * rgba[i * 4 + c];
        }
        // A wholly clear picture gives 0/0, which is NaN; comparisons with NaN are false, so the
        // caller's limits fail and don't pass by accident.
        for (int c = 0; c < 3; c++) colour[c] /= alpha;
        // The alpha bytes of the four corner pixels: at 16 px these are bytes 3, 63, 963 and 1023.
        bool corners = rgba[3] == 0 && rgba[(size - 1) * 4 + 3] == 0 && rgba[(size * (size - 1)) * 4 + 3] == 0 && rgba[(size * size - 1) * 4 + 3] == 0;
        return (colour, new Shape(alpha / (size * size), x / alpha / size, y / alpha / size, corners));
    }

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds Velmoro.slnx; the parent of
        // the topmost folder is null, which ends the search with the exception.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Velmoro.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException($"no Velmoro.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Exactly one direct child must have the name, so a translated second name or summary in the
    /// metainfo would fail here.
    /// </summary>
    static string Text(XElement parent, string name) => Assert.Single(parent.Elements(name)).Value.Trim();
}

/// <summary>A test of a Linux desktop tool: skipped, saying which package brings it, where it is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string program, string package)
    {
        // The system is checked before the PATH, so elsewhere the reason given is the platform and
        // not a package to install. With Skip left unset the test runs.
        if (!OperatingSystem.IsLinux()) Skip = $"{program} is a Linux desktop tool";
        else if (SearchPath.Find(program) is null) Skip = $"{program} is not installed here (package {package})";
    }
}

/// <summary>The same, for a table of cases.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip applies to the theory as a whole, so a missing tool skips all its rows for the same
    /// reason.
    /// </summary>
    public ToolTheoryAttribute(string program, string package)
    {
        if (!OperatingSystem.IsLinux()) Skip = $"{program} is a Linux desktop tool";
        else if (SearchPath.Find(program) is null) Skip = $"{program} is not installed here (package {package})";
    }
}
