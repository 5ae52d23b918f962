/*
 * Checks that CardManager.ChangeController swaps the cards of one board for those of another and
 * later puts them back unchanged. LayBoardZero builds a populated board 0; the tests then start a
 * switch, step a few frames to look at it in progress, and run the task to its end. A switched-out
 * card waits in the level's save container, and its LastPosition keeps the place it returns to.
 * The other tests cover a face-down card, refused indexes and boards with nothing to move.
 */
using System.Numerics;
using Config;
using Manager;

namespace Game.Tests.Cards;

public sealed class BoardSwitchTests : IDisposable
{
    private readonly CardFixture _f = new();
    public void Dispose() => _f.Dispose();

    private CardManager T => _f.Table;
    private GameDataConfig Data => GameInfoManager.Main.GameData;

    // Board 0: a place stack of two, a side card, a deck of two and a task stack of two.
    private List<CardObject> LayBoardZero()
    {
        var level = _f.Level;
        var covered = _f.Resting("Road", level.PlaceContent, new Vector2(-200, 300));
        var top = _f.Resting("Street", level.PlaceContent, new Vector2(-200, 301));
        // Only the top card sits in PlaceCards; the switch must reach the covered one through
        // ChildCard.
        top.ChildCard = covered;
        T.PlaceCards[0] = top;
        var side = _f.Resting("Charm", level.PlayerContent, new Vector2(-300, -200), CardStatusType.Player);
        T.PlayerCards[0] = side;
        T.PlaceCardBase.Add(_f.Resting("Road", level.PlaceBaseContent, new Vector2(0, 0)));
        T.PlaceCardBase.Add(_f.Resting("Ghost", level.PlaceBaseContent, new Vector2(0, 1)));
        T.TaskCards.Add(_f.Resting("Quest", level.TaskContent, new Vector2(0, 0)));
        T.TaskCards.Add(_f.Resting("Quest", level.TaskContent, new Vector2(0, 1)));
        // The tests index this order: 0 covered, 1 top, 2 side card, 3 and 4 the deck, 5 and 6 the
        // task stack with its top last.
        return new List<CardObject> { covered, top, side, T.PlaceCardBase[0], T.PlaceCardBase[1], T.TaskCards[0], T.TaskCards[1] };
    }

    [Fact]
    public void ABoardSwitchedOutAndBackRestsWhereItLay()
    {
        var zero = LayBoardZero();
        // The parents are noted before the switch moves all the cards into one container, so the
        // return can be checked card by card.
        var layers = zero.Select(c => c.Node.Parent).ToList();
        // This card belongs to slot 1, so it must turn up as that board's player once the switch
        // is done.
        var player = T.CreatePlayerCard(1, "Player");

        var task = T.ChangeController(1, true, 0.2f, 0.2f);
        _f.Host.Step(3);
        // Mid-switch: board 0 lifts into the save container, its first card drawn on top.
        Assert.All(zero, c => Assert.Same(_f.Level.SaveContent, c.Node.Parent));
        // Seven cards share the container, so the last sibling index is 6, and it belongs to the
        // top card of the place stack.
        Assert.Equal(zero.Count - 1, zero[1].Node.SiblingIndex);
        _f.Run(task);
        Assert.Equal(1, T.CardControlIndex);
        Assert.All(T.PlaceCards, Assert.Null);
        Assert.Null(T.PlayerCards[0]);
        Assert.Same(player, T.PlayerCards[1]);
        // Another 0.3 s of frames, longer than the 0.2 s given to the switch, passes before the
        // lifted poses are compared.
        _f.Host.StepSeconds(0.3f);
        foreach (var card in zero)
        {
            Assert.Equal(Data.cardUpZ, card.Node.LocalPosition.Z, 2);
            Assert.Equal(Data.handSelectScale, card.Node.LocalScale.X, 3);
        }
        // Cards off the origin are pushed outwards, away from it.
        Assert.True(zero[0].Node.LocalPosition.X < zero[0].LastPosition.X - Data.cardUpDistance * 0.5f);

        _f.Run(T.ChangeController(0, true, 0.2f, 0.2f));
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(0, T.CardControlIndex);
        for (var i = 0; i < zero.Count; i++)
        {
            var card = zero[i];
            Assert.Same(layers[i], card.Node.Parent);
            // Depth returns to 0 from cardUpZ, and the flat position must equal LastPosition
            // exactly.
            Assert.Equal(new Vector3(card.LastPosition, 0), card.Node.LocalPosition);
            Assert.Equal(Data.handScale, card.Node.LocalScale.X, 3);
            Assert.Equal(0f, card.Node.LocalRotationZ, 3);
        }
        // A stack is drawn bottom first; the top task face up, the covered task and the deck face down.
        Assert.True(zero[0].Node.SiblingIndex < zero[1].Node.SiblingIndex);
        Assert.True(zero[5].Node.SiblingIndex < zero[6].Node.SiblingIndex);
        // Read in the order of LayBoardZero: the place stack and side card are Down, both deck
        // cards and the lower task ReversalDown, the top task Down.
        Assert.Equal(new[] { "Down", "Down", "Down", "ReversalDown", "ReversalDown", "ReversalDown", "Down" },
            zero.Select(c => c.animator.GetCurrentStateName(0)));
    }

    [Fact]
    public void AFaceDownCardStaysFaceDownThroughASwitch()
    {
        var hidden = _f.Resting("Road", _f.Level.PlaceContent, new Vector2(0, 300));
        // InGoto makes the switch use the reversed animations: ReversalUp when lifted and
        // ReversalDownCanHover when laid back, where an open place card ends in Down.
        hidden.InGoto = true;
        T.PlaceCards[1] = hidden;
        var task = T.ChangeController(1, false, 0.1f, 0.1f);
        _f.Host.Step();
        Assert.Equal("ReversalUp", hidden.animator.GetCurrentStateName(0));
        _f.Run(task);
        _f.Run(T.ChangeController(0, false, 0.1f, 0.1f));
        Assert.Equal("ReversalDownCanHover", hidden.animator.GetCurrentStateName(0));
    }

    [Theory]
    [InlineData(0, "ChangeController 0 is equal")]
    [InlineData(2, "ChangeController 2 不存在")]
    [InlineData(-1, "ChangeController -1 不存在")]
    public void ASwitchToTheActiveOrAnUnknownBoardIsRefused(int index, string error)
    {
        var zero = LayBoardZero();
        var task = T.ChangeController(index, true, 0.2f, 0.2f);
        // The refusal completes the task before any frame is stepped, and neither the active index
        // nor a card's parent changes.
        Assert.True(task.IsCompleted);
        Assert.Contains(error, _f.Errors);
        Assert.Equal(0, T.CardControlIndex);
        Assert.DoesNotContain(zero, c => c.Node.Parent == _f.Level.SaveContent);
    }

    [Fact]
    public void EmptyBoardsSwitchAtOnce()
    {
        // With no card to move, one frame is enough despite the 0.2 s durations.
        var task = T.ChangeController(1, true, 0.2f, 0.2f);
        _f.Host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, T.CardControlIndex);
    }
}
