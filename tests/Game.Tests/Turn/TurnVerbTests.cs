/*
 * Plays the turn-change verbs on a test board and checks the order of their requests, the buffs
 * they trigger and the turn counts they leave. RecordingTurn is installed as BattleTurn.Main and
 * writes requests to Calls, while NotingBuff writes buff triggers to a list shared by the cards of
 * a test. Tests lay out cards, let Play run the lines to their end and then compare those lists.
 * When a buff fails, the night mask must still be lifted and InNextTurn cleared.
 */
using System.Numerics;
using Game.Buff;
using Game.Tests.CardPlay;
using Manager;
using Story;

namespace Game.Tests.Turn;

/// <summary>The battle manager's turn side as the turn verbs see it, recording what they ask of it.</summary>
public sealed class RecordingTurn(CardManager table) : IBattleTurn
{
    /// <summary>
    /// Entries stand in the order of the requests, and tests compare whole lists, so recording one
    /// more request changes several expectations.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<string> Events { get; } = new();
    /// <summary>
    /// The same list instance that was handed out, so a test can see whether the event passes
    /// emptied it.
    /// </summary>
    public List<EventItem>? LastEventList { get; private set; }
    private readonly Dictionary<EventItem, string> _names = new();
    public bool Shown { get; set; } = true;

    public CardManager? Card => table;
    public bool IsBoardShown => Shown;
    public bool HasEvent(string key) => Events.Contains(key);
    public bool InNextTurn { get; set; }
    /// <summary>
    /// Shares the list of BattleHooks.Battle, so cards a test adds here are seen through both.
    /// </summary>
    public List<CardObject> StartTurnCards => BattleHooks.Battle.StartTurnCards;
    /// <summary>
    /// Both counters live in story variables, so they can be read and changed by script lines as
    /// well as through this class.
    /// </summary>
    public int Round { get => StoryManager.Main.GetStoryData("_round"); set => StoryManager.Main.SetStoryData("_round", value); }
    public int AllRound { get => StoryManager.Main.GetStoryData("_all_round"); set => StoryManager.Main.SetStoryData("_all_round", value); }
    public void ShowDarkMask() => Calls.Add("dark");
    public void HideDarkMask() => Calls.Add("light");
    public void OnNextTurn() => Calls.Add("jobs");
    public void AddTaskCommand(string trigger) => Calls.Add("tasks " + trigger);
    public void AddPropCommand(string key) => Calls.Add("prop " + key);
    public void AfterUseCardNextTurn() => Calls.Add("teach");

    public List<EventItem> GetEventItems()
    {
        // Notes x at the moment of the request, which tells a test whether a queued "set x=1" had
        // already run.
        Calls.Add("events x=" + StoryManager.Main.GetStoryData("x"));
        // A new list is built per request and Events is left as it is, so a later request offers
        // the same names again.
        LastEventList = new List<EventItem>();
        foreach (var name in Events)
        {
            var item = table.LevelMain.Node.World.CreateNode(name).AddComponent<EventItem>();
            _names[item] = name;
            LastEventList.Add(item);
        }
        return LastEventList;
    }

    public void TriggerDueEvents() { }

    /// <summary>
    /// Handles one event per call and returns false once the list is empty: with A and B the
    /// answers are true, true, false. Boom throws after it is recorded and before it is removed.
    /// </summary>
    public bool CheckEvent(List<EventItem> items)
    {
        if (items.Count == 0) return false;
        Calls.Add("event " + _names[items[0]]);
        if (_names[items[0]] == "Boom") throw new InvalidOperationException("event buff failed");
        items.RemoveAt(0);
        return true;
    }

    public void HideSkip() { }
    public void StartGame(string startTaskCard) => Calls.Add("start " + startTaskCard);
    public Vector3 GetActionFromPosition() => Vector3.Zero;
}

/// <summary>A buff logic that notes each turn trigger under its card's key, and may fail.</summary>
public sealed class NotingBuff(List<string> seen, string name, bool fail = false) : CardBuffBase
{
    public override Task OnEndTurn(CancellationToken cancellationToken)
    {
        // The trigger is noted before the failure, so a failing buff still shows up in the list.
        seen.Add("end " + name);
        return fail ? throw new InvalidOperationException("buff failed") : Task.CompletedTask;
    }

    public override Task OnStartTurn(CancellationToken cancellationToken)
    {
        seen.Add("start " + name);
        return Task.CompletedTask;
    }
}

