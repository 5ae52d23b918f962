namespace Engine.Async;

public static class TaskExtensions
{
    /// <summary>
    /// Fire and forget: the task runs on; a failure is logged through <see cref="Log.Exception"/>
    /// (cancellation is normal and not logged), never thrown into the frame loop.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Report(task); return; }
        task.ContinueWith(static t => Report(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget<T>(this Task<T> task) => Forget((Task)task);

    private static void Report(Task t)
    {
        if (!t.IsFaulted) return;
        foreach (var e in t.Exception!.Flatten().InnerExceptions)
            if (e is not OperationCanceledException) Log.Exception(e);
    }
}
