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
    byte[] pixels;

    /// <summary>The pixels; empty once a backend has let them go (see <see cref="ReleasePixels"/>).</summary>
    public byte[] Pixels => pixels;

    /// <summary>The backend holds its own copy and nothing reads these again: <see cref="Pixels"/> is empty from now on.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Set by the drawing backend when it has uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture needs a positive size");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {pixels.Length}");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>Lets the pixels go once uploaded: every sprite's copy in memory would double what the art costs.</summary>
    public void ReleasePixels()
    {
        pixels = [];
        PixelsReleased = true;
    }

    public Color32 GetPixel(int x, int y)
    {
        if (PixelsReleased) throw new InvalidOperationException($"texture {Name}: its pixels were let go after upload");
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
