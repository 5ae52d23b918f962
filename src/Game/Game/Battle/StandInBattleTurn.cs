/*
 * Keeps turn counters in story variables and reads the card table and events through the battle
 * hooks, so it holds little state beyond a fallback table. StartGame resets the variables, makes
 * sure a table exists and queues the opening line. When a story run ends, StoryComplete asks
 * NeedNextTurn about the table and, if it agrees, queues the turn change as script commands.
 */
using System.Globalization;
using System.Numerics;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>
/// The battle manager's turn side until the manager itself plugs in: the turn state in story
/// variables, no events, and after each story run the decision whether the next turn starts.
/// </summary>
public sealed class StandInBattleTurn : IBattleTurn, IStoryBoard
{
    private CardManager? _card;

    /// <summary>
    /// The hooks' table wins; the one built by StartGame serves only while the hooks have none.
    /// </summary>
    public CardManager? Card => CardPlayHooks.Battle.Card ?? _card;
    public bool IsBoardShown => GameManager.HasMain && GameManager.Main.LevelMain.IsShow;
    public bool HasEvent(string key) => BattleHooks.Battle.HasEvent(key);
    public bool InNextTurn { get; set; }
    public List<CardObject> StartTurnCards => BattleHooks.Battle.StartTurnCards;

    public int Round
    {
        get => StoryManager.Main.GetStoryData("_round");
        set => StoryManager.Main.SetStoryData("_round", value);
    }

    public int AllRound
    {
        get => StoryManager.Main.GetStoryData("_all_round");
        set => StoryManager.Main.SetStoryData("_all_round", value);
    }

    public void ShowDarkMask() { }
    public void HideDarkMask() { }
    public void OnNextTurn() { }
    public void AddTaskCommand(string trigger) { }
    public void AfterUseCardNextTurn() { }

    public void AddPropCommand(string key)
    {
        var story = StoryManager.Main;
        // A missing block, or one with no line for a null card, queues nothing, not even the
        // from-command.
        if (story.GetCallBlock("ChapterTask." + key + "_Prop", false) is not { } block || !block.HasLine(null)) return;
        story.AddSetFromCommand(null, false);
        story.AddCommand(null, block.Lines);
    }
    public List<object> GetEventItems() => new();
    public void TriggerDueEvents() { }

    public bool CheckEvent(List<object> items)
    {
        // Consumes the caller's own list, so repeated calls end with false once it is empty.
        if (items.Count == 0) return false;
        items.RemoveAt(0);
        return true;
    }

    public void HideSkip()
    {
        if (GameManager.HasMain) GameManager.Main.PrinterMain.HideSkip();
    }

    public void StartGame(string startTaskCard)
    {
        var story = StoryManager.Main;
        // The dictionary is replaced first; doing it after the writes below would lose them.
        story.SetStoryDictData(new KeyNumberDict());
        story.SetRedPointData(null);
        story.SetStoryData("_isSingleMap", 1);
        story.SetStoryData("_mapRace", 4);
        if (Card == null)
        {
            _card = new CardManager(GameManager.Main.LevelMain);
            _card.Initialized();
            // Shares the new table with code that reads it through the hooks, such as TaskUtil's
            // neighbour TeachUtil.
            if (CardPlayHooks.Battle is DefaultBattleInput input) input.Card = _card;
        }
        // A board that is already registered keeps its place.
        StoryBoard.Current ??= this;
        story.AddCommand(new[] { startTaskCard });
    }

    public Vector3 GetActionFromPosition()
    {
        var card = StoryManager.Main.FromCard ?? Card?.PlayerCard;
        return card?.Node.Position ?? Vector3.Zero;
    }

    // ----- after a story run -----

    public void ShowTaskPrinter() { }
    public void ShowTaskPanel() { }
    public void ShowUpReward() { }

    public void StoryComplete()
    {
        // A running story, an open temporary hand panel or a refused turn queues nothing.
        if (StoryManager.Main.IsRun || CardPlayHooks.Battle.TempHandPanel != null || !NeedNextTurn()) return;
        var wait = GameInfoManager.Main.GameData.commandWait;
        StoryManager.Main.AddCommand(new[] { string.Format(CultureInfo.InvariantCulture, "wait {0}", wait), "nextturn" });
    }

    /// <summary>A living player card, cards left to deal, a hand within its limit and at most one busy place.</summary>
    public bool NeedNextTurn()
    {
        var table = Card;
        if (table?.PlayerCard is not { Power: >= 1 }) return false;
        if (table.PlaceCardBase.Count == 0) return false;
        // A hand weighing exactly the limit still passes.
        if (table.HandCards.Sum(c => c.Weight) > table.GetHandCardMaxNumber()) return false;
        var busy = table.PlaceCards.Count(c => c != null && !c.InGoto);
        // With "Danger" a single busy place blocks the turn, before the looser limits below can
        // allow it.
        if (busy >= 1 && HasEvent("Danger")) return false;
        // StartGame sets this variable to 1, and then one busy place is enough to hold the turn.
        if (StoryManager.Main.GetStoryData("_isSingleMap") == 1) return busy == 0;
        // Elsewhere events raise the limit: three busy places pass with "CarRun", two with
        // "Dream", otherwise one.
        if (busy <= 3 && HasEvent("CarRun")) return true;
        if (busy <= 2 && HasEvent("Dream")) return true;
        return busy < 2;
    }
}
