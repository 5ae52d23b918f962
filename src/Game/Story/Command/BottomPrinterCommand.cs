/*
 * Writes a line to the bottom printer with a randomly chosen writing sound, then holds the story
 * for input unless the label came with the jump flag.
 */
using Manager;

namespace Story.Command;

[CommandAlias("bottomPrint")]
public class BottomPrinterCommand : IStoryCommand
{
    public string Character => "";
    public string Label { get; private set; } = "";
    public bool Jump { get; private set; }
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        // One call yields both text and flag; the local is needed because a property cannot be an
        // out argument.
        Label = StoryText.Label(parameters, out var jump);
        Jump = jump;
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        var printer = StoryText.Printer;
        printer.ShowSkip();
        var info = GameInfoManager.Main;
        StoryText.PlaySfx(info.GetRandomName("Write", 3), 1f, 0.95f, 1.05f, info.GetAllName("Write", 3));
        await printer.WriteBottomPrinter(Label, cancellationToken);
        if (!Jump) StoryManager.Main.WaitingForInput();
    }
}
