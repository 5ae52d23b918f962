namespace Engine.Async;

/// <summary>
/// Single-threaded synchronisation context pumped by the frame loop: Post queues a callback that runs
/// at the next stage the loop reaches (from any thread); Send runs the callback inline.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object _lock = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_lock) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Number of callbacks waiting for the next stage.</summary>
    public int Pending
    {
        get { lock (_lock) return _queue.Count; }
    }

    /// <summary>
    /// Runs the callbacks queued before this call. Callbacks posted while they run wait for the next
    /// pump, so a task that keeps yielding cannot stall the frame.
    /// </summary>
    internal void Pump()
    {
        lock (_lock) (_queue, _running) = (_running, _queue);
        while (_running.Count > 0)
        {
            var (callback, state) = _running.Dequeue();
            try { callback(state); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
