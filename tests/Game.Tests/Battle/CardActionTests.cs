/*
 * Drives card uses, sales and parking through the battle manager on a fixture board, then checks
 * the lock (Wait), the table and the story variables. The variables work as counters: _used and
 * _sold show that a block ran, and _heard shows that the queued task trigger was played. A test
 * either runs an action to its end, or starts it, steps the host part of the way, interferes, and
 * only then runs the rest. Steps after the end give a queued command time to show itself.
 */
using System.Numerics;
using Config;
using Game.Buff;
using Game.Tests.CardPlay;
using Manager;

namespace Game.Tests.Battle;

public class CardActionTests : IDisposable
{
    /// <summary>
    /// The setup writes the script while the fixture is being built. _heard rises by one for each
    /// Main1 UseCard trigger played, so a value of 1 also rules out a double trigger up to that
    /// moment.
    /// </summary>
    private readonly BoardFixture _f = new(realBattle: true, setup: c =>
        File.WriteAllText(Path.Combine(c.Datas, "Scripts", "ChapterTask.txt"),
            "#Main1_-1_UseCard\n@set _heard=_heard+1\n"));
    private readonly BattleScreenLog _screen = new();
    private BattleManager M => BattleManager.Main;
    private static int Var(string key) => StoryManager.Main.GetStoryData(key);
    // The fixture's cards have no pictures.
    private IEnumerable<string> Errors => _f.Errors.Where(e => !e.Contains("Sprite 加载为空"));

    /// <summary>
    /// Field initializers run before this body, so the fixture's board exists when the recording
    /// screen is attached.
    /// </summary>
    public CardActionTests() => M.Screen = _screen;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Rests the pointer on the card for three steps before dragging. The card's point is asked for
    /// again after that, so the drag starts from where the card is by then.
    /// </summary>
    private void DragOnto(CardObject card, CardObject target)
    {
        _f.Host.PointerMove(_f.PointOf(card));
        _f.Host.Step(3);
        _f.Host.Drag(_f.PointOf(card), _f.PointOf(target), 8);
    }

    /// <summary>
    /// Throws straight from the call instead of returning a failed task, so the caller must guard
    /// the call itself as well as the await.
    /// </summary>
    private sealed class Throwing : CardBuffBase
    {
        public override Task OnUseCard(CancellationToken cancellationToken) => throw new InvalidOperationException("buff broke");
    }

