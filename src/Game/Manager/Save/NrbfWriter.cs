/*
 * Serialises a GameSaveData breadth-first, driven by the member lists in SaveSchema. WriteGraph
 * writes the header and then empties a queue; writing one object gives ids to the objects it
 * refers to and queues those not met before, so their records come later in the stream. GetId, the
 * queue and the table of class records share the state of a single run, which is why Write makes a
 * new writer for each call. The order of the GetId calls decides the numbers in the file, so
 * moving or adding one changes the output.
 */
using System.Runtime.InteropServices;
using System.Text;
using Tools;

namespace Manager.Save;

/// <summary>
/// Writes the save graph as an MS-NRBF stream, record for record as the platform's binary formatter
/// lays it out: objects in the order first met (FIFO), the first object of a class with its member
/// names and types and later ones by reference to it, strings inline at first occurrence, runs of
/// nulls folded. Object identity is by reference, as in the formatter.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// The values are fixed by the MS-NRBF format and written as one byte each, so they must not be
    /// renumbered.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    /// <summary>
    /// Tells a reader how to take a member's value, and which extra information about its type
    /// follows.
    /// </summary>
    private enum BinaryType : byte { Primitive = 0, String = 1, Class = 4, StringArray = 6, PrimitiveArray = 7 }

    private enum PrimitiveType : byte { Boolean = 1, Byte = 2, Int32 = 8, Single = 11 }

    /// <summary>
    /// BinaryWriter's little-endian numbers and length-prefixed UTF-8 strings are the encoding the
    /// format asks for.
    /// </summary>
    private readonly BinaryWriter _out;
    /// <summary>
    /// Compares by reference: two strings with equal text but different instances get two ids and
    /// are both written out.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that have an id but no record yet. The kind and class travel along because the value
    /// alone does not say which schema entry describes it.
    /// </summary>
    private readonly Queue<(object value, SaveMemberKind kind, SaveClass? type)> _queue = new();
    // The first class record written under each class name: its id and, for dictionaries, its keys.
    private readonly Dictionary<string, (int id, string[]? keys)> _classRecords = new(StringComparer.Ordinal);
    /// <summary>
    /// The next number to hand out. Numbers may be skipped, so it is not a count of objects.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// The object of the latest look-up and, below, its id; together they let GetId answer an
    /// immediate repeat without advancing the counter.
    /// </summary>
    private object? _previous;
    private int _previousId;
    private int _libraryId;

    private NrbfWriter(Stream stream)
    {
        _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    public static void Write(Stream stream, GameSaveData root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
        // The writer is not disposed, because the stream belongs to the caller, so the flush has
        // to be explicit.
        writer._out.Flush();
    }

    /// <summary>
    /// The full assembly name goes into the file, but NrbfReader compares type names without their
    /// assembly.
    /// </summary>
    public static string LibraryName => typeof(GameSaveData).Assembly.FullName!;

    private void WriteGraph(GameSaveData root)
    {
        // The first look-up, so the root has id 1.
        var rootId = GetId(root, out _);
        _out.Write((byte)RecordType.SerializedStreamHeader);
        // The header fields are the root id, the header id, and the major and minor version of the
        // format.
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        _queue.Enqueue((root, SaveMemberKind.Object, SaveSchema.GameSaveData));
        var first = true;
        while (_queue.TryDequeue(out var next))
        {
            // Read straight from the table, since GetId would use up a number.
            var id = _ids[next.value];
            if (first)
            {
                // The library takes the next id, as the formatter's own look-up of the assembly does.
                first = false;
                // A fresh object is met nowhere else, so it only claims a number: 2, right after
                // the root. The library record has to precede the class records that name it.
                _libraryId = GetId(new object(), out _);
                _out.Write((byte)RecordType.BinaryLibrary);
                _out.Write(_libraryId);
                _out.Write(LibraryName);
            }
            switch (next.kind)
            {
                case SaveMemberKind.Object:
                    if (next.type!.IsDictionary) WriteDictionary(id, (KeyNumberDict)next.value);
                    else WriteObject(id, next.value, next.type);
                    break;
                case SaveMemberKind.ObjectArray:
                    WriteObjectArray(id, (Array)next.value, next.type!);
                    break;
                case SaveMemberKind.StringArray:
                    WriteStringArray(id, (string?[])next.value);
                    break;
                case SaveMemberKind.SingleArray:
                    WritePrimitiveArray(id, (float[])next.value);
                    break;
                case SaveMemberKind.ByteArray:
                    WritePrimitiveArray(id, (byte[])next.value);
                    break;
                default:
                    // Numbers, booleans and strings are written inside their owner and are not
                    // queued, so such a kind here is a programming error.
                    throw new InvalidOperationException("Not an object kind: " + next.kind);
            }
        }
        _out.Write((byte)RecordType.MessageEnd);
    }

    /// <summary>
    /// The formatter's id look-up: a repeat of the last object answers its id at no cost; any other
    /// look-up advances the counter, even for an object that already has its id.
    /// </summary>
    private int GetId(object value, out bool isNew)
    {
        // Looking up A, B, A and then a new C gives 1, 2, 1 and 4, as the second A uses up 3.
        // Looking up A, A, C gives 1, 1 and 2.
        if (ReferenceEquals(value, _previous))
        {
            isNew = false;
            return _previousId;
        }
        // One look-up both finds and adds. The reference is valid only while the dictionary is
        // unchanged, so nothing may be added before the slot has been read.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_ids, value, out var exists);
        if (!exists) slot = _nextId;
        isNew = !exists;
        _nextId++;
        _previous = value;
        _previousId = slot;
        return slot;
    }

    private void WriteObject(int id, object value, SaveClass type)
    {
        // A later object of the class names the id of the first one and leaves out the layout, so
        // both must list the same members in the same order.
        if (_classRecords.TryGetValue(type.Name, out var known))
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(id);
            _out.Write(known.id);
        }
        else
        {
            _classRecords.Add(type.Name, (id, null));
            _out.Write((byte)RecordType.ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(type.Name);
            _out.Write(type.Members.Length);
            // Names, types and extra information are three separate runs over the same members;
            // merging the loops would interleave them and break the layout.
            foreach (var m in type.Members) _out.Write(m.Name);
            foreach (var m in type.Members) _out.Write((byte)BinaryTypeOf(m.Kind));
            foreach (var m in type.Members) WriteAdditionalInfo(m);
            _out.Write(_libraryId);
        }
        // Values carry no names, so they must follow the order of the member list above.
        foreach (var m in type.Members)
        {
            switch (m.Kind)
            {
                case SaveMemberKind.Int32: _out.Write(m.GetInt32!(value)); break;
                case SaveMemberKind.Single: _out.Write(m.GetSingle!(value)); break;
                case SaveMemberKind.Boolean: _out.Write(m.GetBoolean!(value)); break;
                case SaveMemberKind.String: WriteString((string?)m.GetRef!(value)); break;
                default: WriteReference(m.GetRef!(value), m.Kind, m.Type); break;
            }
        }
    }

    private static BinaryType BinaryTypeOf(SaveMemberKind kind) => kind switch
    {
        SaveMemberKind.Int32 or SaveMemberKind.Single or SaveMemberKind.Boolean => BinaryType.Primitive,
        SaveMemberKind.String => BinaryType.String,
        SaveMemberKind.StringArray => BinaryType.StringArray,
        SaveMemberKind.SingleArray or SaveMemberKind.ByteArray => BinaryType.PrimitiveArray,
        _ => BinaryType.Class,
    };

    /// <summary>
    /// Strings and string arrays write nothing here, as their binary type already says everything.
    /// </summary>
    private void WriteAdditionalInfo(SaveMember m)
    {
        switch (m.Kind)
        {
            case SaveMemberKind.Int32: _out.Write((byte)PrimitiveType.Int32); break;
            case SaveMemberKind.Single or SaveMemberKind.SingleArray: _out.Write((byte)PrimitiveType.Single); break;
            case SaveMemberKind.Boolean: _out.Write((byte)PrimitiveType.Boolean); break;
            case SaveMemberKind.ByteArray: _out.Write((byte)PrimitiveType.Byte); break;
            case SaveMemberKind.Object:
                _out.Write(m.Type!.Name);
                _out.Write(_libraryId);
                break;
            case SaveMemberKind.ObjectArray:
                _out.Write(m.Type!.ArrayName);
                _out.Write(_libraryId);
                break;
        }
    }

    private void WriteDictionary(int id, KeyNumberDict dict)
    {
        var keys = new string[dict.Count];
        dict.Keys.CopyTo(keys, 0);
        // Order counts as well as content, because values are matched to names by position. After
        // a first dictionary with keys a, b, another with a, b is written by reference, but one
        // with b, a gets a full record.
        if (_classRecords.TryGetValue(SaveSchema.KeyNumberDict.Name, out var known) && known.keys.AsSpan().SequenceEqual(keys))
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(id);
            _out.Write(known.id);
        }
        else
        {
            // Only the first dictionary's record is remembered; one with other keys gets a full record.
            _classRecords.TryAdd(SaveSchema.KeyNumberDict.Name, (id, keys));
            _out.Write((byte)RecordType.ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(SaveSchema.KeyNumberDict.Name);
            _out.Write(keys.Length);
            // Each key becomes a member name and each value an Int32 member, so the layout depends
            // on the data and not on the schema.
            foreach (var k in keys) _out.Write(k);
            for (var i = 0; i < keys.Length; i++) _out.Write((byte)BinaryType.Primitive);
            for (var i = 0; i < keys.Length; i++) _out.Write((byte)PrimitiveType.Int32);
            _out.Write(_libraryId);
        }
        foreach (var k in keys) _out.Write(dict[k]);
    }

    private void WriteString(string? value)
    {
        if (value == null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        // The text is written at the first meeting of this instance; later meetings write only its
        // id.
        var id = GetId(value, out var isNew);
        if (isNew)
        {
            _out.Write((byte)RecordType.BinaryObjectString);
            _out.Write(id);
            _out.Write(value);
        }
        else
        {
            WriteMemberReference(id);
        }
    }

    private void WriteReference(object? value, SaveMemberKind kind, SaveClass? type)
    {
        if (value == null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        var id = GetId(value, out var isNew);
        // Queued only when new, so an object gets one record however often it is referred to, and
        // a cycle in the graph still comes to an end.
        if (isNew) _queue.Enqueue((value, kind, type));
        WriteMemberReference(id);
    }

    private void WriteMemberReference(int id)
    {
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private void WriteObjectArray(int id, Array array, SaveClass elementType)
    {
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(id);
        // After this byte come the rank, the length, the element's binary type, its class name and
        // the library.
        _out.Write((byte)0); // single dimension
        _out.Write(1);
        _out.Write(array.Length);
        _out.Write((byte)BinaryType.Class);
        _out.Write(elementType.Name);
        _out.Write(_libraryId);
        var nulls = 0;
        // The cast relies on array covariance, which holds because the elements are of a class
        // type.
        foreach (var item in (object?[])array)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            // Pending nulls go out before the next item, or it would land at too low an index. For
            // null, null, card this writes one record for two nulls and then the reference.
            WriteNulls(ref nulls);
            var itemId = GetId(item, out var isNew);
            if (isNew) _queue.Enqueue((item, SaveMemberKind.Object, elementType));
            WriteMemberReference(itemId);
        }
        // Writes the run at the end of the array, which no later item would trigger.
        WriteNulls(ref nulls);
    }

    private void WriteStringArray(int id, string?[] array)
    {
        _out.Write((byte)RecordType.ArraySingleString);
        _out.Write(id);
        _out.Write(array.Length);
        var nulls = 0;
        foreach (var item in array)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            WriteString(item);
        }
        WriteNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest record: 1 null has its own, 2 to 255 keep the count in a byte, and 256 or
    /// more need an Int32. It resets the caller's count so the next run starts at zero.
    /// </summary>
    private void WriteNulls(ref int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            _out.Write((byte)RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write((byte)RecordType.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write((byte)RecordType.ObjectNullMultiple);
            _out.Write(count);
        }
        count = 0;
    }

    private void WritePrimitiveArray(int id, float[] array)
    {
        WritePrimitiveArrayHeader(id, array.Length, PrimitiveType.Single);
        foreach (var v in array) _out.Write(v);
    }

    private void WritePrimitiveArray(int id, byte[] array)
    {
        WritePrimitiveArrayHeader(id, array.Length, PrimitiveType.Byte);
        // Writes the raw bytes with no length prefix, as the header already holds the length.
        _out.Write(array);
    }

    private void WritePrimitiveArrayHeader(int id, int length, PrimitiveType type)
    {
        _out.Write((byte)RecordType.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(length);
        _out.Write((byte)type);
    }
}
