/*
 * Pins the order in which GameManager.ChangeMainPanel hides, loads, shows and clears two main
 * panels. Panels builds two recorders that write labelled calls into one shared list, so a test
 * can compare the whole sequence across both. Each test starts the switch, steps the host so that
 * waiting code can go on, then checks the task and the list.
 */
using Engine;
using Tools;

namespace Game.Tests.Frame;

public sealed class ChangeMainPanelTests
{
    /// <summary>A main screen that records its calls in a shared list; its load is whatever the test gives.</summary>
    public sealed class RecordingPanel : MainPanelBase
    {
        public List<string> Calls = new();
        public string Label = "";
        public Func<Task> OnLoad = () => Task.CompletedTask;

        public override Task Load()
        {
            // Noted before OnLoad runs, so a load that stays pending or fails still appears in the
            // list.
            Calls.Add(Label + ".Load");
            return OnLoad();
        }

        public override void Show() { base.Show(); Calls.Add(Label + ".Show"); }
        public override void Hide() { base.Hide(); Calls.Add(Label + ".Hide"); }
        public override void Clear() => Calls.Add(Label + ".Clear");
    }

    private static (RecordingPanel Old, RecordingPanel New, List<string> Calls) Panels(FrameFixture f)
    {
        var calls = new List<string>();
        RecordingPanel Make(string label)
        {
            var p = f.World.CreateNode(label).AddComponent<RecordingPanel>();
            p.Label = label;
            p.Calls = calls;
            p.Initialized();
            return p;
        }
        var old = Make("Old");
        var fresh = Make("New");
        old.Show();
        // Cleared after both panels are built and Old is shown, so the list holds only what the
        // switch itself calls.
        calls.Clear();
        return (old, fresh, calls);
    }

    private static FrameFixture Gated()
    {
        var f = new FrameFixture();
        f.Platform.QueueComplianceCode(1234); // the gate stays shut; only the switch is under test
        f.CreateGame();
        return f;
    }

    [Fact]
    public void With_no_old_panel_it_logs_an_empty_name_and_only_loads_and_shows_the_new_one()
    {
        using var f = Gated();
        var (_, fresh, calls) = Panels(f);

        // Panels has shown an old panel, but it is not passed here, so no "Old." entry may appear.
        var task = f.Game!.ChangeMainPanel(null, fresh);
        f.Host.Step();

        Assert.True(task.IsCompletedSuccessfully);
        // The two spaces before the arrow are what an absent old panel leaves: its name is empty.
        Assert.Contains("ChangeMainPanel  -> " + typeof(RecordingPanel).FullName, f.Messages(LogType.Log));
        Assert.Equal(new[] { "New.Load", "New.Show" }, calls);
    }

    [Fact]
    public void The_old_panel_is_hidden_during_the_load_and_cleared_after_the_new_one_shows()
    {
        using var f = Gated();
        var (old, fresh, calls) = Panels(f);
        var load = new TaskCompletionSource();
        // The test holds the load open, so the state in the middle of the switch can be checked.
        fresh.OnLoad = () => load.Task;

        var task = f.Game!.ChangeMainPanel(old, fresh);
        f.Host.Step(3);

        var name = typeof(RecordingPanel).FullName;
        Assert.Contains($"ChangeMainPanel {name} -> {name}", f.Messages(LogType.Log));
        Assert.False(task.IsCompleted);
        Assert.False(old.IsShow);
        Assert.Equal(new[] { "Old.Hide", "New.Load" }, calls);

        load.SetResult();
        f.Host.Step();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "Old.Hide", "New.Load", "New.Show", "Old.Clear" }, calls);
        Assert.True(fresh.IsShow);
    }

    [Fact]
    public void An_error_in_the_load_ends_the_switch_with_it_and_leaves_the_old_panel_hidden_and_uncleared()
    {
        using var f = Gated();
        var (old, fresh, calls) = Panels(f);
        fresh.OnLoad = () => Task.FromException(new InvalidOperationException("load failed"));

        var task = f.Game!.ChangeMainPanel(old, fresh);
        f.Host.Step();

        Assert.True(task.IsFaulted);
        // Task.Exception is an AggregateException; the load's own error is the inner one.
        Assert.Equal("load failed", task.Exception!.InnerException!.Message);
        // Neither New.Show nor Old.Clear follows, so after a failed load no main panel is visible.
        Assert.Equal(new[] { "Old.Hide", "New.Load" }, calls);
        Assert.False(old.IsShow);
        Assert.False(fresh.IsShow);
    }
}
