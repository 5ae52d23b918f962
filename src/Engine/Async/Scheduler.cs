namespace Engine.Async;

/// <summary>
/// The world's frame-driven task scheduler. Awaitables register a waiter for a stage; the frame loop
/// calls <see cref="RunStage"/> at each stage, which first runs callbacks posted to the
/// <see cref="Context"/> and then ticks that stage's waiters. A waiter registered while its stage is
/// running is first ticked at the next run of that stage.
/// </summary>
public sealed class Scheduler
{
    private readonly World _world;
    private readonly List<Waiter>[] _active;
    private readonly List<Waiter>[] _added;
    private int _runningStage = -1;

    public Scheduler(World world)
    {
        _world = world;
        var n = Enum.GetValues<FrameStage>().Length;
        _active = new List<Waiter>[n];
        _added = new List<Waiter>[n];
        for (var i = 0; i < n; i++) { _active[i] = new(); _added[i] = new(); }
    }

    public FrameSynchronizationContext Context { get; } = new();

    /// <summary>The stage being run, or null between stages.</summary>
    public FrameStage? CurrentStage => _runningStage < 0 ? null : (FrameStage)_runningStage;

    /// <summary>Number of waiters not finished yet (all stages).</summary>
    public int PendingCount
    {
        get
        {
            var c = 0;
            for (var i = 0; i < _active.Length; i++)
            {
                foreach (var w in _active[i]) if (!w.Done) c++;
                foreach (var w in _added[i]) if (!w.Done) c++;
            }
            return c;
        }
    }

    /// <summary>Makes <see cref="Context"/> the current synchronisation context of the calling thread.</summary>
    public void Install()
    {
        if (SynchronizationContext.Current != Context) SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void RunStage(FrameStage stage)
    {
        Install();
        var i = (int)stage;
        _runningStage = i;
        try
        {
            Context.Pump();
            var active = _active[i];
            active.AddRange(_added[i]);
            _added[i].Clear();
            var frame = _world.Time.FrameCount;
            var dt = _world.Time.DeltaTime;
            var udt = _world.Time.UnscaledDeltaTime;
            // Completing a waiter runs its continuation inline, which may register new waiters:
            // they go to _added and are not ticked in this pass.
            for (var k = 0; k < active.Count; k++)
            {
                var w = active[k];
                if (w.Done) continue;
                try { w.Tick(frame, dt, udt); }
                catch (Exception e) { w.Fail(e); }
            }
            active.RemoveAll(static w => w.Done);
        }
        finally { _runningStage = -1; }
    }

    internal Task Register(Waiter w, FrameStage stage, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        w.CreatedFrame = _world.Time.FrameCount;
        w.Attach(ct);
        _added[(int)stage].Add(w);
        return w.Task;
    }

    internal abstract class Waiter
    {
        private readonly TaskCompletionSource _tcs = new();
        private CancellationTokenRegistration _reg;
        private volatile bool _done;
        private CancellationToken _token;

        public int CreatedFrame;
        public Task Task => _tcs.Task;
        public bool Done => _done;

        public void Attach(CancellationToken ct)
        {
            _token = ct;
            if (ct.CanBeCanceled) _reg = ct.Register(static s => ((Waiter)s!).Cancel(), this);
        }

        /// <summary>Called once per run of the waiter's stage; calls Finish when done.</summary>
        public abstract void Tick(int frame, float dt, float unscaledDt);

        protected void Finish()
        {
            if (_done) return;
            _done = true;
            _reg.Dispose();
            _tcs.TrySetResult();
        }

        public void Fail(Exception e)
        {
            if (_done) return;
            _done = true;
            _reg.Dispose();
            _tcs.TrySetException(e);
        }

        private void Cancel()
        {
            if (_done) return;
            _done = true;
            _tcs.TrySetCanceled(_token);
        }
    }
}
