/*
 * Plays a board on the real battle manager, saves it to a slot, restarts and continues from the
 * file, then compares what came back. Played builds the state the assertions look for, Restart
 * empties the live managers and rereads the disk, and Continue steps the board until the load has
 * finished. Damaged records, a load that fails part way and the autosave at a quiet end are
 * covered as well. Everything runs through the static Main managers, so a continue proves
 * something about the file just because Restart wiped them first.
 */
using Config;
using Engine.Settings;
using Game.Tests.CardPlay;
using Manager;
using Tools;

namespace Game.Tests.Battle;

public class SaveAndContinueTests : IDisposable
{
    private readonly BoardFixture _f = new(realBattle: true);
    /// <summary>
    /// Looked up at each use instead of being held in a field, so the tests follow whatever
    /// instance Main returns.
    /// </summary>
    private BattleManager M => BattleManager.Main;
    private static StoryManager Story => StoryManager.Main;
    private CardManager Table => M.Card!;

    /// <summary>
    /// Field initialisers run before the constructor body, so the board fixture already exists when
    /// the save manager loads.
    /// </summary>
    public SaveAndContinueTests() => GameSaveManager.Main.Load();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fills the board with one thing of each kind a save must carry: hand, place and player cards,
    /// variables, exp, last key, a red point and a timed event. The game is started and stepped
    /// first, so these changes land on a running battle.
    /// </summary>
    private void Played()
    {
        M.StartGame("pass");
        _f.Host.StepSeconds(0.2f);
        _f.Hand("Rope");
        _f.Hand("Coin");
        _f.Place("Gate", 2);
        _f.Table.CreatePlayerCardFast("Brute", 1);
        // The numbers differ from one another (9, 3 and exp 2), so a value restored into the wrong
        // place would show.
        Story.SetStoryData("_overMaxNumber", 9);
        Story.SetStoryData("_round", 3);
        M.SetExp(2);
        M.LastKey = "Main1";
        Story.AddRedPoint("Main1");
        _f.Level.UIPanel.AddEvent("Hungry", 2, false);
        _f.Host.StepSeconds(0.5f);
    }

    private bool Continue(BattleModel model)
    {
        // The fixture steps the host until the task is done. GetResult then gives the bool without
        // blocking, and would rethrow a failure as itself instead of wrapped in an
        // AggregateException.
        var continued = M.ContinueGame(model, default);
        _f.Run(continued);
        return continued.GetAwaiter().GetResult();
    }

    // The process starts again: a new manager on a cleared board, and the save file read from disk.
    private void Restart()
    {
        M.Clear();
        _f.Level.UIPanel.Clear();
        // An empty dictionary replaces the variables, so a _round of 3 seen later can have come
        // from the record alone.
        Story.SetStoryDictData(new KeyNumberDict());
        GameSaveManager.Main.Load();
        BattleManager.Main.Initialized(_f.Level);
    }

    [Fact]
    public void A_saved_game_continues_with_the_same_table_variables_and_events_after_a_restart()
    {
        Played();
        _f.Run(M.Save(3));
        Assert.Contains(_f.Messages, m => m.Message.StartsWith("存档 成功"));
        // Saving the same slot again keeps one record for it.
        _f.Run(M.Save(3));

        Restart();
        var model = GameSaveManager.Main.GetBattleModel(3);
        Assert.NotNull(model);
        Assert.True(Continue(model!));
        // False sorts before true, so Coin goes last and the check does not depend on the order in
        // the hand.
        Assert.Equal(new[] { "Rope", "Coin" }, Table.HandCards.Select(c => c.Key).OrderBy(k => k == "Coin"));
        Assert.Equal("Gate", Table.PlaceCards[2]?.Key);
        Assert.Equal("Brute", Table.PlayerCard?.Key);
        Assert.Equal(3, Story.GetStoryData("_round"));
        Assert.Equal(9, Story.GetStoryData("_overMaxNumber"));
        Assert.Equal(2, M.Exp);
        Assert.Equal("Main1", M.LastKey);
        Assert.Equal(new[] { "Main1" }, Story.RedPoints);
        Assert.Equal(new[] { ("Hungry", 2) }, _f.Level.UIPanel.EventItems.Select(e => (e.Key, e.IntTime)));
        Assert.Contains(_f.Messages, m => m.Message == "读档 成功");
    }

