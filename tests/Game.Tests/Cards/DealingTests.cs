/*
 * Exercises dealing: choosing the next step, building the deck from a named composition, moving
 * cards into the place slots or onto the task stack, and a card dying on the way. GetSendData
 * decides what the next step would be and PlaceSend carries one step out. PlaceCardBase runs from
 * bottom to top, so its last entry is dealt next. Tests drive a task to its end with Run, or step
 * the host by frames or seconds to look at a move halfway.
 */
using System.Numerics;
using Config;
using Manager;

namespace Game.Tests.Cards;

public sealed class DealingTests : IDisposable
{
    private readonly CardFixture _f = new(deck: CardFixture.Decks);
    public void Dispose() => _f.Dispose();

    private CardManager T => _f.Table;

    /// <summary>
    /// Builds one card from a letter of the test row: D lies face down (InGoto set), any other
    /// letter face up. The caller filters out the dots.
    /// </summary>
    private CardObject Lay(char look)
    {
        var card = _f.Card("Road");
        card.InGoto = look == 'D';
        return card;
    }

    /// <summary>
    /// Each character of slots is a place slot: a dot is empty, U is face up, D is face down; task
    /// is the card on the task stack and deck the number of cards left. In "UDU" with an empty
    /// deck, slot 1 still has to be turned up, so the step is possible and names that card. Both
    /// single rows fit a map that uses slot 1 alone: it is free in "U.U.." and taken in ".U", where
    /// the empty slot 0 does not help.
    /// </summary>
    [Theory]
    [InlineData("...", "", 1, false, false, 0, null, false, true)]
    [InlineData("UUU", "", 5, false, false, -1, null, false, false)]
    [InlineData("UDU", "", 0, false, false, 1, "slot", false, true)]
    [InlineData("UUU", "", 2, true, false, 3, null, false, true)]
    [InlineData("U.U..", "", 2, false, true, 1, null, false, true)]
    [InlineData(".U", "", 2, false, true, -1, null, false, false)]
    [InlineData("UUU", "D", 0, false, false, -1, "task", true, true)]
    [InlineData("..", "D", 3, false, false, 0, "task", true, true)]
    [InlineData("D..", "U", 0, false, false, 0, "slot", false, true)]
    [InlineData(".", "U", 0, false, false, 0, null, false, false)]
    public void SendDataServesATaskFirstThenTheFirstFreeSlot(string slots, string task, int deck, bool carRun, bool single,
        int index, string? newCard, bool hasGoto, bool canSend)
    {
        // Slots beyond the end of the string stay empty too, so ".U" leaves slots 2 to 4 null.
        for (var i = 0; i < slots.Length; i++)
            if (slots[i] != '.') T.PlaceCards[i] = Lay(slots[i]);
        if (task.Length > 0) T.TaskCards.Add(Lay(task[0]));
        for (var i = 0; i < deck; i++) T.PlaceCardBase.Add(_f.Card("Road"));
        if (carRun) _f.Battle.Events.Add("CarRun");
        _f.Battle.SingleMap = single;

        var data = T.GetSendData();

        Assert.Equal((index, hasGoto, canSend), (data.index, data.hasGoto, data.canSend));
        // Null stands both for a step that takes its card from the deck and for no step at all;
        // index and canSend tell the two apart. The comparison is by reference, so an
        // equal-looking card would fail.
        var expected = newCard switch { "slot" => T.PlaceCards[index], "task" => T.TaskCards[^1], _ => null };
        Assert.Same(expected, data.newCard);
    }

