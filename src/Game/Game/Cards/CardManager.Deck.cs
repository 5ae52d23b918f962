using System.Numerics;
using Config;
using Engine;
using Engine.Async;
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
        Shuffle(cards, random);
        var previous = "";
        for (var i = 0; i < n - 1; i++)
        {
            if (cards[i].Key == previous) Swap(cards, i, random.Next(i + 1, n));
            previous = cards[i].Key;
        }
        return cards;
    }

    private static void Swap<T>(List<T> items, int a, int b) => (items[a], items[b]) = (items[b], items[a]);

    /// <summary>Where <see cref="CreatePlaceBase"/> puts its card: somewhere inside, on top, at the bottom.</summary>
    public enum CreatePlaceBaseIndex
    {
        Normal = 0,
        First = 1,
        End = 2,
    }

    /// <summary>
    /// Adds a composition to the deck: each step's keys shuffled, the steps joined and reversed, shown
    /// as a row of new cards and then laid on top of the deck or turned over under it.
    /// </summary>
    public async Task AddCardInfos(string key, bool isTop, CancellationToken cancellationToken)
    {
        var groups = GameInfoManager.Main.GetCardKeys(key);
        var random = World.Current.Random;
        var keys = new List<string>();
        foreach (var group in groups)
        {
            var shuffled = new List<string>(group);
            Shuffle(shuffled, random);
            keys.AddRange(shuffled);
        }
        keys.Reverse();
        await CreateNewCardsToPlaceBase(keys.ToArray(), CardStatusType.Place, isTop, cancellationToken);
    }

    /// <summary>Shows new cards as a row under the low mask, then sends them one after another into the deck.</summary>
    public async Task CreateNewCardsToPlaceBase(string[] keys, CardStatusType statusType, bool isTop, CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        var pending = 0;
        var n = keys.Length;
        LevelMain.ShowMask(true);
        try
        {
            var width = MathF.Min(config.createNewCardSpace * n - config.createNewCardLostSpace * (n - 1), config.createNewCardMaxSpace);
            var first = n >= 2 ? -width / 2 : 0;
            var step = n >= 2 ? width / (n - 1) : 0;
            for (var j = 0; j < n; j++)
            {
                pending++;
                CreateNewCardToPlaceBaseStep(keys[j], statusType, first + step * j, n, () => pending--, isTop, cancellationToken);
                await Wait(config.createNewCardMoveWaitTime, cancellationToken);
            }
            await Wait(config.playerCardMoveTime, cancellationToken);
            await Wait(config.createNewCardMoveAfterWaitTime - config.createNewCardMoveWaitTime, cancellationToken);
            await Wait(0.4f, cancellationToken);
        }
        finally
        {
            // A cancelled row must not leave the mask over the board, catching every click.
            LevelMain.HideMask(true);
        }
        await GameTask.WaitUntil(() => pending == 0, FrameStage.Update, cancellationToken);
    }

    private void CreateNewCardToPlaceBaseStep(string key, CardStatusType statusType, float x, int number, Action onComplete,
        bool isTop, CancellationToken cancellationToken) =>
        NewRowCard(key, statusType, x, number, onComplete, isTop, cancellationToken).Forget();

    private async Task NewRowCard(string key, CardStatusType statusType, float x, int number, Action onComplete, bool isTop,
        CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        try
        {
            var card = InstantiateCard(key, statusType);
            card.Node.SetParent(LevelMain.CreateNewCardContent, false);
            card.SetTransformImmediate(Vector3.Zero, 0, config.handScale, true, true);
            card.SetAnim("UpIdle", 0);
            CardObject.PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
            card.Node.SetParent(LevelMain.LowMaskTop);
            card.SetTransform(new Vector3(x, config.createNewCardY, 0), 0, config.handScale, Ease.OutQuad, config.playerCardMoveTime,
                true, true);
            // The cards leave the row one after another, in the order they came.
            await Wait(config.createNewCardMoveWaitTime * (number - 1), cancellationToken);
            await Wait(config.playerCardMoveTime, cancellationToken);
            await Wait(config.createNewCardMoveAfterWaitTime, cancellationToken);
            // A card cleared off the board while it stood in the row has no place in the deck.
            if (!card.IsLive || card.IsDestroyed) return;
            if (isTop)
            {
                card.SetAnim("ReversalUpToBack", 0);
                CardObject.PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
                await Wait(0.5f, cancellationToken);
                if (!card.IsLive || card.IsDestroyed) return;
                PlaceCardBase.Add(card);
                card.Node.SetParent(LevelMain.PlaceBaseContent);
                card.SetDefaultTransform(new Vector3(0, PlaceCardBase.Count - 1, 0), 0, true);
                CardObject.PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
                MoveCreateCard(card, new Vector3(card.LastPosition, 0), null, cancellationToken, false);
                await Wait(config.playerCardMoveTime, cancellationToken);
                card.SetAnim("ReversalDown", 0);
                await Wait(0.15f, cancellationToken);
            }
            else
            {
                await card.RemovePlaceBase(true, true, true, cancellationToken);
                await Wait(0.15f, cancellationToken);
            }
        }
        finally
        {
            // Whatever became of this card, the row's wait must not last for ever.
            onComplete();
        }
    }

    /// <summary>A new card made at a point on screen and put into the deck at the chosen depth; gives the card.</summary>
    public async Task<CardObject> CreatePlaceBase(string key, Vector3 startWorldPosition, CancellationToken cancellationToken,
        CreatePlaceBaseIndex createPlaceBaseIndex = CreatePlaceBaseIndex.Normal)
    {
        var config = GameInfoManager.Main.GameData;
        var card = InstantiateCard(key, CardStatusType.Place);
        card.Node.SetParent(LevelMain.LowMaskTop);
        card.Node.Position = startWorldPosition;
        card.Node.LocalScale = new Vector3(config.handScale, config.handScale, config.handScale);
        var count = PlaceCardBase.Count;
        var index = createPlaceBaseIndex switch
        {
            CreatePlaceBaseIndex.First => count,
            CreatePlaceBaseIndex.End => 0,
            // Never the top nor the bottom of a deck of two or more.
            _ => count >= 2 ? World.Current.Random.Next(1, count) : 0,
        };
        PlaceCardBase.Insert(index, card);
        card.SetDefaultTransform(new Vector3(0, index, 0), 0, true);
        card.SetAnim("CreateReversal", 0);
        CardObject.PlaySfx("CreateCard", 5, 1f, 0.95f, 1.05f);
        await Wait(0.41666666f, cancellationToken);
        CardObject.PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
        await Wait(0.45f - config.playerCardWaitTime, cancellationToken);
        card.Node.SetParent(LevelMain.PlaceBaseContent);
        card.Node.SiblingIndex = index;
        MoveCreateCard(card, new Vector3(card.LastPosition, 0), null, cancellationToken, false);
        for (var i = 0; i < PlaceCardBase.Count; i++)
        {
            var other = PlaceCardBase[i];
            if (other == card) continue;
            other.Node.SiblingIndex = i;
            other.SetTransform(new Vector3(0, i, 0), 0, config.handScale, Ease.OutSine, config.playerCardMoveTime, true, true);
        }
        if (createPlaceBaseIndex == CreatePlaceBaseIndex.First)
        {
            await Wait(config.playerCardMoveTime, cancellationToken);
            card.SetAnim("ReversalDown", 0);
            await Wait(0.2f, cancellationToken);
        }
        else
        {
            await Wait(config.playerCardMoveTime - 0.15f, cancellationToken);
            card.SetAnim("ReversalDownFast", 0);
            await Wait(0.15f, cancellationToken);
        }
        return card;
    }

    /// <summary>The whole deck flies face up to the new-card anchor, top first, and each card dies there.</summary>
    private async Task RemoveCardToPlace(CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        var anchor = LevelMain.CreateNewCardContent;
        var flights = new List<Func<bool>>();
        foreach (var card in PlaceCardBase) card.Node.SetParent(anchor);
        while (PlaceCardBase.Count > 0)
        {
            var card = PlaceCardBase[^1];
            PlaceCardBase.RemoveAt(PlaceCardBase.Count - 1);
            card.SetDefaultTransform(Vector3.Zero, 0, true);
            card.SetAnim("ReversalUp", 0);
            card.RefreshRotate();
            var arrived = false;
            // A card killed on its way never arrives; its flight ends with it.
            flights.Add(() => arrived || card.IsDying);
            card.SetAnimRotate(config.playerCardMoveTime, true, Ease.InOutSine);
            CardObject.PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
            var middle = -SignedAngle(anchor.Position - card.Node.Position);
            card.SetDoubleTransform(Vector3.Zero, middle, 0, config.handScale, Ease.OutCubic, config.playerCardMoveTime, 0.1f,
                false, false, () =>
                {
                    card.Died(DiedType.FastDied).Forget();
                    CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
                    arrived = true;
                });
            await Wait(config.removeCardToPlaceWaitTime, cancellationToken);
        }
        await GameTask.WaitUntil(() => flights.All(f => f()), FrameStage.Update, cancellationToken);
        await Wait(0.15f, cancellationToken);
    }

    /// <summary>Each place stack of the active board dies Normal, one slot after another, so most cards go back under the deck.</summary>
    public async Task BackPlaceCards(CancellationToken cancellationToken)
    {
        var wait = GameInfoManager.Main.GameData.placeStartSendWaitTime;
        var deaths = new List<Task>();
        for (var i = 0; i < PlaceCards.Length; i++)
        {
            var card = PlaceCards[i];
            if (card != null)
            {
                deaths.Add(DiedCardAndChildCard(card, DiedType.Normal, DiedType.Normal, cancellationToken));
                PlaceCards[i] = null;
            }
            await Wait(wait, cancellationToken);
        }
        await GameTask.WhenAll(deaths);
    }

    /// <summary>A pile flies face up to the new-card anchor, top first; the cards keep their rest poses and lists.</summary>
    public async Task MovePlaceBaseToCreatePosition(List<CardObject> cardBase, CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        for (var i = cardBase.Count - 1; i >= 0; i--)
        {
            var card = cardBase[i];
            CardObject.PlaySfx("SendCard", 4, 0.6f, 0.95f, 1.05f);
            card.SetAnimFade(card.CardStatus == CardStatusType.Place ? "ReversalUp" : "Up", 0.1f, 0);
            card.Node.SetParent(LevelMain.CreateNewCardContent);
            // Behind the cards already there, so the top card stays in front.
            card.Node.SetAsFirstSibling();
            card.SetTransform(Vector3.Zero, 0, config.handScale, Ease.InQuad, config.sendCardMoveTime, false, false);
            await Wait(config.sendCardWaitTime, cancellationToken);
        }
        await Wait(config.sendCardMoveTime, cancellationToken);
    }

    /// <summary>A pile flies back from the anchor to its rest poses in its layer, bottom first.</summary>
    public async Task MovePlaceBaseToLastPosition(List<CardObject> cardBase, Node content, bool useResetCardSfx,
        CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        if (useResetCardSfx) CardObject.PlaySfx("ResetCard", 0, 1f, 0.9f, 1.1f);
        for (var i = 0; i < cardBase.Count; i++)
        {
            var card = cardBase[i];
            if (!useResetCardSfx) CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
            var state = card.CardStatus == CardStatusType.Place ? "ReversalDown"
                : i == cardBase.Count - 1 ? "Idle" : "IdleDisable";
            card.SetAnim(state, 0);
            card.Node.SetParent(content);
            card.SetTransform(new Vector3(card.LastPosition, 0), card.LastRotate, config.handScale, Ease.OutQuad,
                config.sendCardMoveTime, false, false);
            await Wait(config.sendCardWaitTime, cancellationToken);
        }
        await Wait(config.sendCardMoveTime, cancellationToken);
    }

    private static Task Wait(float seconds, CancellationToken cancellationToken) =>
        DelayMono.Delay(seconds, FrameStage.Update, cancellationToken);

    private static void Shuffle<T>(List<T> items, Random random)
    {
        for (var i = 0; i < items.Count - 1; i++) Swap(items, i, random.Next(i, items.Count));
    }
}
