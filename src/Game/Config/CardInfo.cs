/*
 * Plain records for the JSON tables, filled by ConfigLoader, which then keeps the Clone of each
 * one. Its serializer options reject unknown properties, so field names must match the JSON, and
 * renaming one here breaks loading until the tables follow. Clone also normalises: null texts and
 * arrays become empty, so readers of a loaded record need not test them for null. A new field must
 * be added to Clone too, or its loaded value is dropped.
 */
namespace Config;

public sealed class CardInfo
{
    /// <summary>
    /// The initialiser covers a property missing from the JSON; an explicit null there overwrites
    /// it, which is why Clone tests again.
    /// </summary>
    public string key = "";
    public string name = "";
    public string info = "";
    public CardType cardType;
    public string log = "";
    public bool isSuper;
    public bool isTask;
    public int fight;
    public string task = "";
    public int cd;
    public string overHead = "";
    public string onSend = "";
    public string onEnd = "";
    public string fallback = "";
    public string buffs = "";
    public string[] commands = Array.Empty<string>();

    /// <summary>A deep copy; absent texts become empty.</summary>
    public CardInfo Clone() => new()
    {
        key = key ?? "",
        name = name ?? "",
        info = info ?? "",
        cardType = cardType,
        log = log ?? "",
        isSuper = isSuper,
        isTask = isTask,
        fight = fight,
        task = task ?? "",
        cd = cd,
        overHead = overHead ?? "",
        onSend = onSend ?? "",
        onEnd = onEnd ?? "",
        fallback = fallback ?? "",
        buffs = buffs ?? "",
        commands = ConfigCopy.Strings(commands),
    };
}

public sealed class CardBuffInfo
{
    public string key = "";
    public string name = "";
    public string info = "";
    public string paramCards = "";

    /// <summary>
    /// In the object initialiser the left name is the new record's field, the right one this
    /// record's.
    /// </summary>
    public CardBuffInfo Clone() => new()
    {
        key = key ?? "",
        name = name ?? "",
        info = info ?? "",
        paramCards = paramCards ?? "",
    };
}

public sealed class EventInfo
{
    public string key = "";
    public string name = "";
    public string info = "";
    public string buff = "";
    /// <summary>
    /// One string, not an array as in CardInfo, so copying the reference is enough: strings cannot
    /// change.
    /// </summary>
    public string commands = "";
    public int time;
    public bool isSuper;

    public EventInfo Clone() => new()
    {
        key = key ?? "",
        name = name ?? "",
        info = info ?? "",
        buff = buff ?? "",
        commands = commands ?? "",
        time = time,
        isSuper = isSuper,
    };
}

public sealed class CommandInfo
{
    public string key = "";
    public string info = "";
    public string info2Name = "";
    public string info2Info = "";
    /// <summary>
    /// CommandObject.Initialized reads this to treat a script line's title as an event key, a card
    /// key or a plain value.
    /// </summary>
    public CommandUseCardType isUseCard;

    public CommandInfo Clone() => new()
    {
        key = key ?? "",
        info = info ?? "",
        info2Name = info2Name ?? "",
        info2Info = info2Info ?? "",
        isUseCard = isUseCard,
    };
}

public sealed class TaskInfo
{
    public string key = "";
    public string title = "";
    public TaskItemInfo[] infos = Array.Empty<TaskItemInfo>();

    /// <summary>
    /// Items are cloned too, so the copies share none. A null item becomes a blank one with id 0,
    /// whereas ConfigLoader.LoadArray throws when a whole TaskInfo is null.
    /// </summary>
    public TaskInfo Clone() => new()
    {
        key = key ?? "",
        title = title ?? "",
        infos = infos == null ? Array.Empty<TaskItemInfo>() : Array.ConvertAll(infos, i => i?.Clone() ?? new TaskItemInfo()),
    };
}

public sealed class TaskItemInfo
{
    public int id;
    public string info = "";
    public int param;

    public TaskItemInfo Clone() => new() { id = id, info = info ?? "", param = param };
}

public sealed class CardBaseInfo
{
    public string key = "";
    public CardBaseGroupInfo[] cardGroupInfos = Array.Empty<CardBaseGroupInfo>();

    /// <summary>
    /// Groups keep their positions: a null group is replaced by a blank one, not removed.
    /// </summary>
    public CardBaseInfo Clone() => new()
    {
        key = key ?? "",
        cardGroupInfos = cardGroupInfos == null
            ? Array.Empty<CardBaseGroupInfo>()
            : Array.ConvertAll(cardGroupInfos, g => g?.Clone() ?? new CardBaseGroupInfo()),
    };
}

public sealed class CardBaseGroupInfo
{
    public int[] initSteps = Array.Empty<int>();
    public string key = "";
    public int number;

    /// <summary>
    /// Array.Clone is shallow, which suffices for ints; assigning the array itself would let a
    /// change in one record show in the other.
    /// </summary>
    public CardBaseGroupInfo Clone() => new()
    {
        initSteps = initSteps == null ? Array.Empty<int>() : (int[])initSteps.Clone(),
        key = key ?? "",
        number = number,
    };
}

public sealed class RestInfo
{
    public string key1 = "";
    public string key2 = "";
    public string value = "";
    public bool show;

    public RestInfo Clone() => new() { key1 = key1 ?? "", key2 = key2 ?? "", value = value ?? "", show = show };
}

public sealed class CameraShakeInfo
{
    public string key = "";
    public float shakeLevelX;
    public float shakeLevelY;
    public float shakeLevelZ;
    public float shakeTime;
    public float shakeFps;

    /// <summary>
    /// ConfigLoader.LoadGameDataConfig calls this for each shake entry and throws on a null one
    /// instead of putting a blank in its place.
    /// </summary>
    public CameraShakeInfo Clone() => new()
    {
        key = key ?? "",
        shakeLevelX = shakeLevelX,
        shakeLevelY = shakeLevelY,
        shakeLevelZ = shakeLevelZ,
        shakeTime = shakeTime,
        shakeFps = shakeFps,
    };
}

public sealed class LocalizationInfo
{
    public string key = "";
    public string value = "";

    public LocalizationInfo Clone() => new() { key = key ?? "", value = value ?? "" };
}

internal static class ConfigCopy
{
    public static string[] Strings(string[]? source)
    {
        // Null and empty both give the shared empty array, which has no element to change.
        if (source == null || source.Length == 0) return Array.Empty<string>();
        var copy = new string[source.Length];
        // Length and order are kept, so indexes still match the source: "a", null, "b" becomes
        // "a", "", "b".
        for (var i = 0; i < source.Length; i++) copy[i] = source[i] ?? "";
        return copy;
    }
}
