/*
 * Writes RGBA pictures as PNG, reads a PNG's size from its first 33 bytes, and checks a PNG file
 * through to its closing chunk. Writer and reader share one signature and one CRC-32 routine, so a
 * change to either affects both. Verify calls ReadSize first, then walks the chunks, gathers the
 * image data and inflates it. AssetStore takes texture sizes from ReadSize alone, so damage after
 * the header goes unnoticed there.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>CRC-32 as PNG chunks use it (polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Entry n is the remainder of byte n after eight shifts. For n = 128, seven shifts leave 1,
    /// and the eighth, finding the low bit set, gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Inverting on entry undoes the inversion on exit, so passing an earlier result as crc
    /// continues that sum over more bytes. Zero starts a new sum, and empty data returns crc
    /// unchanged.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}

/// <summary>Writes 8-bit RGBA PNG files (thumbnails, pictures made in code).</summary>
public static class PngWriter
{
    internal static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>PNG bytes of a <paramref name="width"/> x <paramref name="height"/> picture; <paramref name="rgba"/> is top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        // The product is taken as a long so that it cannot wrap to a matching int. An array's
        // length fits an int, so a match also means the row offsets below do.
        if (rgba.LongLength != (long)width * height * 4)
            throw new ArgumentException("Pixel data must hold width x height RGBA values.", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        WriteChunk(output, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must end
            // before raw is copied into the chunk.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data, chained through
    /// two Compute calls. An empty chunk such as IEND therefore takes 12 bytes.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(data, Crc32.Compute(typeBytes)));
        s.Write(word);
    }
}

/// <summary>Reads what the engine needs of a PNG file without decoding its pixels.</summary>
public static class PngReader
{
    /// <summary>Width and height from the IHDR chunk; <see cref="InvalidDataException"/> when the file is not a PNG.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        // 8 signature bytes, 4 of length, 4 of type, 13 of IHDR data and 4 of checksum make 33.
        Span<byte> head = stackalloc byte[33];
        using (var f = File.OpenRead(path))
        {
            var read = 0;
            // A single Read may return fewer bytes than asked for; only 0 means the end of the
            // file.
            while (read < head.Length)
            {
                var n = f.Read(head[read..]);
                if (n == 0) break;
                read += n;
            }
            if (read < head.Length) throw new InvalidDataException("File is too short to be a PNG.");
        }
        if (!head[..8].SequenceEqual(PngWriter.Signature)) throw new InvalidDataException("File has no PNG signature.");
        if (BinaryPrimitives.ReadInt32BigEndian(head[8..]) != 13 || !head[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException("PNG does not start with an IHDR chunk.");
        if (Crc32.Compute(head[12..29]) != BinaryPrimitives.ReadUInt32BigEndian(head[29..]))
            throw new InvalidDataException("PNG header checksum is wrong.");
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        // A stored size with its top bit set reads as negative and is refused here too.
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG has an invalid size.");
        return (w, h);
    }

    /// <summary>
    /// Reads the whole file as a decoder would: every chunk's checksum, the image data inflating to
    /// exactly the rows the header promises, and the closing chunk. Throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static void Verify(string path)
    {
        var (w, h) = ReadSize(path);
        var bytes = File.ReadAllBytes(path);
        var pos = 8;
        var idat = new MemoryStream();
        byte bitDepth = 0, colourType = 0, interlace = 0;
        var ended = false;
        // 12 bytes are the smallest chunk: length, type and checksum around no data.
        while (pos + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // 12L widens the sum, so a huge length cannot wrap around and pass the check.
            if (length < 0 || pos + 12L + length > bytes.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var type = bytes.AsSpan(pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (Crc32.Compute(bytes.AsSpan(pos + 4, 4 + length)) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length)))
                throw new InvalidDataException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} checksum is wrong.");
            // IDAT chunks are pieces of one zlib stream and are joined before inflating. Other
            // chunk types only have their checksum tested, and bytes after IEND are ignored.
            if (type.SequenceEqual("IHDR"u8)) { bitDepth = data[8]; colourType = data[9]; interlace = data[12]; }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            pos += 12 + length;
        }
        if (!ended) throw new InvalidDataException("PNG has no closing IEND chunk.");
        if (idat.Length == 0) throw new InvalidDataException("PNG has no image data.");
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("PNG has an unknown colour type.") };
        idat.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
        var inflated = new MemoryStream();
        try { z.CopyTo(inflated); }
        catch (InvalidDataException e) { throw new InvalidDataException("PNG image data does not inflate: " + e.Message, e); }
        // Interlaced rows are split over several passes, so the row formula below does not fit
        // them; inflating is their last check.
        if (interlace != 0) return;
        // Bits round up to whole bytes, and each row adds a filter byte: 10 one-bit grey pixels
        // take (10 + 7) / 8 = 2 bytes, so 3 per row.
        var stride = ((long)w * channels * bitDepth + 7) / 8;
        if (inflated.Length != (stride + 1) * h) throw new InvalidDataException("PNG image data does not hold the rows its header promises.");
    }
}