    /// <summary>
    /// Names of the kinds of damage; the test's switch turns them into a model, with "unknown race"
    /// taking the default branch.
    /// </summary>
    public static TheoryData<string> Damaged => new() { "no table", "no variables", "unknown race" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_refused_before_anything_of_it_is_taken(string damage)
    {
        var screen = new BattleScreenLog();
        M.Screen = screen;
        // A marker that the record does not hold: if it still reads 7 afterwards, the current
        // variables were not replaced.
        Story.SetStoryData("_mine", 7);
        var model = new BattleModel { lastKey = "Main9" };
        model.storyData["_round"] = 5;
        switch (damage)
        {
            case "no table": model.cardManagerModel = null; break;
            case "no variables": model.storyData = null!; break;
            default: model.storyData["_mapRace"] = 99; break;
        }

        Assert.False(Continue(model));
        // The record's _round of 5 must not show up either, so the refusal happens before its
        // variables are taken over.
        Assert.Equal(7, Story.GetStoryData("_mine"));
        Assert.Equal(0, Story.GetStoryData("_round"));
        Assert.NotEqual("Main9", M.LastKey);
        Assert.Single(screen.Tips);
        Assert.Contains("ReturnToTitle", screen.Calls);
        Assert.Contains(_f.Errors, e => e.StartsWith("读档 失败"));
    }

    [Fact]
    public void A_continue_that_fails_part_way_leaves_no_half_built_board()
    {
        Played();
        _f.Run(M.Save(4));
        var model = GameSaveManager.Main.GetBattleModel(4)!;
        Restart();
        // Played left a Hungry event in the record, so a screen that fails on adding an event
        // breaks the continue after it has begun.
        var screen = new BattleScreenLog { FailAddEvent = true };
        M.Screen = screen;
        Story.SetStoryData("_mine", 7);

        Assert.False(Continue(model));
        Assert.Empty(Table.HandCards);
        Assert.Null(Table.PlaceCards[2]);
        Assert.Null(Table.PlayerCard);
        // The variables from before the attempt are in force: the marker reads 7 and the saved
        // _round of 3 is absent.
        Assert.Equal(7, Story.GetStoryData("_mine"));
        Assert.Equal(0, Story.GetStoryData("_round"));
        Assert.Contains("ReturnToTitle", screen.Calls);
        Assert.Contains("ClearEvents", screen.Calls);
    }

    [Fact]
    public void A_task_advanced_at_a_quiet_end_autosaves_to_slot_0()
    {
        Played();
        // Advancing the task raises NeedSave but writes nothing yet; the write waits for the end
        // of a story.
        M.CompleteTaskId("Main1", -1, 0, null);
        Assert.True(M.NeedSave);
        // The player card is gone: no turn can start, so the quiet end saves.
        _f.Run(_f.Table.PlayerCard!.Died(DiedType.FastDied));

        // A lesson queued at this end comes first: no save yet, and none forgotten.
        M.CheckNextTurnAfterStory();
        Assert.True(M.NeedSave);
        // Lets the queued lesson play out, because the second check decides on a save once no
        // story is running.
        _f.Host.StepUntil(() => !Story.IsRun, 600);

        M.CheckNextTurnAfterStory();
        Assert.False(M.NeedSave);
        Assert.True(_f.Host.StepUntil(() => _f.Messages.Any(m => m.Message.StartsWith("存档 成功")), 60));

        GameSaveManager.Main.Load();
        Assert.Equal("Main1", GameSaveManager.Main.GetBattleModel(0)?.lastKey);
    }

    [Fact]
    public void A_failed_autosave_is_logged_and_never_reported_as_saved()
    {
        Played();
        // An ordinary file put where a directory is expected makes writes beneath it fail. It has
        // to be created before DataDir is pointed at it.
        var blocker = Path.Combine(AppPaths.DataDir, "blocker");
        Directory.CreateDirectory(AppPaths.DataDir);
        File.WriteAllText(blocker, "");
        AppPaths.DataDir = blocker;
        M.NeedSave = true;
        // Marks the hand lesson as already given, so that a single check reaches the autosave
        // instead of queueing the lesson first.
        Story.SetStoryData("_tryClearHand", 1);
        _f.Run(_f.Table.PlayerCard!.Died(DiedType.FastDied));

        M.CheckNextTurnAfterStory();
        _f.Host.StepSeconds(0.5f);

        Assert.Contains(_f.Errors, e => e.StartsWith("保存存档失败"));
        Assert.DoesNotContain(_f.Messages, m => m.Message.StartsWith("存档 成功"));
    }
}