    [Fact]
    public void TheDeckIsBuiltStepByStepWithTheFirstStepOnTop()
    {
        _f.Run(T.LoadCardInfos("Test", CancellationToken.None));

        var keys = T.PlaceCardBase.Select(c => c.Key).ToArray();
        Assert.Equal(6, keys.Length);
        // The first step fills the top two entries and the last step, Torch, is at the bottom.
        // Order within a step is shuffled, so each group is sorted before it is compared.
        Assert.Equal(new[] { "Herald", "Road" }, keys[4..].Order());
        Assert.Equal(new[] { "Quest", "Street", "Street" }, keys[1..4].Order());
        Assert.Equal("Torch", keys[0]);
        for (var i = 0; i < T.PlaceCardBase.Count; i++)
        {
            var card = T.PlaceCardBase[i];
            // Each card rests one unit above the one below it, and the sibling index follows, so
            // the top card is drawn in front.
            Assert.Equal((new Vector2(0, i), 0f), (card.LastPosition, card.LastRotate));
            Assert.Equal(new Vector3(0, i, 0), card.Node.LocalPosition);
            Assert.Equal(i, card.Node.SiblingIndex);
            Assert.Equal("ReversalIdle", card.animator.GetCurrentStateName(0));
            Assert.Same(_f.Level.PlaceBaseContent, card.Node.Parent);
        }
        // GetResult rethrows the exception itself and not an AggregateException. No frame is
        // stepped meanwhile, so the failure has to come before the load first waits.
        Assert.Throws<KeyNotFoundException>(() => T.LoadCardInfos("Nope", CancellationToken.None).GetAwaiter().GetResult());
    }

    [Fact]
    public void EqualNeighboursArePartedOnceAndTheLastPairIsLeft()
    {
        for (var seed = 1; seed <= 8; seed++)
        {
            _f.NewTable();
            // Seeded right before the load, so the shuffle does not depend on numbers drawn
            // earlier.
            Engine.World.Current.Random = new Random(seed);
            _f.Run(T.LoadCardInfos("Pair", CancellationToken.None));
            var drawn = T.PlaceCardBase.Select(c => c.Key).Reverse().ToArray();
            // Road, Road, Street is parted into Road, Street, Road. Street, Road, Road stays,
            // because its equal pair is the last one. The third possible shuffle is already
            // parted.
            Assert.Contains(string.Join(",", drawn), new[] { "Road,Street,Road", "Street,Road,Road" });
        }
    }

    [Fact]
    public void ABigDeckIsLaidInFaster()
    {
        var config = GameInfoManager.Main.GameData;
        var task = T.LoadCardInfos("Big", CancellationToken.None);
        // Allows each of 12 short waits to overrun by a frame: 12/60 is 0.2 seconds, and with the
        // 0.05 spare it makes 0.25 on top of the waits and one move.
        _f.Host.StepSeconds(12 * (config.sendCardFastWaitTime + 1f / 60) + config.sendCardMoveTime + 0.05f);
        Assert.True(task.IsCompleted);
        // Guards the test's own meaning: the time granted above must be shorter than 11 normal
        // waits, or a deck laid in at the normal pace could pass as well.
        Assert.True(12 * config.sendCardFastWaitTime + 0.3f < 11 * config.sendCardWaitTime);
    }

    /// <summary>
    /// Deals step by step. Each step that leaves more to deal queues a "placesend" line; the story is stopped
    /// after each step so that line never deals beside the test's own next step.
    /// </summary>
    private void DealAll()
    {
        var steps = 0;
        // The limit of 20 steps keeps a deal that does not finish from hanging the run; the
        // caller's asserts then fail instead.
        while (T.GetSendData().canSend && steps++ < 20)
        {
            _f.Run(T.PlaceSend(CancellationToken.None));
            global::Manager.StoryManager.Main.Stop();
        }
        _f.Host.StepSeconds(3);
    }

