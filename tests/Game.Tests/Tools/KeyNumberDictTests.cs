/*
 * Pins down how KeyNumberDict behaves as a dictionary of ints and how it passes through .NET
 * serialization. Most tests fill one with Make and then check reads, changes, order or copies. The
 * serialization tests go through Write and Read, which call GetObjectData and the non-public
 * constructor directly, so no real formatter is needed. FromMembers is checked as a second way in,
 * with the same demands on its values.
 */
using System.Runtime.Serialization;
using Tools;

namespace Game.Tests.Tools;

public class KeyNumberDictTests
{
    /// <summary>
    /// Entries go in through the indexer, so a repeated key would overwrite instead of throwing,
    /// and the order given is the order the tests expect back.
    /// </summary>
    private static KeyNumberDict Make(params (string key, int value)[] entries)
    {
        var d = new KeyNumberDict();
        foreach (var (k, v) in entries) d[k] = v;
        return d;
    }

    /// <summary>
    /// Reading through the indexer must not insert the key, or a mere lookup would change the
    /// count, the text and the serialized members.
    /// </summary>
    [Fact]
    public void AbsentKeyReadsZeroWithoutAdding()
    {
        var d = new KeyNumberDict();
        Assert.Equal(0, d["Dice"]);
        Assert.True(d.Count == 0);
        Assert.False(d.ContainsKey("Dice"));
        Assert.False(d.TryGetValue("Dice", out var v));
        Assert.Equal(0, v);
        Assert.Equal("", d.ToString());
    }

    /// <summary>
    /// A stored 0 differs from an absent key: it counts, prints and serializes, and only ForEach
    /// passes over it.
    /// </summary>
    [Fact]
    public void ZeroIsKeptButSkippedByForEach()
    {
        var d = Make(("a", 0), ("b", 2));
        Assert.True(d.ContainsKey("a"));
        Assert.Equal(2, d.Count);
        var seen = new List<string>();
        d.ForEach(p => seen.Add(p.Key));
        Assert.Equal(new[] { "b" }, seen);
        Assert.Equal("a: 0, b: 2, ", d.ToString());
        var info = Write(d);
        Assert.Equal(2, info.MemberCount);
        Assert.Equal(0, info.GetInt32("a"));
    }

    [Fact]
    public void KeysAreOrdinal()
    {
        var d = Make(("Dice", 1));
        Assert.Equal(0, d["dice"]);
        d["dice"] = 2;
        Assert.Equal(2, d.Count);
    }

    /// <summary>
    /// Both Add overloads refuse a held key and leave its value at 1. Only the indexer replaces it.
    /// </summary>
    [Fact]
    public void AddOfHeldKeyFailsAndKeepsValue()
    {
        var d = Make(("a", 1));
        Assert.Throws<ArgumentException>(() => d.Add("a", 5));
        Assert.Throws<ArgumentException>(() => d.Add(new KeyValuePair<string, int>("a", 5)));
        Assert.Equal(1, d["a"]);
        d["a"] = 5;
        Assert.Equal(5, d["a"]);
    }

    [Fact]
    public void NullKeyIsAnError()
    {
        var d = new KeyNumberDict();
        Assert.Throws<ArgumentNullException>(() => d[null!]);
        Assert.Throws<ArgumentNullException>(() => d[null!] = 1);
        Assert.Throws<ArgumentNullException>(() => d.ContainsKey(null!));
        Assert.Throws<ArgumentNullException>(() => d.Remove(null!));
    }

    /// <summary>
    /// The pair holds 9 while the dictionary holds 1, so Contains says no, yet Remove goes by the
    /// key alone and succeeds. The second Remove returns false because the key is gone.
    /// </summary>
    [Fact]
    public void RemoveOfPairIgnoresValueWhileContainsComparesIt()
    {
        var d = Make(("a", 1));
        var pair = new KeyValuePair<string, int>("a", 9);
        bool otherValue = d.Contains(pair), sameValue = d.Contains(new KeyValuePair<string, int>("a", 1));
        Assert.False(otherValue);
        Assert.True(sameValue);
        Assert.True(d.Remove(pair));
        Assert.False(d.ContainsKey("a"));
        Assert.False(d.Remove(pair));
    }

    /// <summary>
    /// The first pass adds c, removes b and changes a, yet the loop still yields a = 1 and b = 2. A
    /// live enumerator would throw or show the changes.
    /// </summary>
    [Fact]
    public void EnumerationIsASnapshot()
    {
        var d = Make(("a", 1), ("b", 2));
        var seen = new List<KeyValuePair<string, int>>();
        foreach (var pair in d)
        {
            seen.Add(pair);
            d["c"] = 3;
            d.Remove("b");
            d["a"] = 7;
        }
        Assert.Equal(new[] { KeyValuePair.Create("a", 1), KeyValuePair.Create("b", 2) }, seen);
    }

