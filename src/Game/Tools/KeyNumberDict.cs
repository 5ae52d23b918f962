using System.Collections;
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;

namespace Tools;

/// <summary>
/// Named 32-bit counters. An absent key reads 0 and reading never adds it; the save file stores
/// the dictionary as one object whose members are its entries.
/// </summary>
[Serializable]
public class KeyNumberDict : IDictionary<string, int>, ISerializable
{
    private readonly Dictionary<string, int> _dataPairs;

    public KeyNumberDict()
    {
        _dataPairs = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>Rebuilds a dictionary from its stored members, in stored order.</summary>
    protected KeyNumberDict(SerializationInfo info, StreamingContext context) : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        foreach (SerializationEntry entry in info)
            AddMember(entry.Name, entry.Value);
    }

    /// <summary>
    /// Builds a dictionary from stored members without a formatter: every value must be a boxed
    /// 32-bit integer and every name unique, as for the reading constructor.
    /// </summary>
    public static KeyNumberDict FromMembers(IEnumerable<(string name, object? value)> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        var dict = new KeyNumberDict();
        foreach (var (name, value) in members)
            dict.AddMember(name, value);
        return dict;
    }

    private void AddMember(string name, object? value)
    {
        if (value is not int number)
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture,
                "KeyNumberDict member \"{0}\" holds {1}, not a 32-bit integer.", name,
                value == null ? "null" : value.GetType().FullName));
        Add(name, number);
    }

    public int this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            return _dataPairs.TryGetValue(key, out var value) ? value : 0;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            _dataPairs[key] = value;
        }
    }

    public ICollection<string> Keys => _dataPairs.Keys;
    public ICollection<int> Values => _dataPairs.Values;
    public int Count => _dataPairs.Count;
    public bool IsReadOnly => false;

    public bool ContainsKey(string key) => _dataPairs.ContainsKey(key);

    public void Add(string key, int value) => _dataPairs.Add(key, value);

    public bool Remove(string key) => _dataPairs.Remove(key);

    public bool TryGetValue(string key, out int value) => _dataPairs.TryGetValue(key, out value);

    public void Add(KeyValuePair<string, int> item) => Add(item.Key, item.Value);

    public void Clear() => _dataPairs.Clear();

    public bool Contains(KeyValuePair<string, int> item) =>
        _dataPairs.TryGetValue(item.Key, out var value) && value == item.Value;

    public void CopyTo(KeyValuePair<string, int>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, int>>)_dataPairs).CopyTo(array, arrayIndex);

    /// <summary>Removes the pair's key whatever value it holds.</summary>
    public bool Remove(KeyValuePair<string, int> item) => _dataPairs.Remove(item.Key);

    /// <summary>Enumerates a snapshot taken now; later changes neither show nor disturb it.</summary>
    public IEnumerator<KeyValuePair<string, int>> GetEnumerator()
    {
        var snapshot = new KeyValuePair<string, int>[_dataPairs.Count];
        CopyTo(snapshot, 0);
        return new VorakListIEnumerator<KeyValuePair<string, int>>(snapshot);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Calls the action for every key of a snapshot whose current value is not 0.</summary>
    public void ForEach(Action<KeyValuePair<string, int>> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var keys = new string[_dataPairs.Count];
        _dataPairs.Keys.CopyTo(keys, 0);
        foreach (var key in keys)
        {
            var value = this[key];
            if (value != 0) action(new KeyValuePair<string, int>(key, value));
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var pair in _dataPairs)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, ", pair.Key, pair.Value));
        return sb.ToString();
    }

    /// <summary>A new dictionary holding the same entries in the same order.</summary>
    public KeyNumberDict Clone()
    {
        var copy = new KeyNumberDict();
        foreach (var pair in _dataPairs) copy._dataPairs.Add(pair.Key, pair.Value);
        return copy;
    }

    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        ArgumentNullException.ThrowIfNull(info);
        foreach (var pair in _dataPairs)
            info.AddValue(pair.Key, pair.Value);
    }
}

[Serializable]
public struct KeyNumberPair
{
    public string key;
    public int value;

    public KeyNumberPair(string key, int value)
    {
        this.key = key;
        this.value = value;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(key: {0},value: {1})", key, value);
}

[Serializable]
public struct KeyStringPair
{
    public string key;
    public string value;

    public KeyStringPair(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public override string ToString() => "(key: " + key + ",value: " + value + ")";
}
