/*
 * Describes an animation as data: curves bound to node properties and timed events, with a fixed
 * name, length and loop flag. A clip is built by chaining the Add methods, which fill the same
 * lists that the read-only properties expose, so a clip already in use shows later additions.
 * Animator evaluates the curves and raises the events.
 */
namespace Engine.Animation;

/// <summary>A curve bound to a property of a node found by its path from the animator's node ("" is that node).</summary>
public sealed record CurveBinding(string Path, string Property, AnimationCurve Curve);

/// <summary>A named call at a time of a clip, with optional parameters.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0, int intParameter = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        // A NaN time would compare false with everything and upset the ordering in AddEvent, so it
        // becomes 0, as negative times do.
        Time = float.IsNaN(time) ? 0 : MathF.Max(0, time);
        FunctionName = functionName;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public string? StringParameter { get; }
    public float FloatParameter { get; }
    public int IntParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        // Zero is allowed. NaN needs its own test because NaN < 0 is false.
        if (float.IsNaN(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), "Clip length must be 0 or more.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<CurveBinding> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(curve);
        // The same path and property may be added twice; when Animator samples the clip, the curve
        // added last wins.
        _curves.Add(new CurveBinding(path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Inserting before the first later event keeps events at equal times in the order they
        // were added: a new 0.5 among 0.2, 0.5 and 0.9 lands at index 2. Animator stops scanning
        // at the first event past its range, so it relies on this order.
        var i = _events.FindIndex(x => x.Time > e.Time);
        if (i < 0) _events.Add(e); else _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0, int intParameter = 0) =>
        AddEvent(new AnimationEvent(time, functionName, stringParameter, floatParameter, intParameter));
}
