/*
 * Holds the cards of one running game and answers where a card is, where it goes and how it
 * leaves. The hand, the story cards and the player slots are kept here once, while task stack,
 * deck and place slots are read through the active one of two controllers. Initialized must run
 * before any of this is used, since it builds the controllers and slots and registers this table
 * with the story hooks. New cards come from InstantiateCard, join a list or slot through the
 * dealing and creating methods, and leave through RemoveCard; Clear starts the deaths of what
 * remains and takes the table out of the story hook.
 */
using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Engine.Async;
using Manager;

namespace Game;

/// <summary>
/// The card table of one running game: the hand, the temporary story cards, the centre player card
/// and two boards of which one is active.
/// </summary>
public sealed partial class CardManager
{
    /// <summary>
    /// Empty until Initialized fills it, so Controller and the properties reading through it throw
    /// before then.
    /// </summary>
    private CardController[] cardControllers = Array.Empty<CardController>();
    // Changed by the board switch and the restore.
    private int cardControlIndex;
    private bool _isCardRemoving;
    private CardObject? _centerPlayerCard;

    /// <summary>The card the player is holding; null when none.</summary>
    public CardObject? HandChoiceCard { get; private set; }
    /// <summary>The board card the held card targets; null when none.</summary>
    public CardObject? PlaceChoiceCard { get; private set; }
    /// <summary>The hand in display order.</summary>
    public List<CardObject> HandCards { get; set; } = new();
    /// <summary>Temporary cards summoned by the story; never saved.</summary>
    public List<CardObject> NpcCards { get; set; } = new();
    /// <summary>
    /// Null until Initialized. Unlike PlaceCards, these slots do not change with the active board.
    /// </summary>
    public PlayerCardSlotCollection PlayerCards { get; set; } = null!;

    public int CardControlIndex => cardControlIndex;
    /// <summary>
    /// Looked up on each read, so after a board switch the same property returns the other board's
    /// lists. Code that awaits should not assume TaskCards or PlaceCards still mean the same board.
    /// </summary>
    public CardController Controller => cardControllers[cardControlIndex];
    public List<CardObject> TaskCards => Controller.TaskCards;
    public List<CardObject> PlaceCardBase => Controller.PlaceCardBase;
    public CardObject?[] PlaceCards => Controller.PlaceCards;
    public CardObject? PlayerCard => _centerPlayerCard;
    public bool IsCardRemoving => _isCardRemoving;

    private LevelMainPanel? _levelMain;

    public CardManager(LevelMainPanel? levelMain = null)
    {
        _levelMain = levelMain;
    }

    /// <summary>The board screen whose layers hold the cards.</summary>
    public LevelMainPanel LevelMain => _levelMain ??= GameManager.Main.LevelMain;

    /// <summary>
    /// Starts an empty table: lists, slots and both controllers are replaced, and cards still held
    /// by the old ones are dropped without a death.
    /// </summary>
    public void Initialized()
    {
        cardControllers = new CardController[2];
        for (var i = 0; i < cardControllers.Length; i++)
        {
            // Passing a lambda leaves the panel lookup to the moment the controller calls it.
            cardControllers[i] = new CardController(() => LevelMain);
            cardControllers[i].Initialized();
        }
        HandCards = new List<CardObject>();
        NpcCards = new List<CardObject>();
        _centerPlayerCard = null;
        PlayerCards = new PlayerCardSlotCollection(this);
        Story.StoryHooks.Board = new CardTableConditionBoard(this);
        // The lambda reads HandCards when called, so it follows a list that is replaced later.
        LevelUIPanel.HandWeight = () => (HandCards.Sum(c => c.Weight), GetHandCardMaxNumber());
    }

    /// <summary>Creates a card of the key from the "Card" template under the container for its status.</summary>
    public CardObject InstantiateCard(string key, CardStatusType statusType)
    {
        // An unsupported status throws here, before a pooled object is taken.
        var parent = statusType switch
        {
            CardStatusType.Hand => LevelMain.HandBaseContent,
            CardStatusType.Place => LevelMain.PlaceBaseContent,
            CardStatusType.Player => LevelMain.PlayerContent,
            CardStatusType.Button => LevelMain.SceneContent,
            _ => throw new NotImplementedException("卡牌状态 " + statusType + " 没有容器"),
        };
        var template = ModuleAssetManager.Main.LoadPrefab("Card")
            ?? throw new InvalidOperationException("预制体 Card 不存在！");
        var pooled = Tools.ObjectPool.Instantiate(template, parent);
        var card = pooled.GetComponent<CardObject>()
            ?? throw new InvalidOperationException("预制体 Card 没有 CardObject！");
        // A card taken back from the pool keeps nothing of its last stack.
        card.ChildCard = null;
        card.Initialized(GameInfoManager.Main.GetCardInfo(key), statusType);
        var scale = GameInfoManager.Main.GameData.handScale;
        // A pooled card may still have its last pose, so it is reset to the container's origin;
        // callers then move it to its slot or start its flight.
        card.SetTransformImmediate(Vector3.Zero, 0, scale, true, true);
        return card;
    }

