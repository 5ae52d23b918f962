using Game;
using Game.Buff;

namespace Story.Command;

/// <summary>The turn verbs: the night flag that travels along the chain, and a trigger run over the board's cards.</summary>
public abstract class TurnCommandBase : BoardCommand
{
    [Param("night")] public bool Night { get; protected set; }

    /// <summary>
    /// The trigger on the newest task card, the place slots 0 to 4 and the three player slots, one card
    /// after the other. The place slots are read live, the player slots from a copy taken first.
    /// </summary>
    protected static async Task RunBuffTriggerType(BuffTriggerType buffTriggerType, CancellationToken cancellationToken)
    {
        var table = Table;
        if (table.TaskCards.Count > 0)
            await table.TaskCards[^1].EvaluateBuff(buffTriggerType, null, cancellationToken);
        var places = table.PlaceCards;
        for (var i = 0; i < places.Length; i++)
        {
            var card = places[i];
            if (card != null) await card.EvaluateBuff(buffTriggerType, null, cancellationToken);
        }
        var players = new[] { table.PlayerCards[0], table.PlayerCards[1], table.PlayerCards[2] };
        foreach (var card in players)
            if (card != null) await card.EvaluateBuff(buffTriggerType, null, cancellationToken);
    }

    /// <summary>No player card, or one that is alive.</summary>
    protected static bool PlayerAlive => BattleTurn.Main.Card?.PlayerCard is not { IsLive: false };

    protected static string NightLine(string verb, bool night) => verb + " night:" + (night ? "True" : "False");
}
