/*
 * Exercises the table operations that lay, summon, destroy and clear cards, checking the card
 * lists, node positions, animator states and log messages they leave behind. xUnit builds a new
 * instance of the class for every test, so each starts with its own fixture and table. The tests
 * place cards straight into the table's slots and lists, then call one operation. Operations are
 * tasks that advance with the fixture's host: Run drives one to its end, while tests about
 * cancelling or overlapping keep the task and step the host themselves.
 */
using System.Numerics;
using Config;
using Manager;

namespace Game.Tests.Cards;

public sealed class ReplaceAndTempTests : IDisposable
{
    private readonly CardFixture _f = new(deck: CardFixture.Decks);
    public void Dispose() => _f.Dispose();

    private CardManager T => _f.Table;

    /// <summary>
    /// Registers the card in both places the table works with: its node goes under PlaceContent and
    /// its object into PlaceCards. Slot 2 gives the position (200, 50), so slots lie apart and a
    /// wrong position shows.
    /// </summary>
    private CardObject InSlot(string key, int slot)
    {
        var card = _f.Resting(key, _f.Level.PlaceContent, new Vector2(100 * slot, 50));
        T.PlaceCards[slot] = card;
        return card;
    }

    [Theory]
    [InlineData("place", false)]
    [InlineData("place", true)]
    [InlineData("task", false)]
    [InlineData("task", true)]
    [InlineData("centre", false)]
    public void AReplacementCoversItsAimInPlace(string where, bool reversal)
    {
        CardObject aim;
        if (where == "centre") aim = T.CreatePlayerCard(1, "Player");
        else if (where == "task")
        {
            // A first Quest makes the aim the second and topmost task, because Replace refuses a
            // task card that has another above it.
            T.TaskCards.Add(_f.Card("Quest"));
            aim = _f.Resting("Quest", _f.Level.TaskContent, new Vector2(0, 1));
            T.TaskCards.Add(aim);
        }
        else aim = InSlot("Road", 2);
        // The aim is listed here beforehand so that the later check proves Replace took it out.
        _f.Battle.StartTurnCards.Add(aim);
        // Read before the call, as the replacement's place is derived from it: an aim at (200, 50)
        // must end up under a card at (200, 51).
        var aimPosition = aim.Node.LocalPosition;

        var card = _f.Run(T.Replace("Herald", aim, reversal, CancellationToken.None))!;

        Assert.Same(aim, card.ChildCard);
        Assert.True(card.IsTemp);
        Assert.Equal(aim.IsTask, card.IsTask);
        Assert.Equal("IdleDisable", aim.animator.GetCurrentStateName(0));
        Assert.DoesNotContain(aim, _f.Battle.StartTurnCards);
        Assert.Equal(aimPosition + new Vector3(0, 1, 0), card.Node.LocalPosition);
        Assert.Equal(new Vector2(aimPosition.X, aimPosition.Y + 1), card.LastPosition);
        Assert.Equal(reversal, card.InGoto);
        Assert.Equal(reversal ? "ReversalDownCanHover" : "Down", card.animator.GetCurrentStateName(0));
        // Only a face-up replacement runs its send lines, after the card's pulse.
        _f.Host.StepSeconds(0.5f);
        // The half second also matters for the face-down case: a count still at 0 after the wait
        // means the lines were not run, not that they were late.
        Assert.Equal(reversal ? 0 : 1, StoryManager.Main.GetStoryData("sent"));
        switch (where)
        {
            case "place":
                Assert.Same(card, T.PlaceCards[2]);
                Assert.Same(_f.Level.PlaceContent, card.Node.Parent);
                break;
            case "task":
                // A covered task keeps its own entry in TaskCards, so the list grows from two to
                // three. A covered place card loses its slot to the replacement and is reached
                // through ChildCard.
                Assert.Equal(3, T.TaskCards.Count);
                Assert.Same(card, T.TaskCards[^1]);
                Assert.Same(aim, T.TaskCards[1]);
                Assert.Same(_f.Level.TaskContent, card.Node.Parent);
                break;
            default:
                Assert.Same(card, T.PlayerCard);
                Assert.Same(_f.Level.PlayerContent, card.Node.Parent);
                // The centre card is shared by both boards.
                _f.Run(T.ChangeController(1, false, 0.1f, 0.1f));
                Assert.Same(card, T.PlayerCards[1]);
                Assert.Same(aim, T.PlayerCards[1]!.ChildCard);
                break;
        }
    }

