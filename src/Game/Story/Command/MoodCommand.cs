/*
 * Changes a speaker's head image to the mood named by the title. Execute waits for StoryBoard to
 * supply the speaker of "char"; with an empty "char" it ends without touching any card.
 */
namespace Story.Command;

[CommandAlias("mood")]
public class MoodCommand : ICommand
{
    public string Character { get; private set; } = "";
    public string Mood { get; private set; } = "";
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Character = parameters.GetStringParameter("char", "");
        Mood = parameters.GetTitle().ToString();
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        if (!string.IsNullOrEmpty(Character)) (await StoryBoard.GetSpeaker(Character, cancellationToken)).SetMoodHeadImage(Mood, false);
    }
}
