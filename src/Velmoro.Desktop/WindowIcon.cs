using Raylib_cs;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;

namespace Velmoro.Desktop;

/// <summary>The window's icon: the game's basketball, drawn in code like all its art.</summary>
static unsafe class WindowIcon
{
    static bool s_asked;

    /// <summary>The ball is drawn (asked for ahead of the rest the first time this is read), or drawing it failed.</summary>
    public static bool CanSet
    {
        get
        {
            var ball = GameArt.Shared.BasketBall.Texture;
            if (!s_asked)
            {
                s_asked = true;
                TextureDrawing.Shared.DrawFirst([ball]);
            }
            return ball.IsReady || ball.HasFailed || !TextureDrawing.Shared.IsRunning;
        }
    }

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
