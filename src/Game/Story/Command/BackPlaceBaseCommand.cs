/*
 * Takes the from-card off the board, then kills the stack that lay beneath it and pauses.
 */
using Manager;

namespace Story.Command;

/// <summary>The from-card goes face down under the deck; the stack beneath it dies.</summary>
[CommandAlias("backplacebase")]
public sealed class BackPlaceBaseCommand : BoardCommand
{
    [Param("clear")] public bool Clear { get; private set; } = true;

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        var card = story.FromCard ?? throw new InvalidOperationException("backplacebase: no from-card");
        // Read before the removal, because the death step below still needs the stack.
        var beneath = card.ChildCard;
        // Cleared before the first await, so code running meanwhile no longer finds this card as
        // the from-card.
        story.SetFromCard(null);
        await card.RemovePlaceBase(false, true, Clear, cancellationToken);
        await Table.DiedCardAndChildCard(beneath, Game.DiedType.Normal, Game.DiedType.Normal, cancellationToken);
        await CommandWait(cancellationToken);
    }
}
