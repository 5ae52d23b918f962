namespace Config;

/// <summary>One key of an ease curve: value at a time, with the slopes on either side.</summary>
public sealed class EaseCurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}

/// <summary>A keyframed ease curve as the tuning tables store it; evaluated as cubic Hermite segments.</summary>
public sealed class EaseCurve
{
    public EaseCurveKey[] keys = Array.Empty<EaseCurveKey>();

    private Engine.AnimationCurve? _curve;

    /// <summary>The curve as the engine evaluates it; made once from the stored keys.</summary>
    public Engine.AnimationCurve ToAnimationCurve() =>
        _curve ??= keys == null || keys.Length == 0
            ? Engine.AnimationCurve.Linear(0, 0, 1, 1)
            : new Engine.AnimationCurve(keys.Select(k => new Engine.Keyframe(k.time, k.value, k.inTangent, k.outTangent)).ToArray());

    /// <summary>The curve's value at t; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float t) => ToAnimationCurve().Evaluate(t);
}