    [Fact]
    public void DealingFillsTheFivePlaceSlotsAndTheTaskStack()
    {
        // With this event slots 3 and 4 are open as well, so the five cards of the composition
        // that are not tasks all find a place.
        _f.Battle.Events.Add("CarRun");
        _f.Run(T.LoadCardInfos("Test", CancellationToken.None));
        // Copied before dealing, since the deck list is emptied, and reversed to give the order of
        // drawing.
        var order = T.PlaceCardBase.AsEnumerable().Reverse().ToList();

        DealAll();

        Assert.Empty(T.PlaceCardBase);
        // Slots are filled from 0 upwards, so the order of drawing without the tasks is exactly
        // the order of the slots.
        Assert.Equal(order.Where(c => !c.IsTask), T.PlaceCards);
        Assert.Equal(order.Where(c => c.IsTask), T.TaskCards);
        for (var i = 0; i < 5; i++)
        {
            var card = T.PlaceCards[i]!;
            var slot = _f.Level.PlaceContent.Find("Positions/" + i)!;
            Assert.Same(_f.Level.PlaceContent, card.Node.Parent);
            Assert.Equal(new Vector2(slot.Position.X, slot.Position.Y), new Vector2(card.Node.Position.X, card.Node.Position.Y));
            Assert.Equal("Down", card.animator.GetCurrentStateName(0));
        }
        Assert.Same(_f.Level.TaskContent, T.TaskCards[0].Node.Parent);
        Assert.Equal(new[] { "Herald" }, _f.Battle.StartTurnCards.Select(c => c.Key));
        // A step that leaves more to deal queues the next one; the queued steps deal beside the test's own.
        Assert.Contains(_f.Messages, m => m.Message.Contains("\nplacesend"));
    }

    [Fact]
    public void WithoutTheCarOnlyThreeSlotsAreDealtAndAFaceDownCardIsTurnedUp()
    {
        _f.Run(T.LoadCardInfos("Test", CancellationToken.None));
        DealAll();
        Assert.Equal(3, T.PlaceCards.Count(c => c != null));
        // Six cards, of which at most three go to slots and one to the task stack, so at least two
        // remain.
        Assert.NotEmpty(T.PlaceCardBase);
        // Cards are left in the deck, but no open slot is free and nothing lies face down.
        Assert.False(T.GetSendData().canSend);

        var hidden = T.PlaceCards[1]!;
        hidden.InGoto = true;
        var before = T.PlaceCardBase.Count;
        _f.Run(T.PlaceSend(CancellationToken.None));
        Assert.False(hidden.InGoto);
        Assert.Same(hidden, T.PlaceCards[1]);
        // Turning up a card uses the step without drawing, so the deck keeps its count.
        Assert.Equal(before, T.PlaceCardBase.Count);
    }

    [Fact]
    public void ACardCreatedInAnOccupiedSlotCoversTheOldOne()
    {
        var old = _f.Card("Road");
        T.PlaceCards[2] = old;
        _f.Run(T.CreatePlaceCard("Herald", 2, CancellationToken.None));

        var card = T.PlaceCards[2]!;
        Assert.Equal("Herald", card.Key);
        Assert.Same(old, card.ChildCard);
        Assert.True(old.IsLive);
        Assert.Equal("IdleDisable", old.animator.GetCurrentStateName(0));
        // The occupied slot is reported as an error, yet the creation carries on and keeps the old
        // card, disabled, beneath the new one.
        Assert.Contains("PlaceCard 2 不为空！", _f.Errors);
        Assert.Same(_f.Level.PlaceContent, card.Node.Parent);
        Assert.Equal(2, _f.Jobs.Sent.Count(c => c == card)); // inside its send lines and once after
        // The send lines start with the card's pulse, which takes its pause.
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(1, StoryManager.Main.GetStoryData("sent"));
    }

    [Fact]
    public void ACreatedTaskGoesOnTopOfTheStack()
    {
        var lower = _f.Card("Quest");
        T.TaskCards.Add(lower);
        _f.Run(T.CreateTaskCard("Quest", CancellationToken.None));
        Assert.Equal(2, T.TaskCards.Count);
        var top = T.TaskCards[^1];
        Assert.Equal((new Vector2(0, 2), "IdleDisable"), (top.LastPosition, lower.animator.GetCurrentStateName(0)));
        // A created task does not go through the send job, unlike a card created in a place slot.
        Assert.Empty(_f.Jobs.Sent);
    }

