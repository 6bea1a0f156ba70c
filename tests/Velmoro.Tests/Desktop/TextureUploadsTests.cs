using System.Runtime.CompilerServices;
using Velmoro.Engine.Rendering;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The window's uploads, read from the program's assembly: letting pixels go needs no window.</summary>
public class TextureUploadsTests
{
    static readonly Type uploadsType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.TextureUploads", throwOnError: true)!;

    // made out of line, so nothing on this stack keeps the pixels
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (Texture, WeakReference) Picture(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        return (new Texture("picture", width, height, pixels), new WeakReference(pixels));
    }

    [Fact]
    public void A_big_pictures_pixels_are_handed_back_as_soon_as_the_gpu_has_them()
    {
        // a 720 x 1400 court: 3.8 MiB that would otherwise wait for the end of the frame beside the GPU's copy
        var (texture, pixels) = Picture(720, 1400);
        var uploads = Activator.CreateInstance(uploadsType, nonPublic: true)!;
        uploadsType.GetMethod("LetPixelsGo", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(uploads, [texture]);
        Assert.True(texture.PixelsReleased);
        Assert.False(pixels.IsAlive, "the pixels outlived their upload");
    }
}