    /// <summary>
    /// Matches by the name the key's info gives, not by the key, so cards of different keys with
    /// one name are equal here. The order decides between duplicates: the story's own card, player
    /// slots, place slots, the top task, then the hand. Covered tasks are not searched.
    /// </summary>
    public CardObject? GetFirstCardByKey(string key)
    {
        var fromCard = StoryManager.Main.FromCard;
        // Returned before the key lookup because "this" stands for the running story's card; the
        // result is null when there is none.
        if (key == "this") return fromCard;
        var name = GameInfoManager.Main.GetCardInfo(key).name;
        if (fromCard != null && fromCard.Name == name) return fromCard;
        foreach (var card in PlayerCards)
            if (card != null && card.Name == name) return card;
        foreach (var card in PlaceCards)
            if (card != null && card.Name == name) return card;
        if (TaskCards.Count > 0 && TaskCards[^1].Name == name) return TaskCards[^1];
        foreach (var card in HandCards)
            if (card != null && card.Name == name) return card;
        return null;
    }

    /// <summary>Takes a card out of its list or slot without destroying it; the cards beneath are the caller's.</summary>
    public void RemoveCard(CardObject card)
    {
        switch (card.CardStatus)
        {
            case CardStatusType.Hand:
                HandCards.Remove(card);
                LevelMain.UIPanel.RefreshNumber();
                return;
            case CardStatusType.Place:
            case CardStatusType.Player:
                break;
            default:
                return;
        }
        // A Place card outside the active board's slots gives -1, as tasks and deck cards do. It
        // is then removed from each list that could hold it; Remove does nothing where it is
        // absent.
        var index = GetCardIndex(card);
        if (index == -1)
        {
            TaskCards.Remove(card);
            PlaceCardBase.Remove(card);
            NpcCards.Remove(card);
            // MoveTaskCard sets covered tasks to "IdleDisable", so the task now on top has to be
            // set back to "Idle".
            if (card.IsTask && TaskCards.Count > 0) TaskCards[^1].SetAnim("Idle", 0);
        }
        else if (card.CardStatus == CardStatusType.Place)
        {
            PlaceCards[index] = null;
        }
        else
        {
            PlayerCards[index] = null;
        }
    }

    public int GetCardIndex(CardObject card)
    {
        switch (card.CardStatus)
        {
            case CardStatusType.Hand:
                return HandCards.IndexOf(card);
            case CardStatusType.Place:
                return Array.IndexOf(PlaceCards, card);
            case CardStatusType.Player:
                for (var i = 0; i < PlayerCards.Length; i++)
                    if (PlayerCards[i] == card) return i;
                return -1;
            default:
                return -1;
        }
    }

    /// <summary>
    /// A task dealt by PlaceSend counts only after landing, because TaskCardArrival adds it then; a
    /// card dealt to a slot counts from the start of its flight.
    /// </summary>
    public bool CardInPlace(CardObject card) =>
        card.IsTask ? TaskCards.Contains(card) : Array.IndexOf(PlaceCards, card) >= 0 || NpcCards.Contains(card);

    /// <summary>
    /// Looks at the top task, then the place slots, then the centre card; hand cards are not
    /// considered. Pass quiet when finding none is a normal outcome, as AnyCardHasCardBuff does, or
    /// an error is logged.
    /// </summary>
    public CardObject? FirstCardHasCardBuff(string key, bool quiet = false)
    {
        if (TaskCards.Count > 0 && TaskCards[^1].HasCardBuff(key)) return TaskCards[^1];
        foreach (var card in PlaceCards)
            if (card != null && card.HasCardBuff(key)) return card;
        if (_centerPlayerCard != null && _centerPlayerCard.HasCardBuff(key)) return _centerPlayerCard;
        if (!quiet) Log.Error("不存在拥有该buff，并且生效的卡牌");
        return null;
    }

    public bool AnyCardHasCardBuff(string key) => FirstCardHasCardBuff(key, true) != null;

    public void SetHandChoiceCard(CardObject? card) => HandChoiceCard = card;

    public void SetPlaceChoiceCard(CardObject? card)
    {
        // The old light goes off before the new one goes on, so choosing the same card again
        // leaves it lit.
        PlaceChoiceCard?.SetCardLight(false);
        PlaceChoiceCard = card;
        card?.SetCardLight(true);
    }