    [Fact]
    public void ThePlayerEntersInTheCentreSlot()
    {
        var task = T.InitPlayer("Player", 1, CancellationToken.None);
        // The entrance is started without waiting for it. After one frame the card exists but is
        // still invisible.
        _f.Host.Step();
        var body = T.PlayerCard!.Node.Find("Body")!.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, body.Alpha, 3);
        // Brackets the length of the entrance: apart from the first frame it is still running
        // after 1.15 seconds and done by 1.25.
        _f.Host.StepSeconds(1.15f);
        Assert.False(task.IsCompleted);
        _f.Host.StepSeconds(0.1f);
        Assert.True(task.IsCompleted);
        var player = T.PlayerCard!;
        // Unseen before its entrance, on the board after it.
        Assert.Equal(1f, body.Alpha, 3);
        Assert.Equal(("Player", CardStatusType.Player), (player.Key, player.CardStatus));
        Assert.Same(player, T.PlayerCards[1]);
        var slot = _f.Level.PlayerContent.Find("Positions/1")!;
        Assert.Equal(slot.Position.X, player.Node.Position.X, 3);

        // The fast way returns the card in place at once, with no task to run. T reads the
        // fixture's current table each time, so from here on it means the new one.
        var restored = _f.NewTable().CreatePlayerCardFast("Player", 1);
        Assert.Same(restored, T.PlayerCard);
        Assert.Same(_f.Level.PlayerContent, restored.Node.Parent);
    }

    /// <summary>
    /// Makes Herald the next card to be drawn and starts one step. The step is handed back still
    /// running, so the caller can kill the card on its way and must then drive the task itself.
    /// </summary>
    private (CardObject Card, Task Step) DealHerald()
    {
        var card = _f.Card("Herald");
        T.PlaceCardBase.Add(card);
        return (card, T.PlaceSend(CancellationToken.None));
    }

    [Fact]
    public void ACardKilledInFlightNeverArrives()
    {
        // Created into a slot: no turn-up, no send lines, no send hook; the awaiter is still released.
        var created = T.CreatePlaceCard("Herald", 0, CancellationToken.None);
        _f.Host.Step(5);
        var card = T.PlaceCards[0]!;
        _f.Run(card.Died(DiedType.FireDied));
        _f.Run(created);
        _f.Host.StepSeconds(1.5f);
        // Nothing that was still to come in the creation may overwrite the death animation.
        Assert.Equal("FireFade", card.animator.GetCurrentStateName(0));
        Assert.Empty(_f.Jobs.Sent);
        Assert.Equal(0, StoryManager.Main.GetStoryData("sent"));

        // Dealt from the deck: the dealing step ends and the dead card is not kept for the turn's send lines.
        var (dealt, send) = DealHerald();
        _f.Host.Step(5);
        // The death is not awaited, so it runs beside the dealing step and both have to cope with
        // each other.
        _ = dealt.Died(DiedType.ScaleDied);
        _f.Run(send);
        _f.Host.StepSeconds(1.5f);
        // Herald is a card that a normal deal does keep here, so the empty list shows that its
        // death was noticed.
        Assert.Empty(_f.Battle.StartTurnCards);
        Assert.Equal("ScaleFade", dealt.animator.GetCurrentStateName(0));
    }

    [Fact]
    public void ACardKilledWhileItTurnsUpKeepsItsDeath()
    {
        var (dealt, send) = DealHerald();
        // Being under the place content marks the landing. Ten more frames put the kill in the
        // middle of the turn-up, a later moment than in the test above.
        Assert.True(_f.Host.StepUntil(() => dealt.Node.Parent == _f.Level.PlaceContent, 120));
        _f.Host.Step(10);
        _ = dealt.Died(DiedType.FireDied);
        _f.Run(send);
        _f.Host.StepSeconds(1.5f);
        Assert.Empty(_f.Battle.StartTurnCards);
        // A finished turn-up would leave the card in Down, so FireFade shows that it did not
        // overwrite the death.
        Assert.Equal("FireFade", dealt.animator.GetCurrentStateName(0));
    }
}
