/*
 * Closes the printer and completes when EndPrinter does.
 */
namespace Story.Command;

[CommandAlias("hidePrinter")]
public class HideTextPrinterCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        var printer = StoryText.Printer;
        // The click is sent only while the printer is showing, and before it is ended.
        if (printer.IsPrinterShow) StoryText.PrinterClick();
        await printer.EndPrinter(cancellationToken);
    }
}
