using Raylib_cs;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>Saves the logical screen (the render texture, not the scaled window) as a 24-bit RGB PNG.</summary>
static unsafe class ScreenCapture
{
    public static void Save(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Render textures come back bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* fileType = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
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
            Raylib.UnloadImage(image);
        }
    }
}
