/*
 * Splits PNG reading into two stages. Read checks the signature and the leading IHDR, takes the
 * header fields at fixed offsets and joins the IDAT payloads still compressed, so a picture of
 * another depth or colour type can be opened for its header alone. DecodeRgb then inflates those
 * bytes and undoes each row's filter, with Paeth serving filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// Just enough PNG reading to check a screenshot: the header, and the pixels of an 8-bit RGB,
/// non-interlaced image (what the program writes).
/// </summary>
sealed class PngFile
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public int Width { get; private init; }
    public int Height { get; private init; }
    public int BitDepth { get; private init; }
    /// <summary>2 is truecolour RGB without alpha.</summary>
    public int ColourType { get; private init; }
    public int Interlace { get; private init; }
    byte[] compressed = [];

    public static PngFile Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // 33 bytes are the 8 of the signature plus a whole IHDR chunk (4 length, 4 type, 13 data,
        // 4 CRC), so the fixed offsets read below, up to 28, are in range.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        // The first chunk must be IHDR: length 13, then width, height, depth, colour type, ..., interlace.
        if (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(8)) != 13 || !file.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("PNG does not start with IHDR");
        var png = new PngFile
        {
            Width = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)),
            Height = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)),
            BitDepth = file[24],
            ColourType = file[25],
            Interlace = file[28],
        };
        using var idat = new MemoryStream();
        // A chunk is its data plus 12 bytes of length, type and CRC: from 8, the 13-byte IHDR
        // leads to 8 + 12 + 13 = 33.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = file.AsSpan(at + 4, 4);
            // One zlib stream may be cut across several IDAT chunks, so they are joined in file
            // order before inflating.
            if (type.SequenceEqual("IDAT"u8)) idat.Write(file, at + 8, length);
            if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        png.compressed = idat.ToArray();
        return png;
    }

    /// <summary>Rows of RGB bytes, top row first.</summary>
    public byte[] DecodeRgb()
    {
        if (BitDepth != 8 || ColourType != 2 || Interlace != 0)
            throw new NotSupportedException($"only 8-bit RGB without interlacing, got depth {BitDepth} colour type {ColourType}");
        int stride = Width * 3;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress)) z.CopyTo(inflated);
        byte[] raw = inflated.ToArray();
        // Each row carries one filter byte before its pixels: a 2 x 2 image inflates to (6 + 1) *
        // 2 = 14 bytes.
        if (raw.Length != (stride + 1) * Height) throw new InvalidDataException($"expected {(stride + 1) * Height} bytes of rows, got {raw.Length}");

        var pixels = new byte[stride * Height];
        for (int y = 0; y < Height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            // The row is decoded in place, left to right and top to bottom, because the filters
            // predict from bytes already decoded.
            var row = pixels.AsSpan(y * stride, stride);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                int left = i >= 3 ? row[i - 3] : 0;
                int up = y > 0 ? above[i] : 0;
                int upLeft = y > 0 && i >= 3 ? above[i - 3] : 0;
                // Filters work modulo 256, which the cast gives: 250 + 10 becomes 4. The average
                // is taken on ints, so left + up keeps its ninth bit.
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + (left + up) / 2),
                    4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"row {y}: unknown filter {filter}"),
                };
            }
        }
        return pixels;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then up, then upper left, as the PNG format demands. For 10, 20, 15: p
        // is 15, the distances are 5, 5, 0, and 15 is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
