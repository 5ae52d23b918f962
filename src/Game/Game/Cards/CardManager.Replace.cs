using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Game.Buff;
using Manager;

namespace Game;

// Replacing an aimed card by a card that covers it, and the temporary cards the story summons.
public sealed partial class CardManager
{
    /// <summary>
    /// A new card of the key covers the aim in its slot (or on top of the task stack), face down until
    /// the next deal with <paramref name="reversal"/>, else face up with its send lines queued.
    /// Null when the aim is not on the table.
    /// </summary>
    public async Task<CardObject?> Replace(string key, CardObject aimCardObject, bool reversal, CancellationToken cancellationToken)
    {
        var aim = aimCardObject;
        int index;
        Node layer;
        if (aim.CardStatus == CardStatusType.Player)
        {
            index = -1;
            for (var i = 0; i < PlayerCards.Length; i++)
                if (PlayerCards[i] == aim) index = i;
            layer = LevelMain.PlayerContent;
        }
        else
        {
            index = Array.IndexOf(PlaceCards, aim);
            layer = LevelMain.PlaceContent;
        }
        if (index == -1 && !aim.IsTask)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "请注意，{0} 并不存在于 place or player", aim));
            return null;
        }
        // A covered task is not restored under its cover, and only the top task can be used: refuse it.
        if (aim.IsTask && (TaskCards.Count == 0 || TaskCards[^1] != aim))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "请注意，{0} 不是最上面的任务卡，不能替换", aim));
            return null;
        }

        var aimKey = aim.Key;
        await aim.EvaluateBuff(BuffTriggerType.Goto, null, cancellationToken);

        var card = InstantiateCard(key, aim.CardStatus);
        card.Node.SetParent(aim.IsTask ? LevelMain.TaskContent : layer, false);
        if (aim.IsTask) TaskCards.Add(card);
        else if (aim.CardStatus == CardStatusType.Player) PlayerCards[index] = card;
        else PlaceCards[index] = card;

        BattleHooks.Battle.StartTurnCards.Remove(aim);
        aim.SetAnim("IdleDisable", 0);
        aim.SetMask(false);
        card.ChildCard = aim;
        card.IsTemp = true;
        card.IsTask = aim.IsTask;
        card.SetTransformImmediate(aim.Node.LocalPosition + new Vector3(0, 1, 0), 0, GameInfoManager.Main.GameData.handScale,
            true, true);

        if (reversal)
        {
            card.InGoto = true;
            card.SetAnim("CreateReversal", 0);
            CardObject.PlaySfx("CreateCard", 5, 1f, 0.95f, 1.05f);
            await Wait(0.41666666f, cancellationToken);
            CardObject.PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
            await Wait(0.45f, cancellationToken);
            card.SetAnim("ReversalDownCanHover", 0);
            CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
            await Wait(0.3f, cancellationToken);
        }
        else
        {
            card.SetAnim("Create", 0);
            CardObject.PlaySfx("CreateCard", 5, 1f, 0.95f, 1.05f);
            await Wait(0.35f, cancellationToken);
            card.SetAnim("Down", 0);
            CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
            BattleHooks.Jobs.OnGotoCard(aimKey);
            await Wait(0.3f, cancellationToken);
            card.OnSendCommand();
        }
        return card;
    }

    /// <summary>
    /// The table's card of the key, else a temporary card of it (reused when one was summoned before).
    /// "this" is the story's from-card, null when none is set.
    /// </summary>
    public async Task<CardObject?> GetFirstCardOrCreateByKey(string key, CancellationToken cancellationToken)
    {
        var found = GetFirstCardByKey(key);
        // "this" names no card row: without a from-card there is nothing to summon.
        if (found != null || key == "this") return found;

        var scale = GameInfoManager.Main.GameData.handScale;
        var name = GameInfoManager.Main.GetCardInfo(key).name;
        var temp = NpcCards.FirstOrDefault(c => c.Name == name);
        if (temp != null)
        {
            NpcCards.Remove(temp);
            NpcCards.Add(temp);
            for (var i = 0; i < NpcCards.Count; i++)
            {
                NpcCards[i].Node.SiblingIndex = i;
                NpcCards[i].SetTransformImmediate(new Vector3(0, i, 0), 0, scale, true, false);
            }
            return temp;
        }

        var card = InstantiateCard(key, CardStatusType.Place);
        card.Node.SetParent(LevelMain.NpcContent, false);
        card.SetTransformImmediate(new Vector3(0, NpcCards.Count, 0), 0, scale, true, false);
        NpcCards.Add(card);
        card.SetAnim("CreateDown", 0);
        await Wait(0.35f, cancellationToken);
        return card;
    }

    /// <summary>The temporary cards leave one after another, the newest first; a second call while one runs does nothing.</summary>
    public async Task RemoveCreateTempCard(CancellationToken cancellationToken)
    {
        if (_isCardRemoving) return;
        _isCardRemoving = true;
        var removed = false;
        try
        {
            var wait = GameInfoManager.Main.GameData.removeCardToPlaceWaitTime;
            for (var i = NpcCards.Count - 1; i >= 0; i--)
            {
                if (i >= NpcCards.Count) continue;
                var card = NpcCards[i];
                NpcCards.RemoveAt(i);
                removed = true;
                Log.Info("RemoveCreateTempCard : " + card);
                TempCardExit(card).Forget();
                await Wait(wait, cancellationToken);
            }
        }
        finally
        {
            // However the removal ends, later story runs must be able to remove their cards.
            _isCardRemoving = false;
        }
        if (removed) await Wait(0.45f, cancellationToken);
    }

    private static async Task TempCardExit(CardObject card)
    {
        card.SetAnim("Up", 0);
        await Wait(0.2f, CancellationToken.None);
        card.SetAnim("ScaleFade", 0);
        await Wait(1f, CancellationToken.None);
        await card.Died(DiedType.FastDied);
    }

    /// <summary>Kills a stack from its top down; done when every card of it has finished its death.</summary>
    public async Task DiedCardAndChildCard(CardObject? childCard, DiedType firstCardDiedType, DiedType afterDiedType,
        CancellationToken cancellationToken)
    {
        var pending = 0;
        var wait = GameInfoManager.Main.GameData.playerCardWaitTime;
        var type = firstCardDiedType;
        for (var card = childCard; card != null;)
        {
            pending++;
            var dying = card;
            // Read before the death starts: a death cuts the link.
            card = card.ChildCard;
            DieCounted(dying, type, () => pending--).Forget();
            type = afterDiedType;
            if (!dying.IsLive) await Wait(wait, cancellationToken);
            await Wait(wait, cancellationToken);
        }
        await GameTask.WaitUntil(() => pending == 0, FrameStage.Update, cancellationToken);
    }

    private static async Task DieCounted(CardObject card, DiedType type, Action done)
    {
        await CardController.DieLogged(card, type);
        done();
    }
}
