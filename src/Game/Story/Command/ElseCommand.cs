/*
 * Ends a taken branch by jumping to the end of the if; when InIf is false it does nothing, and the
 * lines after it run.
 */
using Manager;

namespace Story.Command;

[CommandAlias("else")]
public class ElseCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters) => If = parameters.GetStringParameter("if", "");

    public Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        if (story.InIf)
        {
            story.InIf = false;
            story.JumpToEndIfCommand();
        }
        return Task.CompletedTask;
    }
}
