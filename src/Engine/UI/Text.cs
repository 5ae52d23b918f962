namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text drawn in the rectangle, wrapped to its width. Supports &lt;color=#rrggbb&gt;…&lt;/color&gt; tags when
/// <see cref="RichText"/> is on. <see cref="MaxVisibleCharacters"/> and <see cref="CharacterAlpha"/>
/// drive typewriting (indices count visible characters, tags excluded).
/// </summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Extra space after each character, in hundredths of the font size (negative draws them closer).</summary>
    public float CharacterSpacing { get; set; }
    /// <summary>Characters shown from the start; -1 shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;
    /// <summary>Optional per-character alpha (visible-character index); missing entries are 1.</summary>
    public float[]? CharacterAlpha { get; set; }
    /// <summary>Draws a dark outline behind the glyphs for legibility over pictures.</summary>
    public bool Outline { get; set; }

    /// <summary>The text with rich-text tags removed: what the player reads.</summary>
    public string PlainText => RichText ? RichTextParser.StripTags(Content) : Content;
}
