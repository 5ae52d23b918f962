namespace Story.Command;

/// <summary>Marks a card block as holding a dice check; does nothing itself.</summary>
[CommandAlias("unknown")]
public class UnknownCommand : IDiceCommand
{
    public string If { get; private set; } = "";
    public int Dice { get; private set; }

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Dice = parameters.GetIntParameter("dice", 0);
    }

    public Task Execute(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task DefeatExecute(CancellationToken cancellationToken) => Task.CompletedTask;
}
