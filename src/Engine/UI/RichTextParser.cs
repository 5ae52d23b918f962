/*
 * Parse scans the string once, buffering plain characters and keeping the open colours on a stack.
 * A valid colour tag first flushes the buffer as a run, so text already read keeps the colour that
 * was in force before the tag. StripTags joins the runs of Parse, so both agree on what counts as
 * a tag; unrecognised markup stays in the text.
 */
namespace Engine.UI;

/// <summary>
/// Splits text with &lt;color=…&gt; tags into coloured runs. Alignment tags (&lt;align=…&gt;) are taken
/// out: a text is laid out with its own alignment.
/// </summary>
public static class RichTextParser
{
    public readonly record struct Run(string Text, Color? Color);

    public static List<Run> Parse(string content)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color>();
        var sb = new System.Text.StringBuilder();
        var i = 0;
        while (i < content.Length)
        {
            if (content[i] == '<')
            {
                var end = content.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = content.AsSpan(i + 1, end - i - 1);
                    // A colour that fails to parse falls through all three tests, so its tag stays
                    // visible as text.
                    if (tag.StartsWith("color=", StringComparison.Ordinal) &&
                        Color.TryParseHtml(tag[6..].Trim('"').ToString(), out var c))
                    {
                        Flush();
                        stack.Push(c);
                        i = end + 1;
                        continue;
                    }
                    if (tag.StartsWith("align=", StringComparison.Ordinal) || tag.SequenceEqual("/align"))
                    {
                        // No flush here: alignment leaves the colour alone, so the text on both
                        // sides joins one run.
                        i = end + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/color"))
                    {
                        Flush();
                        if (stack.Count > 0) stack.Pop();
                        i = end + 1;
                        continue;
                    }
                }
            }
            // Only the bracket is kept and scanning resumes one character on, so a real tag after
            // a lone bracket is still found.
            sb.Append(content[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
    }

    public static string StripTags(string content)
    {
        if (content.IndexOf('<') < 0) return content;
        var sb = new System.Text.StringBuilder(content.Length);
        foreach (var r in Parse(content)) sb.Append(r.Text);
        return sb.ToString();
    }
}