public sealed class TurnVerbTests : IDisposable
{
    // A hand card that burns out on the countdown.
    private readonly BoardFixture _f = new(extraRows: BoardFixture.Row("Fuse", global::Config.CardType.Skill, 1, "ASPTransient"));
    private readonly RecordingTurn _turn;
    private readonly List<string> _seen = new();

    public TurnVerbTests()
    {
        // The field initializer has already built the board, so its table exists when
        // RecordingTurn takes it.
        _turn = new RecordingTurn(_f.Table);
        BattleTurn.Main = _turn;
    }

    public void Dispose()
    {
        // BattleTurn.Main is static and would carry this recorder into later tests.
        BattleTurn.Reset();
        _f.Dispose();
    }

    private StoryManager Story => StoryManager.Main;

    private void Play(params string[] lines)
    {
        // The null means the story has no from card. The wait is capped at 1800 frames, and the
        // last 15 log messages go into the failure text.
        Story.LoadScriptAndPlay(lines.Select(l => new VorakScriptLine(l)).ToList(), null);
        Assert.True(_f.Host.StepUntil(() => !Story.IsRun, 60 * 30), "the story did not end: " + string.Join(" | ", _f.Messages.TakeLast(15).Select(m => m.Message)));
    }

    /// <summary>
    /// Replaces the logic of the card's first buff, so the card must have at least one. Returns the
    /// card to let calls be chained.
    /// </summary>
    private CardObject Noted(CardObject card, string name, bool fail = false)
    {
        BoardFixture.SetBuffLogic(card, card.BuffObjects[0].Key, new NotingBuff(_seen, name, fail));
        return card;
    }

    /// <summary>
    /// Slot 1 is the centre, with 0 and 2 beside it. A second card created in an occupied slot lies
    /// on top of the first.
    /// </summary>
    private CardObject Player(int slot, string key = "Player")
    {
        Story.SetStoryData("_playerMaxPower", 5);
        var card = _f.Table.CreatePlayerCard(slot, key);
        _f.Host.Step();
        return card;
    }

    /// <summary>
    /// A dream wins over the parameter: even night:true brings no dark mask while one runs.
    /// </summary>
    [Theory]
    [InlineData(false, "nextturn", true)]
    [InlineData(true, "nextturn", false)]
    [InlineData(true, "nextturn night:true", false)]
    public void A_turn_change_runs_its_chain_at_night_unless_a_dream_runs(bool dream, string line, bool night)
    {
        if (dream) _turn.Events.Add("Dream");
        Noted(Player(1), "player");
        var spark = _f.Hand("Spark");
        // Starting at 2 lets one countdown leave the card at 1, still in the hand.
        spark.SetPower(2);
        // A Herald is added to the place deck so that the turn has a known card to deal; its send
        // line is what raises _sent.
        _f.Table.PlaceCardBase.Add(_f.Table.InstantiateCard("Herald", global::Config.CardStatusType.Place));

        Play("wait 0.2", line);

        // Dealt, counted down, one pass over the events, start-of-turn buffs, the dealt card's send lines, the count.
        Assert.Equal("Herald", _f.Table.PlaceCards[0]?.Key);
        Assert.Equal(1, spark.Power);
        Assert.Equal(1, Story.GetStoryData("_sent"));
        Assert.Equal((1, 1), (_turn.Round, _turn.AllRound));
        Assert.False(_turn.InNextTurn);
        // An ordinary night gives dark, jobs, events x=0, light, tasks NextTurn, teach. With a
        // dream the two mask entries drop out and event Dream follows the event request.
        var expected = new List<string>();
        if (night) expected.Add("dark");
        expected.Add("jobs");
        expected.Add("events x=0");
        if (dream) expected.Add("event Dream");
        if (night) expected.Add("light");
        expected.AddRange(new[] { "tasks NextTurn", "teach" });
        Assert.Equal(expected, _turn.Calls);
        Assert.Equal(new[] { "end player", "start player" }, _seen);
        Assert.DoesNotContain(_f.Errors, e => e.StartsWith("RunCommand Error", StringComparison.Ordinal));
    }

