namespace Game.Buff;

/// <summary>Which board cards a board-wide trigger reaches, and in which order.</summary>
public static class BoardBuffs
{
    /// <summary>The cards that take the turn triggers: the newest task card, place slots 0 to 4, then player slots 0 to 2.</summary>
    public static List<CardObject> TurnCards(CardManager table)
    {
        var cards = new List<CardObject>();
        if (table.TaskCards.Count > 0) cards.Add(table.TaskCards[^1]);
        AddOccupied(cards, table.PlaceCards);
        AddOccupied(cards, table.PlayerCards);
        return cards;
    }

    /// <summary>The cards that hear of a card use: every occupied place slot, then the newest task card.</summary>
    public static List<CardObject> UseCardCards(CardManager table)
    {
        var cards = new List<CardObject>();
        AddOccupied(cards, table.PlaceCards);
        if (table.TaskCards.Count > 0) cards.Add(table.TaskCards[^1]);
        return cards;
    }

    /// <summary>
    /// Raises "StartTurn" or "EndTurn" on the turn cards, one card after the other. The place slots are
    /// walked live, so a card a buff puts into a later slot is asked too; the player slots are copied first.
    /// </summary>
    public static async Task EvaluateTurn(CardManager table, BuffTriggerType trigger, CancellationToken cancellationToken)
    {
        if (trigger is not (BuffTriggerType.StartTurn or BuffTriggerType.EndTurn))
            throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "only the turn triggers reach the turn cards");
        if (table.TaskCards.Count > 0) await table.TaskCards[^1].EvaluateBuff(trigger, null, cancellationToken);
        var places = table.PlaceCards;
        for (var i = 0; i < places.Length; i++)
            if (places[i] is { } place) await place.EvaluateBuff(trigger, null, cancellationToken);
        foreach (var player in table.PlayerCards.ToArray())
            if (player != null) await player.EvaluateBuff(trigger, null, cancellationToken);
    }

    /// <summary>Raises "UseCard" after a card use has run its block.</summary>
    public static async Task EvaluateUseCard(CardManager table, CancellationToken cancellationToken)
    {
        foreach (var card in UseCardCards(table)) await card.EvaluateBuff(BuffTriggerType.UseCard, null, cancellationToken);
    }

    private static void AddOccupied(List<CardObject> cards, IEnumerable<CardObject?> slots)
    {
        foreach (var card in slots)
            if (card != null) cards.Add(card);
    }
}
