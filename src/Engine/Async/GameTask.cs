namespace Engine.Async;

/// <summary>
/// Awaitables driven by the frame loop of <see cref="World.Current"/>. Continuations run on the frame
/// thread at the stage they wait for. Call from the frame thread.
/// </summary>
public static class GameTask
{
    private static Scheduler Scheduler =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Scheduler;

    /// <summary>
    /// Waits the given seconds of game time, summed from the frames' delta times at <paramref name="stage"/>
    /// (scaled, or unscaled with <paramref name="ignoreTimeScale"/>). The frame the delay starts in is not
    /// counted. Zero or less completes at the next run of the stage.
    /// </summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, FrameStage stage = FrameStage.Update,
        CancellationToken cancellationToken = default)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Delay must be a number.");
        return Scheduler.Register(new DelayWaiter(seconds, ignoreTimeScale), stage, cancellationToken);
    }

    /// <summary>Waits until <paramref name="frames"/> frames later at the stage; zero or less: the next run of the stage.</summary>
    public static Task DelayFrame(int frames, FrameStage stage = FrameStage.Update, CancellationToken ct = default) =>
        Scheduler.Register(new FrameWaiter(frames), stage, ct);

    /// <summary>Waits for the stage of the next frame.</summary>
    public static Task NextFrame(FrameStage stage = FrameStage.Update, CancellationToken ct = default) =>
        Scheduler.Register(new FrameWaiter(1), stage, ct);

    /// <summary>Waits for the stage of this frame when it has not run yet, else of the next frame.</summary>
    public static Task Yield(FrameStage stage, CancellationToken ct = default) =>
        Scheduler.Register(new FrameWaiter(0), stage, ct);

    /// <summary>Polls the predicate once a frame at the stage, starting at its next run; a throwing predicate faults the task.</summary>
    public static Task WaitUntil(Func<bool> predicate, FrameStage stage = FrameStage.Update, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Scheduler.Register(new PredicateWaiter(predicate, true), stage, ct);
    }

    public static Task WaitWhile(Func<bool> predicate, FrameStage stage = FrameStage.Update, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Scheduler.Register(new PredicateWaiter(predicate, false), stage, ct);
    }

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);
    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    /// <summary>
    /// Index of the first task to finish. A winner that failed or was cancelled passes that on,
    /// so its exception is not lost.
    /// </summary>
    public static Task<int> WhenAny(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0) throw new ArgumentException("WhenAny needs at least one task.", nameof(tasks));
        var tcs = new TaskCompletionSource<int>();
        for (var i = 0; i < tasks.Length; i++)
        {
            var index = i;
            var t = tasks[i] ?? throw new ArgumentException("A task is null.", nameof(tasks));
            t.ContinueWith(done =>
            {
                if (done.IsFaulted) tcs.TrySetException(done.Exception!.InnerExceptions);
                else if (done.IsCanceled) tcs.TrySetCanceled();
                else tcs.TrySetResult(index);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return tcs.Task;
    }

    public static Task<int> WhenAny(IEnumerable<Task> tasks) => WhenAny(tasks.ToArray());

    private sealed class DelayWaiter(float seconds, bool unscaled) : Scheduler.Waiter
    {
        private double _elapsed;

        public override void Tick(int frame, float dt, float unscaledDt)
        {
            if (seconds <= 0) { Finish(); return; }
            if (frame == CreatedFrame) return;
            _elapsed += unscaled ? unscaledDt : dt;
            // A small tolerance so 60 frames of 1/60 s make one second.
            if (_elapsed >= seconds - 1e-6) Finish();
        }
    }

    private sealed class FrameWaiter(int frames) : Scheduler.Waiter
    {
        public override void Tick(int frame, float dt, float unscaledDt)
        {
            if (frames <= 0 || frame - CreatedFrame >= frames) Finish();
        }
    }

    private sealed class PredicateWaiter(Func<bool> predicate, bool until) : Scheduler.Waiter
    {
        public override void Tick(int frame, float dt, float unscaledDt)
        {
            if (predicate() == until) Finish();
        }
    }
}
