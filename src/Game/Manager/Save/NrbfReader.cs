/*
 * Turns a decoded save stream into a GameSaveData by walking the file's records alongside
 * SaveSchema. Read decodes the stream and hands the root to MapClass, which checks name, depth and
 * cycles and then fills the object through MapMembers or MapDictionary. MapMembers calls back into
 * MapClass for nested objects, directly or through MapArray, so the walk is depth-first. The two
 * id collections last for one Read, since each call makes its own reader.
 */
using System.Formats.Nrbf;
using System.Globalization;
using Tools;

namespace Manager.Save;

/// <summary>
/// Reads a save file decoded by System.Formats.Nrbf into the record classes, by member name. Trusts
/// nothing in the file: every class name, member type, the nesting depth and reference cycles are
/// checked, and any mismatch throws <see cref="InvalidDataException"/>. Members the file lacks keep
/// their defaults and members it adds are ignored, so another build's file still loads.
/// </summary>
internal sealed class NrbfReader
{
    // Far above any real stack of cards, far below what the call stack can take.
    public const int MaxDepth = 256;

    /// <summary>
    /// Finished objects by record id: a record referred to twice becomes one shared object, as it
    /// was when written.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _mapped = new();
    /// <summary>
    /// Records begun but not finished, that is, the chain from the root to the current one. Meeting
    /// one of them again means a cycle.
    /// </summary>
    private readonly HashSet<SerializationRecordId> _open = new();

    private NrbfReader() { }

    public static GameSaveData Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord rootClass)
                throw new InvalidDataException("The save stream's root is " + root.RecordType + ", not a class.");
            return (GameSaveData)new NrbfReader().MapClass(rootClass, SaveSchema.GameSaveData, "root", 0);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Decoder and cast failures are wrapped here, so callers see a single exception type
            // for bad content.
            throw new InvalidDataException("Not a readable save stream: " + e.Message, e);
        }
    }

    private object MapClass(ClassRecord record, SaveClass type, string where, int depth)
    {
        var name = record.TypeName.FullName;
        // Checked before the _mapped look-up, so an object already built for one class is not
        // returned where another class is expected.
        if (name != type.Name) throw new InvalidDataException(where + " is a " + name + ", not a " + type.Name + ".");
        // The root is at 0 and an array counts as a level of its own: a stored BattleModel is at
        // 2, its card manager at 3, a hand card at 5 and that card's childCard at 6.
        if (depth > MaxDepth)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "{0} is nested deeper than {1} levels.", where, MaxDepth));
        if (_mapped.TryGetValue(record.Id, out var done)) return done;
        if (!_open.Add(record.Id)) throw new InvalidDataException(where + " refers back to an object that contains it.");
        var value = type.IsDictionary ? MapDictionary(record, where) : MapMembers(record, type, depth);
        // Closed once complete, so a second reference from elsewhere counts as sharing, not as a
        // cycle. After a throw the entry stays, but the reader is then discarded.
        _open.Remove(record.Id);
        _mapped.Add(record.Id, value);
        return value;
    }

    private static KeyNumberDict MapDictionary(ClassRecord record, string where)
    {
        try
        {
            // The member names of the record are the dictionary's keys, so there is no schema list
            // to check them against; a value that FromMembers cannot take surfaces as a cast or
            // argument error.
            return KeyNumberDict.FromMembers(record.MemberNames.Select(n => (n, record.GetRawValue(n))));
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException)
        {
            throw new InvalidDataException(where + ": " + e.Message, e);
        }
    }

    private object MapMembers(ClassRecord record, SaveClass type, int depth)
    {
        var value = type.Create();
        foreach (var m in type.Members)
        {
            // An absent member keeps what Create gave it, while one present as null goes to its
            // setter, which may replace the null.
            if (!record.HasMember(m.Name)) continue;
            var where = m.Path;
            var raw = record.GetRawValue(m.Name);
            switch (m.Kind)
            {
                case SaveMemberKind.Int32:
                    // The type must match exactly, with no widening: a 64-bit integer is refused
                    // even if its value would fit.
                    m.SetInt32!(value, raw is int i ? i : throw Mismatch(where, raw, "Int32"));
                    break;
                case SaveMemberKind.Single:
                    m.SetSingle!(value, raw is float f ? f : throw Mismatch(where, raw, "Single"));
                    break;
                case SaveMemberKind.Boolean:
                    m.SetBoolean!(value, raw is bool b ? b : throw Mismatch(where, raw, "Boolean"));
                    break;
                case SaveMemberKind.String:
                    m.SetRef!(value, raw is null or string ? raw : throw Mismatch(where, raw, "String"));
                    break;
                case SaveMemberKind.StringArray:
                    m.SetRef!(value, SingleArray<string>(raw, where, "String[]"));
                    break;
                case SaveMemberKind.SingleArray:
                    m.SetRef!(value, SingleArray<float>(raw, where, "Single[]"));
                    break;
                case SaveMemberKind.ByteArray:
                    m.SetRef!(value, SingleArray<byte>(raw, where, "Byte[]"));
                    break;
                case SaveMemberKind.Object:
                    m.SetRef!(value, raw switch
                    {
                        null => null,
                        ClassRecord c => MapClass(c, m.Type!, where, depth + 1),
                        _ => throw Mismatch(where, raw, m.Type!.Name),
                    });
                    break;
                case SaveMemberKind.ObjectArray:
                    // The element class is checked by the array's type name, such as
                    // "Manager.CardModel[]", before any element is read.
                    m.SetRef!(value, raw switch
                    {
                        null => null,
                        SZArrayRecord<SerializationRecord> a when a.TypeName.FullName == m.Type!.ArrayName =>
                            MapArray(a, m.Type, where, depth + 1),
                        _ => throw Mismatch(where, raw, m.Type!.ArrayName),
                    });
                    break;
            }
        }
        return value;
    }

    private static T?[]? SingleArray<T>(object? raw, string where, string expected) => raw switch
    {
        null => null,
        SZArrayRecord<T> a => a.GetArray(),
        _ => throw Mismatch(where, raw, expected),
    };

    /// <summary>
    /// Arrays are not kept in _mapped, so an array referred to twice is built twice, though its
    /// elements are still shared.
    /// </summary>
    private Array MapArray(SZArrayRecord<SerializationRecord> record, SaveClass elementType, string where, int depth)
    {
        var items = record.GetArray();
        var array = elementType.CreateArray(items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            // Null elements stay null, which keeps the other elements at their stored index.
            array.SetValue(items[i] switch
            {
                null => null,
                ClassRecord c => MapClass(c, elementType, where, depth + 1),
                var other => throw Mismatch(string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", where, i), other, elementType.Name),
            }, i);
        }
        return array;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression inside a switch or conditional.
    /// </summary>
    private static InvalidDataException Mismatch(string where, object? found, string expected)
    {
        var what = found switch
        {
            null => "null",
            SerializationRecord r => r.RecordType + " " + r.TypeName.FullName,
            _ => found.GetType().Name,
        };
        return new InvalidDataException(where + " holds " + what + ", not " + expected + ".");
    }
}
