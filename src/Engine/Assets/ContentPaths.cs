namespace Engine.Assets;

/// <summary>
/// Where content lives and how a key becomes a path under it. A key never leaves the content root.
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>The content root folder; found next to the program or up from it unless set.</summary>
    public static string Root
    {
        get => _root ??= Discover();
        set => _root = Path.GetFullPath(value);
    }

    private static string Discover()
    {
        var env = Environment.GetEnvironmentVariable("LANTERNFALL_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Datas"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The full path of folder/key + extension under the root, or null (with the reason) when the
    /// key is rooted, climbs with "..", or otherwise points outside the root.
    /// </summary>
    public static string? Resolve(string folder, string key, string extension, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrEmpty(key)) { refusal = "empty key"; return null; }
        if (key.IndexOf('\0') >= 0 || key.Contains('\\') || Path.IsPathRooted(key) || key.StartsWith('/'))
        { refusal = "rooted or malformed key"; return null; }
        foreach (var part in key.Split('/'))
            if (part == "..") { refusal = "key climbs out of its folder"; return null; }
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, folder, key + extension));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) { refusal = "key leaves the content root"; return null; }
        return full;
    }
}