    /// <summary>Puts a new card of the key into the hand with its draw motion; returns at once.</summary>
    public void GetHandCard(string cardKey)
    {
        var card = InstantiateCard(cardKey, CardStatusType.Hand);
        card.Node.SetParent(LevelMain.HandContent);
        // Worked out before the insertion, so the new card is not counted in its own group. The
        // same index serves the list and the sibling order, which keeps both aligned.
        var index = GetCardNeedInsertBaseIndex(card);
        HandCards.Insert(index, card);
        card.Node.SiblingIndex = index;
        CardObject.PlaySfx("HandCardStart", 3, 0.75f, 0.95f, 1.05f);
        RefreshHandCardTransform(card, false, Ease.InQuad);
        var config = GameInfoManager.Main.GameData;
        var stop = config.handCardDrawStopPosition;
        // X and Y of the stop position are offsets from the rest position, while Z is used as it
        // is: rest (3, -4) with stop (0, 2, -1) gives (3, -2, -1).
        var target = new Vector3(card.LastPosition.X + stop.X, card.LastPosition.Y + stop.Y, stop.Z);
        card.SetTransform(target, 0, config.handScale, Ease.OutCubic, config.handCardDrawTime, true, false, () =>
        {
            CardObject.PlaySfx("HandCardEnd", 3, 0.5f, 0.95f, 1.05f);
            LevelMain.UIPanel.RefreshNumber();
            RefreshHandCardTransform(card, true, Ease.InQuad);
        });
    }

    /// <summary>Where a new card joins the hand: the end of its group, a new Money card before the first Score card.</summary>
    public int GetCardNeedInsertBaseIndex(CardObject card)
    {
        // The value c is the end of the groups passed so far: ability skills, other skills,
        // currency, other ability cards, Place cards, then the rest. With one ability skill and
        // two plain skills in hand, c goes from 1 to 3, so a new plain skill enters at 3. This
        // relies on the hand already being in group order.
        var n = HandCards.Count;
        static bool IsAbilitySkill(CardObject c) => c.CardType == CardType.Skill && c.HasCardBuff("ASPAbility");

        var c = HandCards.Count(IsAbilitySkill);
        if (IsAbilitySkill(card)) return c;

        c += CountFrom(c, x => x.CardType == CardType.Skill);
        if (card.CardType == CardType.Skill) return c;

        for (var i = c; i < n; i++)
        {
            if (!HandCards[i].HasCardBuff("ASPCurrency")) continue;
            if (HandCards[i].Key == "Score" && card.Key == "Money") return c;
            c++;
        }
        if (card.HasCardBuff("ASPCurrency")) return c;

        c += CountFrom(c, x => x.HasCardBuff("ASPAbility"));
        if (card.HasCardBuff("ASPAbility")) return c;

        c += CountFrom(c, x => x.CardType == CardType.Place);
        return card.CardType == CardType.Place ? c : n;
    }

    /// <summary>
    /// Counts matches through to the end of the hand without stopping at the first miss; start
    /// keeps earlier groups from being counted twice.
    /// </summary>
    private int CountFrom(int start, Func<CardObject, bool> predicate)
    {
        var count = 0;
        for (var i = start; i < HandCards.Count; i++)
            if (predicate(HandCards[i])) count++;
        return count;
    }

    public void ResetHandCardOrder()
    {
        for (var i = 0; i < HandCards.Count; i++) HandCards[i].Node.SiblingIndex = i;
    }

    public int GetHandCardMaxNumber() => StoryManager.Main.GetStoryData("_overMaxNumber");

    /// <summary>Tears the table down at once; the deaths run on.</summary>
    public void Clear()
    {
        ClearAllCardExceptPlayerAndHandCard(CancellationToken.None).Forget();
        var centre = new List<CardObject>();
        // The whole stack is collected before the first death starts, so a death that changes
        // ChildCard cannot cut the walk short.
        for (var card = _centerPlayerCard; card != null; card = card.ChildCard) centre.Add(card);
        foreach (var card in centre) card.Died(DiedType.FastDied).Forget();
        _centerPlayerCard = null;
        // Going backwards keeps the index valid if a death removes its own card from the list at
        // once.
        for (var i = HandCards.Count - 1; i >= 0; i--) HandCards[i].Died(DiedType.FastDied).Forget();
        HandCards.Clear();
        for (var i = NpcCards.Count - 1; i >= 0; i--) NpcCards[i].Died(DiedType.FastDied).Forget();
        NpcCards.Clear();
        // The hook is shared, so it is reset only while it still points at this table; a newer
        // table's board stays in place.
        if (Story.StoryHooks.Board is CardTableConditionBoard board && board.Table == this)
            Story.StoryHooks.Board = Story.EmptyConditionBoard.Instance;
    }
}
