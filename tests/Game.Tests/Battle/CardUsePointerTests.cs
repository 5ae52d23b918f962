/*
 * Plays whole card uses from pointer input on a rules board and reads the outcome from story
 * variables, card power and the hand. DragOnto returns only after the lock has gone up and come
 * down again, so the asserts behind it see a finished use.
 */
using Manager;

namespace Game.Tests.Battle;

/// <summary>Uses through the real pointer path: press, drag onto the target, release, then the rules.</summary>
public class CardUsePointerTests : IDisposable
{
    private readonly RulesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static int Var(string key) => StoryManager.Main.GetStoryData(key);

    private void DragOnto(CardObject card, CardObject target)
    {
        var board = _f.Board;
        board.Host.PointerMove(board.PointOf(card));
        board.Host.Step(3);
        board.Host.Drag(board.PointOf(card), board.PointOf(target), 8);
        Assert.True(BattleManager.Main.Wait, "the use runs under the lock");
        Assert.True(board.Host.StepUntil(() => !BattleManager.Main.Wait, 600), "the use ends");
    }

    [Fact]
    public void Money_dragged_onto_a_place_pays_its_cost_and_returns_and_a_plain_card_dies_after_its_use()
    {
        var money = _f.Board.Hand("Money");
        money.SetPower(5);
        var stall = _f.Board.Place("Stall", 2);

        // Power 5 less the cost of 2 leaves 3, so the money card goes back to the hand. The same
        // stall then serves the rope.
        DragOnto(money, stall);
        Assert.Equal(1, Var("_paid"));
        Assert.Equal(3, money.Power);
        Assert.Contains(money, _f.Board.Table.HandCards);

        var rope = _f.Board.Hand("Rope");
        DragOnto(rope, stall);
        Assert.Equal(7, Var("_used"));
        Assert.False(rope.IsLive);
        Assert.DoesNotContain(rope, _f.Board.Table.HandCards);
    }

    [Fact]
    public void A_card_dragged_onto_the_sleep_card_ends_sleepiness_before_its_block_runs()
    {
        _f.AddEvent("Sleepy");
        var rope = _f.Board.Hand("Rope");
        var sleep = _f.Board.Place("Sleep", 1);
        // Installs the job hooks; their OnBeforeUseCard is what takes Sleepy off the strip.
        JobManager.Main.Initialized();

        DragOnto(rope, sleep);

        Assert.Equal(1, Var("_slept"));
        Assert.DoesNotContain("Sleepy", _f.Strip);
    }
}
