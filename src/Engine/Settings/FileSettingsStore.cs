using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Settings;

/// <summary>
/// Settings kept in a JSON file, {"int":{…},"float":{…},"string":{…}}, so each value keeps its type.
/// Loaded at construction; <see cref="Save"/> writes a temporary file and renames it over the old one.
/// A file that cannot be read as settings is kept as settings.json.bad and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    public FileSettingsStore(string? path = null)
    {
        FilePath = Path.GetFullPath(path ?? DefaultPath);
        Load();
    }

    public static string DefaultPath => Path.Combine(AppPaths.ConfigDir, "settings.json");

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not ("int" or "float" or "string"))
                {
                    Log.Warning($"[Settings] \"{FilePath}\": unknown section \"{section.Name}\" ignored");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"section \"{section.Name}\" is not an object");
                foreach (var p in section.Value.EnumerateObject())
                    read[p.Name] = section.Name switch
                    {
                        "int" => p.Value.GetInt32(),
                        "float" => ReadFloat(p.Value),
                        _ => p.Value.GetString() ?? throw new InvalidDataException($"\"{p.Name}\" is null"),
                    };
            }
            foreach (var (k, v) in read) Values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            var bad = FilePath + ".bad";
            Log.Warning($"[Settings] \"{FilePath}\" is not a valid settings file ({e.Message}); kept as \"{bad}\", starting with empty settings");
            try { File.Copy(FilePath, bad, overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Settings] could not keep a copy of the bad settings file: {copy.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] cannot read \"{FilePath}\": {e.Message}; starting with empty settings");
        }
    }

    private static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : e.GetSingle();

    /// <summary>Writes every value; on failure the old file stays whole and an error is logged.</summary>
    public override void Save()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(dir, Path.GetFileName(FilePath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }
}
