using System.Security.Cryptography;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The shared file as the headless program writes it: its place, size, format and replacement.</summary>
public sealed class ShareFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-sharefile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Runs the menu on a 1080 x 2340 logical screen with the given script; returns the shared file's bytes.</summary>
    byte[] Share(string name, string script)
    {
        string dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "in.txt"), script);
        var run = DesktopProgram.Run(["--headless", "--frames", "330", "--seed", "4", "--no-ads", "--window", "540x1170",
            "--data-dir", Path.Combine(dir, "data"), "--input", Path.Combine(dir, "in.txt")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        string cache = Path.Combine(dir, "data", "cache");
        string file = Path.Combine(cache, "shared img.png");
        Assert.Contains($"share: {file}", run.ErrorLines);
        // nothing else is left behind in the cache
        Assert.Equal([file], Directory.GetFiles(cache));
        var png = PngFile.Read(file);
        Assert.Equal((1080, 2340, 8, 2), (png.Width, png.Height, png.BitDepth, png.ColourType));
        return File.ReadAllBytes(file);
    }

    [Fact]
    public void Two_shares_in_a_row_write_the_same_file_and_the_second_replaces_the_first()
    {
        // scenario: share on the menu's first page, cancel, open the mode page, share again /
        // the file then holds the mode page, byte for byte what a lone second share writes
        const string first = "200 click MenuShare\n240 click ShareCancel\n";
        const string second = "260 click modes\n300 click MenuShare\n";
        var firstOnly = Share("first", first);
        var both = Share("both", first + second);
        var secondOnly = Share("second", "240 click ShareCancel\n" + second);
        Assert.NotEqual(SHA256.HashData(firstOnly), SHA256.HashData(both));
        Assert.Equal(SHA256.HashData(secondOnly), SHA256.HashData(both));
    }

    [Fact]
    public void The_picture_is_the_frame_the_share_was_asked_in_as_drawn_at_its_end()
    {
        // scenario: F12 in the very frame whose tap opens the menu's mode page / the file shows the
        // mode page, byte for byte what a share in the same frame writes when the page opened earlier
        var sameFrame = Share("same frame", "200 click modes\n201 key F12\n");
        var earlier = Share("earlier", "196 click modes\n201 key F12\n");
        Assert.Equal(SHA256.HashData(earlier), SHA256.HashData(sameFrame));
    }

    [PosixTheory("links as planted here are a Unix matter")]
    // scenario: a link to prefs.json left under the shared file's name or its temporary name /
    // the share replaces the link with the picture and the saved progress stays as it was
    [InlineData("shared img.png")]
    [InlineData("shared img.png.tmp")]
    public void A_share_never_writes_through_a_link_in_the_cache(string planted)
    {
        string data = Path.Combine(folder, "data"), prefs = Path.Combine(data, "prefs.json");
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        // nothing in the menu changes these, so nothing rewrites the file after the share
        const string progress = "{\"BallAvailability\": 1, \"Coins\": 40, \"FloorAvailability\": 1, \"NetAvailability\": 1}";
        File.WriteAllText(prefs, progress);
        File.CreateSymbolicLink(Path.Combine(data, "cache", planted), prefs);
        File.WriteAllText(Path.Combine(folder, "in.txt"), "200 click MenuShare\n");
        var run = DesktopProgram.Run(["--headless", "--frames", "220", "--seed", "4", "--no-ads",
            "--data-dir", data, "--input", Path.Combine(folder, "in.txt")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Equal(progress, File.ReadAllText(prefs));
        string file = Path.Combine(data, "cache", "shared img.png");
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(1080, PngFile.Read(file).Width);
    }
}
