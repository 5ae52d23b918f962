using Story;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Manager;

namespace Game;

/// <summary>
/// One-shot lessons: each is given once per game, remembered by a story variable that the save keeps.
/// A due lesson goes right after the running command, so it runs before anything else queued.
/// </summary>
public static class TeachUtil
{
    private static StoryManager Story => StoryManager.Main;
    private static BattleManager Battle => BattleManager.Main;
    private static CardManager? Table => CardPlayHooks.Battle.Card;

    private static bool IsSet(string flag) => Story.GetStoryData(flag) == 1;

    private static void Queue(string line) => Story.AddCommand(new[] { line }, null, true);

    // Sets the flag and queues the lesson unless it was given; true when it was queued now.
    private static bool Once(string flag, string line)
    {
        if (IsSet(flag)) return false;
        Story.SetStoryData(flag, 1);
        Queue(line);
        return true;
    }

    /// <summary>The task list's hint plays once on the help object.</summary>
    public static void OnOpenTask(Node help)
    {
        if (IsSet("_openTask")) return;
        Story.SetStoryData("_openTask", 1);
        var animator = help.GetComponent<Animator>();
        Tween.Sequence()
            .AppendInterval(0.6f)
            .AppendCallback(() =>
            {
                help.SetActive(true);
                animator?.Play("Help");
            })
            .AppendInterval(1.5f)
            .AppendCallback(() => animator?.Play("Hide"))
            .SetLink(help);
    }

    /// <summary>A card was dealt: its first real buff, its first threat value, then the hand's weight.</summary>
    public static void OnSendCard(CardObject card)
    {
        if (card.BuffObjects.Any(b => !b.Key.StartsWith("ASP", StringComparison.Ordinal)))
            Once("_tryBuffTeach", CodeBlocks.Call(CodeBlocks.TryBuff));
        if (card.EnablePower) Once("_enablePower", CodeBlocks.Call(CodeBlocks.EnablePower));
        CheckHandCardMax();
    }

    /// <summary>
    /// An over-full hand teaches Help9 the first time, Help9_2 at the first check of each later turn
    /// until the parking lesson is known, and otherwise only shows a tip.
    /// </summary>
    public static bool CheckHandCardMax()
    {
        if (Table is not { } table) return false;
        if (table.HandCards.Sum(c => c.Weight) <= table.GetHandCardMaxNumber()) return false;
        var previous = Story.GetStoryData("_handCardMaxRound");
        var round = Battle.AllRound;
        Story.SetStoryData("_handCardMaxRound", round);
        if (previous != round && !IsSet("_handCardMax"))
        {
            Story.SetStoryData("_handCardMax", 1);
            Queue(CodeBlocks.Call(CodeBlocks.OverWeight));
            return true;
        }
        if (previous != round && !IsSet("_TempBagHelp"))
        {
            Queue(CodeBlocks.Call(CodeBlocks.OverWeightAgain));
            return true;
        }
        Battle.Screen.ShowTip(LocalizationManager.Main.Text("Label_CardTip14"));
        return false;
    }

    public static void OnOnlyEnd() => Once("_onlyEnd", CodeBlocks.Call(CodeBlocks.OnlyEnd));

    public static void OnAddTempBag() => Once("_tempBag", CodeBlocks.Call(CodeBlocks.TempBag));

    public static void OnWeightHigh() => Once("_weightHigh", CodeBlocks.Call(CodeBlocks.WeightHigh));

    public static void BeforeUseCardNextTurn() => Once("_Help3_3", CodeBlocks.Call(CodeBlocks.NextTurn));

    public static void AfterUseCardNextTurn()
    {
        Story.SetStoryData("Help10", 0);
        CheckDevilry();
    }

    public static bool CheckDevilry() => BattleHooks.Battle.Devilry > 0 && Once("_HelpDevilry", CodeBlocks.Call(CodeBlocks.Devilry));

    /// <summary>Whether some enabled ability card in the hand has a usable block on a place card or the newest task.</summary>
    public static bool CheckCanUse()
    {
        if (Table is not { } table) return false;
        var targets = table.PlaceCards.Where(c => c != null).Select(c => c!).ToList();
        if (table.TaskCards.Count > 0) targets.Add(table.TaskCards[^1]);
        foreach (var card in table.HandCards)
        {
            if (!card.IsCardEnable || !card.HasCardBuff("ASPAbility")) continue;
            if (targets.Any(t => t.ScriptContainsKey(card.Key) && t.ScriptConditionEnable(card.Key))) return true;
        }
        return false;
    }

    /// <summary>After a story run with no turn change; true when a lesson was queued (then no autosave).</summary>
    public static bool AfterUseCardNotNextTurn()
    {
        if (IsSet("_tryClearHand") || CheckCanUse()) return CheckHandCardMax() || CheckDevilry();
        Story.SetStoryData("_tryClearHand", 1);
        Queue(CodeBlocks.Call(CodeBlocks.NoSkillUse));
        return true;
    }

    public static void CheckBlackjack() => Once("_teachBlackjack", CodeBlocks.Call(CodeBlocks.Blackjack));
}
