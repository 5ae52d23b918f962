/*
 * Clears the camera filters, switches from the level panel to the title panel and plays the title
 * entrance.
 */
namespace Story.Command;

/// <summary>The way back from a game to the title screen.</summary>
[CommandAlias("backstart")]
public class BackStartCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters) => If = parameters.GetStringParameter("if", "");

    public async Task Execute(CancellationToken cancellationToken)
    {
        var game = GameManager.Main;
        game.ClearCameraFilters();
        await game.ChangeMainPanel(game.LevelMain, game.StartMain);
        // Runs only once the panel change has completed; true chooses the slide over the snap.
        game.StartMain.StartAnim(true);
    }
}
