/*
 * Carries out the player's card actions: using a card on another, selling one, and parking one on
 * a player stack. Each action takes the current token, raises the input lock, awaits its rules and
 * animations, and lowers the lock when it ends or fails. Cancellation is the exception: the action
 * then only logs and leaves, because Stop has already lowered the lock. A player stack is a chain:
 * PlayerCards holds the top card of each slot and ChildCard leads to the one beneath.
 */
using System.Globalization;
using System.Numerics;
using Config;
using Engine.Async;
using Engine.Tweening;
using Game.Buff;
using Tools;
using Engine;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    /// <summary>Raises the input lock: every card of the board drops its hover and refuses the pointer.</summary>
    public void SetWaitTrue()
    {
        // The flag changes before the cards are told, so whatever a card does in its callback
        // already sees the new state; SetWaitFalse keeps the same order.
        Wait = true;
        foreach (var card in LockedCards()) card.OnStartWait();
    }

    /// <summary>Lowers the input lock: a card under the pointer takes the hover again.</summary>
    public void SetWaitFalse()
    {
        Wait = false;
        foreach (var card in LockedCards()) card.OnEndWait();
    }

    /// <summary>
    /// Yields the cards the pointer can meet: of each player stack and of the task stack only the
    /// top one. The lists are copied first, since a callback that changed a list during the loop
    /// would make the enumeration throw. Empty slots are skipped.
    /// </summary>
    private IEnumerable<CardObject> LockedCards()
    {
        if (TempHandPanel != null)
            foreach (var card in TempHandPanel.CardObjects.ToArray()) yield return card;
        if (_cardManager == null) yield break;
        foreach (var card in _cardManager.HandCards.ToArray()) yield return card;
        foreach (var card in _cardManager.PlaceCards.ToArray())
            if (card != null) yield return card;
        foreach (var card in _cardManager.PlayerCards.ToArray())
            if (card != null) yield return card;
        if (_cardManager.TaskCards.Count > 0) yield return _cardManager.TaskCards[^1];
    }

    /// <summary>Uses one card on another under the input lock.</summary>
    public async Task UseCard(CardObject from, CardObject to)
    {
        // Both keys are read before anything is awaited, so the log, the analytics and the job
        // hook name the cards as they were at the start.
        var usedKey = to.GetUseKey(from);
        var targetKey = to.Key;
        // Refused before the lock goes up, so there is nothing to undo.
        if (!to.ScriptContainsKey(usedKey) || !to.ScriptConditionEnable(usedKey)) return;
        var token = Token;
        var player = Table.PlayerCard;
        SetWaitTrue();
        try
        {
            Log.Info("UseCard: " + usedKey + " -> " + targetKey);
            Screen.WriteHistory(LocalizationManager.Main.Text("Label_Other1", to.Name, from.Name));
            JobManager.Main.OnBeforeUseCard(from, targetKey);
            // A dead player card ends the action here: the lock is lowered and the "UseCard" task
            // command at the end is not queued.
            if (PlayerCardDied(player)) { SetWaitFalse(); return; }
            var block = to.GetScriptByKey(usedKey);
            AnalyticManager.Main.OnUseCard(usedKey, targetKey);
            await LevelCardStatusUtil.UseCard(from, to, block, token);
            if (usedKey != BaseKey) to.SetAnim("ScaleSingle", 3);
            await to.OnUseCardCommand(from, token);
            if (PlayerCardDied(player)) { SetWaitFalse(); return; }
            await BoardBuffs.EvaluateUseCard(Table, token);
        }
        catch (Exception e) when (token.IsCancellationRequested)
        {
            // Stopped: Stop has lowered the lock; nothing may reach the next story.
            Log.Info("UseCard stopped: " + e.Message);
            return;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        try
        {
            // Reached after an ordinary error too, so a failing rule does not hold up the task
            // command. The finally lowers the lock even if the command throws.
            AddTaskCommand("UseCard");
        }
        finally
        {
            SetWaitFalse();
        }
    }

    /// <summary>Sells a card at the sale object under the input lock.</summary>
    public async Task SaleCard(CardObject from)
    {
        var rule = LevelCardStatusUtil.GetCardLines(SaleKey, from.Key);
        if (rule == null || !LevelCardStatusUtil.IsCondition(from, rule)) return;
        var token = Token;
        var player = Table.PlayerCard;
        SetWaitTrue();
        try
        {
            Log.Info("UseCard: " + from.Key + " -> Sale");
            Screen.WriteHistory(LocalizationManager.Main.Text("Label_Other2", from.Name));
            JobManager.Main.OnBeforeUseCard(from, SaleKey);
            if (PlayerCardDied(player)) { SetWaitFalse(); return; }
            AnalyticManager.Main.OnSaleCard(from.Key, GetPlayerCardValue(ScoreKey));
            await LevelCardStatusUtil.SaleCard(from, rule, token);
            // The rule's lines run between a switch on and a switch off: a rule of two lines plays
            // as four.
            var lines = new List<VorakScriptLine> { new("sale true") };
            lines.AddRange(rule.Lines);
            lines.Add(new VorakScriptLine("sale false"));
            // The card is spent: its lines must not be refused by a story still running.
            await GameTask.WaitUntil(() => !Story.IsRun, FrameStage.Update, token);
            Story.LoadScriptAndPlay(lines, null);
            // Holds the lock until the sale's own lines have played out.
            await GameTask.WaitUntil(() => !Story.IsRun, FrameStage.Update, token);
            SetWaitFalse();
        }
        catch (Exception e) when (token.IsCancellationRequested)
        {
            Log.Info("SaleCard stopped: " + e.Message);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            // Lowered here and not in a finally, which would also run after a cancellation.
            SetWaitFalse();
        }
    }

    /// <summary>Parks a hand card on the player stack of slot index (0, 1 or 2) under the input lock.</summary>
    public async Task TempBagCard(CardObject from, int index)
    {
        var key = from.Key;
        var token = Token;
        SetWaitTrue();
        try
        {
            Log.Info("TempBagCard: " + key);
            var table = Table;
            // A slot that does not exist fails here, before the card has left the hand.
            var below = table.PlayerCards[index];
            table.RemoveCard(from);
            from.SetCardStatus(CardStatusType.Player);
            // The new card becomes the top and keeps the former top, or null for an empty slot, as
            // its child.
            from.ChildCard = below;
            if (below != null)
            {
                below.SetAnim("IdleDisable", 0);
                below.SetMask(false);
            }
            table.PlayerCards[index] = from;
            var depth = 0;
            // Counts the cards beneath: on a stack of two, depth is 2 and the card rests 2 units
            // above the slot point.
            for (var c = from.ChildCard; c != null; c = c.ChildCard) depth++;
            var container = table.LevelMain.PlayerContent;
            from.Node.SetParent(container);
            var point = container.Find(string.Format(CultureInfo.InvariantCulture, "Positions/{0}", index))
                ?? throw new InvalidOperationException("the player container has no place " + index);
            var data = GameInfoManager.Main.GameData;
            var position = point.LocalPosition + new Vector3(0, depth, 0);
            from.SetTransform(position, 0, data.handScale, Ease.OutCubic, data.tempBagTime, false, true);
            from.SetAnim("UpAndDown", 0);
            CardObject.PlaySfx("ToStack", 2, 1f, 0.95f, 1.05f);
            // Waits as long as the move takes, so the HandToPlayer buffs fire once the card has
            // arrived.
            await DelayMono.Delay(data.tempBagTime, FrameStage.Update, token);
            await from.EvaluateBuff(BuffTriggerType.HandToPlayer, null, token);
        }
        catch (Exception e) when (token.IsCancellationRequested)
        {
            Log.Info("TempBagCard stopped: " + e.Message);
            return;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        try
        {
            // Counts the two outer stacks only: with 2 cards in slot 0 and 1 in slot 2 it reports
            // 3. Its own try keeps a failure here from skipping the turn check.
            AnalyticManager.Main.OnBagCard(key, StackCount(0) + StackCount(2));
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        try
        {
            CheckNextTurnAfterStory();
        }
        finally
        {
            SetWaitFalse();
        }
        // Runs after the lock is down, and not at all when the action was cancelled.
        TeachUtil.OnAddTempBag();
    }

    private int StackCount(int slot)
    {
        var count = 0;
        for (var c = Table.PlayerCards[slot]; c != null; c = c.ChildCard) count++;
        return count;
    }

    // A dead card leaves its slot at once, so the player card seen when the action began is asked too.
    private bool PlayerCardDied(CardObject? playerAtStart) =>
        _cardManager?.PlayerCard is { IsLive: false } || playerAtStart is { IsLive: false };

    private static readonly string[] NoTempBagBuffs =
    {
        "ASPWanderer", "ASPScholar", "ASPMerchant", "ASPHostile", "ASPEnemy", BuffASPAbility, BuffAspCurrency, BuffLockHand,
    };

    /// <summary>Whether the card may be parked on a player stack.</summary>
    public bool CardCanTempBag(CardObject card)
    {
        if (card.CardType == CardType.Skill || card.CardStatus != CardStatusType.Hand) return false;
        foreach (var key in NoTempBagBuffs)
            if (card.HasCardBuff(key)) return false;
        return true;
    }
}
