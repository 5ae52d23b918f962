/*
 * Checks that awaiting code resumes on the frame loop at the right frame and stage. NewWorld
 * installs the world's scheduler on the test thread, the test starts tasks through the static
 * GameTask methods, and RunFrame then moves time forward by hand. Nothing waits on a real clock,
 * so results are exact frame counts. Installation must come before the async code starts, because
 * an await captures the context current at that moment.
 */
using Engine.Async;

namespace Engine.Tests.Async;

public class SchedulerTests
{
    private const float Dt = 1f / 60;

    private static World NewWorld()
    {
        var w = new World(1);
        // Code started from the test body resumes on the frame loop, as game code does.
        w.Scheduler.Install();
        return w;
    }

    /// <summary>
    /// Returns how many further frames the task needed, counted from 1, or -1 if it is still
    /// unfinished after max frames. A task already complete on entry still gives 1.
    /// </summary>
    private static int FramesUntil(World w, Task t, int max = 1000)
    {
        for (var i = 1; i <= max; i++)
        {
            w.RunFrame(Dt);
            if (t.IsCompleted) return i;
        }
        return -1;
    }

    /// <summary>
    /// Scaled time at scale 2 adds 2/60 s a frame, so one second takes 30 frames, while unscaled
    /// delays ignore the scale. Zero and negative delays end on the first frame, even with time
    /// stopped.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(1f, false, 2f, 30)]
    [InlineData(1f, true, 2f, 60)]
    [InlineData(0.5f, true, 0f, 30)]
    [InlineData(0f, false, 1f, 1)]
    [InlineData(-1f, false, 0f, 1)]
    public void Delay_counts_scaled_or_unscaled_frame_time(float seconds, bool unscaled, float timeScale, int frames)
    {
        var w = NewWorld();
        w.Time.TimeScale = timeScale;
        Assert.Equal(frames, FramesUntil(w, GameTask.Delay(seconds, unscaled)));
    }

    [Fact]
    public void Scaled_delay_never_ends_while_time_is_stopped()
    {
        var w = NewWorld();
        w.Time.TimeScale = 0;
        Assert.Equal(-1, FramesUntil(w, GameTask.Delay(0.1f), 200));
    }

