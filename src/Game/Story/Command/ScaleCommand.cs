using Manager;

namespace Story.Command;

/// <summary>The from-card's emphasis pulse; without a from-card nothing happens.</summary>
[CommandAlias("scale")]
public sealed class ScaleCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken)
    {
        if (StoryManager.Main.FromCard is not { } card) return Task.CompletedTask;
        card.SetAnim("ScaleSingle", 3);
        return LongCommandWait(cancellationToken);
    }
}
