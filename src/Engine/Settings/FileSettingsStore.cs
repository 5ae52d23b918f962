using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Settings;

/// <summary>
/// Settings kept in a JSON file, {"int":{…},"float":{…},"string":{…}}, so each value keeps its type.
/// Loaded at construction; <see cref="Save"/> writes a temporary file and renames it over the old one.
/// Each value that does not read is dropped on its own, with a warning; a file with anything dropped is
/// first copied aside under a name of its own. A file that cannot be read at all, or whose copy could
/// not be made, is never saved over in this run.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    public FileSettingsStore(string? path = null) : this(path, File.ReadAllBytes) { }

    /// <summary>Tests read through a failing reader: as root, no file is unreadable.</summary>
    internal FileSettingsStore(string? path, Func<string, byte[]> readAllBytes)
    {
        FilePath = Path.GetFullPath(path ?? DefaultPath);
        _readAllBytes = readAllBytes;
        CleanStaleTemporaryFiles();
        Load();
    }

    private readonly Func<string, byte[]> _readAllBytes;

    public static string DefaultPath => Path.Combine(AppPaths.ConfigDir, "settings.json");

    public string FilePath { get; }

    /// <summary>Why saving is off for this run, or null when saves go to the file.</summary>
    public string? SaveBlocked { get; private set; }

    private string TempPrefix => Path.GetFileName(FilePath) + ".";

    private void CleanStaleTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, TempPrefix + "*.tmp"))
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"[Settings] could not remove the stale temporary file \"{file}\": {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] could not look for stale temporary files in \"{dir}\": {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = _readAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveBlocked = $"\"{FilePath}\" could not be read";
            Log.Error($"[Settings] cannot read \"{FilePath}\": {e.Message}; using default settings, and this run will not save over the file");
            return;
        }

        var problems = new List<string>();
        var read = Parse(bytes, problems);
        foreach (var (k, v) in read) Values[k] = v;
        if (problems.Count == 0) return;

        foreach (var p in problems) Log.Warning($"[Settings] \"{FilePath}\": {p}");
        var copy = KeepCopy();
        if (copy != null)
        {
            Log.Warning($"[Settings] the file as it was is kept as \"{copy}\"");
            return;
        }
        SaveBlocked = $"no copy of \"{FilePath}\" could be kept";
        Log.Error($"[Settings] {SaveBlocked}; this run will not save over it");
    }

    /// <summary>Every value that reads well; each one that does not is a problem and is left out.</summary>
    private static Dictionary<string, object> Parse(byte[] bytes, List<string> problems)
    {
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(span.ToArray());
        }
        catch (JsonException e)
        {
            problems.Add($"not a valid settings file ({e.Message}); using default settings");
            return read;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("not a valid settings file (the file is not a JSON object); using default settings");
                return read;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not ("int" or "float" or "string"))
                {
                    Log.Warning($"[Settings] unknown section \"{section.Name}\" ignored");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"section \"{section.Name}\" is not an object; its values use their defaults");
                    continue;
                }
                foreach (var p in section.Value.EnumerateObject())
                {
                    var value = ReadValue(section.Name, p.Value);
                    if (value == null) problems.Add($"\"{p.Name}\" in \"{section.Name}\" is not a usable {section.Name} ({p.Value.GetRawText()}); it uses its default");
                    else read[p.Name] = value;
                }
            }
        }
        return read;
    }

    private static object? ReadValue(string section, JsonElement e)
    {
        switch (section)
        {
            case "int":
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null;
            case "float":
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                // Written as text only for values JSON numbers cannot hold.
                if (e.ValueKind == JsonValueKind.String
                    && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) return s;
                return null;
            default:
                return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
    }

    /// <summary>Copies the file to a name no earlier copy has; null when no copy could be made.</summary>
    private string? KeepCopy()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var name = FilePath + ".bad-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(name)) continue;
            try
            {
                File.Copy(FilePath, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name))
            {
                // Taken between the check and the copy: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Settings] could not keep a copy of \"{FilePath}\": {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Writes every value; on failure the old file stays whole and an error is logged.</summary>
    public override void Save()
    {
        if (SaveBlocked != null)
        {
            Log.Warning($"[Settings] settings not saved: {SaveBlocked}");
            return;
        }
        var dir = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(dir, TempPrefix + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // Serialised first, so a value that cannot be written never leaves an empty file behind.
            var bytes = Serialize();
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error($"[Settings] could not save \"{FilePath}\": {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* the temporary file may not exist */ }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (v is float f)
                {
                    // JSON numbers cannot hold NaN or infinities.
                    if (float.IsFinite(f)) w.WriteNumber(k, f);
                    else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
                }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) if (v is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.Write("\n"u8);
        return ms.ToArray();
    }
}
