/*
 * Exercises the battle manager's money, experience and task bookkeeping on a real board with a
 * recording screen. The setup supplies a trigger script and two tasks, Road with two steps and
 * Done with one, and script blocks report through story variables. Values written at once are
 * asserted straight after the call, while flying icons, counters and queued blocks are asserted
 * only after the host has been stepped.
 */
using System.Numerics;
using System.Text.Json;
using Config;
using Engine.Templates;
using Game.Tests.CardPlay;
using Manager;

namespace Game.Tests.Battle;

public class ResourceAndTaskTests : IDisposable
{
    private readonly BoardFixture _f = new(realBattle: true, setup: c =>
    {
        // Task blocks are keyed by task, step and trigger, with -1 as the step of a task that is
        // not at any. Coin_Prop counts how often the money block is played.
        File.WriteAllText(Path.Combine(c.Datas, "Scripts", "ChapterTask.txt"),
            "#Coin_Prop\n@set _prop=_prop+1\n#Road_0_NextTurn\n@set _road0=1\n#Road_-1_NextTurn\n@set _roadNone=1\n" +
            "#Done_-1_NextTurn\n@set _done=1\n");
        // IncludeFields is needed for public fields to be written, as System.Text.Json skips them
        // by default.
        c.Write("TaskInfoConfig", JsonSerializer.Serialize(new[]
        {
            new TaskInfo { key = "Road", title = "路", infos = new[] { new TaskItemInfo { id = 0, info = "出发" }, new TaskItemInfo { id = 1, info = "到达" } } },
            new TaskInfo { key = "Done", title = "完", infos = new[] { new TaskItemInfo { id = 0, info = "一" } } },
        }, new JsonSerializerOptions { IncludeFields = true }));
    });
    private readonly BattleScreenLog _screen = new();
    private BattleManager M => BattleManager.Main;
    private static int Var(string key) => StoryManager.Main.GetStoryData(key);

    public ResourceAndTaskTests() => M.Screen = _screen;

    public void Dispose() => _f.Dispose();

    private CardObject[] Coins() => _f.Table.HandCards.Where(c => c.Key == "Coin").ToArray();

    [Fact]
    public void Money_grows_by_new_cards_and_shrinks_on_its_one_card_each_change_queuing_its_block()
    {
        _f.Run(M.SetPlayerCardValue("Coin", 3, Vector3.Zero, default));
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(3, Assert.Single(Coins()).Power);

        _f.Run(M.SetPlayerCardValue("Coin", 1, Vector3.Zero, default));
        Assert.Equal(1, Assert.Single(Coins()).Power);

        _f.Run(M.SetPlayerCardValue("Coin", 1, Vector3.Zero, default));
        _f.Run(M.SetPlayerCardValue("Coin", 0, Vector3.Zero, default));
        Assert.Empty(Coins());
        Assert.Equal(0, M.GetPlayerCardValue("Coin"));
        // Four calls set 3, 1, 1 and 0, and _prop reaches 4, so setting the amount it already has
        // queues the block too.
        Assert.True(_f.Host.StepUntil(() => Var("_prop") == 4, 60));
    }

    [Fact]
    public void Experience_shows_the_level_up_once_and_the_red_point_follows_the_prices()
    {
        M.StartGame("pass");
        // Drops what StartGame itself logged, leaving only the calls made by SetExp.
        _screen.Calls.Clear();

        // Goes up, down and up again: the red point follows as True, False, True, but ShowUp comes
        // only on the first rise.
        M.SetExp(5);
        M.SetExp(2);
        M.SetExp(6);

        Assert.Single(_screen.Calls, c => c == "ShowUp");
        Assert.Equal(new[] { "RewardRed True", "RewardRed False", "RewardRed True" }, _screen.Calls.Where(c => c.StartsWith("RewardRed")));
        Assert.Equal(6, _screen.Exp);
    }

    [Fact]
    public void Spent_experience_is_written_at_once_and_the_counter_counts_down()
    {
        M.StartGame("pass");
        M.SetExp(6);

        // The stored value drops at once, 6 to 3 to 1, while the screen still reads 6. The second
        // spend arrives during the countdown, which still has to end at 1.
        M.SubExp(3);
        Assert.Equal(3, M.Exp);
        Assert.Equal(6, _screen.Exp);
        M.SubExp(2);
        Assert.Equal(1, M.Exp);

        _f.Host.StepSeconds(1);
        Assert.Equal(1, _screen.Exp);
    }

