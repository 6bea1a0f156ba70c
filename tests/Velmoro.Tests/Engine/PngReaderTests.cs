using System.Buffers.Binary;
using System.IO.Compression;
using Velmoro.Engine.Capture;
using Xunit;

namespace Velmoro.Tests.Engine;

public class PngReaderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmoro-png-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // a 2 x 1 RGB picture, a red pixel and a green one, with its header chunk cut to headerLength bytes (13 is whole)
    string Write(int headerLength)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 2);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 1);
        header[8] = 8;
        header[9] = 2;
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            z.Write([0, 255, 0, 0, 0, 255, 0]);
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header.AsSpan(0, headerLength));
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
        var path = Path.Combine(dir, $"header{headerLength}.png");
        File.WriteAllBytes(path, file.ToArray());
        return path;
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // the reader does not check the checksum
        s.Write([0, 0, 0, 0]);
    }

    [Fact]
    public void A_whole_header_reads_the_pixels()
    {
        var (w, h, rgb) = PngReader.ReadRgb(Write(13));
        Assert.Equal((2, 1), (w, h));
        Assert.Equal([255, 0, 0, 0, 255, 0], rgb);
    }

    [Theory]
    // header chunks too short to hold the size, the depth, the colour type and the interlace flag
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    public void A_header_chunk_of_the_wrong_length_is_a_bad_file_not_a_crash(int headerLength)
    {
        var e = Assert.Throws<InvalidDataException>(() => PngReader.ReadRgb(Write(headerLength)));
        Assert.Contains("header", e.Message);
    }
}
