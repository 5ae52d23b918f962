/*
 * Pauses the story for the title's number of seconds or, when that is zero or less, until input.
 * SetParameters rejects a time that is not finite.
 */
using Engine;
using Manager;
using Tools;

namespace Story.Command;

[CommandAlias("wait")]
public class WaitCommand : ICommand
{
    public string If { get; private set; } = "";
    public float Time { get; private set; }

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        var title = parameters.GetTitle();
        // A missing title becomes 0, so a bare "wait" takes the input branch of Execute.
        Time = title.IsNullOrEmpty() ? 0f : title.ToFloat();
        // A time that is not finite would hang the story.
        if (!float.IsFinite(Time)) throw new FormatException($"wait: \"{title}\" is not a finite number of seconds.");
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        if (Time > 0) return DelayMono.Delay(Time, FrameStage.Update, cancellationToken);
        StoryManager.Main.WaitingForInput();
        return Task.CompletedTask;
    }
}
