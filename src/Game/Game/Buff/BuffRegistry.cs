using Engine;

namespace Game.Buff;

/// <summary>
/// The buff logic classes by key: card buffs and event buffs apart, so a key of one kind never
/// makes an object of the other. Keys are matched exactly.
/// </summary>
public static class BuffRegistry
{
    public static readonly IReadOnlyDictionary<string, Func<CardBuffBase>> CardBuffs =
        new Dictionary<string, Func<CardBuffBase>>(StringComparer.Ordinal)
        {
            ["ASPGuardian"] = () => new ASPGuardianBuff(),
            ["LockHand"] = () => new LockHandBuff(),
            ["PlayerShop"] = () => new PlayerShopBuff(),
            ["PlayerSay"] = () => new PlayerSayBuff(),
            ["PlayerLuck"] = () => new PlayerLuckBuff(),
            ["PlayerDream"] = () => new PlayerDreamBuff(),
            ["PlayerSpeed"] = () => new PlayerSpeedBuff(),
            ["PlayerThief"] = () => new PlayerThiefBuff(),
            ["DiedSay"] = () => new DiedSayBuff(),
            ["StrugglePlus"] = () => new StrugglePlusBuff(),
            ["Super"] = () => new SuperBuff(),
        };

    public static readonly IReadOnlyDictionary<string, Func<EventBuffBase>> EventBuffs =
        new Dictionary<string, Func<EventBuffBase>>(StringComparer.Ordinal)
        {
            ["Sleepy"] = () => new SleepyBuff(),
        };

    /// <summary>The logic of a card buff key; null (and the error logged) when there is none.</summary>
    public static CardBuffBase? CreateCardBuff(string key) => Create(CardBuffs, key, () => new ASPBuff());

    /// <summary>The logic of an event buff key; null (and the error logged) when there is none.</summary>
    public static EventBuffBase? CreateEventBuff(string key) => Create(EventBuffs, key, () => new ASPEventBuff());

    /// <summary>Whether a key makes logic of that kind: its own class, or the "ASP" fallback.</summary>
    public static bool HasCardBuff(string key) => CardBuffs.ContainsKey(key) || IsMarkerKey(key);
    public static bool HasEventBuff(string key) => EventBuffs.ContainsKey(key) || IsMarkerKey(key);

    private static bool IsMarkerKey(string key) => key.StartsWith("ASP", StringComparison.Ordinal);

    private static T? Create<T>(IReadOnlyDictionary<string, Func<T>> registry, string key, Func<T> marker) where T : class
    {
        if (registry.TryGetValue(key, out var make)) return make();
        if (IsMarkerKey(key)) return marker();
        Log.Error("不存在类型 Battle.Card.Buff." + key + "Buff！");
        return null;
    }
}
