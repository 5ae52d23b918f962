/*
 * Ends the bottom printer with a direct call and returns a completed task, so the story does not
 * wait here.
 */
namespace Story.Command;

[CommandAlias("hideBottomPrinter")]
public class HideTextBottomPrinterCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryText.Printer.EndBottomPrinter();
        return Task.CompletedTask;
    }
}
