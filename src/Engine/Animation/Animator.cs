/*
 * Keeps one playback record per controller layer and writes the resulting values to nodes. Each
 * Tick first syncs the records with the controller, then advances the layers, which may raise
 * events and move on to a next state, and only then samples and writes them. Play and the
 * cross-fade methods change a layer's record, also from event handlers during a tick; outside a
 * tick Play writes the pose at once. The sample dictionaries are scratch space reused from layer
 * to layer, and nodes found by path are cached.
 */
namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this node and its descendants.
/// Layers are applied in index order, so a higher layer overrides the properties it animates.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerRun
    {
        public AnimatorState? Current;
        public float Time;
        /// <summary>
        /// Set when a state starts, so that the next advance also fires events lying exactly at the
        /// start time.
        /// </summary>
        public bool EventsFromStart;
        public bool Played;
        /// <summary>
        /// Goes up with each state change. Event firing compares it to notice that a handler
        /// restarted even the same state, which Current alone would not show.
        /// </summary>
        public int Version;
        public AnimatorState? From;
        public float FromTime;
        public float FadeDuration;
        public float FadeElapsed;
        /// <summary>
        /// Property values at the moment a cross-fade began, keyed by path and property; the
        /// starting point where the old state has no curve.
        /// </summary>
        public readonly Dictionary<(string, string), float> Snapshot = new();
        public bool InTransition => FadeDuration > 0 && FadeElapsed < FadeDuration;
    }

    private AnimatorController? _controller;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node?> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), float> _sample = new();
    private readonly Dictionary<(string, string), float> _fromSample = new();
    private bool _initialised;
    /// <summary>
    /// True while layers advance, so that a Play made by an event handler leaves the writing to the
    /// end of the tick.
    /// </summary>
    private bool _ticking;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _floats.Clear();
            // The defaults are copied, so SetFloat changes this animator only and leaves the
            // controller's parameters alone.
            if (value != null) foreach (var (k, v) in value.Parameters) _floats[k] = v;
            // Cached nodes are dropped here; otherwise an entry stays in use until its node is
            // destroyed.
            _targets.Clear();
            ResetLayers();
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1;
    /// <summary>Keeps states and times through a disable; otherwise enabling starts from the default states.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }
    public bool IgnoreTimeScale { get; set; }

    public event Action<AnimationEvent>? EventRaised;

    protected internal override void OnEnable()
    {
        World.Animators.Register(this);
        // The first enable resets in either case, unless assigning a controller has already done
        // so.
        if (!_initialised || !KeepAnimatorStateOnDisable) ResetLayers();
    }

    protected internal override void OnDisable() => World.Animators.Unregister(this);
    protected internal override void OnDestroy() => World.Animators.Unregister(this);

    private void ResetLayers()
    {
        _initialised = true;
        _layers = Array.Empty<LayerRun>();
        Sync();
    }

    // ----- parameters -----

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>
    /// A name that was never set reads as 0.
    /// </summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    // ----- state queries -----

    public bool HasState(int layer, string name) =>
        _controller != null && layer >= 0 && layer < _controller.Layers.Count && _controller.Layers[layer].GetState(name) != null;

    public string? GetCurrentStateName(int layer) => Run(layer)?.Current?.Name;

    /// <summary>Played time over clip length; a looping state counts whole loops above 1.</summary>
    public float GetNormalizedTime(int layer)
    {
        var r = Run(layer);
        if (r?.Current == null) return 0;
        var len = r.Current.Length;
        // Three seconds into a 2 second loop gives 1.5. A state of zero length counts as finished.
        return len > 0 ? r.Time / len : 1;
    }

    public bool IsInTransition(int layer) => Run(layer)?.InTransition ?? false;

    private LayerRun? Run(int layer)
    {
        Sync();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    // The controller may get layers and states after it is assigned: new layers start in their
    // default state, and a layer that has not played anything picks up its default when it appears.
    private void Sync()
    {
        var layers = _controller?.Layers;
        if (layers == null) return;
        if (_layers.Length < layers.Count)
        {
            var old = _layers.Length;
            Array.Resize(ref _layers, layers.Count);
            // With the flag set, events at time 0 of the default state fire on the first tick.
            for (var i = old; i < layers.Count; i++) _layers[i] = new LayerRun { EventsFromStart = true };
        }
        for (var i = 0; i < _layers.Length && i < layers.Count; i++)
        {
            var run = _layers[i];
            if (run.Played || run.Current != null || layers[i].DefaultState is not { } def) continue;
            // If the named default state does not exist yet, Current stays null and the next Sync
            // tries again.
            run.Current = layers[i].GetState(def);
        }
    }

    // ----- playing -----

    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        if (!Resolve(state, layer, out var s, out var run)) return;
        run.Current = s;
        // The start is a share of the state's length: 0.5 of a 2 second state starts at 1 second.
        // NaN and negative values start at 0.
        run.Time = MathF.Max(0, float.IsNaN(normalizedTime) ? 0 : normalizedTime) * s.Length;
        run.EventsFromStart = true;
        run.Version++;
        run.From = null;
        // A zero duration ends any running cross-fade, since InTransition requires more than 0.
        run.FadeDuration = 0;
        // Show the new pose at once, so nothing is drawn in the old one before the next animator update.
        if (_ticking || !IsActiveAndEnabled) return;
        // All layers are written, not just this one, so that higher layers still override the new
        // pose.
        try { ApplyAll(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Cross-fades over a share of the current state's length.</summary>
    public void CrossFade(string state, float normalizedTransitionDuration, int layer = 0)
    {
        // With no current state, or one of zero length, the duration becomes 0 and the call turns
        // into a plain Play.
        var len = Run(layer)?.Current?.Length ?? 0;
        CrossFadeInFixedTime(state, normalizedTransitionDuration * len, layer);
    }

    public void CrossFadeInFixedTime(string state, float seconds, int layer = 0)
    {
        if (!Resolve(state, layer, out var s, out var run)) return;
        // Written as a negated comparison so that NaN also takes this path and switches without a
        // fade.
        if (!(seconds > 0)) { Play(state, layer); return; }
        // The old state keeps its time and goes on playing during the fade. This must happen
        // before Current is replaced.
        run.From = run.Current;
        run.FromTime = run.Time;
        run.Current = s;
        run.Time = 0;
        run.EventsFromStart = true;
        run.Version++;
        run.FadeDuration = seconds;
        run.FadeElapsed = 0;
        // Properties the old state does not animate blend from where they stand now.
        run.Snapshot.Clear();
        if (s.Clip == null) return;
        foreach (var b in s.Clip.Curves)
        {
            var node = Target(b.Path);
            if (node != null && AnimationProperties.TryGet(b.Property, out var p)) run.Snapshot[(b.Path, b.Property)] = p.Get(node);
        }
    }

    private bool Resolve(string state, int layer, out AnimatorState s, out LayerRun run)
    {
        s = null!;
        run = null!;
        Sync();
        if (_controller == null || layer < 0 || layer >= _controller.Layers.Count || layer >= _layers.Length)
        {
            Log.Warning($"Animator '{Node.Name}': no layer {layer} to play '{state}'.");
            return false;
        }
        var found = state == null ? null : _controller.Layers[layer].GetState(state);
        if (found == null)
        {
            Log.Warning($"Animator '{Node.Name}': state '{state}' not found on layer {layer}.");
            return false;
        }
        s = found;
        run = _layers[layer];
        run.Played = true;
        return true;
    }

    // ----- frame -----

    internal void Tick(float dt)
    {
        if (_controller == null || Node.IsDestroyed) return;
        Sync();
        // Speed scales states and fades alike; a state's own speed is applied later and does not
        // change how long a fade takes.
        dt *= Speed;
        _ticking = true;
        try
        {
            for (var i = 0; i < _layers.Length; i++)
            {
                Advance(_layers[i], dt);
                // A handler may have destroyed the node or this component, in which case no pose
                // is written.
                if (IsDestroyed || Node.IsDestroyed) return;
            }
        }
        finally { _ticking = false; }
        ApplyAll();
    }

    private void ApplyAll()
    {
        if (Node.IsDestroyed) return;
        for (var i = 0; i < _layers.Length; i++) Apply(_layers[i]);
    }

    /// <summary>
    /// A speed parameter that has no value reads as 0 and makes the state stand still.
    /// </summary>
    private float StateSpeed(AnimatorState s) =>
        s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1);

    private void Advance(LayerRun run, float dt)
    {
        if (run.From != null)
        {
            run.FromTime += dt * StateSpeed(run.From);
            run.FadeElapsed += dt;
            // Once the fade is over the old state is dropped, so it is no longer advanced or
            // sampled.
            if (run.FadeElapsed >= run.FadeDuration) { run.From = null; run.FadeDuration = 0; }
        }
        var s = run.Current;
        if (s == null) return;
        var prev = run.Time;
        var inclusive = run.EventsFromStart;
        // Cleared before events fire, because a handler that calls Play sets it again for the new
        // state.
        run.EventsFromStart = false;
        var len = s.Length;
        var step = dt * StateSpeed(s);
        if (step < 0) step = 0;
        var loop = s.Clip?.Loop == true && len > 0;
        // Looping time is left to grow, which lets GetNormalizedTime count loops and FireEvents
        // see each loop boundary crossed. Other states stop at their length.
        run.Time = loop ? prev + step : MathF.Min(prev + step, len);
        if (s.Clip != null && s.Clip.Events.Count > 0 && (run.Time > prev || inclusive))
            FireEvents(run, s, prev, run.Time, inclusive, loop);
        // A handler may have switched states; the end check below must not act on the state that
        // was left.
        if (run.Current != s || IsDestroyed || Node.IsDestroyed) return;
        if (!loop && run.Time >= len && s.NextState != null)
        {
            var layer = Array.IndexOf(_layers, run);
            // The next state starts at time 0; time played past the end of this one is not carried
            // over.
            Play(s.NextState, layer);
        }
    }

    /// <summary>
    /// Splits the time played into one range per loop. With length 1, going from 0.8 to 2.3 gives
    /// 0.8 to 1, then 0 to 1, then 0 to 0.3. Loops after the first include their start, so an event
    /// at time 0 fires in each of them.
    /// </summary>
    private void FireEvents(LayerRun run, AnimatorState s, float from, float to, bool inclusive, bool loop)
    {
        var clip = s.Clip!;
        var version = run.Version;
        if (!loop)
        {
            FireRange(clip, from, to, inclusive, run, version);
            return;
        }
        var len = clip.Length;
        var first = (int)MathF.Floor(from / len);
        var last = (int)MathF.Floor(to / len);
        // A tiny clip under a long frame fires a bounded number of loops.
        if (last - first > 100) first = last - 100;
        for (var k = first; k <= last; k++)
        {
            var lo = k == first ? from - k * len : 0;
            var hi = k == last ? to - k * len : len;
            if (!FireRange(clip, lo, hi, inclusive || k != first, run, version)) return;
        }
    }

    /// <summary>
    /// Fires events after lo and up to hi, with lo itself only when inclusive. An event at 0.2 thus
    /// fires in the step from 0.1 to 0.2 and not again in the step from 0.2 to 0.3. Returns false
    /// when a handler cut the playback short, which also stops the remaining loops.
    /// </summary>
    private bool FireRange(AnimationClip clip, float lo, float hi, bool inclusive, LayerRun run, int version)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time > hi) break;
            if (e.Time < lo || (!inclusive && e.Time == lo)) continue;
            Raise(e);
            // A handler that changed the state or destroyed the node ends this state's events.
            if (run.Version != version || IsDestroyed || Node.IsDestroyed) return false;
        }
        return true;
    }

    private void Raise(AnimationEvent e)
    {
        // An exception from a subscriber is logged, and the node's components still receive the
        // event.
        try { EventRaised?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex); }
        // Iterates over a copy, so receivers may add or remove components; those destroyed
        // meanwhile are skipped.
        foreach (var c in Node.Components.ToArray())
        {
            if (c.IsDestroyed || c is not IAnimationEventReceiver r) continue;
            try { r.OnAnimationEvent(e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private void Apply(LayerRun run)
    {
        var s = run.Current;
        if (s == null) return;
        Sample(s, run.Time, _sample);
        if (run.From != null && run.InTransition)
        {
            // At 0.1 of a 0.4 second fade the weight is 0.25, so a value going from 0 to 10 is
            // written as 2.5.
            var w = Math.Clamp(run.FadeElapsed / run.FadeDuration, 0, 1);
            Sample(run.From, run.FromTime, _fromSample);
            // The keys are copied because the loop writes to the same dictionary. Only properties
            // of the new state are blended; those animated by the old state alone are not written.
            foreach (var key in _sample.Keys.ToArray())
            {
                // The start value comes from the old state's curve if it has one, else from the
                // snapshot. With neither, the new value is used unblended.
                if (!_fromSample.TryGetValue(key, out var start) && !run.Snapshot.TryGetValue(key, out start)) continue;
                _sample[key] = start + (_sample[key] - start) * w;
            }
        }
        foreach (var ((path, prop), value) in _sample) Write(path, prop, value);
        // Bindings come after the curves, so they win on a shared property, and they take full
        // effect even during a fade.
        foreach (var b in s.ParameterBindings) Write(b.Path, b.Property, GetFloat(b.Parameter) * b.Factor);
    }

    private static void Sample(AnimatorState s, float time, Dictionary<(string, string), float> into)
    {
        into.Clear();
        var clip = s.Clip;
        if (clip == null) return;
        // Looping time wraps, so 2.5 in a clip of length 1 samples at 0.5; other clips hold their
        // last pose.
        var t = clip.Loop && clip.Length > 0 ? time % clip.Length : MathF.Min(time, clip.Length);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++) into[(curves[i].Path, curves[i].Property)] = curves[i].Curve.Evaluate(t);
    }

    private void Write(string path, string property, float value)
    {
        var node = Target(path);
        if (node == null) return;
        if (!AnimationProperties.TryGet(property, out var p))
        {
            // Warned once per property name, since this runs for each write; a missing node is
            // passed over silently.
            if (_warned.Add(property)) Log.Warning($"Animator '{Node.Name}': unknown property '{property}'.");
            return;
        }
        p.Set(node, value);
    }

    private Node? Target(string path)
    {
        if (path.Length == 0) return Node;
        // Failed lookups and destroyed nodes are searched for again, so a node that is created
        // later is still found.
        if (_targets.TryGetValue(path, out var n) && n is { IsDestroyed: false }) return n;
        n = Node.Find(path);
        _targets[path] = n;
        return n;
    }
}
