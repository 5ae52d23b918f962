using Manager;

namespace Story.Command;

/// <summary>Queues the from-card's end block, appended or right after this line.</summary>
[CommandAlias("end")]
public class EndCommand : BoardCommand
{
    [Param("insert")] public bool Insert { get; private set; }

    public override Task Execute(CancellationToken cancellationToken)
    {
        var card = StoryManager.Main.FromCard ?? throw new InvalidOperationException("end: no from-card");
        card.AddEndCommand(Insert);
        return Task.CompletedTask;
    }
}
