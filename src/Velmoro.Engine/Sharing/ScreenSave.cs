using Velmoro.Engine.Capture;
using Velmoro.Engine.Input;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Engine.Sharing;

/// <summary>
/// One screenshot on its way to its file: taken at the end of a frame, then encoded, written whole
/// and read back small for the sheet on a thread of its own, so play does not stop for it. Each save
/// first waits for the one before it, so the file ends up holding the last share's picture. The main
/// loop only looks at <see cref="IsDone"/>.
/// </summary>
public sealed class ScreenSave
{
    const float ThumbnailWidth = 360f;

    Thread? worker;
    volatile bool done;

    ScreenSave(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file is whole, or will not be; what follows holds from here on.</summary>
    public bool IsDone => done;

    /// <summary>Why the file could not be written, in one line; null when it was.</summary>
    public string? Problem { get; private set; }

    /// <summary>The written file read back and made small (RGBA); null when it could not be read, <see cref="ShowProblem"/> saying why.</summary>
    internal (int Width, int Height, byte[] Rgba)? Thumbnail { get; private set; }

    internal string? ShowProblem { get; private set; }

    /// <summary>A save that never starts: the file cannot be written for <paramref name="problem"/>.</summary>
    internal static ScreenSave Refused(string path, string problem) => new(path) { Problem = problem, done = true };

    internal static ScreenSave Start(string path, IScreenGrab grab, ScreenSave? before)
    {
        var save = new ScreenSave(path);
        // not a background thread: a game quitting mid-save still finishes the file
        save.worker = new Thread(() => save.Run(grab, before)) { Name = "share save", IsBackground = false };
        save.worker.Start();
        return save;
    }

    /// <summary>Blocks until the file is whole or has failed.</summary>
    public void Wait() => worker?.Join();

    void Run(IScreenGrab grab, ScreenSave? before)
    {
        try
        {
            before?.Wait();
            // what a game killed mid-save left beside the file
            SafeFiles.RemoveStaleTemporaryFiles(Path);
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            grab.Write(Path);
            if (File.Exists(Path)) Thumbnail = ReadBackSmall();
            else Problem = "nothing was written";
        }
        catch (Exception e) // a fault here is the sheet's one line, never the end of the game
        {
            Problem = Printable.Line(e.Message);
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>The file as written, so the sheet shows the very picture it shares.</summary>
    (int, int, byte[])? ReadBackSmall()
    {
        try
        {
            var (w, h, rgb) = PngReader.ReadRgb(Path);
            int f = Math.Max(1, (int)MathF.Ceiling(w / ThumbnailWidth));
            int tw = Math.Max(1, w / f), th = Math.Max(1, h / f);
            var pixels = new byte[tw * th * 4];
            for (int y = 0; y < th; y++)
                for (int x = 0; x < tw; x++)
                {
                    int r = 0, g = 0, b = 0;
                    for (int dy = 0; dy < f; dy++)
                        for (int dx = 0; dx < f; dx++)
                        {
                            int i = ((y * f + dy) * w + x * f + dx) * 3;
                            r += rgb[i]; g += rgb[i + 1]; b += rgb[i + 2];
                        }
                    int n = f * f, o = (y * tw + x) * 4;
                    pixels[o] = (byte)(r / n); pixels[o + 1] = (byte)(g / n); pixels[o + 2] = (byte)(b / n); pixels[o + 3] = 255;
                }
            return (tw, th, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            ShowProblem = Printable.Line(e.Message);
            return null;
        }
    }
}
