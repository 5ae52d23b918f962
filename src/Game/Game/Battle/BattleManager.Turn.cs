using System.Numerics;
using Game.Buff;
using Manager;

namespace Game;

// What the turn verbs ask of the manager.
public sealed partial class BattleManager : IBattleTurn
{
    public bool IsBoardShown => _cardManager != null && _cardManager.LevelMain.IsShow;

    public void ShowDarkMask() => _cardManager?.LevelMain.ShowDarkMask();
    public void HideDarkMask() => _cardManager?.LevelMain.HideDarkMask();
    public void OnNextTurn() => JobManager.Main.OnNextTurn();
    public void AfterUseCardNextTurn() => TeachUtil.AfterUseCardNextTurn();

    private IEnumerable<EventItem> EventItems => _cardManager?.LevelMain.UIPanel.EventItems ?? [];

    public List<EventItem> GetEventItems() => EventItems.ToList();

    /// <summary>Every running event whose count has run out plays its story, in strip order.</summary>
    public void TriggerDueEvents()
    {
        foreach (var item in EventItems.ToList())
            if (item.IntTime <= 0) item.TriggerEvent();
    }

    /// <summary>One step of a turn's event pass: the first event's buff hears the turn start and its count drops.</summary>
    public bool CheckEvent(List<EventItem> items)
    {
        if (items.Count == 0) return false;
        var item = items[0];
        items.RemoveAt(0);
        item.EvaluateBuff(BuffTriggerType.StartTurn);
        if (EventItems.Contains(item)) item.SetTime(item.IntTime - 1);
        return true;
    }

    public void HideSkip()
    {
        if (GameManager.HasMain) GameManager.Main.PrinterMain.HideSkip();
    }

    public Vector3 GetActionFromPosition() => LevelCardStatusUtil.GetActionFromPosition();
}
