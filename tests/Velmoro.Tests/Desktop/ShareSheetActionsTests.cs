using Velmoro.Engine.Sharing;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The desktop's share actions against stand-in programs on a PATH of the test's own: each gets the
/// shared file's path as one argument; Save to Pictures makes dated copies and never overwrites.
/// </summary>
public sealed class ShareSheetActionsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-shareactions-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly Type actionsType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.ShareSheetActions", throwOnError: true)!;

    IShareActions Actions(Dictionary<string, string> environment, List<string>? copied = null)
    {
        var actions = (IShareActions)Activator.CreateInstance(actionsType, [(Func<string, string?>)(name => environment.GetValueOrDefault(name))])!;
        // the clipboard of a test is a list
        actionsType.GetProperty("CopyText")!.SetValue(actions, (Action<string>)(text => copied?.Add(text)));
        return actions;
    }

    string SharedFile()
    {
        // a space, a quote and a semicolon: a shell would split or run them
        string dir = Path.Combine(folder, "cache; it's");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "shared img.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        return file;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    string StandIn(string name, string binName = "bin", int exitCode = 0)
    {
        string bin = Path.Combine(folder, binName);
        Directory.CreateDirectory(bin);
        string record = Path.Combine(folder, name + ".argv");
        string script = Path.Combine(bin, name);
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\nexit {exitCode}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return record;
    }

    static string[] ArgumentsOf(string record)
    {
        for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
        return File.ReadAllLines(record);
    }

    [LinuxTheory("xdg-open and xclip are the Linux desktop's")]
    // scenario: the player picks an action / the program it starts and the arguments it gets
    [InlineData(ShareActionIds.Open, "xdg-open", "Opened")]
    [InlineData(ShareActionIds.ShowInFolder, "xdg-open", "Shown")]
    [InlineData(ShareActionIds.CopyImage, "xclip", "CopiedImage")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Each_program_gets_the_path_as_one_argument(string action, string program, string outcome)
    {
        string record = StandIn(program);
        string file = SharedFile();
        var result = Actions(new() { ["PATH"] = Path.Combine(folder, "bin") }).Perform(action, file, DateTime.Now, _ => { });
        Assert.Equal((outcome, action), (result.Outcome, result.AppId));
        string[] expected = action switch
        {
            ShareActionIds.ShowInFolder => ["1", Path.GetDirectoryName(file)!],
            ShareActionIds.CopyImage => ["6", "-selection", "clipboard", "-t", "image/png", "-i", file],
            _ => ["1", file],
        };
        Assert.Equal(expected, ArgumentsOf(record));
    }

    [Fact]
    public void Without_a_picture_copier_copy_falls_back_to_the_path()
    {
        string file = SharedFile();
        var copied = new List<string>();
        var log = new List<string>();
        var actions = Actions(new() { ["PATH"] = Path.Combine(folder, "nothing-here") }, copied);
        var result = actions.Perform(ShareActionIds.CopyImage, file, DateTime.Now, log.Add);
        Assert.Equal(("CopiedPath", "Path copied"), (result.Outcome, result.Words));
        Assert.Equal([file], copied);
        Assert.Equal([OperatingSystem.IsLinux() ? $"share: no xclip on PATH; copied the path {file}" : $"share: copied the path {file}"], log);
    }

    [LinuxTheory("xdg-open and xclip are the Linux desktop's")]
    // scenario: the program exits 1, first on an absolute PATH entry / a failure on the sheet and in
    // the log, never "Picture copied" or "Opened"; a picture that could not be copied leaves its path
    [InlineData(ShareActionIds.Open, "xdg-open", "Failed", "xdg-open did not work")]
    [InlineData(ShareActionIds.ShowInFolder, "xdg-open", "Failed", "xdg-open did not work")]
    [InlineData(ShareActionIds.CopyImage, "xclip", "CopiedPath", "Path copied")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_program_that_exits_non_zero_is_a_failure(string action, string program, string outcome, string words)
    {
        string record = StandIn(program, exitCode: 1);
        string file = SharedFile();
        var copied = new List<string>();
        var log = new List<string>();
        var result = Actions(new() { ["PATH"] = Path.Combine(folder, "bin") }, copied)
            .Perform(action, file, DateTime.Now, log.Add);
        Assert.True(File.Exists(record), $"the stand-in {program} did not run");
        Assert.Equal((outcome, words), (result.Outcome, result.Words));
        string failed = $"share: {Path.Combine(folder, "bin", program)} failed (exit 1)";
        Assert.Equal([action == ShareActionIds.CopyImage ? $"{failed}; copied the path {file}" : failed], log);
        Assert.Equal(action == ShareActionIds.CopyImage ? [file] : [], copied);
    }

    [LinuxTheory("xdg-open and xclip are the Linux desktop's")]
    // scenario: the only program of that name is in a relative PATH entry, beside an absolute entry
    // without it / it never runs, and the sheet says it is not there
    [InlineData(ShareActionIds.Open, "xdg-open", "Failed", "No xdg-open here")]
    [InlineData(ShareActionIds.CopyImage, "xclip", "CopiedPath", "Path copied")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_program_in_a_relative_path_entry_is_not_run(string action, string program, string outcome, string words)
    {
        string record = StandIn(program, "planted");
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(folder, "planted"));
        var result = Actions(new() { ["PATH"] = relative + Path.PathSeparator + Path.Combine(folder, "nothing-here") })
            .Perform(action, SharedFile(), DateTime.Now, _ => { });
        Assert.Equal((outcome, words), (result.Outcome, result.Words));
        Assert.False(File.Exists(record), $"the planted {program} ran");
    }

    [LinuxFact("xdg-open is the Linux desktop's")]
    public void Without_xdg_open_open_fails_with_a_line_naming_it()
    {
        string file = SharedFile();
        var log = new List<string>();
        var open = Actions(new() { ["PATH"] = Path.Combine(folder, "nothing-here") }).Perform(ShareActionIds.Open, file, DateTime.Now, log.Add);
        Assert.Equal(("Failed", "No xdg-open here"), (open.Outcome, open.Words));
        Assert.Contains(log, l => l.Contains("xdg-open"));
    }

    [Fact]
    public void Save_to_pictures_makes_the_folder_and_dated_copies_that_never_overwrite()
    {
        // scenario: two saves within the same second into a pictures folder that does not exist yet
        string file = SharedFile();
        string pictures = Path.Combine(folder, "My Pictures");
        var actions = Actions(new() { ["XDG_PICTURES_DIR"] = pictures });
        var at = new DateTime(2026, 12, 23, 13, 5, 9);
        var log = new List<string>();
        var first = actions.Perform(ShareActionIds.SaveToPictures, file, at, log.Add);
        Assert.Equal(("Saved", "Saved to My Pictures/Velmoro 2026-12-23 13-05-09.png"), (first.Outcome, first.Words));
        Assert.Equal("Saved", actions.Perform(ShareActionIds.SaveToPictures, file, at, log.Add).Outcome);
        // where each copy went, for the player to find it
        Assert.Equal([$"share: saved a copy as {Path.Combine(pictures, "Velmoro 2026-12-23 13-05-09.png")}",
            $"share: saved a copy as {Path.Combine(pictures, "Velmoro 2026-12-23 13-05-09 (2).png")}"], log);
        Assert.Equal(["Velmoro 2026-12-23 13-05-09 (2).png", "Velmoro 2026-12-23 13-05-09.png"],
            Directory.GetFiles(pictures).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(pictures), f => Assert.Equal([1, 2, 3], File.ReadAllBytes(f)));

        // a relative XDG value is no folder to use: ~/Pictures then
        var fallback = Actions(new() { ["XDG_PICTURES_DIR"] = "Pictures", ["HOME"] = Path.Combine(folder, "home") });
        Assert.Equal(Path.Combine(folder, "home", "Pictures"), (string)actionsType.GetMethod("PicturesFolder")!.Invoke(fallback, null)!);
    }
}
