using Game;
using Game.Buff;

namespace Story.Command;

/// <summary>The turn verbs: the night flag that travels along the chain, and a trigger run over the board's cards.</summary>
public abstract class TurnCommandBase : BoardCommand
{
    [Param("night")] public bool Night { get; protected set; }

    /// <summary>The trigger on the newest task card, the place slots 0 to 4 and the three player slots, one card after the other.</summary>
    protected static Task RunBuffTriggerType(BuffTriggerType buffTriggerType, CancellationToken cancellationToken) =>
        BoardBuffs.EvaluateTurn(Table, buffTriggerType, cancellationToken);

    /// <summary>The turn change is over: the night overlay goes and the battle manager leaves "next turn".</summary>
    protected void EndTurnChange(IBattleTurn battle)
    {
        if (Night) battle.HideDarkMask();
        battle.InNextTurn = false;
    }

    /// <summary>No player card, or one that is alive.</summary>
    protected static bool PlayerAlive => BattleTurn.Main.Card?.PlayerCard is not { IsLive: false };

    protected static string NightLine(string verb, bool night) => verb + " night:" + (night ? "True" : "False");
}
