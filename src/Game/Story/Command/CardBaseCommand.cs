namespace Story.Command;

/// <summary>Builds the active board's deck from a deck composition; cards that came back from the board become temporary.</summary>
[CommandAlias("cardbase")]
public sealed class CardBaseCommand : BoardCommand
{
    [Title] public string Key { get; private set; } = "";

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var table = Table;
        await table.LoadCardInfos(Key, cancellationToken);
        for (var i = 0; i < table.PlayerCards.Length; i++)
            if (table.PlayerCards[i] is { IsPlaceBackHand: true } card) card.IsTemp = true;
        foreach (var card in table.HandCards)
            if (card.IsPlaceBackHand) card.IsTemp = true;
    }
}
