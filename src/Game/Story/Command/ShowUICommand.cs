/*
 * Shows the level's UI panel and the printer again, with the fast-skip control and the task
 * printer as options. The options come from "isJump" and "showTask", both false when absent, and
 * everything runs within one call.
 */
using Engine;

namespace Story.Command;

[CommandAlias("showUI")]
public class ShowUICommand : ICommand
{
    public string Key { get; private set; } = "";
    public bool ShowTask { get; private set; }
    public bool IsJump { get; private set; }
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Key = parameters.GetTitle().ToString();
        ShowTask = parameters.GetBoolParameter("showTask", false);
        IsJump = parameters.GetBoolParameter("isJump", false);
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        GameManager.Main.LevelMain.UIPanel.ShowUI();
        var printer = StoryText.Printer;
        printer.ShowUI();
        if (IsJump) printer.ShowSkipFast();
        if (ShowTask)
        {
            // The task printer is reached through the board, so without a current board the
            // request is only logged and the command still completes.
            if (StoryBoard.Current is { } board) board.ShowTaskPrinter();
            else Log.Warning("showUI showTask: the board screen is not loaded, no task to show");
        }
        return Task.CompletedTask;
    }
}
