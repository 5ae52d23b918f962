namespace Story.Command;

/// <summary>Deals the next place card.</summary>
[CommandAlias("placesend")]
public sealed class PlaceSendCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken) =>
        Table.PlaceSend(cancellationToken);
}
