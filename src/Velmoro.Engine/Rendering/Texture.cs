namespace Velmoro.Engine.Rendering;

/// <summary>
/// A picture in memory: straight (not premultiplied) RGBA bytes, row 0 at the top.
/// The backend uploads it once and keeps its handle here.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Set by the drawing backend when it has uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture needs a positive size");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {pixels.Length}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
