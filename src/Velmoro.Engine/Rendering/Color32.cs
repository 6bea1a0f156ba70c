namespace Velmoro.Engine.Rendering;

/// <summary>An RGBA colour with byte channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public Color32(byte r, byte g, byte b) : this(r, g, b, 255) { }

    public ColorF ToFloat() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public Color32 WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Channel-wise product, the way a tint multiplies a colour.</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

/// <summary>An RGBA colour with float channels 0-1; a byte channel converts by division by 255.</summary>
public readonly record struct ColorF(float R, float G, float B, float A)
{
    public static readonly ColorF White = new(1f, 1f, 1f, 1f);

    public Color32 ToBytes() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
