/*
 * Empties the printer's text and returns a completed task, so the story has nothing to wait for
 * here.
 */
namespace Story.Command;

[CommandAlias("cleartext")]
public class ClearTextCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryText.Printer.ClearText();
        return Task.CompletedTask;
    }
}
