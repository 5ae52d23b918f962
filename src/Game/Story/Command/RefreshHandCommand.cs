namespace Story.Command;

/// <summary>Counts down the hand cards' turn timers.</summary>
[CommandAlias("refreshHand")]
public sealed class RefreshHandCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken) =>
        Table.RefreshHandEnable(cancellationToken);
}
