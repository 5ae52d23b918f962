/*
 * Hides the level's UI panel, then the printer and its task printer, all within one call.
 * SetParameters reads a title into Key, but Execute does not use it.
 */
namespace Story.Command;

[CommandAlias("hideUI")]
public class HideUICommand : ICommand
{
    public string Key { get; private set; } = "";
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Key = parameters.GetTitle().ToString();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        GameManager.Main.LevelMain.UIPanel.HideUI();
        var printer = StoryText.Printer;
        printer.HideUI();
        printer.HideTaskPrinter();
        return Task.CompletedTask;
    }
}