    /// <summary>
    /// Both collections are taken before b is added, so seeing it proves they are views and not
    /// copies, unlike enumeration.
    /// </summary>
    [Fact]
    public void LiveKeysAndValuesShowLaterChanges()
    {
        var d = Make(("a", 1));
        var keys = d.Keys;
        var values = d.Values;
        d["b"] = 2;
        Assert.Equal(new[] { "a", "b" }, keys);
        Assert.Equal(new[] { 1, 2 }, values);
    }

    /// <summary>
    /// Three entries fit exactly into five places from offset 2, leaving the first two untouched.
    /// In the failing case, three places from offset 1 leave room for only two.
    /// </summary>
    [Fact]
    public void CopyToHonoursOffsetAndRoom()
    {
        var d = Make(("a", 1), ("b", 2), ("c", 3));
        var array = new KeyValuePair<string, int>[d.Count + 2];
        d.CopyTo(array, 2);
        Assert.Equal(default, array[0]);
        Assert.Equal(default, array[1]);
        Assert.Equal(new[] { "a", "b", "c" }, array.Skip(2).Select(p => p.Key));
        Assert.Throws<ArgumentException>(() => d.CopyTo(new KeyValuePair<string, int>[3], 1));
    }

    /// <summary>
    /// Names, declared types and order of the members are all compared, since together they make up
    /// the serialized form.
    /// </summary>
    [Fact]
    public void RoundTripsThroughSerializationMembers()
    {
        var d = Make(("_round", 3), ("Dice", 1));
        var info = Write(d);
        var members = new List<(string, Type, object?)>();
        foreach (SerializationEntry e in info) members.Add((e.Name, e.ObjectType, e.Value));
        Assert.Equal(new[] { ("_round", typeof(int), (object?)3), ("Dice", typeof(int), (object?)1) }, members);

        var back = Read(info);
        Assert.Equal(new[] { KeyValuePair.Create("_round", 3), KeyValuePair.Create("Dice", 1) }, back);

        var plain = KeyNumberDict.FromMembers(d.Select(p => (p.Key, (object?)p.Value)));
        Assert.Equal(d.ToArray(), plain.ToArray());
    }

    [Fact]
    public void EmptyDictionaryWritesNoMembers() => Assert.Equal(0, Write(new KeyNumberDict()).MemberCount);

    /// <summary>
    /// Values close to an int, even a short that C# would widen by itself, must be refused and not
    /// converted.
    /// </summary>
    public static TheoryData<object?> NotInt32 => new() { 3L, "3", 3.0f, (short)3, null };

    [Theory]
    [MemberData(nameof(NotInt32))]
    public void MemberThatIsNotInt32FailsReading(object? value)
    {
        Assert.Throws<InvalidCastException>(() => KeyNumberDict.FromMembers(new[] { ("a", value) }));
        var info = NewInfo();
        // AddValue needs a type even when the value is null, hence the fallback to object.
        info.AddValue("a", value, value?.GetType() ?? typeof(object));
        // Read invokes the constructor by reflection, which wraps whatever it throws, so the real
        // exception is checked as the inner one.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Read(info));
        Assert.IsType<InvalidCastException>(e.InnerException);
    }

    [Fact]
    public void DuplicateMemberFails() =>
        Assert.Throws<ArgumentException>(() => KeyNumberDict.FromMembers(new[] { ("a", (object?)1), ("a", (object?)2) }));

    [Fact]
    public void PairTexts()
    {
        Assert.Equal("(key: Money,value: -3)", new KeyNumberPair("Money", -3).ToString());
        Assert.Equal("(key: a,value: b)", new KeyStringPair("a", "b").ToString());
    }

#pragma warning disable SYSLIB0050 // the formatter converter stands in for a formatter here
    private static SerializationInfo NewInfo() => new(typeof(KeyNumberDict), new FormatterConverter());
#pragma warning restore SYSLIB0050

    private static SerializationInfo Write(KeyNumberDict d)
    {
        var info = NewInfo();
        d.GetObjectData(info, default);
        return info;
    }

    // The formatter's way in: the non-public reading constructor.
    private static KeyNumberDict Read(SerializationInfo info)
    {
        // The lookup matches non-public instance constructors by exact parameter types. Renaming
        // is harmless, but changing the signature or making it public yields null, and every test
        // using Read fails.
        var ctor = typeof(KeyNumberDict).GetConstructor(
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            new[] { typeof(SerializationInfo), typeof(StreamingContext) })!;
        return (KeyNumberDict)ctor.Invoke(new object[] { info, default(StreamingContext) });
    }
}
