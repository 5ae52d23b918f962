namespace Story;

/// <summary>One script line: the verb and its parameter text.</summary>
[Serializable]
public sealed class VorakScriptLine
{
    private static readonly char[] TrimChars = { '\n', '\r', ' ', ';' };

    public string label = "";
    public string content = "";

    public string Label => label;
    public string Content => content;

    public VorakScriptLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Trim(TrimChars);
        var blank = text.IndexOf(' ');
        if (blank < 0)
        {
            label = text;
            return;
        }
        label = text.Substring(0, blank);
        content = text.Substring(blank + 1);
    }

    public override string ToString() => Label + " " + Content;
}
