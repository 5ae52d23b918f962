/*
 * Reads the configuration tables into dictionaries keyed by record key and answers look-ups by
 * key, by list or by sound name. Initialized must run first and fills everything but the tasks,
 * which RefreshLocalizationInfo loads; that second call is also the one to make after a language
 * change. Cards, buffs, events and commands are localised at their first look-up and cached, while
 * the raw tables keep the stored text as the fallback. Single-record getters return clones, and an
 * unknown key logs an error and yields a blank record, or null for a script.
 */
using System.Globalization;
using Config;
using Engine;
using Story;
using Tools;

namespace Manager;

/// <summary>
/// The configuration service: the tables of the resource folder, keyed by record key, with the
/// texts of cards, buffs, events, commands and tasks localised on the way out.
/// </summary>
public sealed partial class GameInfoManager : Singleton<GameInfoManager>
{
    /// <summary>
    /// Records as loaded, before localisation. ReadLabel also checks this table to tell an unknown
    /// key from the blank record GetCardInfo returns for it.
    /// </summary>
    private Dictionary<string, CardInfo> _cardInfoDic = new(StringComparer.Ordinal);
    private Dictionary<string, CommandInfo> _commandInfoDic = new(StringComparer.Ordinal);
    private Dictionary<string, CardBaseInfo> _cardBaseInfoDicts = new(StringComparer.Ordinal);
    private Dictionary<string, TaskInfo> _taskInfoDicts = new(StringComparer.Ordinal);
    /// <summary>
    /// Task keys in table order, kept beside the dictionary because a Dictionary promises no
    /// enumeration order. Each key here must also be in _taskInfoDicts, since GetAllTaskInfos
    /// indexes it without a check.
    /// </summary>
    private List<string> _taskInfoOrder = new();
    private Dictionary<string, CameraShakeInfo> _cameraShakeInfoDic = new(StringComparer.Ordinal);
    private Dictionary<string, CardBuffInfo> _cardBuffInfoDicts = new(StringComparer.Ordinal);
    private Dictionary<string, EventInfo> _eventInfoDicts = new(StringComparer.Ordinal);
    /// <summary>
    /// The same raw buff records as in the dictionary, held in table order for GetCardBuffInfos.
    /// </summary>
    private CardBuffInfo[] _cardBuffInfoOrder = Array.Empty<CardBuffInfo>();
    private EventInfo[] _eventInfoOrder = Array.Empty<EventInfo>();
    /// <summary>
    /// Localised cards by key, filled by GetCardInfo. The cached instance itself stays inside;
    /// callers get clones, so their edits do not reach later look-ups.
    /// </summary>
    private Dictionary<string, CardInfo> _localizedCardInfoCache = new(StringComparer.Ordinal);
    private Dictionary<string, CardBuffInfo> _localizedCardBuffInfoCache = new(StringComparer.Ordinal);
    private Dictionary<string, EventInfo> _localizedEventInfoCache = new(StringComparer.Ordinal);
    private Dictionary<string, CommandInfo> _localizedCommandInfoCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means not built yet; the next GetCardBuffInfos call builds the array from
    /// _cardBuffInfoOrder.
    /// </summary>
    private CardBuffInfo[]? _localizedCardBuffInfosCache;
    private EventInfo[]? _localizedEventInfosCache;
    /// <summary>
    /// Filled by LoadRest from the rows without a second key whose value parses as an integer; pair
    /// rows go to _restInfoLists instead.
    /// </summary>
    private Dictionary<string, int> _restValueDicts = new(StringComparer.Ordinal);
    private List<RestInfo> _restInfoLists = new();
    private Dictionary<string, VorakScript> _vorakScripts = new(StringComparer.Ordinal);

    public GameDataConfig GameData { get; private set; } = new();
    public UIFlyConfig UIFlyData { get; private set; } = new();

