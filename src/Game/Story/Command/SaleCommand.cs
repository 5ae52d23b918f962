/*
 * Copies the title's boolean into the story's InSale flag and completes at once.
 */
using Manager;

namespace Story.Command;

[CommandAlias("sale")]
public class SaleCommand : BoardCommand
{
    [Title] public bool Sale { get; private set; }

    public override Task Execute(CancellationToken cancellationToken)
    {
        StoryManager.Main.InSale = Sale;
        return Task.CompletedTask;
    }
}
