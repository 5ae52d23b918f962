/*
 * Opens an if-structure in the running story. Execute evaluates the title against the from-card;
 * when it is false, the story jumps on to the next if command.
 */
using Engine;
using Manager;

namespace Story.Command;

[CommandAlias("if")]
public class IfCommand : ICommand
{
    public string If { get; private set; } = "";
    public string Expression { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Expression = parameters.GetTitle().ToString();
    }

    public virtual Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        if (StoryBoolFunctionUtil.GetIfExpressionValue(Expression, story.FromCard))
        {
            story.InIf = true;
        }
        else
        {
            story.JumpToNextIfCommand();
            story.InIf = false;
        }
        // The layer rises on both outcomes, because a failed condition has opened a structure too.
        story.IfLayer++;
        Log.Info(string.Format("if -> InIf: {0}, IfLayer: {1}", story.InIf, story.IfLayer));
        return Task.CompletedTask;
    }
}
