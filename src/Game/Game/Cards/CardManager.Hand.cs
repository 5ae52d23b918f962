/*
 * Fans the hand's cards out along an arc and runs the flights that end in it. Layout takes two
 * steps: RefreshHandCardDefaultTransform only writes rest poses, and RefreshHandCardTransform then
 * tweens the cards to them, reading them back as LastPosition and LastRotate. CardHandBack and
 * CreateHand change the list first, lay it out next and fly their own card separately, so the
 * shared move has to skip that card. RefreshHandEnable counts down the Power of waiting cards and
 * closes the fan again after one of them has died.
 */
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Manager;
using Tools;

namespace Game;

/// <summary>The hand's fan, its relayout, cards flying into it and the turn countdown of waiting cards.</summary>
public sealed partial class CardManager
{
    /// <summary>
    /// 180 / pi: dividing by it turns degrees into radians, multiplying turns them back.
    /// </summary>
    private const float RadToDeg = 57.29578f;
    private static GameDataConfig Data => GameInfoManager.Main.GameData;

    /// <summary>Writes the fan's rest pose of every card of the list but <paramref name="selectOne"/>.</summary>
    public void RefreshHandCardDefaultTransform(CardObject? selectOne, List<CardObject> cards)
    {
        var d = Data;
        var n = cards.Count;
        // From rotateSpaceFullNum cards on, the whole set of "Full" values applies at once, so
        // spacing, radii and origin have to be tuned together.
        var full = n >= d.rotateSpaceFullNum;
        var rotateSpace = full ? d.rotateSpaceFull : d.rotateSpace;
        var rotateSpaceLost = full ? d.rotateSpaceLostFull : d.rotateSpaceLost;
        var rotateSpaceMax = full ? d.rotateSpaceMaxFull : d.rotateSpaceMax;
        var rotateX = full ? d.rotateXFull : d.rotateX;
        var rotateY = full ? d.rotateYFull : d.rotateY;
        var startX = full ? d.startXFull : d.startX;
        var startMineY = full ? d.startMineYFull : d.startMineY;
        var handSelectOffset = full ? d.handSelectOffsetFull : d.handSelectOffset;

        var gap = handSelectOffset * (n - 1);
        // The fan is measured in slots: a selected card widens it by gap extra slots, which grow
        // with the hand size.
        var o = selectOne != null ? n + gap : n;
        // Degrees for the whole fan; each slot after the first adds rotateSpace less
        // rotateSpaceLost, until the maximum caps the sum and further cards only sit closer
        // together.
        var arc = MathF.Min(rotateSpace * o - rotateSpaceLost * (o - 1), rotateSpaceMax);
        // Radians per slot. An empty hand or a single card would divide by zero or less, so it
        // gets no step and stands upright.
        var step = o > 1 ? arc / RadToDeg / (o - 1) : 0;
        var s = selectOne != null ? cards.IndexOf(selectOne) : -1;
        var offsetY = LevelMain.HandCardOffsetY;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card == selectOne) continue;
            // Slot offset from the middle of the fan: 5 cards give -2 to 2, 4 cards give -1.5 to
            // 1.5.
            var r = i - (n - 1) * 0.5f;
            if (s != -1)
            {
                // Both sides move away from the selected card by half the opening. With 5 cards,
                // the middle one selected and a handSelectOffset of 0.25, gap is 1, so offsets -2,
                // -1, 1, 2 become -3, -2, 2, 3.
                if (i < s) r -= (gap + 1) * 0.5f;
                else if (i > s) r += (gap + 1) * 0.5f;
            }
            // Measured from pi / 2, straight up, so a negative offset gives a larger angle and,
            // through the cosine, a smaller x for a positive radius. The tilt written below is the
            // same angle less 90 degrees, which is 0 in the middle.
            var a = 1.5707964f - step * r;
            // rotateY is the horizontal radius and rotateX the vertical one; the cast drops the
            // fraction, so cards rest at whole-unit distances from the origin.
            var x = startX + (int)(MathF.Cos(a) * rotateY);
            var y = startMineY + offsetY + (int)(MathF.Sin(a) * rotateX);
            card.SetDefaultTransform(new Vector3(x, y, 0), a * RadToDeg - 90, false);
        }
    }

    /// <summary>Lays the list out again and moves its cards to their rest poses.</summary>
    public void RefreshHandCardTransform(CardObject? drawCardObject, bool moveDraw, Ease moveDrawEase,
        CardObject? selectOne = null, List<CardObject>? cards = null)
    {
        cards ??= HandCards;
        RefreshHandCardDefaultTransform(selectOne, cards);
        var d = Data;
        foreach (var card in cards.ToArray())
        {
            // The drawn card still got its rest pose above; it is only left unmoved here, so that
            // the caller's own flight is not overridden.
            if ((card == drawCardObject && !moveDraw) || card == selectOne) continue;
            card.SetTransform(new Vector3(card.LastPosition, 0), card.LastRotate, d.handScale,
                card == drawCardObject ? moveDrawEase : Ease.OutSine, d.handCardDrawBackTime, false, true);
        }
        LevelMain.UIPanel.RefreshNumber();
    }

    /// <summary>A card flies back into a hand list; with <paramref name="time"/> above 0 it waits that many turns, first and dark.</summary>
    public void CardHandBack(CardObject newCard, int time, List<CardObject>? cardObjects = null, Node? handContent = null, bool useTop = true)
    {
        if (newCard.IsDying) return;
        if (useTop) newCard.Node.SetParent(LevelMain.TopContent);
        newCard.SetCardEnable(time == 0, true);
        newCard.ChildCard = null;
        if (time > 0) newCard.SetPower(time);
        var cards = cardObjects ?? HandCards;
        int index;
        // A waiting card goes to the front of the list; a ready one keeps the slot it already has,
        // or gets one computed for it.
        if (time > 0) index = 0;
        else
        {
            index = cards.IndexOf(newCard);
            if (index < 0) index = GetCardNeedInsertBaseIndex(newCard);
        }
        // Removing first keeps a card that is already listed from appearing twice; the clamp then
        // guards against an index past the end of the shortened list.
        cards.Remove(newCard);
        cards.Insert(Math.Min(index, cards.Count), newCard);
        MoveCardHandBack(newCard, cards, index, handContent ?? LevelMain.HandContent);
        LevelMain.UIPanel.RefreshNumber();
    }

    private void MoveCardHandBack(CardObject newCard, List<CardObject> cards, int index, Node handContent)
    {
        var d = Data;
        // The list may be another than HandCards, which the next call lays out by default, so this
        // call is what gives the new card its rest pose there.
        RefreshHandCardDefaultTransform(null, cards);
        RefreshHandCardTransform(newCard, false, Ease.InQuad);
        CardObject.PlaySfx("HandCardStart", 3, 0.75f, 0.95f, 1.05f);
        var stop = d.handCardDrawStopPosition;
        var rest = newCard.LastPosition;
        newCard.SetTransform(new Vector3(rest.X + stop.X, rest.Y + stop.Y, stop.Z), 0, d.handScale, Ease.OutQuad, d.handCardDrawTime,
            true, false, () =>
            {
                // The card can be destroyed during the first leg of the flight; the second leg
                // must then not start.
                if (newCard.IsDestroyed || newCard.Node.IsDestroyed) return;
                CardObject.PlaySfx("HandCardEnd", 3, 0.5f, 0.95f, 1.05f);
                LevelMain.UIPanel.RefreshNumber();
                // The rest pose is read again instead of reusing the earlier copy, so a relayout
                // during the first leg is respected.
                newCard.SetTransform(new Vector3(newCard.LastPosition, 0), newCard.LastRotate, d.handScale, Ease.InQuad,
                    d.handCardDrawBackTime, false, true);
            });
        newCard.SetRotateBeyond360(-360, Ease.OutQuad, d.handCardDrawTime);
        Tween.Sequence().AppendInterval(d.handCardDrawUpTime).AppendCallback(() =>
        {
            newCard.Node.SetParent(handContent);
            newCard.Node.SiblingIndex = index;
        }).SetLink(newCard.Node);
    }

    /// <summary>A new card of the key shows at a world point and flies into the hand; done when it has landed.</summary>
    public async Task CreateHand(string key, Vector3 startWorldPosition, int replaceIndex, CancellationToken cancellationToken = default)
    {
        var d = Data;
        var card = InstantiateCard(key, CardStatusType.Hand);
        card.Node.SetParent(LevelMain.LowMaskTop);
        var index = GetCardNeedInsertBaseIndex(card);
        CardObject? old = null;
        // A negative replaceIndex inserts a card; any other value must be an existing slot, whose
        // old card leaves the list now but stays visible until the new one has landed.
        if (replaceIndex < 0) HandCards.Insert(index, card);
        else
        {
            old = HandCards[replaceIndex];
            HandCards[replaceIndex] = card;
        }
        card.SetTransformImmediate(card.Node.LocalPosition, 0, d.handScale, false, false);
        RefreshHandCardDefaultTransform(null, HandCards);
        // Set after the immediate transform, which also writes a position and would otherwise undo
        // the starting point.
        card.Node.Position = startWorldPosition;
        card.SetAnim("Create");
        CardObject.PlaySfx("CreateCard", 5, 1f, 0.95f, 1.05f);
        await DelayMono.Delay(d.playerCardWaitTime, FrameStage.Update, cancellationToken);

        card.Node.SetParent(LevelMain.HandContent);
        card.Node.SiblingIndex = old != null ? old.Node.SiblingIndex + 1 : index;
        // Only an insertion changes the number of cards, so a replacement leaves the neighbours
        // where they are.
        if (replaceIndex < 0) RefreshHandCardTransform(HandCards[index], false, Ease.InQuad);
        card.SetAnimRotate(d.handCardDrawTime - 0.15f, false, Ease.OutSine);
        card.SetTransform(new Vector3(card.LastPosition, 0), card.LastRotate, d.handScale, Ease.InOutCubic, d.handCardDrawTime, false, false);
        // Resumes 0.15 before the flight ends so that the landing animation overlaps it; a draw
        // time of 0.5 splits into 0.35 and 0.15.
        await DelayMono.Delay(d.handCardDrawTime - 0.15f, FrameStage.Update, cancellationToken);

        card.SetAnim("DownFast");
        LevelMain.UIPanel.RefreshNumber();
        CardPlayHooks.Jobs.OnGetCard(card);
        await DelayMono.Delay(0.15f, FrameStage.Update, cancellationToken);
        old?.Died(DiedType.FastDied).Forget();
    }

    /// <summary>Counts down the waiting hand cards: an ability card lights up at 0, a transient one leaves the hand.</summary>
    public async Task RefreshHandEnable(CancellationToken cancellationToken = default)
    {
        // Iterates over a copy, because cards may leave HandCards while the loop awaits.
        foreach (var card in HandCards.ToArray())
        {
            if (!IsWaitingCard(card)) continue;
            // Tested first, so a card with both buffs lights up and stays. A Power of 3 reaches 0
            // on the third call.
            if (card.HasCardBuff("ASPAbility"))
            {
                card.SetPower(card.Power - 1);
                if (card.Power != 0) continue;
                card.SetCardEnable(true, false);
                await DelayMono.Delay(Data.handCardRecoverWaitTime, FrameStage.Update, cancellationToken);
            }
            else if (card.HasCardBuff("ASPTransient"))
            {
                card.SetPower(card.Power - 1);
                if (card.Power != 0) continue;
                card.CreateUseCoinEffect(0.75f, true);
                // Awaited so that the fan is laid out again only after the death has finished.
                await card.Died(DiedType.RemoveDied, cancellationToken);
                RefreshHandCardTransform(null, false, Ease.InQuad);
            }
        }
    }

    /// <summary>
    /// Requiring at least 1 stops the countdown at 0, so a card that has lit up is not counted
    /// again.
    /// </summary>
    private static bool IsWaitingCard(CardObject card) =>
        card.Power >= 1 && BattleHooks.Rules.GetCornerSprite(card.Key) == "time";
}
