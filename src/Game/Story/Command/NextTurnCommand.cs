using Game;
using Game.Buff;
using Manager;

namespace Story.Command;

/// <summary>Ends the turn: the night overlay unless a dream runs, the end-of-turn buffs, then the next turn's start.</summary>
[CommandAlias("nextturn")]
public sealed class NextTurnCommand : TurnCommandBase
{
    public override async Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleTurn.Main;
        if (!battle.IsBoardShown || !PlayerAlive) return;
        Night = !battle.HasEvent("Dream");
        if (Night)
        {
            battle.ShowDarkMask();
            AudioManager.Main.PlaySfx("Night", 0.75f, CardObject.RandomRange(0.9f, 1.1f));
            await Delay(0.2f, cancellationToken);
        }
        battle.OnNextTurn();
        battle.InNextTurn = true;
        try
        {
            await RunBuffTriggerType(BuffTriggerType.EndTurn, cancellationToken);
        }
        catch
        {
            // A failing buff must not leave the board dark and the turn half-changed.
            EndTurnChange(battle);
            throw;
        }
        if (PlayerAlive) Append(NightLine("startturn", Night));
    }
}
