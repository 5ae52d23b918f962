using System.Diagnostics.CodeAnalysis;

namespace Story;

/// <summary>
/// The parameter text of a line or a block header: blank-separated tokens, each either a title
/// word or a named parameter name:value; "[sp]" writes a blank inside a token.
/// </summary>
public sealed class VorakParameters
{
    private readonly Dictionary<string, string> _dicts = new(StringComparer.Ordinal);
    private readonly string _title;
    private readonly string _content;

    public VorakParameters(string? content)
    {
        _content = content ?? "";
        var title = new List<string>();
        foreach (var piece in _content.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Replace("[sp]", " ").Split(':');
            if (parts.Length == 1)
            {
                title.Add(parts[0]);
                continue;
            }
            if (parts.Length > 2) Engine.Log.Error("参数" + parts[0] + " 有多个冒号！");
            _dicts[parts[0]] = parts[1];
        }
        _title = string.Join(" ", title);
    }

    public int GetIntParameter(string key, int defaultValue) =>
        _dicts.TryGetValue(key, out var value) ? SaveDataParameter.ParseInt(value, key) : defaultValue;

    public float GetFloatParameter(string key, float defaultValue) =>
        _dicts.TryGetValue(key, out var value) ? SaveDataParameter.ParseFloat(value, key) : defaultValue;

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetStringParameter(string key, string? defaultValue) =>
        _dicts.TryGetValue(key, out var value) ? value : defaultValue;

    public bool GetBoolParameter(string key, bool defaultValue) =>
        _dicts.TryGetValue(key, out var value) ? SaveDataParameter.ParseBool(value, key) : defaultValue;

    public SaveDataParameter GetTitle() => new(_title);

    public override string ToString() => _content;
}
