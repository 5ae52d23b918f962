using Game;

namespace Story.Command;

/// <summary>Brackets one event's story: makes it the running event, then clears it and may take it off the strip.</summary>
[CommandAlias("setEvent")]
public class SetEventCommand : ICommand
{
    public string If { get; private set; } = "";
    public bool Night { get; private set; }
    public EventItem? Item { get; set; }
    public bool Show { get; set; }
    public bool Remove { get; set; }

    public void SetParameters(VorakParameters parameters)
    {
        Night = parameters.GetBoolParameter("night", false);
        If = parameters.GetStringParameter("if", "");
    }

    public Task Execute(CancellationToken cancellationToken)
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
