using Engine.Async;
using Game;
using Manager;

namespace Story.Command;

/// <summary>A new hand card of the key flies in from the action position; a lost dice check deals nothing.</summary>
[CommandAlias("card")]
public sealed class CardCommand : BoardDiceCommand
{
    [Title] public string Key { get; private set; } = "";

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleTurn.Main;
        var creation = Table.CreateHand(Key, battle.GetActionFromPosition(), -1, cancellationToken);
        if (StoryManager.Main.GetNextCommandIsType<CardCommand>())
        {
            // The next card starts while this one still flies.
            await Delay(GameInfoManager.Main.GameData.playerCardWaitTime, cancellationToken);
            await Delay(0.15f, cancellationToken);
            creation.Forget();
        }
        else
        {
            await creation;
            await CommandWait(cancellationToken);
        }
        battle.AddPropCommand(Key);
        AnalyticManager.Main.OnGetCard(Key, StoryManager.Main.FromCard?.Key ?? "null");
    }

    public override Task DefeatExecute(CancellationToken cancellationToken) => Task.CompletedTask;
}