    /// <summary>Loads every table; a missing table or a repeated key stops the load with an error.</summary>
    public void Initialized()
    {
        var cards = ConfigLoader.LoadCardInfoConfig().cardInfos;
        // The field is assigned only after the whole dictionary is built, so a repeated key leaves
        // the former table here. Tables loaded earlier in the method have been replaced by then.
        _cardInfoDic = ToDictionary(cards, r => r.key, "Datas/CardInfoConfig");
        var buffs = ConfigLoader.LoadCardBuffInfoConfig().cardBuffInfos;
        _cardBuffInfoDicts = ToDictionary(buffs, r => r.key, "Datas/CardBuffInfoConfig");
        _cardBuffInfoOrder = buffs;
        var events = ConfigLoader.LoadEventInfoConfig().eventInfos;
        _eventInfoDicts = ToDictionary(events, r => r.key, "Datas/EventInfoConfig");
        _eventInfoOrder = events;
        _commandInfoDic = ToDictionary(ConfigLoader.LoadCommandInfoConfig().commandInfos, r => r.key, "Datas/CommandInfoConfig");

        // New caches are needed because the old entries were made from the former records. The
        // counts only reserve capacity; the dictionaries start empty.
        _localizedCardInfoCache = new Dictionary<string, CardInfo>(_cardInfoDic.Count, StringComparer.Ordinal);
        _localizedCardBuffInfoCache = new Dictionary<string, CardBuffInfo>(_cardBuffInfoDicts.Count, StringComparer.Ordinal);
        _localizedEventInfoCache = new Dictionary<string, EventInfo>(_eventInfoDicts.Count, StringComparer.Ordinal);
        _localizedCommandInfoCache = new Dictionary<string, CommandInfo>(_commandInfoDic.Count, StringComparer.Ordinal);
        _localizedCardBuffInfosCache = null;
        _localizedEventInfosCache = null;
        // The task table is left empty here. Until RefreshLocalizationInfo runs, GetTaskInfo logs
        // an error for any key and GetAllTaskInfos returns an empty array.
        _taskInfoDicts = new Dictionary<string, TaskInfo>(StringComparer.Ordinal);
        _taskInfoOrder = new List<string>();

        _cardBaseInfoDicts = ToDictionary(ConfigLoader.LoadCardBaseInfoConfig().cardBaseInfos, r => r.key, "Datas/CardBaseInfoConfig");
        LoadRest(ConfigLoader.LoadRestInfoConfig().restInfos);
        _vorakScripts = ToDictionary(ConfigLoader.LoadStoryDataConfig().vorakScripts, s => s.Name, "Datas/StoryDataConfig");
        GameData = ConfigLoader.LoadGameDataConfig();
        UIFlyData = ConfigLoader.LoadUIFlyConfig();
        // Must follow the GameData assignment, as the shake records are part of that config and
        // not a table of their own.
        _cameraShakeInfoDic = ToDictionary(GameData.shakeInfos, s => s.key, "Datas/GameDataConfig shakeInfos");
    }

