using Game;

namespace Story.Command;

/// <summary>Closes a use of the player card: lowers it when it is still raised.</summary>
[CommandAlias("onlyendAfter")]
public sealed class OnlyEndAfterCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken)
    {
        if (BattleTurn.Main.Card?.PlayerCard is { } player && player.TryCardDown()) return Delay(0.2f, cancellationToken);
        return Task.CompletedTask;
    }
}
