using Velmoro.Engine.SystemServices;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The desktop's link opener against stand-in xdg-mime and xdg-open programs put first on PATH:
/// the opener gets the link as its one argument, and the store page where no program handles
/// store links.
/// </summary>
public sealed class SystemLinkHandlerTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-links-").FullName;
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        Directory.Delete(folder, recursive: true);
    }

    [LinuxTheory("xdg-mime and xdg-open are the Linux desktop's")]
    // scenario: what xdg-mime names for market: links / the one argument xdg-open receives
    [InlineData("", "https://play.google.com/store/apps/details?id=com.velmoro.basketball%3Btouch%20x")]
    [InlineData("store.desktop", "market://details?id=com.velmoro.basketball;touch x")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_opener_gets_the_link_or_its_store_page_as_one_argument(string handler, string expected)
    {
        string record = Path.Combine(folder, "argv.txt");
        Script("xdg-mime", $"#!/bin/sh\necho '{handler}'\n");
        Script("xdg-open", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        Environment.SetEnvironmentVariable("PATH", folder + Path.PathSeparator + path);

        var type = DesktopProgram.Assembly.GetType("Velmoro.Desktop.SystemLinkHandler", throwOnError: true)!;
        var opener = (ILinkHandler)Activator.CreateInstance(type)!;
        var link = new Uri("market://details?id=com.velmoro.basketball;touch x");
        var log = new List<string>();
        var answer = opener.Open(link, LinkOpener.StoreFallback(link), line => { lock (log) log.Add(line); });

        Assert.True(answer.Wait(TimeSpan.FromSeconds(20)), "the opener did not answer");
        Assert.True(answer.Result);   // handed on: the game shows nothing
        for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
        var argv = File.ReadAllLines(record);
        Assert.Equal(["1", expected], argv);
        lock (log) Assert.Equal(handler == "" ? 1 : 0, log.Count);
    }

    [LinuxFact("xdg-mime and xdg-open are the Linux desktop's")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_opener_that_exits_non_zero_is_logged_as_a_failure()
    {
        // scenario: a web link, and an xdg-open first on PATH that exits 1 / one line naming it and its exit
        string record = Path.Combine(folder, "ran");
        Script("xdg-open", $"#!/bin/sh\n: > '{record}'\nexit 1\n");
        Environment.SetEnvironmentVariable("PATH", folder + Path.PathSeparator + path);

        var type = DesktopProgram.Assembly.GetType("Velmoro.Desktop.SystemLinkHandler", throwOnError: true)!;
        var opener = (ILinkHandler)Activator.CreateInstance(type)!;
        var link = new Uri("https://example.org/velmoro");
        var logged = new TaskCompletionSource<string>();
        var answer = opener.Open(link, null, line => logged.TrySetResult(line));

        Assert.True(logged.Task.Wait(TimeSpan.FromSeconds(20)), "nothing was logged");
        Assert.True(answer.Wait(TimeSpan.FromSeconds(20)), "the opener did not answer");
        Assert.False(answer.Result);  // the game is told, and shows the address
        Assert.True(File.Exists(record), "the stand-in xdg-open did not run");
        Assert.Equal($"open link: could not open https://example.org/velmoro: {Path.Combine(folder, "xdg-open")} failed (exit 1)", logged.Task.Result);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    void Script(string name, string text)
    {
        string file = Path.Combine(folder, name);
        File.WriteAllText(file, text);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
