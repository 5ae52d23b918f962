/*
 * Recognises font collections and rebuilds one of their faces as a font file of its own.
 * ExtractFace works in two passes: the first checks each table's range and adds up the output
 * size, the second copies the tables one after another and writes directory records with their new
 * offsets and checksums. The adjustment field in the head table comes last, because it depends on
 * the finished output.
 */
using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Reads font files. The font loader only reads the first face of a plain font file, so a
/// collection (.ttc) must be split: one face is copied into a standalone font in memory.
/// </summary>
public static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HeadTag = 0x68656164;       // "head"

    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == CollectionTag;

    public static int FaceCount(ReadOnlySpan<byte> file) =>
        IsCollection(file) ? (int)BinaryPrimitives.ReadUInt32BigEndian(file[8..]) : 1;

    /// <summary>Copies one face of a collection into a standalone font file.</summary>
    /// <exception cref="InvalidDataException">The data is not a collection or the face is damaged.</exception>
    public static byte[] ExtractFace(ReadOnlySpan<byte> file, int face = 0)
    {
        if (!IsCollection(file)) throw new InvalidDataException("Not a font collection.");
        var count = FaceCount(file);
        if (face < 0 || face >= count) throw new InvalidDataException($"Face {face} not in a collection of {count}.");
        // The 12-byte header is followed by one 4-byte directory offset per face, so the offset of
        // face 2 is read at 12 + 4 * 2 = 20.
        var dirOffset = (int)ReadU32(file, 12 + 4 * face);
        var numTables = ReadU16(file, dirOffset + 4);
        var recordsEnd = dirOffset + 12 + 16 * numTables;
        if (numTables == 0 || recordsEnd > file.Length) throw new InvalidDataException("Damaged table directory.");

        var headerSize = 12 + 16 * numTables;
        var total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dirOffset + 12 + 16 * i;
            var offset = ReadU32(file, rec + 8);
            var length = ReadU32(file, rec + 12);
            // Added as 64-bit values, so a large offset plus length cannot wrap around and pass
            // the check.
            if (offset + (ulong)length > (ulong)file.Length) throw new InvalidDataException("A font table lies outside the file.");
            total += Align4((int)length);
        }

        var output = new byte[total];
        file.Slice(dirOffset, 12).CopyTo(output); // sfnt version and search fields stay valid
        var position = headerSize;
        var headOffset = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dirOffset + 12 + 16 * i;
            var tag = ReadU32(file, rec);
            var offset = (int)ReadU32(file, rec + 8);
            var length = (int)ReadU32(file, rec + 12);
            file.Slice(offset, length).CopyTo(output.AsSpan(position));
            if (tag == HeadTag && length >= 12)
            {
                headOffset = position;
                // This field must count as zero both in the table's own checksum and in the sum
                // over the whole output, so it is cleared before either is taken.
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(position + 8), 0);
            }
            var outRec = output.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(outRec, tag);
            // The array starts zeroed, so the padding after a table adds nothing to its sum. The
            // record itself keeps the unpadded length.
            BinaryPrimitives.WriteUInt32BigEndian(outRec[4..], Checksum(output.AsSpan(position, Align4(length))));
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(outRec[12..], (uint)length);
            position += Align4(length);
        }
        // The field was zero while summing, so storing the difference makes the whole output add
        // up to 0xB1B0AFBA, modulo 2^32.
        if (headOffset >= 0)
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headOffset + 8), unchecked(0xB1B0AFBAu - Checksum(output)));
        return output;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 gives 8, and 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;

    /// <summary>
    /// Adds the data up as big-endian 32-bit words with wraparound; one to three leftover bytes are
    /// filled up with zeros on the right.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var i = 0;
        for (; i + 4 <= data.Length; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(data[i..]));
        if (i < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[i..].CopyTo(tail);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(tail));
        }
        return sum;
    }

    private static uint ReadU32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw new InvalidDataException("Truncated font file.");

    private static ushort ReadU16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw new InvalidDataException("Truncated font file.");
}
