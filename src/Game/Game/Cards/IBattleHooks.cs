using System.Globalization;
using Config;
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
/// Where the battle manager, the card-use rules and the tutorial plug in. Until they do, the
/// defaults answer from the story variables and the board, allow every use and do nothing else.
/// </summary>
public static class BattleHooks
{
    public static IBattleHooks Battle { get; set; } = new DefaultBattleHooks();
    public static ICardStatusRules Rules { get; set; } = new DefaultCardStatusRules();
    public static ICardJobHooks Jobs { get; set; } = new DefaultCardJobHooks();

    public static void Reset()
    {
        Battle = new DefaultBattleHooks();
        Rules = new DefaultCardStatusRules();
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

public class DefaultCardStatusRules : ICardStatusRules
{
    private static readonly HashSet<string> TimeEvents = new(StringComparer.Ordinal)
    {
        "Score", "EmoTime", "HungryTime", "HungrySuperTime", "AlertTime", "CrazyTime", "FantasyTime", "SleepyTime",
    };

    public virtual bool IsCondition(CardObject card, VorakScriptBlock block)
    {
        if (card.InGoto) return false;
        var labelInfo = block.GetLabelInfo();
        var text = labelInfo.Length > 0 ? labelInfo : block.InfoParameters.GetStringParameter("if", "") ?? "";
        switch (block.Label)
        {
            case "Money":
            case "Score":
            case "Devilry":
            {
                var blank = text.IndexOf(' ');
                var costText = blank < 0 ? text : text.Substring(0, blank);
                var rest = blank < 0 ? "" : text.Substring(blank + 1);
                var cost = int.Parse(costText, NumberStyles.Integer, CultureInfo.InvariantCulture);
                var have = block.Label == "Devilry" ? BattleHooks.Battle.Devilry : BattleHooks.Battle.GetPlayerCardValue(block.Label);
                return have >= cost && StoryBoolFunctionUtil.GetIfExpressionValue(rest, card);
            }
            case "Player":
            case "RMeili":
            case "Car":
                return card.CardStatus is CardStatusType.Place or CardStatusType.Player;
            default:
                return StoryBoolFunctionUtil.GetIfExpressionValue(text, card);
        }
    }

    /// <summary>Without the card-use rules: a face-down marker and the block's lines up to the first "unknown".</summary>
    public virtual VorakScriptLine[] GetActionLines(CardObject? card, VorakScriptBlock block)
    {
        var lines = new List<VorakScriptLine>();
        if (card != null && card.InGoto) lines.Add(new VorakScriptLine("InGoto"));
        foreach (var line in block.Lines)
        {
            lines.Add(line);
            if (line.Label == "unknown") break;
        }
        return lines.ToArray();
    }

    public virtual int GetVorakScriptLineDice(VorakScriptLine line)
    {
        if (!StoryManager.Main.IsDiceCommand(line)) return 0;
        return new VorakParameters(line.Content).GetIntParameter("dice", 0);
    }

    public virtual VorakScriptLine? IsVorakScriptLineActive(VorakScriptLine line, CardObject? card)
    {
        var condition = new VorakParameters(line.Content).GetStringParameter("if", "") ?? "";
        return StoryBoolFunctionUtil.GetIfExpressionValue(condition, card) ? line : null;
    }

    public virtual string GetCornerSprite(string key)
    {
        if (key == "Task201_Book") return "time";
        switch (key)
        {
            case "Money": case "Rest": case "RestEnd": case "Sleep": return "coin";
            case "Devilry": return "coin3";
        }
        if (TimeEvents.Contains(key) || IsBlackjack(key)) return "coin2";
        if (GameInfoManager.Main.HasCardInfo(key) && GameInfoManager.Main.GetCardInfo(key).cardType == CardType.Skill) return "time";
        return "dust";
    }

    private static bool IsBlackjack(string key) =>
        key.StartsWith("Blackjack", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(9), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 11;
}

public class DefaultCardJobHooks : ICardJobHooks
{
    public virtual void AddAfterUseCardCommand(string fromKey, string toKey, List<VorakScriptLine> lines) { }
    public virtual void OnGotoCard(string key) { }
    public virtual void OnSendCard(CardObject card) { }
    public virtual void OnWeightHigh() { }
}
