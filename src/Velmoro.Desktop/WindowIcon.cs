using Raylib_cs;
using Velmoro.Game.Art;

namespace Velmoro.Desktop;

/// <summary>The window's icon: the game's basketball, drawn in code like all its art.</summary>
static unsafe class WindowIcon
{
    public static void Set()
    {
        var ball = GameArt.Shared.BasketBall.Texture;
        fixed (byte* pixels = ball.Pixels)
        {
            // Raylib copies the pixels into the window system's icon
            var image = new Image { Data = pixels, Width = ball.Width, Height = ball.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
