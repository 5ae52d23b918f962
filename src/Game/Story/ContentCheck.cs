/*
 * Checks a content folder and gathers what it finds as a list of ContentProblem. Run swaps the
 * process-wide content root, settings and console flag for its own, lets CheckAll do the work, and
 * puts them back; Report prints the list and turns it into 0 or 1. CheckAll loads the tables
 * first, since the later steps compare the loaded arrays, texts and registries with one another
 * through the fields of a single instance. Failures to load are recorded as findings, and checks
 * that depend on a failed table are skipped so that its problem isn't repeated in other forms.
 */
using Config;
using Engine;
using Engine.Assets;
using Engine.Settings;
using Manager;

namespace Story;

/// <summary>One finding of the content check, located by file, block and line.</summary>
public sealed record ContentProblem(string File, string Block, int Line, string Text, string Message, bool IsWarning = false)
{
    /// <summary>
    /// A finding with a line prints as "file:12: block: message" and leaves Text out, because the
    /// line already leads there. Without one, the non-empty parts are joined, as in
    /// "Datas/CardInfoConfig.json: k1: fallback: no card "x"".
    /// </summary>
    public override string ToString()
    {
        var message = IsWarning ? "warning: " + Message : Message;
        if (Line > 0) return Block.Length > 0 ? $"{File}:{Line}: {Block}: {message}" : $"{File}:{Line}: {message}";
        var parts = new List<string> { File };
        if (Block.Length > 0) parts.Add(Block);
        if (Text.Length > 0) parts.Add(Text);
        parts.Add(message);
        return string.Join(": ", parts);
    }
}

/// <summary>
/// Checks a content folder the way the game reads it: tables, scripts, every line through the verb
/// registry, guard conditions, calls, record keys and the text keys of both languages.
/// </summary>
public sealed partial class ContentCheck
{
    /// <summary>
    /// Verbs the content already names whose command classes are not built yet: reported as
    /// warnings that name the verb, not problems. Remove a verb here when its class lands.
    /// </summary>
    public static readonly IReadOnlySet<string> VerbsNotBuilt = new HashSet<string>(StringComparer.Ordinal)
    {
        "costmoney", "exp", "injure", "money", "moveHit", "recover", "score", "updice",
    };

    /// <summary>Text keys the code names itself; each must be in both text tables.</summary>
    public static readonly IReadOnlyList<string> CodeTextKeys = new[]
    {
        "Label_Set4", "Label_Set5", "Label_Set7", "Label_Set9", "Label_Set10",
        "Label_CardInfo13", "Label_CardInfo14", "Label_PrinterSkip", "Label_PrinterMenu", "Label_PrinterTask",
        "Label_PrinterUp", "Label_PrinterBacklog", "Label_BacklogTitle",
        "Label_Title", "Label_On", "Label_Off", "Label_Confirm", "Label_Cancel", "Label_ToolRun", "Label_ToolClose",
        "Label_SetSave", "Label_SetBack",
        "Label_CardTip9", "Label_CardTip10", "Label_CardTip11", "Label_Other1", "Label_Other2", "Label_LoadFailed",
        "Label_CardTip14",
    };

    /// <summary>Blocks the code plays by name.</summary>
    public static IReadOnlyList<string> CodeCalls => CodeBlocks.All;

    /// <summary>The verbs whose title is story text, looked up in other languages by the whole Chinese line.</summary>
    private static readonly string[] StoryTextVerbs = { "bubble", "print", "bottomPrint", "text" };

    /// <summary>
    /// Each name is also the ending of a table file, LocalizationConfig_CN for example, so a
    /// language added here needs such a table.
    /// </summary>
    private static readonly string[] Languages = { "CN", "EN" };

