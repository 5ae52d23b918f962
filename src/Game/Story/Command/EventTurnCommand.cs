using Game;
using Game.Buff;
using Manager;

namespace Story.Command;

/// <summary>One pass of the board's events; the last pass lifts the night, runs the start-of-turn buffs and hands over to the turn's stories.</summary>
[CommandAlias("eventturn")]
public sealed class EventTurnCommand : TurnCommandBase
{
    /// <summary>The events still to process this turn, shared by all passes; bound by the story engine's builder.</summary>
    public List<EventItem>? Items { get; set; }

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleTurn.Main;
        bool more;
        try
        {
            battle.HideSkip();
            battle.TriggerDueEvents();
            var items = Items ?? throw new InvalidOperationException("eventturn: no event list is bound to this pass");
            more = battle.CheckEvent(items);
            if (more) StoryManager.Main.AddEventTurnCommand(items, Night);
        }
        catch
        {
            // A failing event must not leave the board dark and the turn half-changed.
            EndTurnChange(battle);
            throw;
        }
        if (more)
        {
            await CommandWait(cancellationToken);
            return;
        }
        EndTurnChange(battle);
        await RunBuffTriggerType(BuffTriggerType.StartTurn, cancellationToken);
        await CommandWait(cancellationToken);
        Append("startTurnStory");
    }
}
