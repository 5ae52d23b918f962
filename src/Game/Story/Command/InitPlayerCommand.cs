namespace Story.Command;

/// <summary>Gives a present player card its default power back, else brings the player card "Player" into the centre.</summary>
[CommandAlias("initPlayer")]
public sealed class InitPlayerCommand : BoardCommand
{
    // Read so that old lines with a title still build; the key is always "Player".
    [Title] public string Label { get; private set; } = "";

    public override Task Execute(CancellationToken cancellationToken)
    {
        var table = Table;
        if (table.PlayerCard is { } player)
        {
            player.SetPower(player.DefaultPower);
            return Task.CompletedTask;
        }
        return table.InitPlayer("Player", 1, cancellationToken);
    }
}
