/*
 * Loads the content tables record by record, and checks that pictures, atlases and sounds are
 * there and decode. Records loads a table through Table, walks the fields of each record with
 * CheckFields and hands back the game's copies, while RecordLines reads the table's JSON a second
 * time to give the findings their line numbers. A table that fails to load ends up in
 * _failedTables, which later checks consult so that one broken file doesn't set off a run of
 * follow-on findings. CheckPicturesAndSounds works from the arrays these loads fill, so it has to
 * run after them.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Config;
using Engine.Assets;

namespace Story;

// The table records as the loader reads them, before their copies fill in what is missing.
public sealed partial class ContentCheck
{
    /// <summary>
    /// Holds names in the form TableFile gives ("Datas/X.json"), not bare table names, so look-ups
    /// must build the name the same way, as Loaded does.
    /// </summary>
    private readonly List<string> _failedTables = new();

    /// <summary>A table of records: loaded raw, each record checked field by field, then copied as the game copies it.</summary>
    private T[] Records<T>(string table, Func<T, T> clone, Func<T, string>? key) where T : class
    {
        var file = TableFile(table);
        // No key is passed here, so missing and duplicate keys are looked for just once, on the
        // copies at the end.
        var rows = Table(table, () => ConfigLoader.LoadArray<T>("Datas/" + table), null);
        // Empty means either a failed load, already reported, or a table without records; neither
        // leaves anything to check.
        if (rows.Length == 0) return rows;
        var lines = RecordLines(Path.Combine(ContentPaths.Root, "Datas", table + ".json"));
        for (var i = 0; i < rows.Length; i++)
        {
            var recordKey = key?.Invoke(rows[i]) ?? "";
            var fieldLines = i < lines.Count ? lines[i] : new Dictionary<string, int>();
            CheckFields(file, recordKey, fieldLines, rows[i], "");
        }
        // The raw rows had to be checked before this point: a copy fills in missing values, so a
        // null list would no longer show.
        var copies = Array.ConvertAll(rows, r => clone(r));
        return key == null ? copies : Table(table, () => copies, key);
    }

    /// <summary>Enumerations inside their type, and no list left null, down through nested records.</summary>
    private void CheckFields(string file, string key, Dictionary<string, int> lines, object record, string prefix)
    {
        // Reflection sees public instance fields here, not properties, so data held in a property
        // goes unchecked.
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var name = prefix.Length == 0 ? field.Name : prefix + "." + field.Name;
            // Nested entries ("infos[1].info") stand at the line of their top-level field.
            var top = (prefix.Length == 0 ? field.Name : prefix).Split('.', '[')[0];
            // A field that is absent from the JSON has no line of its own, so it takes the line of
            // its record, stored under "", and 0 if that is unknown too.
            var line = lines.TryGetValue(top, out var l) ? l : lines.GetValueOrDefault("", 0);
            var value = field.GetValue(record);
            var type = field.FieldType;
            if (type.IsEnum)
            {
                // IsDefined accepts just the values the type names, so with members 0, 1 and 2 a
                // stored 3 is reported along with the list "0, 1, 2".
                if (!Enum.IsDefined(type, value!))
                    Problem(file, key, line, "", $"{name}: {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is no {type.Name} (one of {string.Join(", ", Enum.GetValues(type).Cast<object>().Select(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)))})");
                continue;
            }
            // A string is itself enumerable and has to be ruled out by name. Other fields that are
            // not lists stop here as well, so nested records are reached through lists and not
            // through a plain object field.
            if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type)) continue;
            if (value == null)
            {
                Problem(file, key, line, "", name + ": a list that must be there is null");
                continue;
            }
            var index = 0;
            foreach (var item in (IEnumerable)value)
            {
                // The index becomes part of the path: the second entry of "infos" is "infos[1]",
                // and its field "info" is then reported as "infos[1].info".
                var at = name + "[" + index++ + "]";
                if (item == null) Problem(file, key, line, "", at + ": an empty entry");
                else if (item.GetType().IsClass && item is not string) CheckFields(file, key, lines, item, at);
            }
        }
    }

    /// <summary>A table that does not load: one problem, at the line the reader stopped on, counted from 1.</summary>
    private void TableProblem(string file, Exception e)
    {
        _failedTables.Add(file);
        // The JSON error may be the exception itself or be wrapped one level deep in another.
        var json = e as JsonException ?? e.InnerException as JsonException;
        var line = json?.LineNumber is { } n ? (int)n + 1 : 0;
        var message = e.Message;
        // The reader's own position is given by the line; the rest of its text says what is wrong.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (json != null && cut > 0) message = message[..cut] + PathOf(json);
        Problem(file, "", line, "", message);
    }

    /// <summary>
    /// Gives an empty string when there is no path, so the message can be joined without a further
    /// test.
    /// </summary>
    private static string PathOf(JsonException e) => string.IsNullOrEmpty(e.Path) ? "" : $" (at {e.Path})";

    /// <summary>
    /// For each record of a JSON array, the line (from 1) of each of its top-level fields, and of the
    /// record itself under "".
    /// </summary>
    private static List<Dictionary<string, int>> RecordLines(string path)
    {
        var result = new List<Dictionary<string, int>>();
        byte[] bytes;
        // An unreadable file costs the findings their line numbers and nothing more; the caller
        // copes with an empty list.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return result; }
        // Byte offsets, not character positions, because TokenStartIndex counts bytes too. They
        // are gathered in ascending order, which the binary search needs.
        var newlines = new List<long>();
        for (var i = 0; i < bytes.Length; i++) if (bytes[i] == '\n') newlines.Add(i);
        int LineAt(long offset)
        {
            var found = newlines.BinarySearch(offset);
            return (found < 0 ? ~found : found) + 1;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            Dictionary<string, int>? current = null;
            while (reader.Read())
            {
                // The outer array's records open at depth 1 and their property names stand at
                // depth 2; deeper tokens are passed over. Records are added in file order, so
                // entry i belongs to row i, and a repeated property keeps its first line.
                if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.StartObject)
                {
                    current = new Dictionary<string, int>(StringComparer.Ordinal) { [""] = LineAt(reader.TokenStartIndex) };
                    result.Add(current);
                }
                else if (reader.CurrentDepth == 2 && reader.TokenType == JsonTokenType.PropertyName && current != null)
                    current.TryAdd(reader.GetString() ?? "", LineAt(reader.TokenStartIndex));
            }
        }
        catch (JsonException)
        {
            // The loader has reported it.
        }
        return result;
    }

    // ----- pictures and sounds -----

    /// <summary>The pictures the records name by key, and every sound of the content, are there and decode.</summary>
    private void CheckPicturesAndSounds()
    {
        var cards = TableFile("CardInfoConfig");
        foreach (var card in _cards)
        {
            // A card without an overHead of its own uses the picture named by its key.
            var head = card.overHead.Length > 0 ? card.overHead : card.key;
            CheckPicture(cards, card.key, "Heads", head);
        }
        var icons = AtlasSprites("Icon");
        // Null means the atlas has been reported as a whole; going on would add a finding for
        // every buff and command.
        if (icons != null)
        {
            foreach (var buff in _buffs.Where(b => !icons.Contains(b.key)))
                Problem(TableFile("CardBuffInfoConfig"), buff.key, 0, "", "no icon in the \"Icon\" atlas");
            foreach (var command in _commands.Where(c => !icons.Contains(c.key)))
                Problem(TableFile("CommandInfoConfig"), command.key, 0, "", "no icon in the \"Icon\" atlas");
        }
        var frames = AtlasSprites("EventFrame");
        if (frames != null)
            foreach (var ev in _events.Where(e => !frames.Contains(e.key)))
                Problem(TableFile("EventInfoConfig"), ev.key, 0, "", "no picture in the \"EventFrame\" atlas");

        // A content folder without sounds is accepted, so a missing directory is no finding.
        var audios = Path.Combine(ContentPaths.Root, "Audios");
        if (!Directory.Exists(audios)) return;
        // Sorted ordinally, because the file system promises no order and the findings should come
        // out the same each time.
        foreach (var path in Directory.EnumerateFiles(audios, "*.ogg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(ContentPaths.Root, path).Replace('\\', '/');
            if (!ContentPaths.IsRegularFile(path)) { Problem(file, "", 0, "", "not an ordinary file"); continue; }
            try
            {
                // The negated pattern also catches NaN, which a plain "<= 0" test would let
                // through.
                if (AssetStore.ReadOggDuration(path) is not > 0f) Problem(file, "", 0, "", "not an Ogg Vorbis sound with a length");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Problem(file, "", 0, "", "does not decode: " + e.Message);
            }
        }
    }

    private void CheckPicture(string file, string key, string folder, string name)
    {
        var path = ContentPaths.Resolve(folder, name, ".png", out var refusal);
        // Resolve gives no path when it turns the name down, and its reason goes into the finding.
        if (path == null) { Problem(file, key, 0, "", $"picture {folder}/{name}: {refusal}"); return; }
        if (!File.Exists(path)) { Problem(file, key, 0, "", $"picture {folder}/{name}.png is missing"); return; }
        try
        {
            PngReader.Verify(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Problem(file, key, 0, "", $"picture {folder}/{name}.png does not decode: {e.Message}");
        }
    }

    /// <summary>The sprite names of an atlas, or null (with the problem reported) when it is missing or broken.</summary>
    private HashSet<string>? AtlasSprites(string atlas)
    {
        var file = "SpriteAtlas/" + atlas + "Atlas";
        var png = Path.Combine(ContentPaths.Root, "SpriteAtlas", atlas + "Atlas.png");
        var json = Path.Combine(ContentPaths.Root, "SpriteAtlas", atlas + "Atlas.json");
        if (!File.Exists(png) || !File.Exists(json)) { Problem(file, "", 0, "", "the atlas is missing"); return null; }
        try
        {
            PngReader.Verify(png);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
            // A missing property throws KeyNotFoundException and a value of the wrong kind
            // InvalidOperationException, hence both in the catch below. ToHashSet runs the query
            // at once, before the document is disposed on return.
            return doc.RootElement.GetProperty("sprites").EnumerateArray()
                .Select(e => e.GetProperty("name").GetString() ?? "").ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            Problem(file, "", 0, "", "the atlas does not read: " + e.Message);
            return null;
        }
    }
}
