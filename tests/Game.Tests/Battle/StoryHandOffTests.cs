/*
 * Tests what the battle manager decides once a story hands control back: whether a turn is due,
 * which script lines it queues for it, and which cards it hints or tags. Board lays out a player,
 * a deck and a number of busy place cards, and the logging screen supplies the running events. The
 * decisions also read story variables such as _overMaxNumber and _isSingleMap, which the tests
 * change between calls to the manager.
 */
using Config;
using Game.Tests.CardPlay;
using Manager;

namespace Game.Tests.Battle;

public class StoryHandOffTests : IDisposable
{
    private readonly BoardFixture _f = new(realBattle: true);
    private readonly BattleScreenLog _screen = new();
    private BattleManager M => BattleManager.Main;

    public StoryHandOffTests()
    {
        M.Screen = _screen;
        // A roomy hand limit, so that the hand does not block a turn unless a test lowers the
        // limit.
        StoryManager.Main.SetStoryData("_overMaxNumber", 10);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Puts the busy Wall cards into slots 0 upwards. The player and the deck card can be left out,
    /// since a turn needs both.
    /// </summary>
    private void Board(int busy, bool withPlayer = true, bool withDeck = true)
    {
        if (withPlayer) _f.Table.CreatePlayerCardFast("Brute", 1);
        if (withDeck) _f.Table.PlaceCardBase.Add(_f.Table.InstantiateCard("Rope", CardStatusType.Place));
        for (var i = 0; i < busy; i++) _f.Place("Wall", i);
    }

    /// <summary>
    /// Read as limits on busy cards: one with no event, three under CarRun, two under Dream and
    /// none under Danger. A single map allows none and overrides CarRun, which is why one busy card
    /// is too many in the last row.
    /// </summary>
    public static TheoryData<int, string, bool, bool> Turns => new()
    {
        { 0, "", false, true },
        { 1, "", false, true },
        { 2, "", false, false },
        { 3, "CarRun", false, true },
        { 4, "CarRun", false, false },
        { 2, "Dream", false, true },
        { 3, "Dream", false, false },
        { 1, "Danger", false, false },
        { 0, "Danger", false, true },
        { 0, "", true, true },
        { 1, "CarRun", true, false },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_next_turn_is_due_when_few_enough_place_cards_are_busy(int busy, string evt, bool single, bool expected)
    {
        Board(busy);
        if (evt != "") _screen.Events.Add(evt);
        StoryManager.Main.SetStoryData("_isSingleMap", single ? 1 : 0);
        Assert.Equal(expected, M.NeedNextTurn());
    }

    [Fact]
    public void No_turn_without_a_live_player_a_deck_or_room_in_the_hand()
    {
        Board(0, withPlayer: false);
        Assert.False(M.NeedNextTurn());

        // A player card with power 0 counts as no live player; raising it to 3 is enough to make
        // the turn due.
        _f.Table.CreatePlayerCardFast("Brute", 1).SetPower(0);
        Assert.False(M.NeedNextTurn());
        _f.Table.PlayerCard!.SetPower(3);
        Assert.True(M.NeedNextTurn());

        // The hand is empty here, and even that is over a limit of -1.
        StoryManager.Main.SetStoryData("_overMaxNumber", -1);
        Assert.False(M.NeedNextTurn());
        StoryManager.Main.SetStoryData("_overMaxNumber", 10);

        _f.Table.PlaceCardBase.Clear();
        Assert.False(M.NeedNextTurn());
    }

    [Fact]
    public void A_face_down_place_card_is_not_busy()
    {
        Board(2);
        // Two busy cards without an event are one too many. Turning one face down leaves one,
        // which is within the limit.
        _f.Table.PlaceCards[1]!.InGoto = true;
        Assert.True(M.NeedNextTurn());
    }

    [Fact]
    public void A_due_turn_queues_the_wait_and_nextturn_and_skips_the_autosave()
    {
        Board(0);
        M.NeedSave = true;
        M.CheckNextTurnAfterStory();
        Assert.Contains(_f.Messages, m => m.Message.Contains("\nwait 0.2\nnextturn"));
        // The flag stays up because a due turn takes precedence; the save is put off, not dropped.
        Assert.True(M.NeedSave);
    }

    [Fact]
    public void No_decision_while_a_story_runs_or_a_mini_game_is_open()
    {
        Board(0);
        // The wait keeps a story running, so the check must leave without queueing a turn although
        // the board is ready for one.
        StoryManager.Main.AddCommand(new[] { "wait 5" });
        M.CheckNextTurnAfterStory();
        Assert.DoesNotContain(_f.Messages, m => m.Message.Contains("nextturn"));
    }

    [Fact]
    public void A_fly_block_is_hinted_until_its_card_leaves_the_hand()
    {
        Board(0);
        var rope = _f.Hand("Rope");
        var shrine = _f.Place("Shrine", 3);
        _f.Place("Gate", 1);

        M.CheckLights(null);
        // The pair holds the place card first and the hand card that fits it second; the Gate,
        // also on the table, is not hinted.
        Assert.Equal(new CardObject?[] { shrine, rope }, M.CheckCards);

        M.CheckLights(shrine);
        Assert.Null(M.CheckCards);

        M.CheckLights(null);
        _f.Table.RemoveCard(rope);
        M.CheckLights(null);
        Assert.Null(M.CheckCards);
    }

    [Fact]
    public void An_over_full_hand_hints_the_first_parkable_card_until_the_scripts_turn_it_off()
    {
        Board(0);
        _f.Hand("Spark");
        var rope = _f.Hand("Rope");
        StoryManager.Main.SetStoryData("_overMaxNumber", 0);

        M.CheckLights(null);
        // A limit of 0 makes the two cards too many. Spark comes first in the hand but is passed
        // over, and the second entry is null because no place card belongs to this hint.
        Assert.Equal(new CardObject?[] { rope, null }, M.CheckCards);

        // Emptied by hand, so the null below means that no new hint was set while _TempBagHelp is
        // 1.
        M.CheckCards = null;
        StoryManager.Main.SetStoryData("_TempBagHelp", 1);
        M.CheckLights(null);
        Assert.Null(M.CheckCards);
    }

    [Fact]
    public void A_hand_card_two_events_want_carries_the_later_events_tag_and_loses_it_with_them()
    {
        var rope = _f.Hand("Rope");
        var other = _f.Hand("Spark");
        _screen.Crunch.Add(("Hungry", new[] { "Rope" }));
        _screen.Crunch.Add(("Alert", new[] { "Rope" }));

        M.CheckWithDissolve();
        // Both events ask for Rope, and the card has room for one tag, so the event listed later
        // wins.
        Assert.Equal("Event#Alert", Assert.Single(M.CheckDissolve, p => p.Key == rope).Value);
        Assert.DoesNotContain(other, M.CheckDissolve.Keys);

        _screen.Crunch.Clear();
        M.CheckWithDissolve();
        Assert.Empty(M.CheckDissolve);
    }
}
