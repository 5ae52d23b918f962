using Game;

namespace Story.Command;

/// <summary>Brackets one event's story: makes it the running event, then clears it and may take it off the strip.</summary>
[CommandAlias("setEvent")]
public class SetEventCommand : TurnCommandBase
{
    public EventItem? Item { get; set; }
    public bool Show { get; set; }
    public bool Remove { get; set; }

    public override Task Execute(CancellationToken cancellationToken)
    {
        var battle = CardPlayHooks.Battle;
        if (Show)
        {
            battle.TempEventItem = Item;
        }
        else if (Item != null && battle.TempEventItem == Item)
        {
            battle.TempEventItem = null;
            if (Remove) Item.Remove();
        }
        return Task.CompletedTask;
    }
}
