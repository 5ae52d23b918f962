using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Manager;
using Tools;

namespace Game;

public sealed partial class CardManager
{
    /// <summary>
    /// Builds the active board's deck from a deck composition: each step's cards shuffled, the whole
    /// list reversed so the first step lies on top, then laid in one by one.
    /// </summary>
    public async Task LoadCardInfos(string key, CancellationToken cancellationToken)
    {
        var groups = GameInfoManager.Main.GetCardKeys(key);
        foreach (var keys in groups) PlaceCardBase.AddRange(CreateDeckGroup(keys));
        PlaceCardBase.Reverse();
        for (var i = 0; i < PlaceCardBase.Count; i++)
        {
            var card = PlaceCardBase[i];
            card.SetAnim("ReversalIdle", 0);
            card.Node.SiblingIndex = i;
            card.SetDefaultTransform(new Vector3(0, i, 0), 0, true);
        }
        CardObject.PlaySfx("ResetCard", 0, 1f, 0.9f, 1.1f);
        var config = GameInfoManager.Main.GameData;
        var wait = PlaceCardBase.Count > 11 ? config.sendCardFastWaitTime : config.sendCardWaitTime;
        for (var i = 0; i < PlaceCardBase.Count; i++)
        {
            PlaceCardBase[i].SetTransform(new Vector3(0, i, 0), 0, config.handScale, Ease.OutQuad, config.sendCardMoveTime, true, false);
            await DelayMono.Delay(wait, FrameStage.Update, cancellationToken);
        }
        await DelayMono.Delay(config.sendCardMoveTime, FrameStage.Update, cancellationToken);
    }

    // One step's cards: made at the new-card anchor, turned away from the deck, shuffled, equal neighbours parted once.
    private List<CardObject> CreateDeckGroup(List<string> keys)
    {
        var deck = LevelMain.PlaceBaseContent;
        var cards = new List<CardObject>(keys.Count);
        foreach (var key in keys)
        {
            var card = InstantiateCard(key, CardStatusType.Place);
            card.Node.SetParent(LevelMain.CreateNewCardContent, false);
            card.Node.LocalPosition = Vector3.Zero;
            card.Node.SetParent(deck);
            card.Node.LocalRotationZ = -SignedAngle(card.Node.Position - deck.Position);
            cards.Add(card);
        }
        var random = World.Current.Random;
        var n = cards.Count;
        for (var i = 0; i < n - 1; i++) Swap(cards, i, random.Next(i, n));
        var previous = "";
        for (var i = 0; i < n - 1; i++)
        {
            if (cards[i].Key == previous) Swap(cards, i, random.Next(i + 1, n));
            previous = cards[i].Key;
        }
        return cards;
    }

    private static void Swap(List<CardObject> cards, int a, int b) => (cards[a], cards[b]) = (cards[b], cards[a]);
}
