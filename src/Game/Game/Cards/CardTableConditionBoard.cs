/*
 * Answers the condition language's questions about cards from one card table, while questions
 * about events and rest results go to the battle hooks and the game info manager.
 */
using Manager;
using Story;

namespace Game;

/// <summary>The condition language's view of one card table.</summary>
public sealed class CardTableConditionBoard : IConditionBoard
{
    private readonly CardManager _table;

    public CardTableConditionBoard(CardManager table)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
    }

    public CardManager Table => _table;

    public IConditionCard? PlayerCard => _table.PlayerCard;
    public IReadOnlyList<IConditionCard?> PlaceCards => _table.PlaceCards;
    /// <summary>
    /// Builds a new array at each read, so a caller holding one does not see later slot changes.
    /// </summary>
    public IReadOnlyList<IConditionCard?> PlayerSlotCards => _table.PlayerCards.ToArray();
    public IEnumerable<IConditionCard> HandCards => _table.HandCards;
    public IEnumerable<IConditionCard> DeckCards => _table.PlaceCardBase;
    public IEnumerable<IConditionCard> TaskCards => _table.TaskCards;

    /// <summary>
    /// Null, or a condition card that is not a CardObject, gives −1.
    /// </summary>
    public int GetCardIndex(IConditionCard? card) => card is CardObject c ? _table.GetCardIndex(c) : -1;

    /// <summary>
    /// The first match in hand order counts; 0 means either no such card or a card of power 0.
    /// </summary>
    public int GetPlayerCardValue(string key) => _table.HandCards.FirstOrDefault(c => c.Key == key)?.Power ?? 0;

    public bool HasEvent(string key) => BattleHooks.Battle.HasEvent(key);

    public bool HasRestResult(string key1, string key2) =>
        !string.IsNullOrEmpty(GameInfoManager.Main.GetRestResult(key1, key2));
}
