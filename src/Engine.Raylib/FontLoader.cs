using System.Diagnostics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A font uploaded to the GPU with a fast codepoint-to-glyph lookup.</summary>
public sealed unsafe class LoadedFont : IDisposable
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallbackIndex;

    internal LoadedFont(Font font, bool isDefault, string? path)
    {
        Font = font;
        IsDefault = isDefault;
        Path = path;
        for (var i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        _fallbackIndex = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }
    /// <summary>True when no usable font file was found and the built-in Latin font is used.</summary>
    public bool IsDefault { get; }
    /// <summary>The font file the glyphs came from, or null for the built-in font.</summary>
    public string? Path { get; }
    public int BaseSize => Font.BaseSize;
    public int GlyphCount => Font.GlyphCount;
    public bool HasGlyph(int codepoint) => _index.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallbackIndex;

    /// <summary>Pen advance of a glyph at the font's base size.</summary>
    public float Advance(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }

    internal GlyphInfo Glyph(int glyph) => Font.Glyphs[glyph];
    internal Rectangle Rec(int glyph) => Font.Recs[glyph];

    public void Dispose()
    {
        if (!IsDefault && Font.Texture.Id != 0) RL.UnloadFont(Font);
    }
}

/// <summary>Finds a font with Latin and CJK glyphs and loads it (needs an open window).</summary>
public static class FontLoader
{
    public const int LoadSize = 32;

    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
    };

    /// <summary>The first font file that exists: the given path, then fontconfig, then known paths.</summary>
    public static string? FindFontFile(string? preferredPath)
    {
        if (!string.IsNullOrEmpty(preferredPath))
        {
            if (File.Exists(preferredPath)) return preferredPath;
            Log.Warning($"Font '{preferredPath}' not found; looking for a system font.");
        }
        var matched = FontConfigMatch();
        if (matched != null && File.Exists(matched)) return matched;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// fontconfig's best font for Chinese that also covers English: a CJK-only font (Droid Sans Fallback)
    /// has no Latin letters or digits, so every number on the board would vanish.
    /// </summary>
    private static string? FontConfigMatch()
    {
        static (string File, string[] Langs) Parse(string line)
        {
            var bar = line.IndexOf('|');
            return bar > 0 ? (line[..bar], line[(bar + 1)..].Split('|')) : (line, Array.Empty<string>());
        }
        static bool Chinese(string[] langs) => langs.Any(l => l.StartsWith("zh", StringComparison.Ordinal));
        static bool English(string[] langs) => langs.Contains("en");

        var match = RunFontConfig("fc-match", "-f", "%{file}|%{lang}", ":lang=zh");
        if (match != null && Parse(match) is var (file, langs) && Chinese(langs) && English(langs)) return file;
        var listed = RunFontConfig("fc-list", "-f", "%{file}|%{lang}\n", ":lang=zh");
        var fonts = listed?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Parse).OrderBy(f => f.File, StringComparer.Ordinal).ToList();
        if (fonts == null || fonts.Count == 0) return null;
        var both = fonts.FirstOrDefault(f => English(f.Langs)).File;
        if (both != null) return both;
        // Only CJK-only fonts: a listed font that covers Latin beats them.
        return KnownPaths.FirstOrDefault(File.Exists) ?? fonts[0].File;
    }

    private static string? RunFontConfig(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            var text = output.Result.Trim();
            return p.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig not installed
        }
    }

    /// <summary>ASCII, Latin-1, general and CJK punctuation, full-width forms and every codepoint of the extra texts.</summary>
    public static int[] Codepoints(IEnumerable<string>? extraText)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) set.Add(c);
        for (var c = 0x3000; c <= 0x303F; c++) set.Add(c);
        for (var c = 0xFF01; c <= 0xFF5E; c++) set.Add(c);
        if (extraText != null)
            foreach (var s in extraText)
            {
                if (s == null) continue;
                foreach (var r in s.EnumerateRunes())
                    if (r.Value >= 32) set.Add(r.Value);
            }
        return set.ToArray();
    }

    /// <summary>Loads the font; falls back to the built-in font with a warning when none loads.</summary>
    public static LoadedFont Load(string? preferredPath, IEnumerable<string>? extraText)
    {
        var path = FindFontFile(preferredPath);
        if (path == null)
        {
            Log.Warning("No CJK font found (install fonts-wqy-microhei); using the built-in font, CJK text shows as '?'.");
            return Default();
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
            if (TrueTypeCollection.IsCollection(bytes)) bytes = TrueTypeCollection.ExtractFace(bytes, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font '{path}' could not be read ({e.Message}); using the built-in font.");
            return Default();
        }
        var codepoints = Codepoints(extraText);
        var ext = path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
        var font = RL.LoadFontFromMemory(ext, bytes, LoadSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{path}' did not load; using the built-in font, CJK text shows as '?'.");
            return Default();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, false, path);
    }

    private static LoadedFont Default() => new(RL.GetFontDefault(), true, null);
}
