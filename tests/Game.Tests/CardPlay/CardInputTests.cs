/*
 * Drives cards with simulated pointer input and checks hovering, dropping, refusals and the input
 * lock. The host moves, presses and releases the pointer at points the fixture computes for the
 * cards, and frames are stepped so that the cards can react. Results are read from the table's
 * chosen cards, from the uses and parkings the battle records, and from the tips the screen
 * collects. While Battle.Wait is set input is refused; the tests also call OnStartWait and
 * OnEndWait on the cards themselves, because setting the flag alone does not notify them here.
 */
using System.Numerics;
using Engine;
using Manager;

namespace Game.Tests.CardPlay;

public class CardInputTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Vector2 Local(CardObject c) => new(c.Node.LocalPosition.X, c.Node.LocalPosition.Y);

    /// <summary>
    /// At rest means back at the recorded rest position and at hand scale. Two decimals leave room
    /// for what remains of a finished motion.
    /// </summary>
    private void AssertAtRest(CardObject card)
    {
        Assert.Equal(card.LastPosition.X, card.Node.LocalPosition.X, 2);
        Assert.Equal(card.LastPosition.Y, card.Node.LocalPosition.Y, 2);
        Assert.Equal(_f.Data.handScale, card.Node.LocalScale.X, 3);
    }

    /// <summary>Press on the hand card, drag onto the target, release there.</summary>
    private void DragOnto(CardObject card, CardObject target)
    {
        // The hover comes first and gets three frames, because it lifts the card. The start of the
        // drag is therefore computed anew from where the card is by then.
        _f.Host.PointerMove(_f.PointOf(card));
        _f.Host.Step(3);
        _f.Host.Drag(_f.PointOf(card), _f.PointOf(target), 8);
    }

    [Fact]
    public void Hover_lifts_a_hand_card_and_spreads_its_neighbours_until_the_pointer_leaves()
    {
        var left = _f.Hand("Rope");
        var card = _f.Hand("Rope");
        var right = _f.Hand("Rope");
        var restLeft = left.LastPosition;
        var rest = card.LastPosition;

        _f.Host.PointerMove(_f.PointOf(card));
        _f.Host.StepSeconds(0.5f);

        Assert.Same(card, _f.Table.HandChoiceCard);
        // Only the height changes: X stays that of the rest pose. LastPosition still holds the
        // rest pose while the card is lifted, and that is where it returns when the pointer
        // leaves.
        Assert.Equal(new Vector2(rest.X, _f.Data.handSelectY + _f.Level.HandCardOffsetY), Local(card));
        Assert.Equal(_f.Data.handSelectScale, card.Node.LocalScale.X, 3);
        Assert.Equal(rest, card.LastPosition);
        Assert.True(left.LastPosition.X < restLeft.X, "the left neighbour moves away");
        // Unlike the lifted card, a neighbour gets a new rest position, and after the wait it
        // stands exactly there.
        Assert.Equal(left.LastPosition, Local(left));
        Assert.True(card.Node.SiblingIndex > right.Node.SiblingIndex, "the lifted card is drawn on top");
        Assert.Single(_f.Screen.Described);

        _f.Host.PointerMove(new Vector2(1700, 900));
        _f.Host.StepSeconds(_f.Data.handSelectTime + 0.45f);

        Assert.Null(_f.Table.HandChoiceCard);
        AssertAtRest(card);
        Assert.Equal(restLeft, left.LastPosition);
    }

    [Fact]
    public void A_drag_onto_a_card_with_a_block_for_its_key_queues_that_block()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);

        DragOnto(rope, gate);

        // The use is recorded on the drop itself, while the block's script runs later and sets
        // "_used"; hence the stepping with a limit.
        Assert.Equal(new[] { (rope, gate) }, _f.Battle.Uses);
        Assert.True(_f.Host.StepUntil(() => StoryManager.Main.GetStoryData("_used") == 1, 120));
        Assert.Null(_f.Table.HandChoiceCard);
        Assert.Null(_f.Table.PlaceChoiceCard);
        Assert.False(rope.IsDrag);
        Assert.Empty(_f.Screen.Tips);
    }

    // The dragged card, the target, how the target lies, and the tip the player must read.
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "Rope", "Lock", "", "这两张牌放在一起没有反应。" },
        { "Rope", "Pact", "", "Rope需要两张牌。" },
        { "Rope", "Gate", "face down", "它还背面朝上。" },
        { "Rope", "Lock", "use only", "这张牌只能被使用。" },
        { "Coin", "Till", "", "Coin不能这样用。" },
        { "Rope", "Wall", "", "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_drop_shows_its_tip_and_snaps_the_card_back(string hand, string target, string lies, string tip)
    {
        var rope = _f.Hand(hand);
        var place = _f.Place(target, 1);
        place.InGoto = lies == "face down";
        place.UseOnly = lies == "use only";

        DragOnto(rope, place);
        _f.Host.Step();

        Assert.Empty(_f.Battle.Uses);
        // An empty tip in the data means that no tip may be shown at all, not that an empty one
        // appears.
        Assert.Equal(tip.Length == 0 ? Array.Empty<string>() : new[] { tip }, _f.Screen.Tips);
        Assert.Equal(0, StoryManager.Main.GetStoryData("_used"));
        Assert.False(rope.IsDrag);
        Assert.Same(_f.Level.HandContent, rope.Node.Parent);
        AssertAtRest(rope);
    }

    [Fact]
    public void A_use_that_fails_to_start_puts_the_card_back()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);
        _f.Battle.UseOverride = () => throw new InvalidOperationException("broken use");

        DragOnto(rope, gate);
        _f.Host.Step();

        // The use is recorded although starting it throws. The exception must end up in the error
        // list and not escape through the pointer handling.
        Assert.Single(_f.Battle.Uses);
        Assert.Contains(_f.Errors, e => e.Contains("broken use", StringComparison.Ordinal));
        AssertAtRest(rope);
    }

    [Fact]
    public void A_card_released_over_a_player_slot_zone_is_parked_even_over_the_sale_zone()
    {
        var rope = _f.Hand("Rope");
        _f.Host.PointerMove(_f.PointOf(rope));
        _f.Host.Step(3);
        // The zones are simulated by flags, so the release point itself does not matter. Both are
        // raised after the hover and before the release; the slot number 1 must come back in
        // Parked, which shows that the slot is taken before the sale.
        _f.Battle.InTempBag = 1;
        _f.Battle.InSale = true;
        _f.Host.Drag(_f.PointOf(rope), new Vector2(900, 500), 6);

        Assert.Equal(new[] { (rope, 1) }, _f.Battle.Parked);
        Assert.Empty(_f.Screen.Tips);
    }

    [Fact]
    public void The_input_lock_refuses_entry_then_replays_it_when_lowered()
    {
        var rope = _f.Hand("Rope");
        _f.Battle.Wait = true;

        _f.Host.PointerMove(_f.PointOf(rope));
        _f.Host.StepSeconds(0.3f);
        Assert.Null(_f.Table.HandChoiceCard);
        // The card is not chosen but remembers that the pointer is over it. That lets OnEndWait
        // take up the hover without a new pointer move.
        Assert.True(rope.IsEnter);
        _f.Host.Click(_f.PointOf(rope));
        Assert.Null(_f.Table.HandChoiceCard);

        _f.Battle.Wait = false;
        rope.OnEndWait();
        _f.Host.StepSeconds(0.3f);
        Assert.Same(rope, _f.Table.HandChoiceCard);

        // The lock rising again lets the lifted card go; its fall takes the hover up again.
        _f.Battle.Wait = true;
        rope.OnStartWait();
        Assert.Null(_f.Table.HandChoiceCard);
        _f.Battle.Wait = false;
        rope.OnEndWait();
        Assert.Same(rope, _f.Table.HandChoiceCard);
    }

    [Fact]
    public void A_release_under_the_lock_does_not_strand_a_dragged_card()
    {
        var rope = _f.Hand("Rope");
        var gate = _f.Place("Gate", 2);
        _f.Host.PointerMove(_f.PointOf(rope));
        _f.Host.Step(3);
        var from = _f.PointOf(rope);
        _f.Host.PointerDown();
        _f.Host.Step();
        // Halfway to the gate the drag is under way but no target is reached, so the lock rises in
        // the middle of a drag.
        _f.Host.PointerMove(Vector2.Lerp(from, _f.PointOf(gate), 0.5f));
        _f.Host.Step(2);
        Assert.True(rope.IsDrag);

        _f.Battle.Wait = true;
        rope.OnStartWait();
        // Both cards are told of the lock, since the release will happen over the gate.
        gate.OnStartWait();
        _f.Host.PointerMove(_f.PointOf(gate));
        _f.Host.Step();
        _f.Host.PointerUp();
        _f.Host.Step();

        Assert.False(rope.IsDrag);
        Assert.Null(_f.Table.HandChoiceCard);
        Assert.Empty(_f.Battle.Uses);
        AssertAtRest(rope);
    }
}
