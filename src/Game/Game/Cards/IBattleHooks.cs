using Manager;
using Story;

namespace Game;

/// <summary>What the card board asks of the battle manager.</summary>
public interface IBattleHooks
{
    /// <summary>An event badge with that key is on the event strip.</summary>
    bool HasEvent(string key);
    /// <summary>The task's story variable "_Task_" + key equals 2.</summary>
    bool IsCompleteTask(string key);
    /// <summary>The story variable "_isSingleMap" equals 1.</summary>
    bool IsSingleMap { get; }
    /// <summary>The story variable "_devilry".</summary>
    int Devilry { get; }
    /// <summary>The power of the first hand card with that key; 0 when none.</summary>
    int GetPlayerCardValue(string key);
    /// <summary>Runs the dice panel; leaves "Dice" 1 for a win, 0 for a loss.</summary>
    Task CheckDice(int dice, CancellationToken cancellationToken);
    /// <summary>Cards dealt this turn whose send lines still have to run.</summary>
    List<CardObject> StartTurnCards { get; }
    /// <summary>Raised with a task key when that task completes.</summary>
    event Action<string>? OnCompleteTask;
    void StartLowSanEffect();
    void EndLowSanEffect();
}

/// <summary>What the card board asks of the card-use rules.</summary>
public interface ICardStatusRules
{
    /// <summary>Whether the block's use condition holds on the target card.</summary>
    bool IsCondition(CardObject card, VorakScriptBlock block);
    /// <summary>The lines that stand for a block's actions, in the order they are shown.</summary>
    VorakScriptLine[] GetActionLines(CardObject? card, VorakScriptBlock block);
    /// <summary>The "dice" value of a dice command line, else 0.</summary>
    int GetVorakScriptLineDice(VorakScriptLine line);
    /// <summary>The line when its "if" holds for the card, else null.</summary>
    VorakScriptLine? IsVorakScriptLineActive(VorakScriptLine line, CardObject? card);
    /// <summary>The corner icon of a card's power badge.</summary>
    string GetCornerSprite(string key);
}

/// <summary>What the card board tells the card-use hooks and the tutorial triggers.</summary>
public interface ICardJobHooks
{
    void AddAfterUseCardCommand(string fromKey, string toKey, List<VorakScriptLine> lines);
    void OnGotoCard(string key);
    void OnSendCard(CardObject card);
    void OnWeightHigh();
}

/// <summary>
/// Where the battle manager, the card-use rules and the card-use hooks plug in. Until the manager and
/// the hooks do, the defaults answer from the story variables and the board and do nothing else.
/// </summary>
public static class BattleHooks
{
    public static IBattleHooks Battle { get; set; } = new DefaultBattleHooks();
    public static ICardStatusRules Rules { get; set; } = new CardUseRules();
    public static ICardJobHooks Jobs { get; set; } = new DefaultCardJobHooks();

    public static void Reset()
    {
        Battle = new DefaultBattleHooks();
        Rules = new CardUseRules();
        Jobs = new DefaultCardJobHooks();
    }
}

public class DefaultBattleHooks : IBattleHooks
{
    public virtual bool HasEvent(string key) => false;
    public virtual bool IsCompleteTask(string key) => StoryManager.Main.GetStoryData("_Task_" + key) == 2;
    public virtual bool IsSingleMap => StoryManager.Main.GetStoryData("_isSingleMap") == 1;
    public virtual int Devilry => StoryManager.Main.GetStoryData("_devilry");
    public virtual int GetPlayerCardValue(string key) => StoryHooks.Board.GetPlayerCardValue(key);
    /// <summary>No dice panel: the use goes ahead as a win.</summary>
    public virtual Task CheckDice(int dice, CancellationToken cancellationToken) => Task.CompletedTask;
    public List<CardObject> StartTurnCards { get; } = new();
    public event Action<string>? OnCompleteTask;
    public virtual void StartLowSanEffect() { }
    public virtual void EndLowSanEffect() { }

    /// <summary>Tells the listening cards that a task completed.</summary>
    public void CompleteTask(string key) => OnCompleteTask?.Invoke(key);
}

public class DefaultCardJobHooks : ICardJobHooks
{
    public virtual void AddAfterUseCardCommand(string fromKey, string toKey, List<VorakScriptLine> lines) { }
    public virtual void OnGotoCard(string key) { }
    public virtual void OnSendCard(CardObject card) { }
    public virtual void OnWeightHigh() { }
}
