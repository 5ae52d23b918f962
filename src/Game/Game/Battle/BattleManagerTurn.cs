using System.Numerics;
using Game.Buff;

namespace Game;

/// <summary>The turn verbs' view of the battle manager, the board screen and its event strip.</summary>
public sealed class BattleManagerTurn : IBattleTurn
{
    private static BattleManager Battle => BattleManager.Main;
    private static LevelMainPanel Level => GameManager.Main.LevelMain;

    // The table the cards act on: the battle manager's, which registers itself for them.
    public CardManager? Card => CardPlayHooks.Battle.Card;
    public bool IsBoardShown => GameManager.HasMain && Level.IsShow;
    public bool HasEvent(string key) => Battle.HasEvent(key);

    public bool InNextTurn
    {
        get => Battle.InNextTurn;
        set => Battle.InNextTurn = value;
    }

    public List<CardObject> StartTurnCards => Battle.StartTurnCards;

    public int Round
    {
        get => Battle.Round;
        set => Battle.Round = value;
    }

    public int AllRound
    {
        get => Battle.AllRound;
        set => Battle.AllRound = value;
    }

    public void ShowDarkMask() => Level.ShowDarkMask();
    public void HideDarkMask() => Level.HideDarkMask();
    public void OnNextTurn() => JobManager.Main.OnNextTurn();
    public void AddTaskCommand(string trigger) => Battle.AddTaskCommand(trigger);
    public void AddPropCommand(string key) => Battle.AddPropCommand(key);
    public void AfterUseCardNextTurn() => TeachUtil.AfterUseCardNextTurn();
    public List<EventItem> GetEventItems() => Level.UIPanel.EventItems.ToList();

    public void TriggerDueEvents()
    {
        foreach (var item in Level.UIPanel.EventItems.ToList())
            if (item.IntTime <= 0) item.TriggerEvent();
    }

    /// <summary>The first event's start-of-turn buff, then its count lowered if it is still on the strip.</summary>
    public bool CheckEvent(List<EventItem> items)
    {
        if (items.Count == 0) return false;
        var item = items[0];
        items.RemoveAt(0);
        item.EvaluateBuff(BuffTriggerType.StartTurn);
        if (Level.UIPanel.EventItems.Contains(item)) item.SetTime(item.IntTime - 1);
        return true;
    }

    public void HideSkip() => GameManager.Main.PrinterMain.HideSkip();
    public void StartGame(string startTaskCard) => Battle.StartGame(startTaskCard);

    public Vector3 GetActionFromPosition() => LevelCardStatusUtil.GetActionFromPosition();
}
