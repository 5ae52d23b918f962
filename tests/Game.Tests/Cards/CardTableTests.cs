/*
 * Checks the card table's bookkeeping: player slots, lookups by key and by buff, index and
 * removal, hand order, the target light and clearing. xUnit builds a new instance of the class for
 * each case, so every case starts on its own CardFixture and Dispose tears it down. Most tests
 * write cards straight into the table's lists and slots, without dealing, and then ask the table
 * about them. Within a test the order of steps matters, because later asserts build on cards
 * placed earlier.
 */
using System.Reflection;
using Config;
using Manager;
using Story;

namespace Game.Tests.Cards;

public sealed class CardTableTests : IDisposable
{
    private readonly CardFixture _f = new();
    public void Dispose() => _f.Dispose();

    private CardManager T => _f.Table;

    /// <summary>
    /// Switches boards by writing the private index through reflection, so nothing else about the
    /// table changes. The field is found by its name as a string: renaming it still compiles, and
    /// then SetValue fails on null at run time.
    /// </summary>
    private void SetActiveBoard(int index) =>
        typeof(CardManager).GetField("cardControlIndex", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(T, index);

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void PlayerSlotsOutsideZeroToTwoAreRefused(int index)
    {
        // Reading and writing are guarded separately, so each is tried with the index just below
        // and just above the range 0 to 2.
        var get = Assert.Throws<ArgumentOutOfRangeException>(() => T.PlayerCards[index]);
        var set = Assert.Throws<ArgumentOutOfRangeException>(() => T.PlayerCards[index] = null);
        Assert.Equal(("index", "index"), (get.ParamName, set.ParamName));
    }

    [Fact]
    public void PlayerSlotsShareTheCentreAcrossBoards()
    {
        var side = _f.Card("Road", CardStatusType.Player);
        var centre = _f.Card("Player", CardStatusType.Player);
        T.PlayerCards[0] = side;
        T.PlayerCards[1] = centre;
        Assert.Equal(new[] { side, centre, null }, T.PlayerCards.ToArray());
        Assert.Same(centre, T.PlayerCard);
        Assert.Equal(3, T.PlayerCards.Length);

        SetActiveBoard(1);
        // Slot 1 survives the switch while slot 0 reads null, so the centre is shared and the side
        // slots belong to a board.
        Assert.Equal(new[] { null, centre, null }, T.PlayerCards.ToArray());
        SetActiveBoard(0);
        // Back on board 0 the side card is found again at index 0: the switch hid it and did not
        // drop it.
        Assert.Equal(0, T.GetCardIndex(side));

        using var e = T.PlayerCards.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void LookUpByKeyFollowsNamesAndOnlyTheTopTask()
    {
        Assert.Null(T.GetFirstCardByKey("this"));
        var twin = _f.Card("Twin1");
        T.PlaceCards[2] = twin;
        // The card was made from Twin1 yet answers to Twin2, so the lookup does not compare with
        // the card's own key alone.
        Assert.Same(twin, T.GetFirstCardByKey("Twin2"));

        var lower = _f.Card("Quest");
        var upper = _f.Card("Herald");
        T.TaskCards.Add(lower);
        T.TaskCards.Add(upper);
        // The last entry of TaskCards is the top of the stack. Quest lies beneath Herald, so it is
        // not found.
        Assert.Null(T.GetFirstCardByKey("Quest"));
        Assert.Same(upper, T.GetFirstCardByKey("Herald"));

        var hand = _f.Card("Road", CardStatusType.Hand);
        var place = _f.Card("Road");
        T.HandCards.Add(hand);
        Assert.Same(hand, T.GetFirstCardByKey("Road"));
        T.PlaceCards[4] = place;
        // Both the hand and a place slot now hold a Road. The place card wins, although the hand
        // card was there first and was the answer a moment ago.
        Assert.Same(place, T.GetFirstCardByKey("Road"));
        T.PlaceCardBase.Add(_f.Card("Torch"));
        // Cards still in the deck take no part in the lookup.
        Assert.Null(T.GetFirstCardByKey("Torch"));
    }

    [Fact]
    public void LookUpByBuffTopTaskThenPlacesThenCentre()
    {
        Assert.Null(T.FirstCardHasCardBuff("ASPCurrency"));
        Assert.Contains("不存在拥有该buff，并且生效的卡牌", _f.Errors);
        // Counted after the failed search above, which logs an error, to show that the yes-or-no
        // form answers false without logging.
        var errors = _f.Errors.Count();
        Assert.False(T.AnyCardHasCardBuff("ASPCurrency"));
        Assert.Equal(errors, _f.Errors.Count());

        var centre = _f.Card("Money", CardStatusType.Player);
        T.PlayerCards[1] = centre;
        var place = _f.Card("Money");
        T.PlaceCards[3] = place;
        Assert.Same(place, T.FirstCardHasCardBuff("ASPCurrency"));
        T.PlaceCards[3] = null;
        Assert.Same(centre, T.FirstCardHasCardBuff("ASPCurrency"));
        var hidden = _f.Card("Money");
        T.TaskCards.Add(hidden);
        T.TaskCards.Add(_f.Card("Road"));
        // The Money in the task stack is covered by a Road, so it is passed over and the search
        // falls through to the centre.
        Assert.Same(centre, T.FirstCardHasCardBuff("ASPCurrency"));
    }

    [Fact]
    public void IndexAndRemovalByStatus()
    {
        var top = _f.Card("Road");
        var beneath = _f.Card("Street");
        top.ChildCard = beneath;
        T.PlaceCards[1] = top;
        // The covered card hangs on its parent as ChildCard and is in no slot itself, hence -1.
        Assert.Equal((1, -1), (T.GetCardIndex(top), T.GetCardIndex(beneath)));
        Assert.True(T.CardInPlace(top));
        T.RemoveCard(top);
        Assert.Null(T.PlaceCards[1]);
        // Removal empties the slot and leaves the link to the covered card as it was.
        Assert.Same(beneath, top.ChildCard);

        var hand = _f.Card("Money", CardStatusType.Hand);
        hand.SetPower(7);
        T.HandCards.Add(hand);
        T.HandCards.Add(_f.Card("Road", CardStatusType.Hand));
        StoryManager.Main.SetStoryData("_overMaxNumber", 2);
        T.RemoveCard(T.HandCards[1]);
        Assert.Equal(new[] { hand }, T.HandCards);
        // One card with power 7 is left, yet the label reads 3 of 2, so the first number is not a
        // plain count of cards. It is also up to date without a frame being stepped here.
        Assert.Equal("<color=#ff2020>3/2</color>", _f.Level.UIPanel.otherCardBaseText.Content);
        Assert.Equal(2, T.GetHandCardMaxNumber());

        var button = _f.Card("Road", CardStatusType.Button);
        // A button card is in none of the lists, so removing it has to pass without an exception.
        T.RemoveCard(button);
        Assert.Equal(-1, T.GetCardIndex(button));

        var lower = _f.Card("Quest");
        var upper = _f.Card("Quest");
        // Puts the lower task into the state a covered card has, so that the last assert can see
        // removal of the upper one wake it to Idle.
        lower.SetAnim("IdleDisable");
        T.TaskCards.AddRange(new[] { lower, upper });
        Assert.True(T.CardInPlace(upper));
        T.RemoveCard(upper);
        Assert.Equal(new[] { lower }, T.TaskCards);
        Assert.Equal("Idle", lower.animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// The index equals the number of hand cards that stay in front of the new one, which goes
    /// behind the last card of its own group. For Money, Charm, Road, Hero a Street belongs with
    /// Road, so it lands at 3, between Road and Hero.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Money", 0)]
    [InlineData(new[] { "Money", "Score" }, "Money", 1)]
    [InlineData(new[] { "Money", "Score" }, "Score", 2)]
    [InlineData(new[] { "Torch", "Money" }, "Blade", 0)]  // an ability skill before every other skill
    [InlineData(new[] { "Blade", "Torch", "Money", "Road" }, "Torch", 2)]
    [InlineData(new[] { "Blade", "Money", "Road" }, "Charm", 2)] // ability, not skill: after currency
    [InlineData(new[] { "Money", "Charm", "Road", "Hero" }, "Street", 3)]
    [InlineData(new[] { "Money", "Road" }, "Hero", 2)]
    public void HandOrderGroups(string[] hand, string key, int index)
    {
        // Cards are added as listed, with no sorting, so a new row must give a hand that is
        // already in group order.
        foreach (var k in hand) T.HandCards.Add(_f.Card(k, CardStatusType.Hand));
        Assert.Equal(index, T.GetCardNeedInsertBaseIndex(_f.Card(key, CardStatusType.Hand)));
    }

    [Fact]
    public void NewHandCardsJoinTheirGroupUnderTheHand()
    {
        T.GetHandCard("Road");
        T.GetHandCard("Money");
        Assert.Equal(new[] { "Money", "Road" }, T.HandCards.Select(c => c.Key));
        Assert.All(T.HandCards, c => Assert.Same(_f.Level.HandContent, c.Node.Parent));
        // Sibling order has to match list order, otherwise the hand would be drawn in a different
        // order from the one the table works with.
        Assert.Equal(new[] { 0, 1 }, T.HandCards.Select(c => c.Node.SiblingIndex));
        _f.Host.StepSeconds(1);
        Assert.Equal("<color=#ff2020>2/0</color>", _f.Level.UIPanel.otherCardBaseText.Content);
    }

    [Fact]
    public void TargetLightFollowsThePlaceChoice()
    {
        var a = _f.Card("Road");
        var b = _f.Card("Street");
        T.SetPlaceChoiceCard(a);
        Assert.True(a.cardLight.ActiveSelf);
        T.SetPlaceChoiceCard(b);
        Assert.Equal((false, true), (a.cardLight.ActiveSelf, b.cardLight.ActiveSelf));
        T.SetPlaceChoiceCard(null);
        Assert.Null(T.PlaceChoiceCard);
        Assert.False(b.cardLight.ActiveSelf);
    }

    [Fact]
    public void AnUnknownStatusCreatesNothing()
    {
        // Counts the nodes of the whole world first, so a half-built card left behind before the
        // exception would show as a difference.
        var before = _f.Host.World.Roots.Sum(CountNodes);
        Assert.Throws<NotImplementedException>(() => T.InstantiateCard("Road", (CardStatusType)7));
        Assert.Equal(before, _f.Host.World.Roots.Sum(CountNodes));
    }

    private static int CountNodes(Engine.Node n) => 1 + n.Children.Sum(CountNodes);

    [Fact]
    public void TheConditionLanguageSeesTheTable()
    {
        var money = _f.Card("Money", CardStatusType.Hand);
        money.SetPower(4);
        T.HandCards.Add(money);
        T.PlaceCards[0] = _f.Card("Road");
        Assert.Equal(4, StoryHooks.Board.GetPlayerCardValue("Money"));
        Assert.Same(T.PlaceCards[0], StoryHooks.Board.PlaceCards[0]);
        // Money's value is its power, 4, which meets the 3 asked for. The expression is evaluated
        // with no card of its own.
        Assert.True(StoryBoolFunctionUtil.GetIfExpressionValue("HasMoney(3)", (IConditionCard?)null));
    }

    [Fact]
    public void ClearEmptiesEverythingAndTheCardsDie()
    {
        var centre = _f.Card("Player", CardStatusType.Player);
        centre.ChildCard = _f.Card("Road", CardStatusType.Player);
        T.PlayerCards[1] = centre;
        T.PlayerCards[2] = _f.Card("Road", CardStatusType.Player);
        T.HandCards.Add(_f.Card("Money", CardStatusType.Hand));
        T.NpcCards.Add(_f.Card("Herald"));
        T.PlaceCards[0] = _f.Card("Street");
        T.PlaceCardBase.Add(_f.Card("Torch"));
        // Collected before Clear, because afterwards the lists no longer lead to the cards. The
        // child under the centre is included, since it has to die with its parent.
        var all = new[] { centre, centre.ChildCard!, T.PlayerCards[2]!, T.HandCards[0], T.NpcCards[0], T.PlaceCards[0]!, T.PlaceCardBase[0] };

        T.Clear();
        _f.Host.StepSeconds(3);

        Assert.Equal(new CardObject?[3], T.PlayerCards.ToArray());
        Assert.Empty(T.HandCards);
        Assert.Empty(T.NpcCards);
        Assert.Equal(new CardObject?[5], T.PlaceCards);
        Assert.Empty(T.PlaceCardBase);
        Assert.All(all, c => Assert.False(c.IsLive));
        // Clearing also unhooks the table from the condition language, which falls back to the
        // shared empty board.
        Assert.Same(EmptyConditionBoard.Instance, StoryHooks.Board);
    }
}