    [Fact]
    public void Experience_flies_in_one_point_per_icon_and_the_first_time_above_four_calls_the_lesson()
    {
        // Registers a bare node as the icon template, so that icons can be created and flown.
        TemplateRegistry.Register("Effects/Exp", w => w.CreateNode("Exp"));
        M.StartGame("pass");
        _f.Host.StepSeconds(0.2f);
        M.SetExp(3);
        var from = _f.Place("Wall", 0);

        M.AddExp(from, 3);
        // Nothing is credited when the icons start; the points arrive as they land, taking 3 to 6.
        Assert.Equal(3, M.Exp);
        _f.Host.StepSeconds(2);

        Assert.Equal(6, M.Exp);
        Assert.Contains("ShowExp", _screen.Calls);
        Assert.Equal(1, Var("_ExpOver5"));
        Assert.Single(_f.Messages, m => m.Message.Contains("\ncall Teach.Help6_2"));

        // A null source card is accepted. The total is above four again, but the lesson must not
        // be sent twice.
        M.AddExp(null, 1);
        _f.Host.StepSeconds(2);
        Assert.Single(_f.Messages, m => m.Message.Contains("\ncall Teach.Help6_2"));
    }

    [Fact]
    public void Experience_still_flying_when_the_game_stops_counts_for_no_later_game()
    {
        TemplateRegistry.Register("Effects/Exp", w => w.CreateNode("Exp"));
        M.StartGame("pass");
        _f.Host.StepSeconds(0.2f);
        M.AddExp(_f.Place("Wall", 0), 3);

        // Stops with the icons still in the air. The two seconds after the restart are long enough
        // for them to have landed, so a late credit would show as more than 0.
        M.Stop();
        M.StartGame("pass");
        _f.Host.StepSeconds(2);

        Assert.Equal(0, M.Exp);
    }

    [Fact]
    public void A_task_runs_through_its_steps_granting_experience_only_while_it_runs()
    {
        M.StartGame("pass");
        M.StartTask("Road", 0);
        Assert.True(M.IsStartTask("Road"));
        Assert.Equal(0, M.GetTaskId("Road"));
        Assert.Equal("Road", M.LastKey);
        Assert.Contains("TaskPrinter 出发", _screen.Calls);
        Assert.True(M.NeedSave);

        // Cleared to detect a write: starting a task that is already running must not set LastKey
        // again.
        M.LastKey = "";
        M.StartTask("Road", 1);
        Assert.Equal("", M.LastKey);

        M.CompleteTaskId("Road", 0, 1, null);
        Assert.Equal(1, M.GetTaskId("Road"));
        Assert.Contains("TaskPrinter 到达", _screen.Calls);
        // Repeating a step already left behind gives nothing. Completing the last step with -1 as
        // the next one finishes the task.
        M.CompleteTaskId("Road", 0, 1, null);
        M.CompleteTaskId("Road", 1, -1, null);
        Assert.True(M.IsCompleteTask("Road"));

        // Never started: the step is marked, but no experience.
        M.CompleteTaskId("Done", 0, -1, null);
        _f.Host.StepSeconds(2);
        // One point each for Road's steps 0 and 1. Analytics still counts three completions,
        // because Done is reported although it earned nothing.
        Assert.Equal(2, M.Exp);
        var completes = _f.Analytics.Events.Where(e => e.Event == "complete_task").ToList();
        Assert.Equal(3, completes.Count);
        Assert.All(completes, e => Assert.Equal("null", e.Properties["from_key"]));
    }

    [Fact]
    public void A_running_task_between_steps_shows_nothing_on_the_printer()
    {
        M.StartGame("pass");
        // Step 7 has no entry among Road's infos, whose ids are 0 and 1, so there is no text to
        // print.
        M.StartTask("Road", 7);
        Assert.DoesNotContain(_screen.Calls, c => c.StartsWith("TaskPrinter"));
    }

    [Fact]
    public void Trigger_blocks_are_looked_up_by_each_unfinished_tasks_current_step()
    {
        M.StartGame("pass");
        _f.Host.StepSeconds(0.2f);
        M.StartTask("Road", 0);
        // Writes the task's state directly so that Done counts as finished; its NextTurn block
        // must then stay silent, even though one exists for step -1.
        StoryManager.Main.SetStoryData("_Task_Done", 2);

        M.AddTaskCommand("NextTurn");
        _f.Host.StepSeconds(0.5f);

        Assert.Equal(1, Var("_road0"));
        Assert.Equal(0, Var("_roadNone"));
        Assert.Equal(0, Var("_done"));
    }
}
