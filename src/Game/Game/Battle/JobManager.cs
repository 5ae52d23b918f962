using Config;
using Engine;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>
/// Where the board reports card events to the rules that cut across cards: the "Sleep" card ends
/// sleepiness, a skill used while sleepy hurts the courier, and every kill counts.
/// </summary>
public sealed class JobManager : Singleton<JobManager>, ICardJobHooks, ICardPlayJobs
{
    public const string SleepKey = "Sleep";
    public const string SleepyKey = "Sleepy";
    public const string PlayerSayKey = "PlayerSay";

    /// <summary>Becomes the board's hooks; the board screen calls it before the battle manager starts.</summary>
    public void Initialized()
    {
        BattleHooks.Jobs = this;
        CardPlayHooks.Jobs = this;
    }

    public override void Clear()
    {
        if (ReferenceEquals(BattleHooks.Jobs, this)) BattleHooks.Jobs = new DefaultCardJobHooks();
        if (ReferenceEquals(CardPlayHooks.Jobs, this)) CardPlayHooks.Jobs = new DefaultCardPlayJobs();
        base.Clear();
    }

    public void OnGetCard(CardObject card) { }

    /// <summary>Any use on the "Sleep" card ends the first "Sleepy" event before the use's own lines.</summary>
    public void OnBeforeUseCard(CardObject card, string toKey)
    {
        if (toKey != SleepKey) return;
        if (BattleManager.Main.GetEventFirstOrDefault(SleepyKey) is not { } sleepy) return;
        sleepy.Remove();
        StoryManager.Main.AddCommand(new[] { "wait 1" });
    }

    /// <summary>The after-use lines as the icon row shows them, with the event named as their source.</summary>
    public List<VorakScriptLine> GetAfterUseCardCommand(string fromKey, string? toKey, VorakScriptBlock? block)
    {
        var lines = new List<VorakScriptLine>();
        if (toKey == null || block == null) return lines;
        if (IsSleepySkill(fromKey)) lines.Add(new VorakScriptLine("injure 1 from:Event#" + SleepyKey));
        return lines;
    }

    public void AddAfterUseCardCommand(string fromKey, string toKey, List<VorakScriptLine> lines)
    {
        var info = GameInfoManager.Main.GetCardInfo(fromKey);
        var sleepy = BattleHooks.Battle.HasEvent(SleepyKey);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "from: {0} {1} {2}", info.key, info.cardType, sleepy));
        if (info.cardType == CardType.Skill && sleepy) lines.Add(new VorakScriptLine("injure 1"));
    }

    private static bool IsSleepySkill(string fromKey) =>
        GameInfoManager.Main.GetCardInfo(fromKey).cardType == CardType.Skill && BattleHooks.Battle.HasEvent(SleepyKey);

    public void OnGotoCard(string key) { }

    public void OnRecoverCard(string key) { }

    public void OnDamageCard(string key, bool safe) { }

    /// <summary>A kill counts for the battle counter, and a safe one scores while the courier can talk.</summary>
    public void OnKillCard(string key, bool safe)
    {
        if (safe && CardPlayHooks.Battle.Card?.PlayerCard is { } player && player.HasCardBuff(PlayerSayKey))
            StoryManager.Main.AddCommand(new[] { "score 1" });
        BattleManager.Main.BattleTime += 1;
    }

    public void OnNextTurn() { }

    public void OnSendCard(CardObject card) => TeachUtil.OnSendCard(card);

    public void OnWeightHigh() => TeachUtil.OnWeightHigh();
}
