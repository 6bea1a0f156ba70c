/*
 * Loads the whole file, walks its chunks to take the header and gather the compressed data,
 * inflates that in one go, then undoes the row filters from top to bottom. The order matters,
 * because a row can be rebuilt only from the finished row above it. Bad signatures, chunks,
 * headers and filters throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmoro.Engine.Capture;

/// <summary>
/// Reads back the kind of PNG our screen captures write (8-bit RGB or RGBA, not interlaced), so the
/// share sheet can show the very file it shares.
/// </summary>
public static class PngReader
{
    /// <summary>
    /// Keeps the int sizes below in range: the largest RGBA picture needs (16384 * 4 + 1) * 16384 =
    /// 1,073,758,208 raw bytes.
    /// </summary>
    const int MaxSide = 16384;
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width, height and RGB bytes, top row first.</summary>
    public static (int Width, int Height, byte[] Rgb) ReadRgb(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int at = 8;
        while (at + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            at += 8;
            if (length < 0 || at + length + 4 > bytes.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var data = bytes.AsSpan(at, length);
            if (type == "IHDR")
            {
                // a short header would be read past its end
                if (length != 13) throw new InvalidDataException($"PNG header of {length} bytes, not 13");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, not interlaced PNGs are read");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read") };
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"PNG size {width} x {height}");
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // Steps over the data and the 4-byte checksum after it.
            at += length + 4;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        int stride = width * channels;
        // Each row is led by one filter byte: at 2 RGB pixels wide the stride is 6, so row 1
        // starts at byte 7.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where inflating would find nothing.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Starts as zeros, which stands for the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, with 0 beyond the left
                // edge.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The cast wraps modulo 256, as the filters need: 250 + 10 gives 4.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                // Only three channels are copied, so alpha is dropped.
                int o = (y * width + x) * 3;
                rgb[o] = row[x * channels];
                rgb[o + 1] = row[x * channels + 1];
                rgb[o + 2] = row[x * channels + 2];
            }
            (previous, row) = (row, previous);
        }
        return (width, height, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20, 12 the
        // estimate is 18, the distances are 8, 2, 6, and 20 wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
