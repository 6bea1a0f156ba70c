/*
 * Holds the shared colour constants, opaque because they are built from red, green and blue alone,
 * and derives other shades from them. Alpha and Mix return new colours, so the constants stay as
 * they are.
 */
using SkiaSharp;

namespace Velmoro.Game.Art;

/// <summary>The game's colours. Everything is picked from here so the screens read as one set.</summary>
internal static class Palette
{
    // night arena
    public static readonly SKColor Night = new(0x0A, 0x0F, 0x2C);
    public static readonly SKColor Navy = new(0x17, 0x1C, 0x48);
    public static readonly SKColor Indigo = new(0x24, 0x20, 0x5C);
    public static readonly SKColor Plum = new(0x3D, 0x25, 0x68);
    public static readonly SKColor Teal = new(0x1E, 0x55, 0x6A);
    public static readonly SKColor Ink = new(0x16, 0x12, 0x2A);

    // warm accents
    public static readonly SKColor Orange = new(0xFF, 0x86, 0x2B);
    public static readonly SKColor OrangeDeep = new(0xE0, 0x55, 0x1B);
    public static readonly SKColor Ember = new(0xB8, 0x3E, 0x12);
    public static readonly SKColor Amber = new(0xFF, 0xB4, 0x45);
    public static readonly SKColor Gold = new(0xFF, 0xCC, 0x3E);
    public static readonly SKColor GoldDeep = new(0xC5, 0x85, 0x14);
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xDD);
    public static readonly SKColor Red = new(0xF0, 0x3E, 0x36);

    // neon accents
    public static readonly SKColor Magenta = new(0xFF, 0x3D, 0xA8);
    public static readonly SKColor Cyan = new(0x3D, 0xE6, 0xFF);
    public static readonly SKColor Lime = new(0x8D, 0xFF, 0x3E);

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it; to scale, multiply by the old alpha
    /// first. Clamping before the cast makes out-of-range input saturate: 0.5 gives 128, 1.2 gives
    /// 255.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Keeps each channel between its two ends, so the byte casts below cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        // Alpha is blended like the colours, without premultiplying. Ties round to even: red 10 to
        // 255 at 0.5 is 132.5, stored as 132.
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}
