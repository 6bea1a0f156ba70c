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
    readonly string? frameBufferFolder;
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
        // -fbdir: the screen is also a file, so a test can read what the window shows
        frameBufferFolder = Directory.CreateTempSubdirectory("velmoro-xvfb-").FullName;
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-fbdir", frameBufferFolder }) start.ArgumentList.Add(a);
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

    /// <summary>The private server's screen as an XWD file, kept current by the server; null without one.</summary>
    public string? FrameBufferFile => frameBufferFolder is null ? null : Path.Combine(frameBufferFolder, "Xvfb_screen0");

    /// <summary>A pixel of the private server's screen, read from its frame buffer file (24-bit, 32 bits a pixel, low byte first).</summary>
    public (byte R, byte G, byte B) ScreenPixel(int x, int y)
    {
        using var file = new FileStream(FrameBufferFile ?? throw new InvalidOperationException("no private X server"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> header = stackalloc byte[100];
        file.ReadExactly(header);
        static uint Field(ReadOnlySpan<byte> h, int i) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(h[(4 * i)..]);
        uint headerSize = Field(header, 0), bitsPerPixel = Field(header, 11), bytesPerLine = Field(header, 12), colours = Field(header, 19);
        if (bitsPerPixel != 32) throw new InvalidOperationException($"the frame buffer has {bitsPerPixel} bits a pixel");
        file.Position = headerSize + colours * 12 + y * bytesPerLine + x * 4;
        Span<byte> pixel = stackalloc byte[4];
        file.ReadExactly(pixel);
        return (pixel[2], pixel[1], pixel[0]);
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
        if (frameBufferFolder != null) Directory.Delete(frameBufferFolder, recursive: true);
    }
}
