using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A time-driven change. A top-level tween is advanced by its world's <see cref="TweenManager"/>; a tween
/// placed in a <see cref="Sequence"/> is driven by that sequence. Time runs after the delay, over
/// <see cref="Duration"/> per loop. A finished or killed tween is never reused. Frame thread only.
/// </summary>
public abstract class Tween
{
    private Ease _ease;
    private AnimationCurve? _curve;
    private float _delay;
    private float _delayElapsed;
    private int _loops = 1;
    private LoopType _loopType;
    private Action? _onStart, _onUpdate, _onComplete, _onKill;
    private List<TaskCompletionSource>? _waiters;
    private bool _started, _complete, _killed, _paused;
    private float _elapsed;
    private int _cycle;

    private protected Tween(Ease defaultEase) { _ease = defaultEase; }

    internal TweenManager? Manager { get; set; }
    internal Sequence? Parent { get; set; }
    internal bool IgnoreTimeScale { get; private set; }
    internal Node? Link { get; private set; }

    public string? Id { get; private set; }
    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }
    /// <summary>Seconds played after the delay, all loops counted.</summary>
    public float Elapsed => _elapsed;
    public float Delay => _delay;
    public int Loops => _loops;
    /// <summary>False once killed (a completed top-level tween is killed too).</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsComplete => _complete;

    /// <summary>Duration of all loops; infinite with infinite loops.</summary>
    internal float TotalDuration
    {
        get
        {
            var d = Duration;
            if (d <= 0) return 0;
            return _loops < 0 ? float.PositiveInfinity : d * _loops;
        }
    }

    /// <summary>Room the tween takes in a sequence: the delay and its loops (an infinite one counts once).</summary>
    internal float Span => _delay + (_loops < 0 ? MathF.Max(0, Duration) : TotalDuration);

    // ----- factories -----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ValueTween<Color>(getter, setter, endValue, duration, Color.Lerp));

    public static Sequence Sequence() => Register(new Sequence());

    private static T Register<T>(T tween) where T : Tween
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.Tweens.Add(tween);
        return tween;
    }

    // ----- settings (fluent forms in TweenSettings) -----

    internal void SetIdCore(string? id) => Id = id;
    internal void SetEaseCore(Ease ease) { _ease = ease; _curve = null; }
    internal void SetEaseCore(AnimationCurve curve) => _curve = curve ?? throw new ArgumentNullException(nameof(curve));
    internal void SetDelayCore(float delay) => _delay = float.IsNaN(delay) ? 0 : MathF.Max(0, delay);
    internal void SetLoopsCore(int loops, LoopType type) { _loops = loops < 0 ? -1 : Math.Max(1, loops); _loopType = type; }
    internal void SetUpdateCore(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;
    internal void SetLinkCore(Node node) => Link = node ?? throw new ArgumentNullException(nameof(node));
    internal void OnStartCore(Action? a) => _onStart = a;
    internal void OnUpdateCore(Action? a) => _onUpdate = a;
    internal void OnCompleteCore(Action? a) => _onComplete = a;
    internal void OnKillCore(Action? a) => _onKill = a;

    // ----- control -----

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) CompleteNow();
        KillCore();
    }

    /// <summary>Jumps to the end, runs OnComplete and, for a top-level tween, kills it.</summary>
    public void Complete()
    {
        if (_killed) return;
        if (!_complete) CompleteNow();
        if (Parent == null) KillCore();
    }

    /// <summary>
    /// Completes when the tween completes or is killed. Cancelling the token kills the tween and cancels the task.
    /// </summary>
    public Task AsTask(CancellationToken ct = default)
    {
        if (_killed || _complete) return Task.CompletedTask;
        if (ct.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(ct);
        }
        var tcs = new TaskCompletionSource();
        (_waiters ??= new()).Add(tcs);
        if (ct.CanBeCanceled)
        {
            var reg = ct.Register(() =>
            {
                // Take this waiter out first, so the kill does not report it as finished.
                if (_waiters?.Remove(tcs) != true) return;
                Kill();
                tcs.TrySetCanceled(ct);
            });
            tcs.Task.ContinueWith(_ => reg.Dispose(), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return tcs.Task;
    }

    // ----- driving -----

    /// <summary>Advances a top-level tween by its frame delta.</summary>
    internal void Advance(float dt)
    {
        if (_killed || _paused || _complete) return;
        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            Begin();
            if (_killed) return;
        }
        Seek(_elapsed + dt);
        if (_complete) KillCore();
    }

    /// <summary>Puts a tween nested in a sequence at a time measured from its place there (its delay included).</summary>
    internal void DriveTo(float time)
    {
        if (_killed) return;
        if (Link is { IsDestroyed: true }) { KillCore(); return; }
        time -= _delay;
        if (!_started)
        {
            if (time < 0) return;
            Begin();
            if (_killed) return;
        }
        time = MathF.Max(0, time);
        var total = TotalDuration;
        if (_complete)
        {
            if (time >= total) return;
            _complete = false; // played again by a looping or reversing sequence
        }
        Seek(time);
    }

    /// <summary>Marks a nested tween as not yet played, for a sequence starting a new loop.</summary>
    internal void Rewind()
    {
        if (_killed || !_started) return;
        _complete = false;
        _elapsed = 0;
        _cycle = 0;
        OnRewind();
        Guard(() => Render(0, forward: true));
    }

    private void Begin()
    {
        _started = true;
        if (!Guard(OnBegin)) return;
        Call(_onStart);
    }

    private void Seek(float t)
    {
        var d = Duration;
        var total = TotalDuration;
        var end = t >= total;
        if (end) t = total;
        int cycle;
        float local;
        if (d <= 0) { cycle = 0; local = 0; }
        else if (end && !float.IsPositiveInfinity(total)) { cycle = _loops - 1; local = d; }
        else
        {
            cycle = (int)MathF.Floor(t / d);
            local = t - cycle * d;
        }
        if (cycle > _cycle)
        {
            // Finish the loop being left before the next one starts over.
            var wasForward = IsForward(_cycle);
            if (!Guard(() => Render(d, wasForward))) return;
            if (_killed) return;
            if (!Guard(() => OnNewLoop(IsForward(cycle)))) return;
        }
        _cycle = cycle;
        _elapsed = t;
        var forward = IsForward(cycle);
        var progress = d <= 0 ? 1 : local / d;
        if (!Guard(() => Render(progress * MathF.Max(d, 0), forward))) return;
        if (_killed) return;
        Call(_onUpdate);
        if (_killed || !end) return;
        _complete = true;
        Call(_onComplete);
        ResolveWaiters();
    }

    private bool IsForward(int cycle) => _loopType == LoopType.Restart || cycle % 2 == 0;

    private void CompleteNow()
    {
        if (!_started)
        {
            _delayElapsed = _delay;
            Begin();
            if (_killed) return;
        }
        if (!float.IsPositiveInfinity(TotalDuration)) { Seek(TotalDuration); return; }
        // Infinite loops end on the end value of a forward loop.
        if (!Guard(() => Render(Duration, forward: true))) return;
        _complete = true;
        Call(_onComplete);
        ResolveWaiters();
    }

    private void KillCore()
    {
        if (_killed) return;
        _killed = true;
        OnKilled();
        Call(_onKill);
        ResolveWaiters();
    }

    private void ResolveWaiters()
    {
        if (_waiters == null) return;
        var list = _waiters;
        _waiters = null;
        foreach (var w in list) w.TrySetResult();
    }

    /// <summary>Eased progress 0..1 of a loop.</summary>
    private protected float Eased(float progress)
    {
        if (_curve != null)
        {
            var len = _curve.Length > 0 ? _curve[_curve.Length - 1].Time : 1;
            return _curve.Evaluate(progress * len);
        }
        return EaseFunctions.Evaluate(_ease, progress);
    }

    /// <summary>Runs a user callback; one that throws is logged and kills the tween, not the frame.</summary>
    private void Call(Action? a)
    {
        if (a == null) return;
        Guard(a);
    }

    private bool Guard(Action a)
    {
        try { a(); return true; }
        catch (Exception e)
        {
            Log.Exception(e);
            KillCore();
            return false;
        }
    }

    /// <summary>Called once when the tween starts playing (after its delay).</summary>
    private protected virtual void OnBegin() { }
    /// <summary>Shows the tween at a time within one loop, played forward or backward.</summary>
    private protected abstract void Render(float loopTime, bool forward);
    private protected virtual void OnNewLoop(bool forward) { }
    private protected virtual void OnRewind() { }
    private protected virtual void OnKilled() { }
}

/// <summary>Tweens one value from what the getter returns when it starts to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (float.IsNaN(duration) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "Duration must be a finite number.");
        _duration = MathF.Max(0, duration);
        _lerp = lerp;
        EndValue = endValue;
    }

    public override float Duration => _duration;
    public T StartValue { get; private set; }
    public T EndValue { get; }

    private protected override void OnBegin() => StartValue = _getter();

    private protected override void Render(float loopTime, bool forward)
    {
        var p = _duration <= 0 ? 1 : loopTime / _duration;
        if (!forward) p = 1 - p;
        _setter(_lerp(StartValue, EndValue, Eased(p)));
    }
}