    [Fact]
    public void A_hand_card_dragged_onto_a_place_runs_its_block_under_the_lock_and_queues_the_task_trigger()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);

        DragOnto(rope, gate);

        Assert.True(M.Wait, "the lock is up while the use runs");
        Assert.True(_f.Host.StepUntil(() => !M.Wait, 300));
        Assert.Equal(1, Var("_used"));
        // The trigger is only queued by the use and may play some steps after the lock falls,
        // hence a second wait.
        Assert.True(_f.Host.StepUntil(() => Var("_heard") == 1, 120));
        Assert.Single(_screen.History);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_use_whose_condition_fails_touches_nothing()
    {
        var rope = _f.Hand("Rope");
        var locked = _f.Place("Lock", 1);

        _f.Run(M.UseCard(rope, locked));

        Assert.False(M.Wait);
        Assert.Empty(_screen.History);
        Assert.Equal(0, Var("_used"));
        Assert.Equal(0, Var("_heard"));
    }

    [Fact]
    public void A_throwing_place_buff_is_logged_and_the_trigger_still_queued_with_the_lock_lowered()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);
        var brute = _f.Place("Brute", 0);
        // The throwing buff sits on a third card, neither the one used nor its target: a use also
        // calls the buffs of other place cards.
        BoardFixture.SetBuffLogic(brute, "ASPCurrency", new Throwing());

        _f.Run(M.UseCard(rope, gate));

        Assert.False(M.Wait);
        Assert.Contains(_f.Errors, e => e.Contains("buff broke"));
        Assert.True(_f.Host.StepUntil(() => Var("_heard") == 1, 120));
    }

    [Fact]
    public void A_use_stopped_midway_leaves_at_once_with_nothing_queued()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);

        var use = M.UseCard(rope, gate);
        // Long enough for the use to have begun, short enough that its block has not run: _used is
        // still 0 after the stop.
        _f.Host.StepSeconds(0.05f);
        M.Stop();
        _f.Run(use);
        _f.Host.StepSeconds(1);

        Assert.False(M.Wait);
        Assert.Equal(0, Var("_used"));
        Assert.Equal(0, Var("_heard"));
        Assert.False(StoryManager.Main.IsRun);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_player_card_dying_during_the_use_ends_it_with_no_task_trigger()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);
        var player = _f.Table.CreatePlayerCardFast("Brute", 1);

        var use = M.UseCard(rope, gate);
        _f.Host.StepSeconds(0.05f);
        // The death comes at the same moment as the stop in the test above, but here the block
        // still runs (_used is 1) and only the trigger is dropped.
        _f.Run(player.Died(DiedType.FastDied));
        _f.Run(use);
        _f.Host.StepSeconds(1);

        Assert.False(M.Wait);
        Assert.Equal(1, Var("_used"));
        Assert.Equal(0, Var("_heard"));
    }

    [Fact]
    public void A_sale_waits_for_the_running_story_then_plays_its_rule_inside_sale_lines()
    {
        var rope = _f.Hand("Rope");
        // A one-second story goes first. Half a second in, the sale already holds the lock but has
        // not touched _sold.
        StoryManager.Main.AddCommand(new[] { "wait 1" });

        var sale = M.SaleCard(rope);
        _f.Host.StepSeconds(0.5f);
        Assert.True(M.Wait);
        Assert.Equal(0, Var("_sold"));
        _f.Run(sale);

        Assert.Equal(1, Var("_sold"));
        Assert.False(StoryManager.Main.InSale);
        Assert.False(M.Wait);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Parking_stacks_the_card_on_the_slot_and_lowers_the_lock()
    {
        var first = _f.Hand("Rope");
        var second = _f.Hand("Rope");
        var third = _f.Hand("Rope");

        _f.Run(M.TempBagCard(first, 0));
        Assert.Null(first.ChildCard);
        // Height of the first card alone in the slot. Two more cards raise the top one by 2, so
        // each card beneath adds 1, with X unchanged.
        var basePosition = first.LastPosition;
        _f.Run(M.TempBagCard(second, 0));
        _f.Run(M.TempBagCard(third, 0));

        // The slot holds the newest card, and ChildCard leads down the stack: third, second,
        // first.
        Assert.Same(third, _f.Table.PlayerCards[0]);
        Assert.Same(second, third.ChildCard);
        Assert.Same(first, second.ChildCard);
        Assert.Equal(CardStatusType.Player, third.CardStatus);
        Assert.DoesNotContain(third, _f.Table.HandCards);
        Assert.Equal(basePosition.Y + 2, third.LastPosition.Y, 3);
        Assert.Equal(basePosition.X, third.LastPosition.X, 3);
        Assert.False(M.Wait);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Parking_on_a_slot_that_does_not_exist_keeps_the_card_in_the_hand_and_lowers_the_lock()
    {
        var rope = _f.Hand("Rope");

        _f.Run(M.TempBagCard(rope, 3));

        Assert.Contains(rope, _f.Table.HandCards);
        Assert.Equal(CardStatusType.Hand, rope.CardStatus);
        Assert.False(M.Wait);
        Assert.Single(Errors);
    }

    public static TheoryData<string, bool> Parkable => new()
    {
        { "Rope", true },
        { "Coin", false },  // currency
        { "Spark", false }, // a skill
    };

    [Theory]
    [MemberData(nameof(Parkable))]
    public void Only_plain_hand_cards_may_be_parked(string key, bool expected)
    {
        var card = _f.Hand(key);
        Assert.Equal(expected, M.CardCanTempBag(card));
    }

    [Fact]
    public void A_lock_keeps_board_cards_from_hovering()
    {
        var rope = _f.Hand("Rope");
        M.SetWaitTrue();
        _f.Host.PointerMove(_f.PointOf(rope));
        _f.Host.StepSeconds(0.3f);
        Assert.Null(_f.Table.HandChoiceCard);
        // The pointer is not moved again, so hovering has to resume from its resting place once
        // the lock is down.
        M.SetWaitFalse();
        _f.Host.StepSeconds(0.3f);
        Assert.Same(rope, _f.Table.HandChoiceCard);
    }
}
