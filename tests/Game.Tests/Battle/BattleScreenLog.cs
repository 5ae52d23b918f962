/*
 * Replaces the battle screen with in-memory lists, so a test can assert what the manager asked to
 * show. Show, hide and similar calls land as text in one ordered list, while tips, history and
 * events have lists of their own. The event list is also read back through HasEvent and
 * GetEventData, so adding or clearing events changes later answers.
 */
using System.Numerics;
using Config;
using Manager;

namespace Game.Tests.Battle;

/// <summary>Records what the manager shows, and stands in for the event strip.</summary>
public sealed class BattleScreenLog : BattleScreen
{
    public List<string> Calls { get; } = new();
    public List<string> Tips { get; } = new();
    public List<string> History { get; } = new();
    public List<string> Events { get; } = new();
    public List<(string Key, IReadOnlyList<string> CrunchKeys)> Crunch { get; } = new();
    /// <summary>
    /// Stays -1 until the first RefreshExp, which tells a refresh to 0 apart from none.
    /// </summary>
    public int Exp { get; private set; } = -1;

    public override bool HasEvent(string key) => Events.Contains(key);
    public override void RefreshExp(int value) => Exp = value;
    public override void ShowExp() => Calls.Add("ShowExp");
    public override void HideExp() => Calls.Add("HideExp");
    public override void ShowTask() => Calls.Add("ShowTask");
    public override void HideTask() => Calls.Add("HideTask");
    public override void ShowUp() => Calls.Add("ShowUp");
    public override void HideUp() => Calls.Add("HideUp");
    public override void ShowTaskPrinter(string text) => Calls.Add("TaskPrinter " + text);
    public override void SetRewardRedPointActive(bool active) => Calls.Add("RewardRed " + active);
    public override void ShowTip(string text) => Tips.Add(text);
    public override void WriteHistory(string text) => History.Add(text);
    /// <summary>
    /// The time given to AddEvent is not kept; an event reads back with time 2.
    /// </summary>
    public override EventModel[] GetEventData() => Events.Select(k => new EventModel { key = k, time = 2 }).ToArray();
    public bool FailAddEvent { get; set; }
    public override void AddEvent(string key, int time, bool isSuper)
    {
        // Throws before the key is added, so a failed call leaves Events unchanged.
        if (FailAddEvent) throw new InvalidOperationException("the strip broke");
        Events.Add(key);
    }
    public override void ClearEvents()
    {
        Calls.Add("ClearEvents");
        Events.Clear();
    }
    public override IEnumerable<(string Key, IReadOnlyList<string> CrunchKeys)> GetCrunchKeys() => Crunch;
    public override void ReturnToTitle() => Calls.Add("ReturnToTitle");
    public override Vector3 ExpIconPosition => new(100, 100, 0);
}
