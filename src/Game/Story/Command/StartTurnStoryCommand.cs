using Game;

namespace Story.Command;

/// <summary>Runs one pending send block of the cards dealt this turn; with none left, counts the finished turn.</summary>
[CommandAlias("startTurnStory")]
public sealed class StartTurnStoryCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleTurn.Main;
        var cards = battle.StartTurnCards;
        cards.RemoveAll(c => !c.IsLive);
        if (cards.Count == 0)
        {
            battle.Round += 1;
            battle.AllRound += 1;
            battle.AddTaskCommand("NextTurn");
            battle.AfterUseCardNextTurn();
            return Task.CompletedTask;
        }
        var card = cards[0];
        cards.RemoveAt(0);
        card.OnSendCommand();
        Append("startTurnStory");
        return Task.CompletedTask;
    }
}
