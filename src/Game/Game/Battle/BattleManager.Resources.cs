using System.Numerics;
using Config;
using Engine;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    /// <summary>Index in the hand of the first card with that key; −1 when none.</summary>
    public int GetPlayerCardIndex(string playerCardType)
    {
        if (_cardManager == null) return -1;
        return _cardManager.HandCards.FindIndex(c => c.Key == playerCardType);
    }

    /// <summary>The amount of a hand-card resource: the power of its card, 0 when there is none.</summary>
    public int GetPlayerCardValue(string playerCardType)
    {
        var index = GetPlayerCardIndex(playerCardType);
        return index < 0 ? 0 : _cardManager!.HandCards[index].Power;
    }

    /// <summary>Brings a hand-card resource to value: new cards fly in, or the purse shrinks or goes.</summary>
    public Task SetPlayerCardValue(string playerCardType, int value, Vector3 worldPosition, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public void SetDevilry(int value)
    {
    }

    public void SetExp(int value)
    {
        Exp = value;
    }

    public void AddExp(CardObject? card, int change)
    {
    }

    public void SubExp(int change)
    {
    }
}
