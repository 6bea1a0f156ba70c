using Raylib_cs;
using Velmoro.Engine.Capture;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// The logical screen (the render texture, not the scaled window) as a 24-bit RGB PNG. Reading the
/// pixels back needs the GL context, so <see cref="Grab"/> runs on the main loop; turning them into
/// a PNG touches only memory, so <see cref="IScreenGrab.Write"/> may run on any thread.
/// </summary>
static unsafe class ScreenCapture
{
    public static IScreenGrab Grab(RenderTexture2D target) => new Pixels(Raylib.LoadImageFromTexture(target.Texture));

    public static void Save(RenderTexture2D target, string path) => Grab(target).Write(path);

    sealed class Pixels(Image image) : IScreenGrab
    {
        public void Write(string path)
        {
            var taken = image;
            image = default;
            if (taken.Data is null) throw new IOException($"screenshot: no pixels for {path}");
            try
            {
                // Render textures come back bottom row first.
                Raylib.ImageFlipVertical(ref taken);
                Raylib.ImageFormat(ref taken, PixelFormat.UncompressedR8G8B8);
                int size = 0;
                byte* png;
                fixed (byte* fileType = ".png\0"u8)
                    png = Raylib.ExportImageToMemory(taken, (sbyte*)fileType, &size);
                if (png is null || size <= 0)
                    throw new IOException($"screenshot: could not encode {path}");
                try
                {
                    string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    SafeFiles.WriteWhole(path, new ReadOnlySpan<byte>(png, size));
                }
                finally
                {
                    Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib.UnloadImage(taken);
            }
        }
    }
}