    [Fact]
    public void Delay_started_inside_a_frame_does_not_count_that_frame()
    {
        var w = NewWorld();
        Task? t = null;
        var n = w.CreateNode("n");
        var probe = n.AddComponent<Probe>();
        // The assignment happens only once, so later updates do not restart the delay. It starts
        // during frame 1, which does not count; frames 2 and 3 supply the two steps.
        probe.OnUpdate = () => t ??= GameTask.Delay(2 * Dt);
        w.RunFrame(Dt);
        Assert.False(t!.IsCompleted);
        w.RunFrame(Dt);
        Assert.False(t.IsCompleted);
        w.RunFrame(Dt);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void Stages_resume_in_frame_order_and_frames_count()
    {
        var w = NewWorld();
        var log = new List<string>();
        async Task Run(FrameStage s, string name)
        {
            await GameTask.Yield(s);
            log.Add(name + w.Time.FrameCount);
            await GameTask.NextFrame(s);
            log.Add(name + w.Time.FrameCount);
        }
        // Started in the reverse of stage order, so the expected log can only come from the stages
        // and not from the order of starting.
        Run(FrameStage.EndOfFrame, "E").Forget();
        Run(FrameStage.PostLateUpdate, "P").Forget();
        Run(FrameStage.Update, "U").Forget();
        async Task Frames()
        {
            // Started before frame 1, so a delay of three frames resumes in frame 3; the fourth
            // frame shows that nothing runs twice.
            await GameTask.DelayFrame(3);
            log.Add("D" + w.Time.FrameCount);
        }
        Frames().Forget();
        for (var i = 0; i < 4; i++) w.RunFrame(Dt);
        Assert.Equal(new[] { "U1", "P1", "E1", "U2", "P2", "E2", "D3" }, log);
    }

    [Fact]
    public void Yield_to_a_stage_already_passed_this_frame_waits_for_the_next_frame()
    {
        var w = NewWorld();
        var seen = new List<(FrameStage, int)>();
        async Task Run()
        {
            await GameTask.Yield(FrameStage.PostLateUpdate);
            seen.Add((FrameStage.PostLateUpdate, w.Time.FrameCount));
            await GameTask.Yield(FrameStage.EndOfFrame); // later in the same frame
            seen.Add((FrameStage.EndOfFrame, w.Time.FrameCount));
            await GameTask.Yield(FrameStage.Update); // already passed
            seen.Add((FrameStage.Update, w.Time.FrameCount));
        }
        Run().Forget();
        for (var i = 0; i < 3; i++) w.RunFrame(Dt);
        Assert.Equal(new[] { (FrameStage.PostLateUpdate, 1), (FrameStage.EndOfFrame, 1), (FrameStage.Update, 2) }, seen);
    }

    [Fact]
    public void Cancelling_mid_delay_ends_the_task_at_once_with_cancellation()
    {
        var w = NewWorld();
        using var cts = new CancellationTokenSource();
        var after = false;
        var caught = false;
        async Task Run()
        {
            try { await GameTask.Delay(10, cancellationToken: cts.Token); after = true; }
            catch (OperationCanceledException) { caught = true; }
        }
        var t = Run();
        for (var i = 0; i < 10; i++) w.RunFrame(Dt);
        // No frame runs between the cancel and the checks, so the awaiting code must have resumed
        // before Cancel returned. The task itself ends successfully because Run catches the
        // exception, and the scheduler must keep no entry for the dead delay.
        cts.Cancel();
        Assert.True(caught);
        Assert.False(after);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(0, w.Scheduler.PendingCount);
    }

    [Fact]
    public void Already_cancelled_token_fails_at_once()
    {
        NewWorld();
        var token = new CancellationToken(true);
        // No frame is run. The predicate of WaitUntil is already true, yet the task must be
        // cancelled: the token is looked at first.
        foreach (var t in new[] { GameTask.Delay(1, cancellationToken: token), GameTask.NextFrame(ct: token),
                     GameTask.WaitUntil(() => true, ct: token) })
            Assert.True(t.IsCanceled);
    }

    [Fact]
    public void WaitUntil_polls_once_a_frame_and_a_throwing_predicate_faults()
    {
        var w = NewWorld();
        var polls = 0;
        var flag = false;
        var t = GameTask.WaitUntil(() => { polls++; return flag; });
        var bad = GameTask.WaitWhile(() => throw new InvalidOperationException("boom"));
        for (var i = 0; i < 5; i++) w.RunFrame(Dt);
        // Five frames give exactly five polls, so the predicate is not called at the moment
        // WaitUntil is.
        Assert.Equal(5, polls);
        Assert.False(t.IsCompleted);
        Assert.IsType<InvalidOperationException>(bad.Exception!.InnerException);
        flag = true;
        w.RunFrame(Dt);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task WhenAll_and_WhenAny_follow_their_tasks()
    {
        var w = NewWorld();
        var all = GameTask.WhenAll(GameTask.DelayFrame(2), GameTask.DelayFrame(5));
        var any = GameTask.WhenAny(GameTask.DelayFrame(4), GameTask.DelayFrame(2));
        // The predicate throws at its first poll, which makes this the first task to finish, and
        // its exception comes through the combined task. Task.WhenAny differs: it succeeds and
        // hands back the faulted task.
        var failing = GameTask.WhenAny(GameTask.WaitUntil(() => throw new FormatException()), GameTask.DelayFrame(9));
        Assert.Equal(2, FramesUntil(w, any));
        Assert.True(any.IsCompletedSuccessfully);
        // The result is the index of the winner: the two-frame delay stands second.
        Assert.Equal(1, await any);
        Assert.IsType<FormatException>(failing.Exception!.InnerException);
        Assert.False(all.IsCompleted);
        // Two of the five frames have already been spent above, so three remain.
        Assert.Equal(3, FramesUntil(w, all));
        Assert.True(GameTask.WhenAll().IsCompletedSuccessfully);
    }

    [Fact]
    public void Forget_logs_failures_but_not_cancellation_and_the_loop_goes_on()
    {
        var w = NewWorld();
        var errors = new List<string>();
        Log.Handler h = (type, msg, _) => { if (type is LogType.Exception or LogType.Error) errors.Add(msg); };
        Log.MessageReceived += h;
        try
        {
            using var cts = new CancellationTokenSource();
            async Task Fail() { await GameTask.NextFrame(); throw new InvalidOperationException("lost?"); }
            async Task Cancelled() { await GameTask.Delay(5, cancellationToken: cts.Token); }
            // An async void method has no task to hold its exception; the runtime posts it to the
            // context captured at the start, so it reaches the log only because the scheduler is
            // installed.
            async void Void() { await GameTask.NextFrame(); throw new ArgumentException("void"); }
            Fail().Forget();
            Cancelled().Forget();
            Void();
            // This task has already failed when Forget is called, so the failure must be logged
            // without any continuation to wait for.
            Task.FromException<int>(new TimeoutException("sync")).Forget();
            var later = GameTask.DelayFrame(3);
            w.RunFrame(Dt);
            cts.Cancel();
            w.RunFrame(Dt);
            w.RunFrame(Dt);
            Assert.True(later.IsCompletedSuccessfully);
            // One error each from Fail, Void and the already failed task; the cancelled one adds
            // none.
            Assert.Equal(3, errors.Count);
            Assert.Contains(errors, m => m.Contains("lost?"));
            Assert.Contains(errors, m => m.Contains("void"));
            Assert.Contains(errors, m => m.Contains("sync"));
        }
        finally { Log.MessageReceived -= h; }
    }

    [Fact]
    public void Posted_callbacks_run_at_the_next_stage_and_a_throwing_one_is_logged()
    {
        var w = NewWorld();
        var ran = new List<FrameStage?>();
        var logged = 0;
        Log.Handler h = (type, _, _) => { if (type == LogType.Exception) logged++; };
        Log.MessageReceived += h;
        try
        {
            var ctx = w.Scheduler.Context;
            ctx.Post(_ => throw new InvalidOperationException(), null);
            // The inner callback is posted while the queue is being run and must wait for the
            // following stage instead of joining the current pass. Send, in contrast, runs its
            // callback before returning.
            ctx.Post(_ => { ran.Add(w.Scheduler.CurrentStage); ctx.Post(_ => ran.Add(w.Scheduler.CurrentStage), null); }, null);
            var sent = false;
            ctx.Send(_ => sent = true, null);
            Assert.True(sent);
            w.RunFrame(Dt);
            Assert.Equal(new FrameStage?[] { FrameStage.Update, FrameStage.PostLateUpdate }, ran);
            Assert.Equal(1, logged);
        }
        finally { Log.MessageReceived -= h; }
    }

    [Fact]
    public void A_task_that_keeps_yielding_does_not_stall_the_frame()
    {
        var w = NewWorld();
        var spins = 0;
        // Each Task.Yield posts the continuation back to the scheduler's context. Running the
        // queue until empty would take all million turns in one frame; deferring new posts to the
        // next stage keeps it to a few.
        async Task Spin() { while (spins < 1_000_000) { spins++; await Task.Yield(); } }
        Spin().Forget();
        w.RunFrame(Dt);
        Assert.InRange(spins, 1, 10);
    }

    /// <summary>
    /// Runs a delegate from the component's Update, so a test can start code in the middle of a
    /// frame.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
