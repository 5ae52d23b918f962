/*
 * Plays task lines on a board and checks the story variables they write, one for the task and one
 * for each step id. In the expected values 0 is a step not opened, 1 is open and 2 is finished.
 */
using Game.Tests.CardPlay;
using Manager;
using Story;

namespace Game.Tests.Turn;

public sealed class TaskVerbTests : IDisposable
{
    /// <summary>
    /// The ids jump from 2 to 5, so finding a step by its place would give a different result from
    /// finding it by id. Side_Main has the underscore that the turn count test needs.
    /// </summary>
    private const string Tasks = """
        [
          { "key": "Main9", "title": "Main9", "infos": [ { "id": 1, "info": "a" }, { "id": 2, "info": "b" }, { "id": 5, "info": "c" } ] },
          { "key": "Side_Main", "title": "Side", "infos": [ { "id": 0, "info": "a" } ] }
        ]
        """;

    private readonly BoardFixture _f = new(realBattle: true, setup: c => c.Write("TaskInfoConfig", Tasks));
    public void Dispose() => _f.Dispose();

    private static StoryManager Story => StoryManager.Main;

    private void Play(params string[] lines)
    {
        Story.LoadScriptAndPlay(lines.Select(l => new VorakScriptLine(l)).ToList(), null);
        Assert.True(_f.Host.StepUntil(() => !Story.IsRun, 60 * 10), "the story did not end");
    }

    /// <summary>
    /// Joins the states of steps 1, 2 and 5 in that order, so "2,1,0" means the first is finished,
    /// the second open and the third untouched.
    /// </summary>
    private static string Steps(string key) => string.Join(",", new[] { 1, 2, 5 }.Select(s => Story.GetStoryData("_Task_" + key + "_" + s)));

    [Theory]
    // Steps are found by id, not by place; the last step ends the task, "complete" ends it early, "next" jumps.
    [InlineData("task Main9", "1,0,0", 1)]
    [InlineData("task Main9|task Main9 step:1", "2,1,0", 1)]
    [InlineData("task Main9|task Main9 step:1|task Main9 step:2", "2,2,1", 1)]
    [InlineData("task Main9|task Main9 step:1|task Main9 step:2|task Main9 step:5", "2,2,2", 2)]
    [InlineData("task Main9|task Main9 step:1 complete:true", "2,0,0", 2)]
    [InlineData("task Main9|task Main9 step:1 next:5", "2,0,1", 1)]
    public void A_task_starts_at_its_first_steps_id_and_each_step_opens_the_next_by_id(string lines, string steps, int task)
    {
        // With "step:1 next:5" step 1 closes, step 2 is skipped and stays 0, and step 5 opens,
        // which gives "2,0,1".
        Play(lines.Split('|'));
        Assert.Equal(steps, Steps("Main9"));
        Assert.Equal(task, Story.GetStoryData("_Task_Main9"));
    }

    [Fact]
    public void A_main_task_resets_the_turn_count_and_one_with_an_underscore_does_not()
    {
        // A count other than 0 makes the reset visible. The side task goes first, because the main
        // task wipes the value.
        Story.SetStoryData("_round", 4);
        Play("task Side_Main");
        Assert.Equal(4, Story.GetStoryData("_round"));
        Play("task Main9");
        Assert.Equal(0, Story.GetStoryData("_round"));
    }
}
