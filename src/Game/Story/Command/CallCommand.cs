/*
 * Runs a named block by inserting its lines into the current story.
 */
using Manager;

namespace Story.Command;

[CommandAlias("call")]
public class CallCommand : ICommand
{
    public string If { get; private set; } = "";
    public string Label { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Label = parameters.GetTitle().ToString();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        var block = story.GetCallBlock(Label, true);
        // EnterCall is asked only about a block that was found; a missing block or a refusal
        // inserts nothing and leaves JumpText as it was.
        if (block == null || !story.EnterCall(Label, block.Lines.Count)) return Task.CompletedTask;
        story.JumpText = false;
        story.InsertBlock(block);
        return Task.CompletedTask;
    }
}
