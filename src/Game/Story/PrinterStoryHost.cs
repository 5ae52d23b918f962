/*
 * Forwards the story engine's requests to the printer panel, the backlog and the current board.
 * PrinterMainPanel.Initialized creates it and assigns it to StoryManager.Host; it stores nothing
 * but the panel, so its answers reflect the panel's flags at the time of the call.
 */
using Manager;

namespace Story;

/// <summary>The story engine's view of the screens: the printer panel, the history and the board.</summary>
public sealed class PrinterStoryHost : IStoryHost
{
    private readonly PrinterMainPanel _panel;

    public PrinterStoryHost(PrinterMainPanel panel) { _panel = panel; }

    public void ShowPrinter() => _panel.Show();
    public void HidePrinter() => _panel.Hide();
    public void HideSkip() => _panel.HideSkip();

    public void CompleteTyping()
    {
        // Log and printers have separate flags, so both are checked.
        if (_panel.IsTextWriting) _panel.CompleteText();
        if (_panel.IsPrinterWriting) _panel.CompletePrinter();
    }

    public bool IsBubbleShow => _panel.IsBubbleShow;
    public Task EndBubble(string key, CancellationToken cancellationToken) => _panel.EndBubble(key, cancellationToken);
    public Task EndText(CancellationToken cancellationToken) => _panel.EndText(cancellationToken);
    public void WriteHistory(string character, string label) => GameManager.Main.Backlog.WriteText(character, label);
    /// <summary>
    /// HasMain goes first, so a missing game manager reads as no board.
    /// </summary>
    public bool IsBoardShown => GameManager.HasMain && GameManager.Main.LevelMain.IsShow;
    public void StoryComplete() => StoryBoard.Current?.StoryComplete();
}
