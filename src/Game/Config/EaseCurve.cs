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

    /// <summary>The curve's value at t; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float t)
    {
        if (keys == null || keys.Length == 0) return t;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t > b.time) continue;
            var dt = b.time - a.time;
            if (dt <= 0f) return b.value;
            var s = (t - a.time) / dt;
            var s2 = s * s;
            var s3 = s2 * s;
            return (2 * s3 - 3 * s2 + 1) * a.value
                   + (s3 - 2 * s2 + s) * dt * a.outTangent
                   + (-2 * s3 + 3 * s2) * b.value
                   + (s3 - s2) * dt * b.inTangent;
        }
        return last.value;
    }
}
