/*
 * Checks the strip of event badges on the board's UI panel: order, spacing, counts, triggering,
 * saving and hovering. The test class is built anew for each test, so each one starts from a fresh
 * BoardFixture whose setup callback supplies the event table and badge atlas before the
 * configuration loads. Tests add events through Ui, call Settle so the move tweens finish, then
 * compare EventItems for order and Xs for places. Events are triggered through TriggerInStory,
 * because their lines need a running story to join.
 */
using System.Numerics;
using Config;
using Game.Buff;
using Game.Tests.CardPlay;
using Game.Tests.Config;
using Manager;

namespace Game.Tests.Board;

public sealed class EventStripTests : IDisposable
{
    private static EventInfo Event(string key, int time, bool isSuper = false, string buff = "", string commands = "pass") =>
        new() { key = key, name = key, info = key, buff = buff, commands = commands, time = time, isSuper = isSuper };

    // The icons come from the repository's atlas: these keys have badges there.
    private static readonly EventInfo[] Events =
    {
        Event("Hungry", 3, commands: "set _hungry=1"),
        Event("Sleepy", 2, buff: "Sleepy"),
        Event("Night", 4, isSuper: true, buff: "ASPNight", commands: "set _night=1"),
        Event("PlayerLantern", 5, commands: "set _lantern=1"),
    };

