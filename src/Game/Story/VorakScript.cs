namespace Story;

// Outline of the script model; the parser fills it in.
public sealed class VorakScript
{
    public VorakScriptBlock[] blocks = Array.Empty<VorakScriptBlock>();
    public string Name { get; set; } = "";
    public VorakScriptBlock[] Blocks => blocks;

    public VorakScriptBlock? GetBlock(string label)
    {
        foreach (var b in blocks)
            if (string.Equals(b.Label, label, StringComparison.Ordinal)) return b;
        return null;
    }

    public static VorakScript CreateVorakScript(string scriptName, string scriptText) =>
        throw new NotImplementedException();
}

public sealed class VorakScriptBlock
{
    public string label = "";
    public string labelInfo = "";
    public List<VorakScriptLine> lines = new();
    public string Label => label;
    public List<VorakScriptLine> Lines => lines;

    public VorakScriptBlock(string inlineBlock) => throw new NotImplementedException();
}

public sealed class VorakScriptLine
{
    public string label = "";
    public string content = "";
    public string Label => label;
    public string Content => content;

    public VorakScriptLine(string text) => throw new NotImplementedException();
}
