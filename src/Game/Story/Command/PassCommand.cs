/*
 * Does nothing when run: only the guard is read, and Execute returns a completed task.
 */
namespace Story.Command;

[CommandAlias("pass")]
public class PassCommand : ICommand
{
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters) => If = parameters.GetStringParameter("if", "");

    public Task Execute(CancellationToken cancellationToken) => Task.CompletedTask;
}
