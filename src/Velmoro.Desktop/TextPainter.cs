using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmoro.Engine.Rendering;

namespace Velmoro.Desktop;

/// <summary>
/// Draws text in one font loaded large and scaled down, so every size stays sharp. A size is the
/// font's em, as in headless screenshots; Raylib takes a size as the line height (ascender to
/// descender), so sizes are scaled by the font's line height per em before they reach it.
/// </summary>
sealed unsafe class TextPainter : IDisposable
{
    const int BaseSize = 96;

    Font font;
    readonly bool ownsFont;
    readonly float spacingPerPixel;
    readonly float lineHeightPerEm;
    // Text goes to Raylib as UTF-8 with a terminating zero; one buffer serves every frame.
    byte[] utf8 = new byte[256];

    TextPainter(Font font, bool ownsFont, float spacingPerPixel, float lineHeightPerEm)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        this.spacingPerPixel = spacingPerPixel;
        this.lineHeightPerEm = lineHeightPerEm;
    }

    public string FontName { get; private init; } = "built-in";

    public static TextPainter Load(string? path)
    {
        var builtIn = Raylib.GetFontDefault();
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != builtIn.Texture.Id)
            {
                // Mipmaps keep small labels smooth instead of shimmering.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                float perEm = FontLocator.LineHeightPerEm(path) ?? 1f;
                return new TextPainter(font, ownsFont: true, spacingPerPixel: 0f, lineHeightPerEm: perEm) { FontName = path };
            }
            Console.Error.WriteLine($"font: cannot load {path}, using the built-in font");
        }
        // The built-in bitmap font wants a gap of a tenth of its size between letters.
        return new TextPainter(builtIn, ownsFont: false, spacingPerPixel: 0.1f, lineHeightPerEm: 1f);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols a game screen uses.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x266A, 0x221E]);
        return list.ToArray();
    }

    /// <summary>Draws <paramref name="text"/> anchored at x by <paramref name="align"/> and centred on y (y down).</summary>
    public void Draw(string text, float x, float yDown, float size, TextAlign align, Color tint)
    {
        if (text.Length == 0 || size <= 0) return;
        int length = Encoding.UTF8.GetByteCount(text);
        if (length + 1 > utf8.Length) utf8 = new byte[Math.Max(length + 1, utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;

        size *= lineHeightPerEm;
        float spacing = size * spacingPerPixel;
        fixed (byte* bytes = utf8)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            float left = align switch
            {
                TextAlign.Center => x - measured.X * 0.5f,
                TextAlign.Right => x - measured.X,
                _ => x,
            };
            Raylib.DrawTextEx(font, (sbyte*)bytes, new Vector2(left, yDown - measured.Y * 0.5f), size, spacing, tint);
        }
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
        font = default;
    }
}
