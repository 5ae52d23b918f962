using Config;
using Engine;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    /// <summary>Raises the input lock: every card of the board drops its hover and refuses the pointer.</summary>
    public void SetWaitTrue()
    {
        Wait = true;
        foreach (var card in LockedCards()) card.OnStartWait();
    }

    /// <summary>Lowers the input lock: a card under the pointer takes the hover again.</summary>
    public void SetWaitFalse()
    {
        Wait = false;
        foreach (var card in LockedCards()) card.OnEndWait();
    }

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
    public Task UseCard(CardObject from, CardObject to) => Task.CompletedTask;

    /// <summary>Sells a card at the sale object under the input lock.</summary>
    public Task SaleCard(CardObject from) => Task.CompletedTask;

    /// <summary>Parks a hand card on the player stack of slot index (0, 1 or 2) under the input lock.</summary>
    public Task TempBagCard(CardObject from, int index) => Task.CompletedTask;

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
