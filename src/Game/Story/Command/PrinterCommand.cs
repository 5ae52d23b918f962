/*
 * Prints a localized story line with speaker and mood, then holds the story for input unless the
 * text carried a skipInput tag. SetParameters must run first, since it fills the label and Jump.
 */
using Manager;

namespace Story.Command;

[CommandAlias("print")]
public class PrinterCommand : IStoryCommand
{
    public string Character { get; private set; } = "";
    public string Label { get; private set; } = "";
    public string Mood { get; private set; } = "";
    public bool Jump { get; private set; }
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Character = parameters.GetStringParameter("char", "");
        Mood = parameters.GetStringParameter("mood", "");
        Label = StoryText.Label(parameters, out var jump);
        Jump = jump;
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        var printer = StoryText.Printer;
        printer.ShowSkip();
        // Tested before WritePrinter, so the click sounds only if the printer was already showing.
        if (printer.IsPrinterShow) StoryText.PrinterClick();
        await printer.WritePrinter(Character, Mood, Label, cancellationToken);
        if (!Jump) StoryManager.Main.WaitingForInput();
    }
}