    /// <summary>
    /// Kept in the order found; Run hands this same list to its caller.
    /// </summary>
    private readonly List<ContentProblem> _problems = new();
    private readonly Dictionary<string, VorakScript> _scripts = new(StringComparer.Ordinal);
    /// <summary>
    /// This array and those below start empty and stay so when their table fails to load, so the
    /// loops over them need no null test.
    /// </summary>
    private CardInfo[] _cards = Array.Empty<CardInfo>();
    private CardBuffInfo[] _buffs = Array.Empty<CardBuffInfo>();
    private EventInfo[] _events = Array.Empty<EventInfo>();
    private CommandInfo[] _commands = Array.Empty<CommandInfo>();
    private CardBaseInfo[] _decks = Array.Empty<CardBaseInfo>();
    private TaskInfo[] _tasks = Array.Empty<TaskInfo>();
    // Per language: text key → text (the first of a repeated key).
    private readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.Ordinal);

    private ContentCheck() { }

    /// <summary>
    /// Checks the content under the root. The configuration, language and story services are left
    /// loaded from it; the settings and the log's console are as before.
    /// </summary>
    public static List<ContentProblem> Run(string contentRoot)
    {
        var check = new ContentCheck();
        // These three are static and shared by the whole process, so a run must not overlap with
        // another run or with code that relies on them. They are read before the try so that
        // finally can restore them even when a check throws.
        var root = ContentPaths.Root;
        var settings = SettingsStore.Main;
        var console = Log.WriteToConsole;
        try
        {
            ContentPaths.Root = contentRoot;
            // The check must not change the player's stored language.
            SettingsStore.Main = new SettingsStore();
            Log.WriteToConsole = false;
            check.CheckAll();
        }
        finally
        {
            ContentPaths.Root = root;
            SettingsStore.Main = settings;
            Log.WriteToConsole = console;
        }
        return check._problems;
    }

    /// <summary>Prints every finding and a closing count; 0 when no problem (warnings aside), else 1.</summary>
    public static int Report(string contentRoot, TextWriter output)
    {
        var found = Run(contentRoot);
        foreach (var p in found) output.WriteLine(p);
        // Warnings are printed but not counted: two problems and one warning give three lines,
        // then "2 problems", and the result is 1.
        var problems = found.Count(p => !p.IsWarning);
        output.WriteLine($"content check: {problems} problems");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// The order matters. Tables fill the arrays and _failedTables, which the steps after them
    /// read, and Start needs to know about failed tables to tell a new failure from a known one.
    /// </summary>
    private void CheckAll()
    {
        LoadTables();
        LoadScripts();
        StartServices();
        CheckScriptBlocks();
        CheckCardRecords();
        CheckEvents();
        CheckRecordKeys();
        CheckTextKeys();
        // One failed table skips the sounds as well as the pictures, since both are checked by the
        // same method.
        if (_failedTables.Count == 0) CheckPicturesAndSounds();
    }

    private void Problem(string file, string block, int line, string text, string message) =>
        _problems.Add(new ContentProblem(file, block, line, text, message));

    /// <summary>
    /// Differs from Problem in the flag alone, which keeps the finding out of the count in Report.
    /// </summary>
    private void Warning(string file, string block, int line, string text, string message) =>
        _problems.Add(new ContentProblem(file, block, line, text, message, true));

    /// <summary>
    /// The same string names the file in findings and marks it in _failedTables, so both must come
    /// from here. It uses forward slashes on every platform.
    /// </summary>
    private static string TableFile(string table) => "Datas/" + table + ".json";

    // ----- tables -----

    private void LoadTables()
    {
        _cards = Records<CardInfo>("CardInfoConfig", r => r.Clone(), r => r.key);
        _buffs = Records<CardBuffInfo>("CardBuffInfoConfig", r => r.Clone(), r => r.key);
        _events = Records<EventInfo>("EventInfoConfig", r => r.Clone(), r => r.key);
        _commands = Records<CommandInfo>("CommandInfoConfig", r => r.Clone(), r => r.key);
        _decks = Records<CardBaseInfo>("CardBaseInfoConfig", r => r.Clone(), r => r.key);
        _tasks = Records<TaskInfo>("TaskInfoConfig", r => r.Clone(), r => r.key);
        // These records are checked without a key, so duplicates are not looked for, and the
        // result is dropped because no later step needs it.
        Records<RestInfo>("RestInfoConfig", r => r.Clone(), null);
        // Loading shows whether the file reads; beyond that, just the keys of shakeInfos are
        // checked.
        Table("GameDataConfig", () => ConfigLoader.LoadGameDataConfig().shakeInfos, r => r.key);
        // A single object is wrapped in an array so that Table can catch and report its failure
        // like that of any other table.
        Table("UIFlyConfig", () => new[] { ConfigLoader.LoadUIFlyConfig() }, null);
        foreach (var language in Languages)
        {
            var rows = Records<LocalizationInfo>("LocalizationConfig_" + language, r => r.Clone(), r => r.key);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            // TryAdd keeps the first text of a repeated key, where an indexer would keep the last;
            // the duplicate itself has been reported by Table.
            foreach (var row in rows) texts.TryAdd(row.key, row.value);
            _texts[language] = texts;
        }
    }

    /// <summary>
    /// Runs the load and turns any exception into one problem and an empty array, so callers never
    /// get null. With a key function it also reports empty and repeated keys, but the rows are
    /// returned whole, duplicates included.
    /// </summary>
    private T[] Table<T>(string table, Func<T[]> load, Func<T, string>? key)
    {
        var file = TableFile(table);
        T[] rows;
        try
        {
            rows = load();
        }
        catch (Exception e)
        {
            TableProblem(file, e);
            return Array.Empty<T>();
        }
        if (key == null) return rows;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            // Every repeat after the first is reported, so three rows with key "a" give two
            // findings. Rows without a key are not compared with each other.
            var k = key(row) ?? "";
            if (k.Length == 0) Problem(file, "", 0, "", "a record has no key");
            else if (!seen.Add(k)) Problem(file, k, 0, "", "duplicate key");
        }
        return rows;
    }

    /// <summary>
    /// Runs once the tables have been tried, so that Start can judge a failure by _failedTables.
    /// Each service is started on its own, so one that fails doesn't keep the next from being
    /// tried.
    /// </summary>
    private void StartServices()
    {
        Start("the verb registry", () => StoryManager.Main.Initialized());
        Start("the configuration service", () => GameInfoManager.Main.Initialized());
        Start("the language service", () => LocalizationManager.Main.SetLanguage("CN"));
    }

    /// <summary>
    /// Any failed table is enough to silence an exception from here, whichever service threw it.
    /// With all tables loaded, the failure is a finding of its own, filed under "Datas" because no
    /// single file can be named.
    /// </summary>
    private void Start(string what, Action start)
    {
        try
        {
            start();
        }
        catch (Exception) when (_failedTables.Count > 0)
        {
            // It fails on the table already reported.
        }
        catch (Exception e)
        {
            Problem("Datas", "", 0, "", what + " does not start: " + e.Message);
        }
    }

    /// <summary>Whether the table loaded: look-ups into one that did not would only repeat its problem.</summary>
    private bool Loaded(string table) => !_failedTables.Contains(TableFile(table));

    // ----- record keys -----

    private bool IsCard(string key) => _cards.Any(c => c.key == key);

    /// <summary>
    /// An empty field means the record refers to nothing and is passed over. References into
    /// another table are checked only if that table loaded; otherwise each of them would be
    /// reported as missing.
    /// </summary>
    private void CheckRecordKeys()
    {
        var cards = TableFile("CardInfoConfig");
        foreach (var card in _cards)
        {
            if (card.fallback.Length > 0 && !IsCard(card.fallback))
                Problem(cards, card.key, 0, "fallback", $"no card \"{card.fallback}\"");
            if (Loaded("CardBuffInfoConfig"))
                foreach (var buff in SplitKeys(card.buffs))
                {
                    // Two separate needs: the buff must have a record in the table, and the
                    // registry must have logic for it. The second is asked only when the first
                    // holds, so a misspelt key gives one finding.
                    if (_buffs.All(b => b.key != buff)) Problem(cards, card.key, 0, "buffs", $"no buff \"{buff}\"");
                    else if (!Game.Buff.BuffRegistry.HasCardBuff(buff)) Problem(cards, card.key, 0, "buffs", $"no card buff logic for \"{buff}\"");
                }
            if (card.task.Length > 0 && Loaded("TaskInfoConfig") && _tasks.All(t => t.key != card.task))
                Problem(cards, card.key, 0, "task", $"no task \"{card.task}\"");
            if (FallbackLoops(card.key)) Problem(cards, card.key, 0, "fallback", "the fallback chain comes back to this card");
            if (card.fallback.Length > 0 && Game.LevelCardStatusUtil.CharacterLabels.Contains(card.key))
                Problem(cards, card.key, 0, "fallback", "a character card answers only to its own blocks; it must not fall back");
        }
        foreach (var ev in _events)
        {
            // Events name a single buff, so there is no list to split here, and the logic is
            // looked up among event buffs instead of card buffs.
            if (ev.buff.Length == 0 || !Loaded("CardBuffInfoConfig")) continue;
            if (_buffs.All(b => b.key != ev.buff)) Problem(TableFile("EventInfoConfig"), ev.key, 0, "buff", $"no buff \"{ev.buff}\"");
            else if (!Game.Buff.BuffRegistry.HasEventBuff(ev.buff))
                Problem(TableFile("EventInfoConfig"), ev.key, 0, "buff", $"no event buff logic for \"{ev.buff}\"");
        }
        foreach (var deck in _decks)
        foreach (var group in deck.cardGroupInfos)
            if (Loaded("CardInfoConfig") && !IsCard(group.key)) Problem(TableFile("CardBaseInfoConfig"), deck.key, 0, "cardGroupInfos", $"no card \"{group.key}\"");
    }

    /// <summary>
    /// Blank entries and the spaces around keys are dropped, so "a; b;;" gives "a" and "b", and an
    /// empty string gives nothing.
    /// </summary>
    private static IEnumerable<string> SplitKeys(string keys) =>
        keys.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Follows fallbacks until a key is empty, unknown or seen before. With a → b → a, a start at a
    /// meets a again and returns true. With c → a → b → a, a start at c stops at the repeated a and
    /// returns false, so just the cards on the loop are reported and not those leading into it.
    /// </summary>
    private bool FallbackLoops(string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var key = start; key.Length > 0; key = _cards.FirstOrDefault(c => c.key == key)?.fallback ?? "")
            if (!seen.Add(key)) return key == start;
        return false;
    }

    // ----- text keys -----

    private void CheckTextKeys()
    {
        // Pairs each needed key with the place that needs it, which the finding quotes. It is one
        // list for all languages, as these keys don't vary by language.
        var used = new List<(string Key, string Where)>();
        used.AddRange(CodeTextKeys.Select(k => (k, "named by the code")));
        foreach (var c in _cards) AddNameAndInfo(used, "CardInfo", c.key, c.name, c.info);
        foreach (var b in _buffs) AddNameAndInfo(used, "CardBuffInfo", b.key, b.name, b.info);
        foreach (var e in _events) AddNameAndInfo(used, "EventInfo", e.key, e.name, e.info);
        foreach (var c in _commands)
        {
            AddField(used, "CommandInfo", "info", c.key, c.info);
            AddField(used, "CommandInfo", "info2Name", c.key, c.info2Name);
            AddField(used, "CommandInfo", "info2Info", c.key, c.info2Info);
        }
        foreach (var t in _tasks)
        {
            AddField(used, "TaskInfo", "Title", t.key, t.title);
            // The task key goes into the field part and the step id takes the place of the key, so
            // step 2 of task "t1" needs "TaskInfo_t1_Infos_2".
            foreach (var step in t.infos) AddField(used, "TaskInfo", t.key + "_Infos", step.id.ToString(System.Globalization.CultureInfo.InvariantCulture), step.info);
        }

        // The keys the records need are known only when every record table loaded.
        if (_failedTables.Count > 0) return;
        foreach (var language in Languages)
        {
            if (!_texts.TryGetValue(language, out var keys)) continue;
            var file = TableFile("LocalizationConfig_" + language);
            // The first pass reports needed keys this language lacks. The second reports ASCII
            // keys another language has and this one lacks, leaving out those in the needed list
            // so that no key is reported twice.
            foreach (var (key, where) in used)
                if (!keys.ContainsKey(key)) Problem(file, "", 0, key, "missing text key (" + where + ")");
            // Keys of the interface and the records are the same in both languages; story lines are keyed by their Chinese text.
            foreach (var other in Languages.Where(l => l != language && _texts.ContainsKey(l)))
            foreach (var key in _texts[other].Keys.Where(k => IsAscii(k) && !keys.ContainsKey(k) && used.All(u => u.Key != k)))
                Problem(file, "", 0, key, "missing text key (in " + other + ")");
        }
    }

    private static void AddNameAndInfo(List<(string, string)> used, string config, string key, string name, string info)
    {
        AddField(used, config, "name", key, name);
        AddField(used, config, "info", key, info);
    }

    /// <summary>
    /// A key is needed only where the record stores some text: a name on card "k1" asks for
    /// "CardInfo_name_k1", while an empty name asks for nothing.
    /// </summary>
    private static void AddField(List<(string, string)> used, string config, string field, string key, string stored)
    {
        if (key.Length > 0 && stored.Length > 0) used.Add((config + "_" + field + "_" + key, config + " " + key));
    }

    /// <summary>
    /// Tells interface and record keys from story lines, whose Chinese text falls outside ASCII. An
    /// empty string counts as ASCII.
    /// </summary>
    private static bool IsAscii(string text) => text.All(char.IsAscii);

    /// <summary>
    /// Null means the language or the key is absent; a key stored with an empty text gives that
    /// empty text, so callers can tell the two apart.
    /// </summary>
    private string? GetText(string language, string key) =>
        _texts.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text) ? text : null;
}