    [Fact]
    public void AnAimOffTheTableOrACoveredTaskIsRefused()
    {
        // This card exists but was never put into a slot or list, so Replace finds nowhere to lay
        // the new card, logs an error and returns null.
        var loose = _f.Card("Road");
        Assert.Null(_f.Run(T.Replace("Herald", loose, false, CancellationToken.None)));
        Assert.Contains(_f.Errors, e => e.StartsWith("请注意，") && e.EndsWith("并不存在于 place or player"));

        // With two tasks in the list this one has index 0 and is not the last, which is the
        // position Replace insists on.
        var covered = _f.Card("Quest");
        T.TaskCards.Add(covered);
        T.TaskCards.Add(_f.Card("Quest"));
        Assert.Null(_f.Run(T.Replace("Herald", covered, false, CancellationToken.None)));
        Assert.Contains(_f.Errors, e => e.Contains("不是最上面的任务卡"));
        Assert.Equal(2, T.TaskCards.Count);
        // Both refusals come before the send lines, so the counter has not moved.
        Assert.Equal(0, StoryManager.Main.GetStoryData("sent"));
    }

    [Fact]
    public void ASpeakerOffTheTableIsSummonedOnceReusedAndRemoved()
    {
        var onTable = InSlot("Road", 0);
        // A card already in a slot answers for its key, so no speaker is summoned and NpcCards
        // stays empty.
        Assert.Same(onTable, _f.Run(T.GetFirstCardOrCreateByKey("Road", CancellationToken.None)));
        Assert.Empty(T.NpcCards);
        // The key "this" names no card to summon: the result is null and nothing is added.
        Assert.Null(_f.Run(T.GetFirstCardOrCreateByKey("this", CancellationToken.None)));
        Assert.Empty(T.NpcCards);

        var ghost = _f.Run(T.GetFirstCardOrCreateByKey("Ghost", CancellationToken.None))!;
        var omen = _f.Run(T.GetFirstCardOrCreateByKey("Omen", CancellationToken.None))!;
        Assert.Equal(new[] { ghost, omen }, T.NpcCards);
        Assert.Same(_f.Level.NpcContent, ghost.Node.Parent);
        // Speakers stack in the order of the list, one unit per index, so Omen at index 1 rests at
        // y = 1.
        Assert.Equal(new Vector3(0, 1, 0), omen.Node.LocalPosition);
        Assert.Equal("CreateDown", omen.animator.GetCurrentStateName(0));

        // The same speaker again: the same card, moved to the end, without a new entrance.
        var task = T.GetFirstCardOrCreateByKey("Ghost", CancellationToken.None);
        // Checked before the host takes another step, so the reused card came back without any
        // waiting.
        Assert.True(task.IsCompleted);
        Assert.Same(ghost, _f.Run(task));
        Assert.Equal(new[] { omen, ghost }, T.NpcCards);
        // Moving Ghost to the end lays the pile out anew: Omen drops from y = 1 to 0 and Ghost
        // rises from 0 to 1, with its sibling index following.
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(0, 1, 0)), (omen.Node.LocalPosition, ghost.Node.LocalPosition));
        Assert.Equal(1, ghost.Node.SiblingIndex);

        _f.Run(T.RemoveCreateTempCard(CancellationToken.None));
        Assert.Empty(T.NpcCards);
        Assert.False(T.IsCardRemoving);
        // One message is logged per removed speaker. The list is empty once the task ends, but the
        // nodes get another 1.5 seconds before they are expected to be destroyed.
        Assert.Equal(2, _f.Messages.Count(m => m.Message.StartsWith("RemoveCreateTempCard : ")));
        _f.Host.StepSeconds(1.5f);
        Assert.True(ghost.Node.IsDestroyed && omen.Node.IsDestroyed);
        Assert.True(onTable.IsLive);
    }

    [Fact]
    public void ACancelledRemovalLeavesTheNextOneFreeToRun()
    {
        _f.Run(T.GetFirstCardOrCreateByKey("Ghost", CancellationToken.None));
        _f.Run(T.GetFirstCardOrCreateByKey("Omen", CancellationToken.None));
        using var cancel = new CancellationTokenSource();
        var first = T.RemoveCreateTempCard(cancel.Token);
        // The flag is set during the call itself, before any host step, which is what lets a
        // second call see it and return at once.
        Assert.True(T.IsCardRemoving);
        // A second call while one runs does nothing.
        Assert.True(T.RemoveCreateTempCard(CancellationToken.None).IsCompleted);
        cancel.Cancel();
        // Cancelling takes effect when the host steps, so the task is not checked before that.
        _f.Host.Step(2);
        Assert.True(first.IsCanceled);
        // The flag must be lowered on cancellation too. If it stayed up, the next call would
        // return at once and the speakers would never leave.
        Assert.False(T.IsCardRemoving);

        _f.Run(T.RemoveCreateTempCard(CancellationToken.None));
        Assert.Empty(T.NpcCards);
    }

    [Fact]
    public void AStackDiesFromTheTopDown()
    {
        var bottom = _f.Card("Road");
        var middle = _f.Card("Road");
        var top = _f.Card("Street");
        // Links run from the covering card to the covered one, and the slot holds just the top
        // card. The lower two are reachable only by following ChildCard.
        middle.ChildCard = bottom;
        top.ChildCard = middle;
        T.PlaceCards[1] = top;

        _f.Run(T.DiedCardAndChildCard(top, DiedType.FastDied, DiedType.FastDied, CancellationToken.None));
        Assert.All(new[] { top, middle, bottom }, c => Assert.False(c.IsLive));
        Assert.Null(T.PlaceCards[1]);
        var dying = _f.Messages.Where(m => m.Message.StartsWith("Died FastDied")).Select(m => m.Message).ToList();
        Assert.Equal(3, dying.Count);
        // Street is the key of the top card alone, so finding it in the first message shows that
        // the stack dies from the top.
        Assert.Contains("Street", dying[0]);

        // A null card is accepted: the task completes normally instead of failing.
        var none = T.DiedCardAndChildCard(null, DiedType.FastDied, DiedType.FastDied, CancellationToken.None);
        _f.Host.Step();
        Assert.True(none.IsCompletedSuccessfully);
    }

    [Fact]
    public void ClearingABoardTakesEveryCardOfItsLayersAlsoARowCutShort()
    {
        T.PlaceCards[0] = _f.Card("Road");
        T.PlaceCardBase.Add(_f.Card("Road"));
        T.TaskCards.Add(_f.Card("Quest"));
        var hand = _f.Card("Torch", CardStatusType.Hand);
        T.HandCards.Add(hand);
        using var cancel = new CancellationTokenSource();
        // Cancelling the row after 0.3 seconds leaves cards under LowMaskTop. The clearing has to
        // find these strays through the layer.
        var row = T.AddCardInfos("Test", true, cancel.Token);
        _f.Host.StepSeconds(0.3f);
        cancel.Cancel();
        _f.Host.Step(2);
        Assert.True(row.IsCanceled);
        var strays = _f.Level.LowMaskTop.GetComponentsInChildren<CardObject>();
        Assert.NotEmpty(strays);
        Assert.False(_f.Level.lowMaskCg.BlocksRaycasts);

        // Board 5 does not exist, so the call logs an error and leaves the cards where they are.
        _f.Run(T.ClearPlaceAndTaskAndRemoveCard(5, CancellationToken.None));
        Assert.Contains(_f.Errors, e => e.Contains("不存在第 5 个棋盘"));
        Assert.NotNull(T.PlaceCards[0]);

        // Index -1 is accepted where 5 was refused. Slots, deck, tasks and strays go, while the
        // hand card must survive.
        _f.Run(T.ClearPlaceAndTaskAndRemoveCard(-1, CancellationToken.None));
        _f.Host.Step(2);
        Assert.Null(T.PlaceCards[0]);
        Assert.Empty(T.PlaceCardBase);
        Assert.Empty(T.TaskCards);
        Assert.Empty(_f.Level.LowMaskTop.GetComponentsInChildren<CardObject>());
        Assert.All(strays, c => Assert.True(c.Node.IsDestroyed));
        Assert.True(hand.IsLive);
    }
}
