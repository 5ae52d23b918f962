/*
 * Takes the output of PngWriter apart without using the writer's own helpers: it walks the chunks,
 * recomputes their checksums bit by bit, inflates the data and compares it with the input pixels.
 * PngReader then reads the size back from a real file, so writer and reader are also checked
 * against each other.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class PngWriterTests
{
    [Fact]
    public void Output_is_a_valid_png_whose_data_inflates_to_the_pixels()
    {
        const int w = 3, h = 2;
        // The 24 values run from 0 to 161 without wrapping, so all bytes differ and a swapped row
        // or channel would show.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 7)).ToArray();
        var png = PngWriter.Encode(w, h, rgba);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        // A PNG checksum covers the chunk type and data but not the length field.
        foreach (var (type, data, crc) in chunks)
            Assert.Equal(BitwiseCrc(System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray()), crc);

        var ihdr = chunks[0].Data;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8, colour type 6 (RGBA), then the default compression and filter methods and
        // no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row carries one filter byte before its pixels: 2 * (1 + 12) = 26 bytes.
        Assert.Equal(h * (1 + w * 4), bytes.Length);
        for (var y = 0; y < h; y++)
        {
            Assert.Equal(0, bytes[y * (1 + w * 4)]);
            Assert.Equal(rgba.AsSpan(y * w * 4, w * 4).ToArray(), bytes.AsSpan(y * (1 + w * 4) + 1, w * 4).ToArray());
        }

        var path = Path.Combine(Path.GetTempPath(), "lf-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            File.WriteAllBytes(path, png);
            Assert.Equal((w, h), PngReader.ReadSize(path));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// A zero width is refused, and so is a buffer of 15 bytes where 2 * 2 * 4 = 16 are needed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void Bad_sizes_or_pixel_counts_are_refused(int w, int h, int length)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Encode(w, h, new byte[length]));
    }

    private static List<(string Type, byte[] Data, uint Crc)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            list.Add((type, data, crc));
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }
        return list;
    }

    // Independent of the writer's table-driven version.
    private static uint BitwiseCrc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // The negated low bit is either 0 or all ones, so the polynomial is applied only when
            // the bit shifted out is 1.
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
