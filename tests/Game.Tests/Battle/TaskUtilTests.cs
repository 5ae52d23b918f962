/*
 * Checks that task progress is kept in story variables: _Task_Run for the task and _Task_Run_1 and
 * so on for its steps, where 1 means running and 2 complete. The constructor writes a one-task
 * table, starts the config and empties the variables, and the tests then move the task along
 * through TaskUtil. Both the config and the story manager are shared state, which Dispose clears
 * after each test.
 */
using Game.Tests.Config;
using Manager;
using Tools;

namespace Game.Tests.Battle;

public class TaskUtilTests : IDisposable
{
    private readonly ConfigFixture _config = new();

    public TaskUtilTests()
    {
        // Steps listed out of id order: the current step follows the list, not the ids.
        _config.Write("TaskInfoConfig", """
            [{ "key": "Run", "title": "Run title", "infos": [
                { "id": 3, "info": "third", "param": 0 },
                { "id": 1, "info": "first", "param": 0 },
                { "id": 2, "info": "second", "param": 0 } ] }]
            """);
        // Starting comes after the write, so that the table is read with the Run task in it.
        _config.Start();
        StoryManager.Main.SetStoryDictData(new KeyNumberDict());
    }

    public void Dispose()
    {
        StoryManager.Main.Clear();
        _config.Dispose();
    }

    private static int Var(string key) => StoryManager.Main.GetStoryData(key);

    [Fact]
    public void A_task_moves_from_not_started_through_its_steps_to_complete()
    {
        Assert.False(TaskUtil.IsStartTask("Run"));
        Assert.False(TaskUtil.IsCompleteTask("Run"));
        Assert.Equal(-1, TaskUtil.GetTaskId("Run"));

        TaskUtil.StartTask("Run");
        TaskUtil.StartTaskId("Run", 1);
        Assert.True(TaskUtil.IsStartTask("Run"));
        Assert.True(TaskUtil.IsInTaskId("Run", 1));
        // GetTaskId looks for a step in progress, not for the last one started; step 1 is the one
        // whose variable reads 1.
        Assert.Equal(1, TaskUtil.GetTaskId("Run"));
        Assert.Equal(1, Var("_Task_Run"));
        Assert.Equal(1, Var("_Task_Run_1"));

        TaskUtil.CompleteTaskId("Run", 1);
        TaskUtil.StartTaskId("Run", 2);
        Assert.Equal(2, TaskUtil.GetTaskId("Run"));
        Assert.True(TaskUtil.IsCompleteTaskId("Run", 1));
        Assert.False(TaskUtil.IsInTaskId("Run", 1));

        TaskUtil.CompleteTask("Run");
        Assert.False(TaskUtil.IsStartTask("Run"));
        Assert.True(TaskUtil.IsCompleteTask("Run"));
        Assert.Equal(2, Var("_Task_Run"));
        // Completing the task leaves its step variables alone.
        Assert.Equal(1, Var("_Task_Run_2"));
        // Step 1 was completed on its own earlier and so reads 2, while step 2 was still running
        // when the task ended and keeps its 1.
        Assert.Equal(2, Var("_Task_Run_1"));
    }

    [Fact]
    public void With_two_steps_in_progress_the_current_one_is_the_first_in_the_list()
    {
        TaskUtil.StartTaskId("Run", 1);
        TaskUtil.StartTaskId("Run", 3);
        // The table lists the steps as 3, 1, 2. Both 1 and 3 are running, and 3 is met first,
        // although 1 was started earlier and has the lower id.
        Assert.Equal(3, TaskUtil.GetTaskId("Run"));
    }

    /// <summary>
    /// The 3 guards against a test such as "at least 2": a value past complete counts as neither
    /// running nor complete.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    public void Only_the_exact_values_mean_running_and_complete(int value, bool running, bool complete)
    {
        StoryManager.Main.SetStoryData("_Task_Run", value);
        StoryManager.Main.SetStoryData("_Task_Run_2", value);
        Assert.Equal(running, TaskUtil.IsStartTask("Run"));
        Assert.Equal(complete, TaskUtil.IsCompleteTask("Run"));
        Assert.Equal(running, TaskUtil.IsInTaskId("Run", 2));
        Assert.Equal(complete, TaskUtil.IsCompleteTaskId("Run", 2));
        Assert.Equal(running ? 2 : -1, TaskUtil.GetTaskId("Run"));
    }

    [Fact]
    public void Step_texts_are_found_by_id_and_an_unknown_step_or_task_has_none()
    {
        Assert.Equal("second", TaskUtil.GetTaskInfoById("Run", 2));
        // GetTaskId gives -1 when no step is running, so its result can be passed straight in and
        // yields no text.
        Assert.Null(TaskUtil.GetTaskInfoById("Run", -1));
        Assert.Null(TaskUtil.GetTaskInfoById("Nope", 1));
        Assert.Equal(-1, TaskUtil.GetTaskId("Nope"));
    }
}
