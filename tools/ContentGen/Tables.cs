/*
 * Loads card, buff, command and event records from JSON tables, then scans script text for the
 * moods and heads that pictures are needed for. Load is the entry point and fills one Tables
 * instance. Cards must be loaded before ReadScripts runs, because it uses them to turn a speaker's
 * card key into a head key. A missing table or script folder yields empty collections, while
 * malformed JSON throws.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentGen;

/// <summary>
/// The cardType number in the JSON is cast straight to this enum, so member order is part of the
/// data format: 0 is Rolo, 4 is Event. The cast does no range check.
/// </summary>
internal enum CardKind { Rolo, Skill, Place, Fear, Event }

internal sealed record CardRow(string Key, CardKind Type, bool IsSuper, string OverHead, string[] Buffs)
{
    /// <summary>
    /// Cards with the same OverHead share one head key, and so one set of moods.
    /// </summary>
    public string HeadKey => OverHead.Length > 0 ? OverHead : Key;
}

internal sealed record EventRow(string Key, bool IsSuper);

/// <summary>The parts of the content tables the pictures are made from.</summary>
internal sealed class Tables
{
    public List<CardRow> Cards { get; } = new();
    public List<string> BuffKeys { get; } = new();
    public List<string> CommandKeys { get; } = new();
    public List<EventRow> Events { get; } = new();
    /// <summary>Head key → moods that the scripts ask for (besides the plain "a").</summary>
    public Dictionary<string, SortedSet<string>> Moods { get; } = new(StringComparer.Ordinal);
    /// <summary>Heads the scripts give the centre bubble ("head:H").</summary>
    public SortedSet<string> TeachHeads { get; } = new(StringComparer.Ordinal);

    public static Tables Load(string content)
    {
        var t = new Tables();
        var datas = Path.Combine(content, "Datas");
        foreach (var e in Records(datas, "CardInfoConfig"))
        {
            // Line breaks go before the split, so "a;\nb; ;" gives "a" and "b".
            var buffs = Str(e, "buffs").Replace("\r", "").Replace("\n", "")
                .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // cardType is required and throws when absent, whereas a missing isSuper counts as
            // false.
            t.Cards.Add(new CardRow(Str(e, "key"), (CardKind)e.GetProperty("cardType").GetInt32(),
                e.TryGetProperty("isSuper", out var s) && s.GetBoolean(), Str(e, "overHead"), buffs));
        }
        t.BuffKeys.AddRange(Records(datas, "CardBuffInfoConfig").Select(e => Str(e, "key")));
        t.CommandKeys.AddRange(Records(datas, "CommandInfoConfig").Select(e => Str(e, "key")));
        foreach (var e in Records(datas, "EventInfoConfig"))
            t.Events.Add(new EventRow(Str(e, "key"), e.TryGetProperty("isSuper", out var s) && s.GetBoolean()));
        t.ReadScripts(Path.Combine(datas, "Scripts"));
        return t;
    }

    private static List<JsonElement> Records(string datas, string table)
    {
        var path = Path.Combine(datas, table + ".json");
        if (!File.Exists(path)) return new();
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Clone detaches each element from the document, which is disposed on return; ToList
        // forces the copying before that happens.
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// A missing, null or non-string value becomes "", so a numeric key is read as empty.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static readonly Regex MoodVerb = new(@"^@mood\s+(\S+)", RegexOptions.Compiled);
    private static readonly Regex MoodParam = new(@"\bmood:(\S+)", RegexOptions.Compiled);
    private static readonly Regex CharParam = new(@"\bchar:(\S+)", RegexOptions.Compiled);
    /// <summary>
    /// Needs line start or whitespace before "head:", so "-head:H" does not match, as it would with
    /// \b.
    /// </summary>
    private static readonly Regex HeadParam = new(@"(?:^|\s)head:(\S+)", RegexOptions.Compiled);

    /// <summary>Moods named with a speaker in script lines ("@mood M char:K", "… char:K mood:M") and the centre bubble's heads.</summary>
    private void ReadScripts(string scripts)
    {
        if (!Directory.Exists(scripts)) return;
        // Throws if two cards have the same key.
        var heads = Cards.ToDictionary(c => c.Key, c => c.HeadKey, StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(scripts, "*.txt", SearchOption.AllDirectories))
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith(';') && HeadParam.Match(line) is { Success: true } teach) TeachHeads.Add(teach.Groups[1].Value);
            var who = CharParam.Match(line);
            if (!who.Success || !heads.TryGetValue(who.Groups[1].Value, out var head)) continue;
            var mood = MoodVerb.Match(line) is { Success: true } m ? m : MoodParam.Match(line);
            // Skipping "a" before the set is created means a head with only the plain mood has no
            // entry in Moods.
            if (!mood.Success || mood.Groups[1].Value == "a") continue;
            if (!Moods.TryGetValue(head, out var set)) Moods[head] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(mood.Groups[1].Value);
        }
    }
}
