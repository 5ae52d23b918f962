/*
 * Checks the moves into and out of the deck: a new composition laid on top or turned under, a
 * single card put in at a depth, the place row sent back, and the pile flown to an anchor and home
 * again. PlaceCardBase runs from bottom to top, and after a move each card's rest position must
 * match its list index again. Tests start a move, in places step partway to look at it, then run
 * it to its end and step a little longer before checking the resting state.
 */
using System.Numerics;
using Config;
using Manager;

namespace Game.Tests.Cards;

public sealed class DeckMoveTests : IDisposable
{
    private readonly CardFixture _f = new(deck: CardFixture.Decks);
    public void Dispose() => _f.Dispose();

    private CardManager T => _f.Table;
    private GameDataConfig Data => GameInfoManager.Main.GameData;

    /// <summary>
    /// Sets a card at rest on top of the deck. The height is the count before the card is added, so
    /// the first lies at 0 and the second at 1, just as AssertLaidIn expects.
    /// </summary>
    private CardObject DeckCard(string key)
    {
        var card = _f.Resting(key, _f.Level.PlaceBaseContent, new Vector2(0, T.PlaceCardBase.Count));
        T.PlaceCardBase.Add(card);
        return card;
    }

    private static string[] Keys(IEnumerable<CardObject> cards) => cards.Select(c => c.Key).ToArray();

    /// <summary>
    /// Checks that the deck has no gap or overlap: the card at index i lies under the deck's
    /// content at height i, both as remembered and as actually placed.
    /// </summary>
    private void AssertLaidIn()
    {
        for (var i = 0; i < T.PlaceCardBase.Count; i++)
        {
            var card = T.PlaceCardBase[i];
            Assert.Same(_f.Level.PlaceBaseContent, card.Node.Parent);
            Assert.Equal(new Vector2(0, i), card.LastPosition);
            Assert.Equal(new Vector3(0, i, 0), card.Node.LocalPosition);
        }
    }

    [Fact]
    public void ANewCompositionShowsAsARowAndGoesOnTopDrawnStepByStep()
    {
        var old = DeckCard("Mute");
        var task = T.AddCardInfos("Test", true, CancellationToken.None);
        _f.Host.StepSeconds(0.55f);

        // Six cards stand in a row of the largest width, under the low mask, in no list yet.
        var row = _f.Level.LowMaskTop.GetComponentsInChildren<CardObject>();
        // Six cards over a width of 520 have five gaps of 104: -260, -156, -52 and so on. They are
        // sorted because the row's order is not what is checked.
        Assert.Equal(new[] { -260f, -156f, -52f, 52f, 156f, 260f }, row.Select(c => c.LastPosition.X).Order());
        Assert.All(row, c => Assert.Equal(Data.createNewCardY, c.LastPosition.Y));
        // The new cards are on show but do not belong to the deck yet, so nothing can be drawn
        // from them at this point.
        Assert.Equal(new[] { old }, T.PlaceCardBase);
        Assert.Equal(1f, _f.Level.lowMaskCg.Alpha, 3);

        _f.Run(task);
        _f.Host.StepSeconds(0.5f);
        var keys = Keys(T.PlaceCardBase);
        // The old card stays at the bottom; the first step lies on top, the last step just above the old card.
        Assert.Equal("Mute", keys[0]);
        Assert.Equal("Torch", keys[1]);
        Assert.Equal(new[] { "Quest", "Street", "Street" }, keys[2..5].Order());
        Assert.Equal(new[] { "Herald", "Road" }, keys[5..].Order());
        AssertLaidIn();
        Assert.All(T.PlaceCardBase.Skip(1), c => Assert.Equal("ReversalDown", c.animator.GetCurrentStateName(0)));
        Assert.Equal(0f, _f.Level.lowMaskCg.Alpha, 3);
        // Fading the mask is not enough: an invisible mask that still blocked raycasts would go on
        // swallowing input.
        Assert.False(_f.Level.lowMaskCg.BlocksRaycasts);
    }

    [Fact]
    public void ANewCompositionTurnedUnderTheDeckKeepsTheTopAndStartsFromTheBottom()
    {
        var old = DeckCard("Mute");
        _f.Run(T.AddCardInfos("Test", false, CancellationToken.None));
        _f.Host.StepSeconds(0.5f);

        var keys = Keys(T.PlaceCardBase);
        Assert.Same(old, T.PlaceCardBase[^1]);
        // Turned under, the composition is the other way up: the first step lies at the very
        // bottom and Torch directly below the old top card. Drawing therefore gives Mute, then
        // Torch, and the first step last.
        Assert.Equal(new[] { "Herald", "Road" }, keys[..2].Order());
        Assert.Equal(new[] { "Quest", "Street", "Street" }, keys[2..5].Order());
        Assert.Equal("Torch", keys[5]);
        Assert.All(T.PlaceCardBase, c => Assert.Same(_f.Level.PlaceBaseContent, c.Node.Parent));
        Assert.All(T.PlaceCardBase, c => Assert.Equal(CardStatusType.Place, c.CardStatus));
    }

