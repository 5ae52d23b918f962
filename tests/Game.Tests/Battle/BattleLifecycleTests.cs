/*
 * Checks how the battle manager registers itself, starts, stops, is dropped and keeps its game
 * time. Each test gets a new BoardFixture with a real battle and a BattleScreenLog that records
 * the calls made to the screen. The manager, its hooks and the story manager are reached through
 * static members, so the fixture is disposed after each test.
 */
using Game.Tests.CardPlay;
using Manager;
using Story;

namespace Game.Tests.Battle;

public class BattleLifecycleTests : IDisposable
{
    private readonly BoardFixture _f = new(realBattle: true);
    private readonly BattleScreenLog _screen = new();
    /// <summary>
    /// Looks up the current manager on each use, so after Clear it no longer gives the old one; a
    /// test that needs the old one keeps it in a local.
    /// </summary>
    private BattleManager M => BattleManager.Main;

    public BattleLifecycleTests() => M.Screen = _screen;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Initialized_registers_the_manager_as_the_board_and_printer_seam()
    {
        Assert.Same(M, BattleHooks.Battle);
        Assert.Same(M, CardPlayHooks.Battle);
        Assert.Same(M, StoryBoard.Current);
        Assert.False(M.Wait);
        Assert.Equal(-1, M.InTempBag);
    }

    /// <summary>
    /// Dirties the story variables, red points, flags and listeners first, so that each value found
    /// afterwards must come from StartGame. The "wait 30" line keeps the story running while it is
    /// inspected.
    /// </summary>
    [Fact]
    public void StartGame_on_a_used_manager_starts_from_fresh_variables_and_queues_one_line()
    {
        var story = StoryManager.Main;
        story.SetStoryData("_exp", 9);
        story.SetStoryData("_round", 4);
        story.SetStoryData("_isShowExp", 1);
        story.SetStoryData("_Task_Main1", 1);
        story.AddRedPoint("Main1");
        M.InSale = true;
        M.InTempBag = 2;
        var heard = 0;
        M.OnCompleteTask += _ => heard++;

        M.StartGame("wait 30");

        Assert.Single(story.Commands);
        Assert.True(story.IsRun);
        var vars = story.GetStoryDictData();
        Assert.Equal(4, vars["_mapRace"]);
        Assert.Equal(1, vars["_isSingleMap"]);
        Assert.Equal(5, vars["_upRewardEvent"]);
        Assert.Equal(5, vars["_upRewardBuff"]);
        Assert.Equal(5, vars["_upRewardPlayer"]);
        Assert.Equal(0, vars["_exp"]);
        Assert.Equal(0, vars["_Task_Main1"]);
        // Read as 0 without being written.
        Assert.False(vars.ContainsKey("_round"));
        Assert.False(vars.ContainsKey("_isShowExp"));
        Assert.Empty(story.RedPoints);
        Assert.False(M.InSale);
        Assert.Equal(-1, M.InTempBag);
        Assert.Equal(new[] { "HideTask", "HideUp", "HideExp" }, _screen.Calls.Where(c => c.StartsWith("Hide")));
        // The listener was added before StartGame and must no longer be called.
        M.CompleteTaskId("Main1", -1, -1, null);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void Stop_lowers_a_raised_lock_cancels_the_manager_token_and_stops_the_story()
    {
        // Taken before Stop, which cancels this token and leaves the manager with a usable new
        // one.
        var token = M.Token;
        StoryManager.Main.AddCommand(new[] { "wait 30" });
        M.SetWaitTrue();

        M.Stop();

        Assert.True(token.IsCancellationRequested);
        Assert.False(M.Token.IsCancellationRequested);
        Assert.False(M.Wait);
        Assert.False(StoryManager.Main.IsRun);
    }

    [Fact]
    public void Clear_drops_the_instance_and_its_registrations()
    {
        var old = M;
        var card = _f.Hand("Rope");

        old.Clear();

        // Has to come before the use of BattleManager.Main below, since reading Main creates a new
        // instance.
        Assert.False(BattleManager.HasInstance);
        Assert.NotSame(old, BattleHooks.Battle);
        Assert.Null(StoryBoard.Current);
        Assert.False(card.IsLive);
        Assert.Null(BattleManager.Main.Card);
        Assert.NotSame(old, BattleManager.Main);
    }

    [Fact]
    public void GameTime_continues_from_the_saved_time_in_scaled_seconds()
    {
        // StartGame comes first, and the saved time is set on the started game. One second at
        // scale 2 adds 2 to the saved 100; the range allows for the length of a frame.
        M.StartGame("pass");
        M.GameSaveTime = 100;
        Engine.World.Current.Time.TimeScale = 2;
        _f.Host.StepSeconds(1);
        // The time scale belongs to the current world, so it is put back before the assert can end
        // the test.
        Engine.World.Current.Time.TimeScale = 1;
        Assert.InRange(M.GameTime, 101.9f, 102.1f);
    }
}
