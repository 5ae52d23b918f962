using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Manager;

namespace Game;

/// <summary>
/// The card table of one running game: the hand, the temporary story cards, the centre player card
/// and two boards of which one is active.
/// </summary>
public sealed partial class CardManager
{
    private CardController[] cardControllers = Array.Empty<CardController>();
    // Changed by the board switch, the restore and the temporary-card removal.
#pragma warning disable CS0649
    private int cardControlIndex;
    private bool _isCardRemoving;
#pragma warning restore CS0649
    private CardObject? _centerPlayerCard;

    /// <summary>The card the player is holding; null when none.</summary>
    public CardObject? HandChoiceCard { get; private set; }
    /// <summary>The board card the held card targets; null when none.</summary>
    public CardObject? PlaceChoiceCard { get; private set; }
    /// <summary>The hand in display order.</summary>
    public List<CardObject> HandCards { get; set; } = new();
    /// <summary>Temporary cards summoned by the story; never saved.</summary>
    public List<CardObject> NpcCards { get; set; } = new();
    public PlayerCardSlotCollection PlayerCards { get; set; } = null!;

    public int CardControlIndex => cardControlIndex;
    public CardController Controller => cardControllers[cardControlIndex];
    public List<CardObject> TaskCards => Controller.TaskCards;
    public List<CardObject> PlaceCardBase => Controller.PlaceCardBase;
    public CardObject?[] PlaceCards => Controller.PlaceCards;
    public CardObject? PlayerCard => _centerPlayerCard;
    public bool IsCardRemoving => _isCardRemoving;

    public void Initialized() => throw new NotImplementedException();
    public CardObject InstantiateCard(string key, CardStatusType statusType) => throw new NotImplementedException();
    public CardObject? GetFirstCardByKey(string key) => throw new NotImplementedException();
    public void RemoveCard(CardObject card) => throw new NotImplementedException();
    public int GetCardIndex(CardObject card) => throw new NotImplementedException();
    public bool CardInPlace(CardObject card) => throw new NotImplementedException();
    public CardObject? FirstCardHasCardBuff(string key, bool quiet = false) => throw new NotImplementedException();
    public bool AnyCardHasCardBuff(string key) => FirstCardHasCardBuff(key, true) != null;
    public void SetHandChoiceCard(CardObject? card) => HandChoiceCard = card;
    public void SetPlaceChoiceCard(CardObject? card) => throw new NotImplementedException();
    public void GetHandCard(string cardKey) => throw new NotImplementedException();
    public int GetCardNeedInsertBaseIndex(CardObject card) => throw new NotImplementedException();
    public void ResetHandCardOrder() => throw new NotImplementedException();
    public int GetHandCardMaxNumber() => StoryManager.Main.GetStoryData("_overMaxNumber");
    public void Clear() => throw new NotImplementedException();
}
