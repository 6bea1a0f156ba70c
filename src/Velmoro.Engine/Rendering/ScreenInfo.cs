namespace Velmoro.Engine.Rendering;

/// <summary>Logical screen size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1080;
    public int Height { get; internal set; } = 1920;
}
