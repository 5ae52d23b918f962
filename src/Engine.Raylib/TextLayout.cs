using System.Runtime.CompilerServices;
using System.Text;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>
/// Lays text out in lines: word wrap for Latin, a break opportunity at every CJK character, forced
/// breaks at '\n'. Units are the node's local (canvas) units; y runs down from the block's top.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size (before <see cref="Text.LineSpacing"/>).</summary>
    public const float LineHeightFactor = 1.2f;

    private static readonly ConditionalWeakTable<Text, Result> Cache = new();

    /// <summary>The font text is measured and drawn with; set by the desktop host. Without one, sizes are estimated.</summary>
    public static LoadedFont? Font { get; set; }

    public readonly record struct PlacedGlyph(int Glyph, float X, float Advance, int Line, int CharIndex, bool IsSpace, Color? RunColor);

    public sealed class Result
    {
        public readonly List<PlacedGlyph> Glyphs = new();
        public readonly List<float> LineWidths = new();
        public float Width { get; internal set; }
        public float Height { get; internal set; }
        public float LineHeight { get; internal set; }
        public float Scale { get; internal set; }
        internal string? Content;
        internal bool Rich;
        internal float FontSize, LineSpacing, MaxWidth;
        internal bool Wrap;
        internal LoadedFont? Font;
    }

    /// <summary>Width and height the text needs when wrapped to <paramref name="maxWidth"/> (infinity: no wrapping).</summary>
    public static (float Width, float Height) Measure(Text text, float maxWidth)
    {
        var r = new Result();
        Build(r, text, maxWidth);
        return (r.Width, r.Height);
    }

    /// <summary>The layout for drawing inside the text's own rectangle; rebuilt only when its inputs change.</summary>
    public static Result ForDrawing(Text text)
    {
        var width = text.Node.Size.X;
        var r = Cache.GetValue(text, static _ => new Result());
        if (r.Content == null || r.Content != text.Content || r.Rich != text.RichText ||
            r.FontSize != text.FontSize || r.LineSpacing != text.LineSpacing || r.Wrap != text.Wrap ||
            r.Font != Font || (text.Wrap && r.MaxWidth != width))
            Build(r, text, width);
        return r;
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static void Build(Result r, Text text, float maxWidth)
    {
        var font = Font;
        r.Content = text.Content;
        r.Rich = text.RichText;
        r.FontSize = text.FontSize;
        r.LineSpacing = text.LineSpacing;
        r.Wrap = text.Wrap;
        r.MaxWidth = maxWidth;
        r.Font = font;
        r.Glyphs.Clear();
        r.LineWidths.Clear();
        var fontSize = Math.Max(0, text.FontSize);
        r.Scale = font != null ? fontSize / font.BaseSize : 1;
        r.LineHeight = fontSize * LineHeightFactor * text.LineSpacing;
        var wrap = text.Wrap && maxWidth > 0;

        var glyphs = r.Glyphs;
        var line = 0;
        var lineStart = 0;
        var lastBreak = 0;
        var penX = 0f;
        var charIndex = 0;
        var content = text.Content ?? "";
        IEnumerable<RichTextParser.Run> runs = text.RichText && content.IndexOf('<') >= 0
            ? RichTextParser.Parse(content)
            : new[] { new RichTextParser.Run(content, null) };
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var at = charIndex;
                charIndex += rune.Utf16SequenceLength;
                var cp = rune.Value;
                if (cp == '\n') { NewLine(); continue; }
                if (cp == '\r') continue;
                var space = cp is ' ' or '\t' or 0x3000;
                var cjk = !space && IsCjk(cp);
                int glyph;
                float advance;
                if (font != null)
                {
                    glyph = font.GlyphIndex(cp == '\t' ? ' ' : cp);
                    advance = font.Advance(glyph) * r.Scale * (cp == '\t' ? 4 : 1);
                }
                else
                {
                    glyph = -1;
                    advance = fontSize * (cjk || cp == 0x3000 ? 1f : 0.55f);
                }
                if (wrap && !space && penX + advance > maxWidth && glyphs.Count > lineStart)
                {
                    // a break right before this glyph (after a space) carries nothing over
                    if (cjk || lastBreak <= lineStart || lastBreak >= glyphs.Count) NewLine();
                    else
                    {
                        // carry the unfinished word to the next line
                        var shift = glyphs[lastBreak].X;
                        line++;
                        for (var k = lastBreak; k < glyphs.Count; k++)
                            glyphs[k] = glyphs[k] with { X = glyphs[k].X - shift, Line = line };
                        penX -= shift;
                        lineStart = lastBreak;
                    }
                }
                if (cjk && glyphs.Count > lineStart) lastBreak = glyphs.Count;
                glyphs.Add(new PlacedGlyph(glyph, penX, advance, line, at, space, run.Color));
                penX += advance;
                if (space || cjk) lastBreak = glyphs.Count;
            }
        }

        var lines = content.Length == 0 ? 0 : line + 1;
        for (var i = 0; i < lines; i++) r.LineWidths.Add(0);
        foreach (var g in glyphs)
            if (!g.IsSpace) r.LineWidths[g.Line] = Math.Max(r.LineWidths[g.Line], g.X + g.Advance);
        r.Width = lines == 0 ? 0 : r.LineWidths.Max();
        r.Height = lines * r.LineHeight;

        void NewLine()
        {
            line++;
            penX = 0;
            lineStart = lastBreak = glyphs.Count;
        }
    }
}
