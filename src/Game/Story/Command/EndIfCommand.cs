/*
 * Closes one if layer and restores InIf for the layer around it.
 */
using Manager;

namespace Story.Command;

[CommandAlias("endIf")]
public class EndIfCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters) => If = parameters.GetStringParameter("if", "");

    public Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        story.IfLayer--;
        // Going from depth 2 to 1 leaves InIf true; from 1 to 0 makes it false.
        story.InIf = story.IfLayer > 0;
        return Task.CompletedTask;
    }
}
