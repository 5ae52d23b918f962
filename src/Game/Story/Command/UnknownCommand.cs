namespace Story.Command;

/// <summary>Marks a card block as holding a dice check; does nothing itself.</summary>
[CommandAlias("unknown")]
public class UnknownCommand : BoardDiceCommand
{
    public override Task Execute(CancellationToken cancellationToken) => Task.CompletedTask;
    public override Task DefeatExecute(CancellationToken cancellationToken) => Task.CompletedTask;
}
