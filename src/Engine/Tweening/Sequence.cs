/*
 * Builds a timeline from tweens, gaps and callbacks, then plays it as a single tween. The building
 * methods adopt a tween, give it a start time and stretch the length. While playing, the base
 * class calls Render, which turns loop time into timeline time, drives each child relative to its
 * start and fires the callbacks passed since the previous render. OnNewLoop and OnRewind reset
 * that memory so that callbacks can fire again.
 */
namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Its tweens are driven by it, not by the manager;
/// killing the sequence kills them.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        /// <summary>
        /// Used for callbacks only; limits each to one call per loop, even when an ease swings back
        /// over its time.
        /// </summary>
        public bool Fired;
    }

    private readonly List<Item> _items = new();
    private float _length;
    /// <summary>
    /// Start used by Join. Intervals and callbacks added at the end leave it alone, so a Join after
    /// AppendInterval still lines up with the last tween.
    /// </summary>
    private float _lastInsertTime;
    /// <summary>
    /// Timeline time of the previous render; -1 lies before the start, so a callback at 0 counts as
    /// crossed.
    /// </summary>
    private float _lastTime = -1;

    internal Sequence() : base(Ease.Linear) { }

    public override float Duration => _length;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastInsertTime = _length;
        Place(_length, tween);
        return this;
    }

    /// <summary>Adds a tween starting with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(_lastInsertTime, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        atTime = Clean(atTime);
        _lastInsertTime = atTime;
        Place(atTime, tween);
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        // Shifting comes before placing, or the new tween would be moved along with the others.
        Shift(tween.Span);
        _lastInsertTime = 0;
        Place(0, tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += Clean(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Clean(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atTime = Clean(atTime);
        _items.Add(new Item { Start = atTime, Callback = callback });
        _length = MathF.Max(_length, atTime);
        return this;
    }

    /// <summary>
    /// NaN is tested first because MathF.Max would pass it through.
    /// </summary>
    private static float Clean(float t) => float.IsNaN(t) ? 0 : MathF.Max(0, t);

    /// <summary>
    /// Every check comes before the first change, so a refused tween leaves both sides as they
    /// were. Walking up the parents prevents a cycle of sequences driving each other.
    /// </summary>
    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        for (var p = Parent; p != null; p = p.Parent)
            if (p == tween) throw new InvalidOperationException("A sequence cannot contain one of its own parents.");
        tween.Parent = this;
        // Leaves the manager so that only this sequence advances it.
        tween.Manager?.Remove(tween);
    }

    private void Place(float start, Tween tween)
    {
        _items.Add(new Item { Start = start, Tween = tween });
        // The span is read once, here, so a delay or loops set on the tween later do not lengthen
        // the timeline. Placed at 2 with delay 0.5 and two loops of 1 second, it ends at 4.5.
        _length = MathF.Max(_length, start + tween.Span);
    }

    private void Shift(float by)
    {
        foreach (var i in _items) i.Start += by;
        _length += by;
        _lastInsertTime += by;
    }

    private protected override void Render(float loopTime, bool forward)
    {
        // An empty timeline has length 0, and dividing by it would give NaN.
        var t = _length <= 0 ? 0 : Eased(loopTime / _length) * _length;
        if (!forward) t = _length - t;
        var prev = _lastTime;
        _lastTime = t;
        // Later items first when running backward, so the earliest values win.
        var n = _items.Count;
        // The count is fixed beforehand, so items added by a callback wait for the next render.
        for (var k = 0; k < n; k++)
        {
            var item = _items[forward ? k : n - 1 - k];
            // A callback or setter may have killed the sequence during this walk.
            if (!IsActive) return;
            if (item.Tween != null) { item.Tween.DriveTo(t - item.Start); continue; }
            if (item.Fired) continue;
            // One end of the range is open, so a callback at 0.5 fires on the step from 0.4 to 0.5
            // and not on the next one.
            var crossed = forward
                ? prev < item.Start && item.Start <= t
                : t <= item.Start && item.Start < prev;
            if (!crossed) continue;
            // Set before the call, so a callback that completes the sequence is not run again from
            // inside itself.
            item.Fired = true;
            item.Callback!();
        }
    }

    private protected override void OnNewLoop(bool forward)
    {
        foreach (var i in _items) i.Fired = false;
        if (forward)
        {
            // Rewinding writes start values, last added first, so the earliest tween on a shared
            // target has the final say.
            for (var k = _items.Count - 1; k >= 0; k--) _items[k].Tween?.Rewind();
            _lastTime = -1;
        }
        else _lastTime = _length + 1;
    }

    private protected override void OnRewind()
    {
        foreach (var i in _items) i.Fired = false;
        for (var k = _items.Count - 1; k >= 0; k--) _items[k].Tween?.Rewind();
        _lastTime = -1;
    }

    private protected override void OnKilled()
    {
        // Nested tweens that have completed are still active until this point, so their OnKill
        // runs here.
        foreach (var i in _items) i.Tween?.Kill();
    }
}
