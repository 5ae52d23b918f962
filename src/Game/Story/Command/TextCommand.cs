/*
 * Writes a localized line as text and then always holds the story for input. Unlike the print
 * verb, it takes the text from Localized, so inline tags are not read here and a skipInput tag
 * cannot release the wait. The click sounds on each run.
 */
using Manager;

namespace Story.Command;

[CommandAlias("text")]
public class TextCommand : IStoryCommand
{
    public string Character { get; private set; } = "";
    public string Label { get; private set; } = "";
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Character = parameters.GetStringParameter("char", "");
        Label = StoryText.Localized(parameters);
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        var printer = StoryText.Printer;
        printer.ShowSkip();
        StoryText.PrinterClick();
        await printer.WriteText(Character, Label, cancellationToken);
        StoryManager.Main.WaitingForInput();
    }
}
