namespace Velmoro.Desktop;

/// <summary>
/// Where the logical screen (1080 wide, y up) sits in the window: its height follows the window's
/// proportions within a portrait range, and it is scaled to fit with black bars on the spare sides.
/// </summary>
public readonly record struct ScreenLayout(int LogicalWidth, int LogicalHeight, float Scale, float OffsetX, float OffsetY)
{
    public const int Width = 1080;

    // From a 3:4 tablet to a 9:20 phone. A window outside that range (landscape, say) gets
    // bars instead of a screen shape the game was never laid out for.
    public const int MinHeight = 1440, MaxHeight = 2400;

    public static int LogicalHeightFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return 1920;
        int height = (int)Math.Round(Width * (double)windowHeight / windowWidth, MidpointRounding.AwayFromZero);
        return Math.Clamp(height, MinHeight, MaxHeight);
    }

    public static ScreenLayout For(int windowWidth, int windowHeight)
    {
        int logicalHeight = LogicalHeightFor(windowWidth, windowHeight);
        if (windowWidth <= 0 || windowHeight <= 0) return new ScreenLayout(Width, logicalHeight, 1f, 0f, 0f);
        float scale = Math.Min(windowWidth / (float)Width, windowHeight / (float)logicalHeight);
        float offsetX = (windowWidth - Width * scale) * 0.5f;
        float offsetY = (windowHeight - logicalHeight * scale) * 0.5f;
        return new ScreenLayout(Width, logicalHeight, scale, offsetX, offsetY);
    }

    const float StartUpBarWidth = 720, StartUpBarHeight = 44;
    // The main menu's start-up layer is 2600 tall, centred on the screen, its bar 30 % up it.
    const float StartUpLayerHeight = 2600, StartUpBarUp = 0.3f;

    /// <summary>
    /// Where the main menu's loading bar is on a screen this tall, in logical pixels from the
    /// top-left corner: the window draws it there before the art is ready, so it does not move.
    /// </summary>
    public static (float X, float Y, float Width, float Height) StartUpBar(int logicalHeight)
    {
        float centreFromTop = logicalHeight * 0.5f + StartUpLayerHeight * (0.5f - StartUpBarUp);
        return (Width * 0.5f - StartUpBarWidth * 0.5f, centreFromTop - StartUpBarHeight * 0.5f, StartUpBarWidth, StartUpBarHeight);
    }

    /// <summary>A window point (y down, from the top-left corner) in logical pixels with y up.</summary>
    public (float X, float Y) WindowToLogical(float windowX, float windowY) =>
        ((windowX - OffsetX) / Scale, LogicalHeight - (windowY - OffsetY) / Scale);
}
