namespace Engine.Settings;

/// <summary>
/// Key-value settings (ints, floats, strings). <see cref="Main"/> is the store the game uses;
/// hosts and tests replace it. This base keeps values in memory only.
/// </summary>
public class SettingsStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public static SettingsStore Main { get; set; } = new();

    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>Writes the values to permanent storage; nothing for the in-memory store.</summary>
    public virtual void Save() { }
}
