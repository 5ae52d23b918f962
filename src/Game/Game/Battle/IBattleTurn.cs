using System.Numerics;

namespace Game;

/// <summary>
/// What the turn and game-progress verbs ask of the battle manager, the board screen and the hooks:
/// the turn state, the events on the strip, the night overlay and the start of a game.
/// </summary>
public interface IBattleTurn
{
    /// <summary>The running game's card table; null before a game has been set up.</summary>
    CardManager? Card { get; }
    /// <summary>The board screen is shown.</summary>
    bool IsBoardShown { get; }
    bool HasEvent(string key);
    /// <summary>A turn change is between its end and its event pass.</summary>
    bool InNextTurn { get; set; }
    /// <summary>Cards dealt this turn whose send lines still have to run.</summary>
    List<CardObject> StartTurnCards { get; }
    /// <summary>Turns of the current main task ("_round") and of the whole game ("_all_round").</summary>
    int Round { get; set; }
    int AllRound { get; set; }

    void ShowDarkMask();
    void HideDarkMask();
    /// <summary>The job manager's turn hook.</summary>
    void OnNextTurn();
    /// <summary>Queues every unfinished task's block for the trigger.</summary>
    void AddTaskCommand(string trigger);
    /// <summary>Queues the block "ChapterTask.{key}_Prop" after a resource card of the key changed or was dealt.</summary>
    void AddPropCommand(string key);
    /// <summary>The tutorial check at the end of a turn.</summary>
    void AfterUseCardNextTurn();

    /// <summary>The events now on the strip, strip order then player events, as a new list.</summary>
    List<EventItem> GetEventItems();
    /// <summary>Plays the story of every running event whose count has run out.</summary>
    void TriggerDueEvents();
    /// <summary>Takes the first event off the list and lets it count down; false when the list was empty.</summary>
    bool CheckEvent(List<EventItem> items);
    void HideSkip();

    /// <summary>Starts a new game on the shown board screen: fresh story variables, then the start line queued.</summary>
    void StartGame(string startTaskCard);
    /// <summary>Where a verb's new cards and effects start, in world space.</summary>
    Vector3 GetActionFromPosition();
}

/// <summary>The battle manager the verbs talk to.</summary>
public static class BattleTurn
{
    private static IBattleTurn? _main;

    public static IBattleTurn Main
    {
        get => _main ?? BattleManager.Main;
        set => _main = value;
    }

    public static void Reset() => _main = null;
}
