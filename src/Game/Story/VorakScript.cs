using System.Text;

namespace Story;

/// <summary>A named script: labelled blocks in authoring order.</summary>
public sealed class VorakScript
{
    public const string DefaultLabel = "__default__";

    public VorakScriptBlock[] blocks = Array.Empty<VorakScriptBlock>();
    public string Name { get; set; } = "";
    public VorakScriptBlock[] Blocks => blocks;

    /// <summary>The first block with exactly that label, or null.</summary>
    public VorakScriptBlock? GetBlock(string label)
    {
        foreach (var b in blocks)
            if (string.Equals(b.Label, label, StringComparison.Ordinal)) return b;
        return null;
    }

    /// <summary>
    /// Parses the authoring text: "#label info" opens a block, "@line" is a command line, ";" at
    /// the start is a comment, any other text is a speech bubble. Text above the first header
    /// forms the block "__default__"; a header without lines makes no block.
    /// </summary>
    /// <exception cref="VorakScriptException">An empty or repeated label; no partial script is returned.</exception>
    public static VorakScript CreateVorakScript(string scriptName, string scriptText)
    {
        ArgumentNullException.ThrowIfNull(scriptName);
        ArgumentNullException.ThrowIfNull(scriptText);
        var made = new List<VorakScriptBlock>();
        var madeLabels = new HashSet<string>(StringComparer.Ordinal);
        var collected = new List<string>();
        var header = DefaultLabel;

        void Close()
        {
            if (collected.Count == 0) return;
            made.Add(new VorakScriptBlock(header, collected));
            madeLabels.Add(made[^1].Label);
            collected = new List<string>();
        }

        var rawLines = scriptText.Replace("\r", "").Split('\n');
        for (var i = 0; i < rawLines.Length; i++)
        {
            var text = rawLines[i].Trim();
            if (text.Length == 0 || text[0] == ';') continue;
            if (text[0] == '#')
            {
                var headerText = text.Substring(1).Trim();
                if (headerText.Length == 0)
                    throw new VorakScriptException("label名不能为空！", scriptName, header, i + 1);
                Close();
                if (madeLabels.Contains(headerText))
                    throw new VorakScriptException("label名 " + headerText + " 重复！", scriptName, headerText, i + 1);
                header = headerText;
            }
            else if (text[0] == '@') collected.Add(text.Substring(1));
            else collected.Add("bubble " + text);
        }
        Close();
        return new VorakScript { Name = scriptName, blocks = made.ToArray() };
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var block in blocks)
            sb.Append("label: ").Append(block.Label).Append('\n').Append(block).Append('\n');
        return sb.ToString();
    }
}

/// <summary>A script text that cannot be parsed; names the script, the block and the line.</summary>
public sealed class VorakScriptException : FormatException
{
    public string ScriptName { get; }
    public string BlockLabel { get; }
    public int LineNumber { get; }

    /// <summary>The parser's own message, without the location.</summary>
    public string Reason { get; }

    public VorakScriptException(string reason, string scriptName, string blockLabel, int lineNumber)
        : base($"{reason} (script {scriptName}, block {blockLabel}, line {lineNumber})")
    {
        Reason = reason;
        ScriptName = scriptName;
        BlockLabel = blockLabel;
        LineNumber = lineNumber;
    }
}
