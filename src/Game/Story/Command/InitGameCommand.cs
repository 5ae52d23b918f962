using Game;

namespace Story.Command;

/// <summary>Switches from the title screen to the board screen and starts a new game with the start line.</summary>
[CommandAlias("initGame")]
public sealed class InitGameCommand : BoardCommand
{
    [Title] public string Label { get; private set; } = "";

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var game = GameManager.Main;
        await game.ChangeMainPanel(game.StartMain, game.LevelMain);
        game.Backlog.ClearText();
        BattleTurn.Main.StartGame(Label);
    }
}