    [Fact]
    public void End_of_turn_buffs_are_asked_task_first_then_places_then_players_top_cards_only()
    {
        // The last entry of TaskCards is the top one, so this card, covered by the next, must not
        // be asked.
        var task = Noted(_f.Table.InstantiateCard("Coin", global::Config.CardStatusType.Place), "old task");
        _f.Table.TaskCards.Add(task);
        _f.Table.TaskCards.Add(Noted(_f.Table.InstantiateCard("Spark", global::Config.CardStatusType.Place), "task"));
        // Places and player slots are filled out of order on purpose, so the expected order can
        // come from the slot numbers and not from creation.
        Noted(_f.Place("Brute", 3), "place3");
        Noted(_f.Place("Coin", 0), "place0");
        // A card with InGoto set is passed over by the end-of-turn buffs.
        Noted(_f.Place("Spark", 1), "facedown").InGoto = true;
        Noted(Player(2, "Herald"), "side2");
        Noted(Player(1), "centre");
        Noted(Player(0, "Coin"), "beneath");
        Noted(Player(0, "Brute"), "side0");

        Play("nextturn");

        // The start-of-turn buffs write to the same list, so they are filtered out here.
        Assert.Equal(new[] { "end task", "end place0", "end place3", "end side0", "end centre", "end side2" },
            _seen.Where(s => s.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_end_of_turn_buff_lifts_the_night_and_ends_the_turn_change()
    {
        Noted(Player(1), "player", fail: true);

        Play("nextturn");

        // The failure comes before the event request, so there is no events entry and none of the
        // closing steps, but light still follows.
        Assert.Equal(new[] { "dark", "jobs", "light" }, _turn.Calls);
        Assert.False(_turn.InNextTurn);
        Assert.Contains(_f.Errors, e => e.StartsWith("RunCommand Error:", StringComparison.Ordinal) && e.Contains("buff failed"));
    }

    [Fact]
    public void A_failing_event_buff_lifts_the_night_and_ends_the_turn_change()
    {
        Noted(Player(1), "player");
        _turn.Events.Add("Boom");

        Play("nextturn");

        // This failure comes later: the list was fetched and Boom was recorded before it threw.
        // The closing tasks and teach steps are missing.
        Assert.Equal(new[] { "dark", "jobs", "events x=0", "event Boom", "light" }, _turn.Calls);
        Assert.False(_turn.InNextTurn);
        Assert.Contains(_f.Errors, e => e.StartsWith("RunCommand Error:", StringComparison.Ordinal) && e.Contains("event buff failed"));
    }

    private sealed class FailingDeath : CardBuffBase
    {
        public override void OnDied() => throw new InvalidOperationException("death buff failed");
    }

    [Fact]
    public void A_failing_buff_in_the_hand_countdown_lifts_the_night_and_ends_the_turn_change()
    {
        Player(1);
        // The countdown burns the Fuse card out, which calls OnDied and throws from inside the
        // hand countdown.
        BoardFixture.SetBuffLogic(_f.Hand("Fuse"), "ASPTransient", new FailingDeath());
        // Raised by hand because startturn is played without nextturn before it; otherwise the
        // False check below would prove nothing.
        _turn.InNextTurn = true;

        Play("startturn night:True");

        // Light appears without dark, because night:True tells startturn that a mask is up
        // although nextturn did not run here.
        Assert.Equal(new[] { "light" }, _turn.Calls);
        Assert.False(_turn.InNextTurn);
        Assert.Contains(_f.Errors, e => e.StartsWith("RunCommand Error:", StringComparison.Ordinal) && e.Contains("death buff failed"));
    }

    [Fact]
    public void Nextturn_with_the_board_screen_hidden_does_nothing()
    {
        Player(1);
        _turn.Shown = false;
        Play("nextturn");
        Assert.Empty(_turn.Calls);
        Assert.False(_turn.InNextTurn);
    }

    [Fact]
    public void Startturn_waits_behind_lines_queued_after_it_unless_a_later_startturn_is_queued()
    {
        Player(1);
        Play("startturn", "set x=1");
        // The recorded x is 1, so the set line queued behind startturn ran before its event pass.
        Assert.Equal(new[] { "events x=1" }, _turn.Calls.Where(c => c.StartsWith("events", StringComparison.Ordinal)));

        // Calls, x and the total count go back to their starting values, so the second half is
        // measured by itself.
        _turn.Calls.Clear();
        Story.SetStoryData("x", 0);
        _turn.AllRound = 0;
        Play("startturn", "set x=1", "startturn");
        // The first one goes on at once; the second waits behind the first one's event pass: two passes.
        Assert.Equal(new[] { "events x=0", "events x=1" }, _turn.Calls.Where(c => c.StartsWith("events", StringComparison.Ordinal)));
        Assert.Equal(2, _turn.AllRound);
    }

    [Fact]
    public void The_event_pass_takes_a_snapshot_one_event_per_pass_and_a_hand_written_pass_fails()
    {
        Player(1);
        _turn.Events.AddRange(new[] { "A", "B" });
        Play("startturn night:True");
        // The events entry appears once for two handled events, so the passes share one fetched
        // list instead of asking again.
        Assert.Equal(new[] { "events x=0", "event A", "event B", "light", "tasks NextTurn", "teach" }, _turn.Calls);
        Assert.Empty(_turn.LastEventList!);

        // The list of the finished turn is not kept for later, so an eventturn without a startturn
        // before it has nothing to work on.
        Play("eventturn");
        Assert.Contains(_f.Errors, e => e.StartsWith("RunCommand Error:", StringComparison.Ordinal) && e.Contains("no event list"));
    }

    [Fact]
    public void Startturnstory_skips_a_card_that_died_and_counts_the_turn_once()
    {
        var dead = _f.Place("Herald", 0);
        var alive = _f.Place("Herald", 1);
        _turn.StartTurnCards.AddRange(new[] { dead, alive });
        // The card dies after it was put on the list, so the verb has to check again when it runs.
        _f.Run(dead.Died(DiedType.FastDied));

        Play("startTurnStory");

        // Two cards are listed but one send line runs, and the turn is counted once for the whole
        // list, not once per card.
        Assert.Equal(1, Story.GetStoryData("_sent"));
        Assert.Equal((1, 1), (_turn.Round, _turn.AllRound));
        Assert.Empty(_turn.StartTurnCards);
    }

    [Fact]
    public void InitPlayer_restores_a_present_player_cards_power_or_brings_one_into_the_centre()
    {
        Story.SetStoryData("_playerMaxPower", 7);
        Play("initPlayer");
        var player = _f.Table.PlayerCard!;
        Assert.Equal(("Player", 7), (player.Key, player.Power));

        // Lowering the power first makes the restore visible; the second initPlayer must raise the
        // same card to 7 again, not create another.
        player.SetPower(2);
        Play("initPlayer");
        Assert.Same(player, _f.Table.PlayerCard);
        Assert.Equal(7, player.Power);
    }

    [Fact]
    public void A_card_line_after_a_lost_dice_check_deals_nothing_while_one_without_dice_deals()
    {
        // A Dice value of 0 loses the check for the line that asks for 3, while the line without a
        // dice parameter ignores the variable.
        Story.SetStoryData("Dice", 0);
        Play("card Spark dice:3", "card Coin");
        Assert.Equal(new[] { "Coin" }, _f.Table.HandCards.Select(c => c.Key));
        Assert.Equal(new[] { "prop Coin" }, _turn.Calls);
    }

    /// <summary>
    /// A plain delete and backplacebase return the card to the place deck alive, while FastDied
    /// ends it and keeps it out of the deck.
    /// </summary>
    [Theory]
    [InlineData("delete", true, true)]
    [InlineData("backplacebase", true, true)]
    [InlineData("delete FastDied", false, false)]
    public void A_from_card_that_ends_leaves_its_slot_and_the_story_without_a_from_card(string line, bool inDeck, bool live)
    {
        var wall = _f.Place("Wall", 1);
        var beneath = _f.Place("Brute", 2);
        // The Brute is taken out of its own slot and hung beneath the wall, so it can be reached
        // through the wall's ChildCard and no longer through slot 2.
        _f.Table.PlaceCards[2] = null;
        wall.ChildCard = beneath;

        // The wall is passed as the from card, which is the card these verbs act on.
        Story.LoadScriptAndPlay(new List<VorakScriptLine> { new(line) }, wall);
        Assert.True(_f.Host.StepUntil(() => !Story.IsRun, 60 * 10));

        Assert.Null(_f.Table.PlaceCards[1]);
        Assert.Equal(inDeck, _f.Table.PlaceCardBase.Contains(wall));
        Assert.Equal(live, wall.IsLive);
        // The card beneath may either die or go back to the deck; being alive outside the deck is
        // the failure.
        Assert.False(beneath.IsLive && !_f.Table.PlaceCardBase.Contains(beneath), "the card beneath stayed on the table");
        Assert.Null(Story.FromCard);
    }
}