    private static Dictionary<string, T> ToDictionary<T>(IEnumerable<T> records, Func<T, string> key, string table)
    {
        var dict = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            // A Dictionary refuses a null key, so a record without one is stored under the empty
            // string. Two such records count as a repeated key and stop the load.
            var k = key(record) ?? "";
            if (!dict.TryAdd(k, record))
                throw new InvalidDataException("配置表 " + table + " 中key重复: " + k);
        }
        return dict;
    }

    public bool HasCardInfo(string key) => _cardInfoDic.ContainsKey(key);

    /// <summary>
    /// The result is never null: an unknown key gives a new blank CardInfo, which is not cached, so
    /// the error is logged at each call. FindMeeting reads the fallback key of a card from this
    /// result.
    /// </summary>
    public CardInfo GetCardInfo(string key)
    {
        if (_localizedCardInfoCache.TryGetValue(key, out var cached)) return cached.Clone();
        if (!_cardInfoDic.TryGetValue(key, out var record))
        {
            Log.Error("不存在该key: " + key + " 的CardInfo！");
            return new CardInfo();
        }
        var localized = LocalizeCardInfo(record);
        _localizedCardInfoCache[key] = localized;
        // The cache keeps the localised instance, so even the first caller must get a clone of it.
        return localized.Clone();
    }

    /// <summary>
    /// Works as GetCardInfo does, with its own cache. Unlike the array from GetCardBuffInfos, whose
    /// records are shared between callers, the record returned here belongs to the caller.
    /// </summary>
    public CardBuffInfo GetCardBuffInfo(string key)
    {
        if (_localizedCardBuffInfoCache.TryGetValue(key, out var cached)) return cached.Clone();
        if (!_cardBuffInfoDicts.TryGetValue(key, out var record))
        {
            Log.Error("不存在该key: " + key + " 的CardBuffInfo！");
            return new CardBuffInfo();
        }
        var localized = LocalizeCardBuffInfo(record);
        _localizedCardBuffInfoCache[key] = localized;
        return localized.Clone();
    }

    /// <summary>Every buff record, localised, in table order; the same array until the language changes.</summary>
    public CardBuffInfo[] GetCardBuffInfos() =>
        _localizedCardBuffInfosCache ??= Array.ConvertAll(_cardBuffInfoOrder, LocalizeCardBuffInfo);

    public EventInfo GetEventInfo(string key)
    {
        if (_localizedEventInfoCache.TryGetValue(key, out var cached)) return cached.Clone();
        if (!_eventInfoDicts.TryGetValue(key, out var record))
        {
            Log.Error("不存在该key: " + key + " 的EventInfo！");
            return new EventInfo();
        }
        var localized = LocalizeEventInfo(record);
        _localizedEventInfoCache[key] = localized;
        return localized.Clone();
    }

    /// <summary>Every event record, localised, in table order; the same array until the language changes.</summary>
    public EventInfo[] GetEventInfos() =>
        _localizedEventInfosCache ??= Array.ConvertAll(_eventInfoOrder, LocalizeEventInfo);

    public bool HasCommandInfo(string key) => _commandInfoDic.ContainsKey(key);

    /// <summary>
    /// Three texts are localised, each under its own text key: for a command "c1" they are
    /// CommandInfo_info_c1, CommandInfo_info2Name_c1 and CommandInfo_info2Info_c1.
    /// </summary>
    public CommandInfo GetCommandInfo(string key)
    {
        if (_localizedCommandInfoCache.TryGetValue(key, out var cached)) return cached.Clone();
        if (!_commandInfoDic.TryGetValue(key, out var record))
        {
            Log.Error("不存在该key: " + key + " 的CommandInfo！");
            return new CommandInfo();
        }
        var localized = record.Clone();
        localized.info = LocalizeField("CommandInfo", "info", record.key, record.info);
        localized.info2Name = LocalizeField("CommandInfo", "info2Name", record.key, record.info2Name);
        localized.info2Info = LocalizeField("CommandInfo", "info2Info", record.key, record.info2Info);
        _localizedCommandInfoCache[key] = localized;
        return localized.Clone();
    }

    /// <summary>
    /// Tasks are localised ahead of time by RefreshLocalizationInfo, so this only clones the stored
    /// record and needs no cache.
    /// </summary>
    public TaskInfo GetTaskInfo(string key)
    {
        if (_taskInfoDicts.TryGetValue(key, out var record)) return record.Clone();
        Log.Error("不存在该key: " + key + " TaskInfo！");
        return new TaskInfo();
    }

    /// <summary>
    /// Builds a new array of clones at each call, in table order, so callers may change both the
    /// array and its records.
    /// </summary>
    public TaskInfo[] GetAllTaskInfos()
    {
        var result = new TaskInfo[_taskInfoOrder.Count];
        for (var i = 0; i < result.Length; i++) result[i] = _taskInfoDicts[_taskInfoOrder[i]].Clone();
        return result;
    }

    /// <summary>The script of that name, shared and read-only; none (with an error) when unknown.</summary>
    public VorakScript? GetVorakScript(string key)
    {
        // Returned without a clone, so a change to the script would show for every other user of
        // it.
        if (_vorakScripts.TryGetValue(key, out var script)) return script;
        Log.Error("不存在该key: " + key + " VorakScript！");
        return null;
    }

    public CameraShakeInfo GetCameraShakeInfo(string key)
    {
        if (_cameraShakeInfoDic.TryGetValue(key, out var info)) return info.Clone();
        Log.Error("不存在该key: " + key + " 的CameraShakeInfo！");
        return new CameraShakeInfo();
    }

    /// <summary>The numbered variants name_00 … of a sound; indexes of two or more digits as they are.</summary>
    public string[] GetAllName(string name, int number)
    {
        if (number <= 0) return Array.Empty<string>();
        var names = new string[number];
        // The format pads to at least two digits: number 3 gives _00, _01 and _02, and index 100
        // gives _100.
        for (var i = 0; i < number; i++) names[i] = name + "_" + i.ToString("00", CultureInfo.InvariantCulture);
        return names;
    }

    public string GetRandomName(string name, int number)
    {
        // With no variants there is no name to pick, so this throws where GetAllName returns an
        // empty array.
        if (number < 1) throw new ArgumentOutOfRangeException(nameof(number), number, "GetRandomName needs at least one variant");
        // The upper bound is exclusive, so the result is one of the names GetAllName lists for the
        // same arguments.
        var index = World.Current.Random.Next(0, number);
        return name + "_" + index.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The text of configType_fieldName_key in the current language; the stored text when empty or missing.</summary>
    public static string LocalizeField(string configType, string fieldName, string key, string fallback)
    {
        // An empty stored text is returned without a look-up, so a field left blank in the table
        // stays blank in every language.
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(fallback)) return fallback;
        // For example, CardInfo, name and key "k1" look up CardInfo_name_k1.
        var text = LocalizationManager.Main.Text(configType + "_" + fieldName + "_" + key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>Empties the localised caches and rebuilds the task table in the current language.</summary>
    public void RefreshLocalizationInfo()
    {
        _localizedCardInfoCache.Clear();
        _localizedCardBuffInfoCache.Clear();
        _localizedEventInfoCache.Clear();
        _localizedCommandInfoCache.Clear();
        // The tasks are read from the config again because only their localised form is kept, and
        // a new language has to start from the stored texts.
        var tasks = ConfigLoader.LoadTaskInfoConfig().taskInfos;
        // Both collections are built aside and swapped in at the end, so a repeated key throws
        // with the former task table still in place.
        var dict = new Dictionary<string, TaskInfo>(tasks.Length, StringComparer.Ordinal);
        var order = new List<string>(tasks.Length);
        foreach (var task in tasks)
        {
            var localized = task.Clone();
            // The task key sits in the field part of a step's text key, so equal step ids in
            // different tasks do not clash: task "t1" uses TaskInfo_Title_t1, and its step 2 uses
            // TaskInfo_t1_Infos_2.
            localized.title = LocalizeField("TaskInfo", "Title", task.key, task.title);
            foreach (var step in localized.infos)
                step.info = LocalizeField("TaskInfo", task.key + "_Infos", step.id.ToString(CultureInfo.InvariantCulture), step.info);
            if (!dict.TryAdd(task.key, localized))
                throw new InvalidDataException("配置表 Datas/TaskInfoConfig 中key重复: " + task.key);
            order.Add(task.key);
        }
        // Dictionary and order list are replaced together, which keeps every ordered key
        // resolvable.
        _taskInfoDicts = dict;
        _taskInfoOrder = order;
        // Dropping the reference makes the next call build a new array; an array handed out
        // earlier keeps its old texts.
        _localizedCardBuffInfosCache = null;
        _localizedEventInfosCache = null;
    }

    public override void Clear()
    {
        GameData = new GameDataConfig();
        base.Clear();
    }

    /// <summary>
    /// Writes to a clone, so the raw record keeps its stored text for the next language change.
    /// </summary>
    private static CardInfo LocalizeCardInfo(CardInfo record)
    {
        var localized = record.Clone();
        localized.name = LocalizeField("CardInfo", "name", record.key, record.name);
        localized.info = LocalizeField("CardInfo", "info", record.key, record.info);
        return localized;
    }

    private static CardBuffInfo LocalizeCardBuffInfo(CardBuffInfo record)
    {
        var localized = record.Clone();
        localized.name = LocalizeField("CardBuffInfo", "name", record.key, record.name);
        localized.info = LocalizeField("CardBuffInfo", "info", record.key, record.info);
        return localized;
    }

    /// <summary>
    /// Serves both GetEventInfo and GetEventInfos, which cache separate copies;
    /// RefreshLocalizationInfo therefore has to reset both.
    /// </summary>
    private static EventInfo LocalizeEventInfo(EventInfo record)
    {
        var localized = record.Clone();
        localized.name = LocalizeField("EventInfo", "name", record.key, record.name);
        localized.info = LocalizeField("EventInfo", "info", record.key, record.info);
        return localized;
    }
}