    /// <summary>
    /// The expected places are multiples of this offset: the third strip event stands at 2 * 100 =
    /// 200, the second player event at -200.
    /// </summary>
    private const float Offset = 100, Move = 0.25f;
    /// <summary>
    /// The fixture calls this back before it starts the configuration, so the table and atlas are
    /// on disk by the time they are loaded.
    /// </summary>
    private readonly BoardFixture _f = new(setup: config =>
    {
        // The serializer leaves public fields out by default, so IncludeFields is needed for field
        // values to reach the table.
        config.Write("EventInfoConfig", System.Text.Json.JsonSerializer.Serialize(Events, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        foreach (var file in Directory.GetFiles(Path.Combine(ConfigFixture.RepositoryContent, "SpriteAtlas"), "EventFrameAtlas.*"))
            File.Copy(file, Path.Combine(config.Root, "SpriteAtlas", Path.GetFileName(file)));
    });
    private LevelUIPanel Ui => _f.Level.UIPanel;

    /// <summary>
    /// The game data exists only once the fixture is built, hence the assignment here. Marking
    /// FirstEvent as done keeps AddEvent from queueing the first-event story in tests that are not
    /// about it.
    /// </summary>
    public EventStripTests()
    {
        _f.Data.eventOffsetX = Offset;
        _f.Data.eventMoveTime = Move;
        StoryManager.Main.SetStoryData("FirstEvent", 1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The places follow the order of EventItems, so index i here belongs to item i there.
    /// </summary>
    private float[] Xs() => Ui.EventItems.Select(e => e.Node.LocalPosition.X).ToArray();

    /// <summary>
    /// The extra 0.1 second carries the clock past the end of the move, so places are read at rest.
    /// </summary>
    private void Settle() => _f.Host.StepSeconds(Move + 0.1f);

    // Events are triggered from inside the event turn's story, as the turn does.
    private void TriggerInStory(params EventItem[] items)
    {
        // The wait line keeps the story running while the items below are triggered.
        StoryManager.Main.LoadScriptAndPlay(new[] { new global::Story.VorakScriptLine("wait 0.1") }, null);
        foreach (var item in items) item.TriggerEvent();
        _f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600);
    }

    [Fact]
    public void Strip_events_run_right_player_events_left_and_a_super_event_takes_the_front()
    {
        var a = Ui.AddEvent("Hungry");
        var b = Ui.AddEvent("Sleepy");
        var c = Ui.AddEvent("Hungry", 1, false);
        var p1 = Ui.AddEvent("PlayerLantern");
        var p2 = Ui.AddEvent("PlayerLantern", 2, false);
        // Read without Settle: these badges stand at their places as soon as they are added. The
        // list holds the strip events first, then the player events, whose offsets run to the
        // left.
        Assert.Equal(new[] { 0, Offset, 2 * Offset, -Offset, -2 * Offset }, Xs());

        // A super event goes to index 0 and pushes the strip events one place right, so c moves
        // from 200 to 300. The player events keep their places.
        var night = Ui.AddEvent("Night");
        Settle();
        Assert.Equal(new[] { night, a, b, c, p1, p2 }, Ui.EventItems);
        Assert.Equal(new[] { 0, Offset, 2 * Offset, 3 * Offset, -Offset, -2 * Offset }, Xs());
        Assert.Equal(0.77f, night.Node.LocalScale.X, 3);
        Assert.Equal(0.70f, a.Node.LocalScale.X, 3);

        // A second super event puts the first off the strip.
        var night2 = Ui.AddEvent("Night", 1, true);
        // Read before Settle, while the hide has only just begun.
        Assert.Equal("Hide", night._anim.GetCurrentStateName(0));
        Settle();
        Assert.Equal(new[] { night2, a, b, c, p1, p2 }, Ui.EventItems);

        // With p1 gone, p2 closes up from -200 to -100.
        p1.Remove();
        Settle();
        Assert.Equal(-Offset, p2.Node.LocalPosition.X, 3);

        // Clearing the strip leaves the player event standing.
        Ui.ClearAllEvent();
        Settle();
        Assert.Equal(new[] { p2 }, Ui.EventItems);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void ClearEvent_takes_only_the_strip_events_of_its_key()
    {
        var a = Ui.AddEvent("Hungry");
        var b = Ui.AddEvent("Sleepy");
        Ui.AddEvent("Hungry");
        var p = Ui.AddEvent("PlayerLantern");

        Ui.ClearEvent("Hungry");
        // A player event's key has no effect here, which is why p is still expected below.
        Ui.ClearEvent("PlayerLantern");
        Settle();

        Assert.Equal(new[] { b, p }, Ui.EventItems);
        // b was second at 100 and slides to 0 once both Hungry badges are gone.
        Assert.Equal(0, b.Node.LocalPosition.X, 3);
        Assert.True(a.IsDestroyed || a.Node.IsDestroyed || !Ui.EventItems.Contains(a));
        // The badge leaves the list at once but its node lives on until the hide is over, so more
        // time must pass before it is destroyed.
        _f.Host.StepSeconds(1.1f);
        Assert.True(a.Node.IsDestroyed, "a removed badge is destroyed after its hide");
    }

    [Theory]
    [InlineData(0, "", false)]
    [InlineData(-2, "", false)]
    [InlineData(3, "3", true)]
    public void SetTime_shows_a_positive_count_with_its_pop(int value, string text, bool pops)
    {
        var item = Ui.AddEvent("Hungry");
        _f.Host.Step();
        item.SetTime(value);

        // Zero and negative counts are stored as given. They only show an empty text and leave the
        // badge idle.
        Assert.Equal(value, item.IntTime);
        Assert.Equal(text, item.levelTxt.Content);
        Assert.Equal(pops ? "Scale" : "Idle", item._anim.GetCurrentStateName(0));
    }

    [Fact]
    public void An_ordinary_event_plays_its_lines_and_leaves_a_super_or_player_event_starts_its_count_again()
    {
        // A count of 0 is what separates this test from the next: at 0 the super and player events
        // restart from their table times, 4 and 5, while the ordinary event leaves.
        var hungry = Ui.AddEvent("Hungry", 0, false);
        var night = Ui.AddEvent("Night", 0, true);
        var lantern = Ui.AddEvent("PlayerLantern", 0, false);

        // ToArray takes a copy, since the triggered events change EventItems while the loop is
        // running.
        TriggerInStory(Ui.EventItems.ToArray());

        // Each flag is set by its own event's commands, so a 1 proves that event's lines ran.
        foreach (var flag in new[] { "_hungry", "_night", "_lantern" }) Assert.Equal(1, StoryManager.Main.GetStoryData(flag));
        Assert.Equal(new[] { night, lantern }, Ui.EventItems);
        Assert.Equal((4, "4"), (night.IntTime, night.levelTxt.Content));
        Assert.Equal((5, "5"), (lantern.IntTime, lantern.levelTxt.Content));
        Assert.Null(CardPlayHooks.Battle.TempEventItem);
        Assert.DoesNotContain(hungry, Ui.EventItems);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_player_event_with_count_left_is_removed_after_its_lines()
    {
        // The lantern restarts when triggered at 0, but with 2 turns left it is used up and leaves
        // the list.
        var lantern = Ui.AddEvent("PlayerLantern", 2, false);
        TriggerInStory(lantern);

        Assert.Empty(Ui.EventItems);
    }

    [Fact]
    public void The_first_event_of_a_game_queues_the_bar_and_marks_itself_once()
    {
        // Undoes the mark set in the constructor, so the next AddEvent counts as the first.
        StoryManager.Main.SetStoryData("FirstEvent", 0);
        // No tutorial block in this fixture's scripts: it is looked up quietly and left out.
        const string queued = "showUI UIPanel\nset FirstEvent=1";
        Ui.AddEvent("Hungry");
        _f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600);
        Assert.Equal(1, StoryManager.Main.GetStoryData("FirstEvent"));
        // Only the end of the message is compared, as other text may stand before the queued
        // lines.
        Assert.Single(_f.Messages, m => m.Message.EndsWith(queued, StringComparison.Ordinal));

        Ui.AddEvent("Sleepy");
        _f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600);
        // Still a single match: FirstEvent is 1 by now, so the second event queues nothing.
        Assert.Single(_f.Messages, m => m.Message.EndsWith(queued, StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_buff_answers_start_and_death_only()
    {
        var sleepy = Ui.AddEvent("Sleepy");
        var hungry = Ui.AddEvent("Hungry");
        Assert.IsType<SleepyBuff>(sleepy.Buff);
        // Hungry has an empty buff column, so it carries no buff and no crunch keys.
        Assert.Null(hungry.Buff);
        Assert.Empty(hungry.CrunchKeys);

        sleepy.EvaluateBuff(BuffTriggerType.StartTurn);
        sleepy.EvaluateBuff(BuffTriggerType.Died);
        hungry.EvaluateBuff(BuffTriggerType.EndTurn); // no buff: every trigger is ignored
        var wrong = Assert.Throws<InvalidOperationException>(() => sleepy.EvaluateBuff(BuffTriggerType.EndTurn));
        Assert.Equal("事件不会 EndTurn！", wrong.Message);
    }

    [Fact]
    public void Saved_events_come_back_in_their_order_places_and_counts()
    {
        Ui.AddEvent("Hungry", 2, false);
        Ui.AddEvent("Sleepy", 1, false);
        Ui.AddEvent("Night", 3, true);
        Ui.AddEvent("PlayerLantern", 4, false);
        Settle();
        // Cloned before Clear, so the saved values do not depend on what clearing does to the live
        // models.
        var saved = Ui.GetEventModels().Select(m => m.Clone()).ToList();
        var places = Xs();

        Ui.Clear();
        Assert.Empty(Ui.EventItems);
        Assert.False(Ui.IsUIShow);
        Ui.SetEventModels(saved);
        Settle();

        // Night was added third but saved first, because the models follow the strip's order and
        // not the order of adding.
        Assert.Equal(new[] { ("Night", 3, true), ("Hungry", 2, false), ("Sleepy", 1, false), ("PlayerLantern", 4, false) },
            Ui.EventItems.Select(e => (e.Key, e.IntTime, e.IsSuper)));
        Assert.Equal(places, Xs());
        Assert.Equal(new[] { 0, Offset, 2 * Offset, -Offset }, places);
    }

    [Theory]
    [InlineData(5, 5, "<color=#94394A>5/5</color>")]
    [InlineData(6, 5, "<color=#ff2020>6/5</color>")]
    public void The_weight_counter_turns_red_over_the_limit(int weight, int max, string text)
    {
        // HandWeight is static and outlives this test, so the finally block puts the old delegate
        // back even when the assertion fails. The limit itself is not over: 5/5 keeps the normal
        // colour, 6/5 turns red.
        var old = LevelUIPanel.HandWeight;
        LevelUIPanel.HandWeight = () => (weight, max);
        try
        {
            Ui.RefreshNumber();
            Assert.Equal(text, Ui.otherCardBaseText.Content);
        }
        finally { LevelUIPanel.HandWeight = old; }
    }

    [Fact]
    public void Hovering_a_badge_lifts_it_over_the_mask_and_describes_it_after_a_moment()
    {
        var item = Ui.AddEvent("Hungry");
        var place = item.Node.Position;

        item.OnPointerEnter(new Engine.Input.PointerEventData());
        Assert.True(item.IsEnter);
        Assert.Same(_f.Level.MaskTop, item.Node.Parent);
        // Entering moves the badge over the mask at once, but the description waits for a delay
        // that ends within the next 0.15 second.
        Assert.Empty(_f.Screen.DescribedEvents);
        _f.Host.StepSeconds(0.15f);
        Assert.Equal(new[] { item }, _f.Screen.DescribedEvents);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, _f.Level.maskCg.Alpha, 3);

        item.OnPointerExit(new Engine.Input.PointerEventData());
        _f.Host.StepSeconds(0.2f);
        // Leaving must undo the lift completely: old parent, same world position, and a mask faded
        // back to 0.
        Assert.Same(Ui.EventContent, item.Node.Parent);
        Assert.Equal(place, item.Node.Position);
        Assert.Equal(0f, _f.Level.maskCg.Alpha, 3);
        Assert.Equal(1, _f.Screen.Exits);
    }
}
