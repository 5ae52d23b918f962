using Game;

namespace Story.Command;

/// <summary>Starts the next turn: deals the missing place cards, lets queued lines run first, counts down the hand, then the event pass.</summary>
[CommandAlias("startturn")]
public sealed class StartTurnCommand : TurnCommandBase
{
    public override async Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleTurn.Main;
        var table = Table;
        var story = Manager.StoryManager.Main;
        if (table.GetSendData().canSend)
        {
            Append("placesend", NightLine("startturn", Night));
            return;
        }
        if (!story.IsLast && !story.HasCommand<StartTurnCommand>())
        {
            Append(NightLine("startturn", Night));
            return;
        }
        if (!PlayerAlive) return;
        try
        {
            await table.RefreshHandEnable(cancellationToken);
        }
        catch
        {
            // A hand card's failing buff must not leave the board dark and the turn half-changed.
            EndTurnChange(battle);
            throw;
        }
        if (!PlayerAlive) return;
        story.AddEventTurnCommand(battle.GetEventItems(), Night);
    }
}