    [Fact]
    public void ARowOfOneStandsInTheMiddle()
    {
        var task = T.AddCardInfos("One", true, CancellationToken.None);
        _f.Host.StepSeconds(0.2f);
        var card = Assert.Single(_f.Level.LowMaskTop.GetComponentsInChildren<CardObject>());
        // A single card has no gap to divide the width by, so it is a case of its own and stands
        // at x 0.
        Assert.Equal(new Vector2(0, Data.createNewCardY), card.LastPosition);
        _f.Run(task);
        Assert.Equal(new[] { "Ghost" }, Keys(T.PlaceCardBase));
    }

    /// <summary>
    /// First is the top, so the index equals the old count, and End is the bottom, 0. The Normal
    /// rows agree with half the count rounded down: 0, 0 and 1 for decks of 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, CardManager.CreatePlaceBaseIndex.Normal, 0)]
    [InlineData(1, CardManager.CreatePlaceBaseIndex.Normal, 0)]
    [InlineData(2, CardManager.CreatePlaceBaseIndex.Normal, 1)]
    [InlineData(3, CardManager.CreatePlaceBaseIndex.First, 3)]
    [InlineData(3, CardManager.CreatePlaceBaseIndex.End, 0)]
    public void ASingleCardGoesIntoTheDeckAtItsDepth(int deck, CardManager.CreatePlaceBaseIndex where, int expected)
    {
        for (var i = 0; i < deck; i++) DeckCard("Road");
        var card = _f.Run(T.CreatePlaceBase("Ghost", new Vector3(100, 100, 0), CancellationToken.None, where));
        _f.Host.StepSeconds(0.4f);

        Assert.Equal(deck + 1, T.PlaceCardBase.Count);
        Assert.Same(card, T.PlaceCardBase[expected]);
        Assert.Equal(expected, card.Node.SiblingIndex);
        // Also shows that the cards above the new one moved up: with End, the three old cards go
        // from heights 0 to 2 to heights 1 to 3.
        AssertLaidIn();
    }

    [Fact]
    public void ClearingThePlaceRowSendsTheStacksUnderTheDeckAndThenEmptiesIt()
    {
        DeckCard("Road");
        var covered = _f.Card("Road");
        var top = _f.Card("Street");
        top.ChildCard = covered;
        T.PlaceCards[0] = top;
        T.PlaceCards[3] = _f.Card("Herald");
        // Collected now, because the slots and later the deck are emptied and could not lead back
        // to the cards.
        var all = new[] { T.PlaceCardBase[0], covered, top, T.PlaceCards[3]! };

        var back = T.BackPlaceCards(CancellationToken.None);
        _f.Run(back);
        Assert.All(T.PlaceCards, Assert.Null);
        // One card was in the deck, and Street, the Road it covered and Herald join it. The
        // covered card gets an entry of its own.
        Assert.Equal(4, T.PlaceCardBase.Count);
        Assert.All(all, c => Assert.True(c.IsLive));

        _f.Run(T.ClearPlaceCards(CancellationToken.None));
        _f.Host.Step(2);
        Assert.Empty(T.PlaceCardBase);
        Assert.All(all, c => Assert.True(c.IsDestroyed || c.Node.IsDestroyed));
    }

    [Fact]
    public void EmptyingTheDeckEndsWhenACardIsKilledOnItsWayToTheAnchor()
    {
        var cards = new[] { DeckCard("Road"), DeckCard("Street"), DeckCard("Herald") };
        var clear = T.ClearPlaceCards(CancellationToken.None);
        // Steps until a first card has left the deck list, with a cap of 600 in case that does not
        // happen.
        _f.Host.StepUntil(() => T.PlaceCardBase.Count < cards.Length, 600);
        var flying = cards.Where(c => c.Node.Parent == _f.Level.CreateNewCardContent && c.IsLive).ToList();
        // Without a living card in flight the rest of the test would prove nothing.
        Assert.NotEmpty(flying);

        // Clearing the board takes the cards in flight, which are in no list any more.
        _f.Run(T.ClearPlaceAndTaskAndRemoveCard(-1, CancellationToken.None));
        // The clearing was waiting for cards that are now dead, and it must still come to its end.
        _f.Run(clear);
        _f.Host.Step(2);
        Assert.Empty(T.PlaceCardBase);
        Assert.All(cards, c => Assert.True(c.IsDestroyed || c.Node.IsDestroyed));
    }

    [Fact]
    public void APileFliesToTheAnchorAndBackToItsRestPoses()
    {
        var cards = new[] { DeckCard("Road"), DeckCard("Street"), DeckCard("Herald") };
        _f.Run(T.MovePlaceBaseToCreatePosition(T.PlaceCardBase, CancellationToken.None));
        _f.Host.StepSeconds(0.3f);
        Assert.All(cards, c => Assert.Same(_f.Level.CreateNewCardContent, c.Node.Parent));
        Assert.All(cards, c => Assert.Equal(Vector3.Zero, c.Node.LocalPosition));
        // The top card is drawn in front.
        Assert.Equal(2, cards[2].Node.SiblingIndex);
        // The flight moves nodes and leaves the deck list, with its order, untouched.
        Assert.Equal(cards, T.PlaceCardBase);

        _f.Run(T.MovePlaceBaseToLastPosition(T.PlaceCardBase, _f.Level.PlaceBaseContent, true, CancellationToken.None));
        _f.Host.StepSeconds(0.3f);
        AssertLaidIn();
        Assert.All(cards, c => Assert.Equal("ReversalDown", c.animator.GetCurrentStateName(0)));
    }
}
