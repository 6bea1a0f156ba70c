using System.Runtime.InteropServices;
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
    const int GlRgb = 0x1907, GlUnsignedByte = 0x1401, GlPackAlignment = 0x0D05;

    // The window library's own pointers to the GL calls, set when its window opened: reading the
    // pixels straight into a buffer of ours. Where the library does not show them, its own read
    // serves, into a buffer it makes there and then.
    static readonly nint readPixelsSlot = GlSlot("glad_glReadPixels"), pixelStoreSlot = GlSlot("glad_glPixelStorei");

    static nint GlSlot(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library) && NativeLibrary.TryGetExport(library, name, out nint slot) ? slot : 0;

    /// <summary>
    /// A render texture of the logical size with no depth buffer: 2D drawing never tests depth, and
    /// a fresh buffer of that size costs the frame the time to page it in.
    /// </summary>
    public static RenderTexture2D Target(int width, int height)
    {
        uint frame = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(frame, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = frame,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (frame != 0 && colour != 0 && Rlgl.FramebufferComplete(frame)) return target;
        Raylib.UnloadRenderTexture(target);
        throw new InvalidOperationException("screenshot: no render texture of the logical size");
    }

    /// <summary>
    /// A buffer for <paramref name="width"/> x <paramref name="height"/> RGB pixels, paged in on a
    /// worker while the main loop draws the frame into the target: written to fresh, its 6 MB
    /// would fault in page by page inside the frame.
    /// </summary>
    public static Task<nint> Reserve(int width, int height)
    {
        if (readPixelsSlot == 0 || pixelStoreSlot == 0 || *(nint*)readPixelsSlot == 0 || *(nint*)pixelStoreSlot == 0) return Task.FromResult<nint>(0);
        nuint size = (nuint)width * (nuint)height * 3;
        return Task.Run(() =>
        {
            byte* buffer = (byte*)NativeMemory.Alloc(size);
            for (nuint at = 0; at < size; at += (nuint)Environment.SystemPageSize) buffer[at] = 0;
            return (nint)buffer;
        });
    }

    /// <summary>A reserved buffer no capture came to use.</summary>
    public static void Release(Task<nint> reserved)
    {
        if (Taken(reserved) is not 0 and nint buffer) NativeMemory.Free((void*)buffer);
    }

    // a buffer that could not be had is none: the library's own read tries with what is left
    static nint Taken(Task<nint> reserved)
    {
        try
        {
            return reserved.Result;
        }
        catch (AggregateException e) when (e.InnerException is OutOfMemoryException)
        {
            return 0;
        }
    }

    /// <summary>The target's pixels, read into <paramref name="reserved"/> (taken over) or, where that is none, by the library's own read.</summary>
    public static IScreenGrab Grab(RenderTexture2D target, Task<nint> reserved)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        byte* buffer = (byte*)Taken(reserved);
        if (buffer is null) return new Pixels(Raylib.LoadImageFromTexture(target.Texture), ownBuffer: false);
        Rlgl.EnableFramebuffer(target.Id);
        // rows of 1080 RGB pixels come packed, whatever the alignment
        ((delegate* unmanaged<int, int, void>)*(nint*)pixelStoreSlot)(GlPackAlignment, 1);
        ((delegate* unmanaged<int, int, int, int, int, int, void*, void>)*(nint*)readPixelsSlot)(0, 0, width, height, GlRgb, GlUnsignedByte, buffer);
        Rlgl.DisableFramebuffer();
        return new Pixels(new Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 }, ownBuffer: true);
    }

    /// <summary>Lets go of a grab that will not be written.</summary>
    public static void Drop(IScreenGrab grab)
    {
        if (grab is Pixels pixels) pixels.Drop();
    }

    /// <summary>The pixels as read, bottom row first; <paramref name="ownBuffer"/> when they are in a buffer of ours, else in one of the library's.</summary>
    sealed class Pixels(Image image, bool ownBuffer) : IScreenGrab
    {
        public void Write(string path)
        {
            var taken = image;
            image = default;
            if (taken.Data is null) throw new IOException($"screenshot: no pixels for {path}");
            try
            {
                // Render textures come back bottom row first.
                if (ownBuffer) FlipRows((byte*)taken.Data, taken.Width * 3, taken.Height);
                else
                {
                    Raylib.ImageFlipVertical(ref taken);
                    Raylib.ImageFormat(ref taken, PixelFormat.UncompressedR8G8B8);
                }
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
                Free(taken);
            }
        }

        public void Drop()
        {
            var taken = image;
            image = default;
            if (taken.Data is not null) Free(taken);
        }

        void Free(Image taken)
        {
            if (ownBuffer) NativeMemory.Free(taken.Data);
            else Raylib.UnloadImage(taken);
        }
    }

    static void FlipRows(byte* pixels, int rowBytes, int rows)
    {
        var row = new byte[rowBytes];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = new Span<byte>(pixels + (long)top * rowBytes, rowBytes);
            var b = new Span<byte>(pixels + (long)bottom * rowBytes, rowBytes);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
