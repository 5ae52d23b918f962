namespace Story;

/// <summary>A labelled run of lines; the header's text after the label holds its guard and flags.</summary>
[Serializable]
public sealed class VorakScriptBlock
{
    private static readonly char[] HeaderTrimChars = { '\n', '\r', ' ' };

    public string label = "";
    public string labelInfo = "";
    public List<VorakScriptLine> lines = new();

    [NonSerialized]
    private VorakParameters? _labelInfoParameters;

    public string Label => label;
    public List<VorakScriptLine> Lines => lines;

    public VorakScriptBlock(string header, IEnumerable<string> lineTexts)
    {
        ArgumentNullException.ThrowIfNull(lineTexts);
        SetHeader(header);
        foreach (var text in lineTexts) lines.Add(new VorakScriptLine(text));
    }

    public VorakScriptBlock(string header, IEnumerable<VorakScriptLine> scriptLines)
    {
        ArgumentNullException.ThrowIfNull(scriptLines);
        SetHeader(header);
        lines = new List<VorakScriptLine>(scriptLines);
    }

    /// <summary>The one-string form "header;line;line"; a line of it cannot hold ";".</summary>
    public VorakScriptBlock(string inlineBlock)
    {
        var pieces = (inlineBlock ?? "").Replace('\n', ' ').Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0)
        {
            Engine.Log.Error("VorakScriptBlock 数据 为空，无法初始化");
            return;
        }
        SetHeader(pieces[0]);
        for (var i = 1; i < pieces.Length; i++) lines.Add(new VorakScriptLine(pieces[i]));
    }

    private void SetHeader(string header)
    {
        ArgumentNullException.ThrowIfNull(header);
        header = header.Trim(HeaderTrimChars);
        var blank = header.IndexOf(' ');
        if (blank < 0)
        {
            label = header;
            return;
        }
        label = header.Substring(0, blank);
        labelInfo = header.Substring(blank + 1);
    }

    public VorakParameters InfoParameters => _labelInfoParameters ??= new VorakParameters(labelInfo);

    /// <summary>The block's guard condition: the title words of its header info, empty for none.</summary>
    public string GetLabelInfo() => InfoParameters.GetTitle().ToString();

    public bool HasCommand(string value)
    {
        foreach (var line in lines)
            if (string.Equals(line.Label, value, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether some line's "if" parameter holds for the card (an empty guard holds).</summary>
    public bool HasLine(IConditionCard? from)
    {
        foreach (var line in lines)
            if (IsLineActive(line, from)) return true;
        return false;
    }

    internal static bool IsLineActive(VorakScriptLine line, IConditionCard? card)
    {
        var condition = new VorakParameters(line.Content).GetStringParameter("if", "");
        return StoryBoolFunctionUtil.GetIfExpressionValue(condition, card);
    }

    public override string ToString() =>
        label + " " + labelInfo + ":\n" + string.Join("\n", lines.Select(l => l.ToString()));
}
