/*
 * Ends the printer's text and hands back that task, so the caller can await its completion.
 */
namespace Story.Command;

[CommandAlias("hidetext")]
public class HideTextCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
    }

    public Task Execute(CancellationToken cancellationToken) => StoryText.Printer.EndText(cancellationToken);
}
