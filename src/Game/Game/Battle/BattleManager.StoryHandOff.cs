/*
 * Takes over when a story run ends: leftover temporary cards are removed, then the board either
 * queues the next turn or autosaves, and the hints are rebuilt. StoryComplete awaits the clean-up
 * and hands on to CheckNextTurnAfterStory, which makes the turn decision before it refreshes the
 * two kinds of hint. CheckCards remembers the hinted pair and CheckDissolve the marked hand cards,
 * so that a later pass can take off what no longer applies.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    private Tools.PooledObject? _fly;

    /// <summary>A story run ended with the board shown: clean up, then decide on the next turn.</summary>
    void IStoryBoard.StoryComplete() => StoryComplete().Forget();

    public async Task StoryComplete()
    {
        // Read once before the await: Stop swaps in a new source, so reading Token again
        // afterwards would give an uncancelled token and the filter below would miss the
        // cancellation.
        var token = Token;
        try
        {
            _cardManager?.PlayerCard?.SetMoodHeadImage("a", false);
            if (_cardManager != null) await _cardManager.RemoveCreateTempCard(token);
        }
        catch (Exception e) when (token.IsCancellationRequested)
        {
            Log.Info("StoryComplete stopped: " + e.Message);
            return;
        }
        CheckNextTurnAfterStory();
    }

    /// <summary>At a quiet point: start the next turn, or autosave, and refresh the hints.</summary>
    public void CheckNextTurnAfterStory()
    {
        // Later steps read Table, which throws without a card table, so this check has to come
        // first.
        if (Story.IsRun || TempHandPanel != null || _cardManager == null) return;
        CheckUseCardAndNextTurn();
        CheckLights(null);
        CheckWithDissolve();
    }

    /// <summary>
    /// When no turn is due, a true AfterUseCardNotNextTurn holds the autosave back and leaves
    /// NeedSave set for a later call.
    /// </summary>
    public void CheckUseCardAndNextTurn()
    {
        if (NeedNextTurn())
        {
            TeachUtil.BeforeUseCardNextTurn();
            Story.AddCommand(new[]
            {
                string.Format(CultureInfo.InvariantCulture, "wait {0}", GameInfoManager.Main.GameData.commandWait),
                "nextturn",
            });
        }
        else if (!TeachUtil.AfterUseCardNotNextTurn() && NeedSave)
        {
            // Lowered before the save starts, so a change that raises it while Save is awaited
            // still gets its own save.
            NeedSave = false;
            AutoSave().Forget();
        }
    }

    // Not awaited by the turn decision: its failure is logged here.
    private async Task AutoSave()
    {
        try
        {
            await Save(0);
        }
        catch (Exception e)
        {
            Log.Error("自动存档失败: " + e);
        }
    }

    private int HandWeight() => Table.HandCards.Sum(c => c.Weight);

    /// <summary>
    /// A hand weighing exactly the maximum is not over the limit.
    /// </summary>
    private bool HandOverLimit() => HandWeight() > Table.GetHandCardMaxNumber();

    /// <summary>Whether the board has been played down far enough for the next turn.</summary>
    public bool NeedNextTurn()
    {
        var table = Table;
        if (table.PlayerCard is not { } player || player.Power < 1) return false;
        if (table.PlaceCardBase.Count == 0) return false;
        if (HandOverLimit()) return false;
        // Cards in InGoto don't count as busy. With 3 busy places only CarRun allows the turn,
        // with 2 either CarRun or Dream does, and with 1 no event is needed; Danger or a single
        // map demands 0.
        var busy = table.PlaceCards.Count(c => c != null && !c.InGoto);
        if (busy >= 1 && HasEvent("Danger")) return false;
        if (IsSingleMap) return busy == 0;
        if (busy <= 3 && HasEvent("CarRun")) return true;
        if (busy <= 2 && HasEvent("Dream")) return true;
        return busy < 2;
    }

    /// <summary>Recomputes the hint pair; storyTo is the card the running story acts on, never hinted.</summary>
    public void CheckLights(CardObject? storyTo)
    {
        var table = Table;
        // A pair that still holds is kept, so the hint doesn't jump between equally good pairs. A
        // parking hint has a null second entry and is therefore dropped and worked out again on
        // each call.
        if (CheckCards != null)
        {
            var aim = CheckCards[0];
            var from = CheckCards[1];
            if (aim != null && from != null && IsHintTarget(table, aim)
                && (table.HandCards.Contains(from) || table.PlayerCards.ToArray().Contains(from))
                && CheckLight(aim, from, storyTo))
                return;
            SetFly(false);
            aim?.SetFly(false);
            from?.SetFly(false);
            CheckCards = null;
        }
        // List order decides the hint, as the first match wins: hand cards before player cards,
        // and the last task card before the placed ones.
        var candidates = table.HandCards.Concat(table.PlayerCards.ToArray().Where(c => c != null).Select(c => c!)).ToList();
        var targets = new List<CardObject>();
        if (table.TaskCards.Count > 0) targets.Add(table.TaskCards[^1]);
        targets.AddRange(table.PlaceCards.Where(c => c != null).Select(c => c!));
        foreach (var aim in targets)
            foreach (var from in candidates)
            {
                if (!CheckLight(aim, from, storyTo)) continue;
                aim.SetFly(true);
                from.SetFly(true);
                CheckCards = new CardObject?[] { aim, from };
                return;
            }
        // Only reached when no pair matched; an overweight hand then gets a card to park hinted
        // instead.
        if (!HandOverLimit() || Story.GetStoryData("_TempBagHelp") == 1) return;
        var park = candidates.FirstOrDefault(CardCanTempBag);
        if (park == null) return;
        SetFly(true);
        park.SetFly(true);
        CheckCards = new CardObject?[] { park, null };
    }

    private static bool IsHintTarget(CardManager table, CardObject aim) =>
        (table.TaskCards.Count > 0 && table.TaskCards[^1] == aim) || Array.IndexOf(table.PlaceCards, aim) >= 0;

    /// <summary>A target is hinted only for blocks their authors marked "fly" whose use condition holds.</summary>
    public bool CheckLight(CardObject aim, CardObject from, CardObject? storyTo)
    {
        if (!aim.ScriptContainsKey(from.Key) || aim == storyTo) return false;
        var block = aim.GetScriptByKey(from.Key);
        // A block without the "fly" parameter counts as false and is not hinted.
        return block.InfoParameters.GetBoolParameter("fly", false) && LevelCardStatusUtil.IsCondition(aim, block);
    }

    /// <summary>Shows or hides the manager's own butterfly.</summary>
    public void SetFly(bool fly)
    {
        if (fly)
        {
            if (_cardManager != null) CardObject.ShowFly(ref _fly, _cardManager.LevelMain.TopContent);
        }
        else CardObject.HideFly(ref _fly, _cardManager?.LevelMain);
    }

    /// <summary>Marks the hand cards that the board's events will consume.</summary>
    public void CheckWithDissolve()
    {
        // Starts as the cards marked last time; those wanted again are taken out, and the rest
        // lose their mark at the end.
        var previous = new HashSet<CardObject>(CheckDissolve.Keys);
        CheckDissolve.Clear();
        if (_cardManager != null)
            foreach (var (eventKey, crunchKeys) in Screen.GetCrunchKeys())
            {
                // Copied because each match uses up one key: keys A, A against three A cards mark
                // only the first two.
                var wanted = new List<string>(crunchKeys);
                if (wanted.Count == 0) continue;
                var tag = "Event#" + eventKey;
                foreach (var card in _cardManager.HandCards)
                {
                    if (!wanted.Remove(card.Key)) continue;
                    card.SetWithDissolve(true);
                    CheckDissolve[card] = tag;
                    previous.Remove(card);
                }
            }
        foreach (var card in previous) card.SetWithDissolve(false);
    }

    void IStoryBoard.ShowTaskPanel() { }
    void IStoryBoard.ShowUpReward() => _cardManager?.LevelMain.ShowUpReward();
}
