/*
 * Jumps to the end when an earlier branch ran, and otherwise acts as an if itself.
 */
using Manager;

namespace Story.Command;

[CommandAlias("elseIf")]
public class ElseIfCommand : IfCommand
{
    public override Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        if (story.InIf)
        {
            story.InIf = false;
            story.JumpToEndIfCommand();
            return Task.CompletedTask;
        }
        // Lowered first, so the chain stays one layer deep.
        story.IfLayer--;
        return base.Execute(cancellationToken);
    }
}
