/*
 * Turns the linear progress of a tween loop into eased progress, and names the ways a tween can
 * repeat. Tween.Eased calls Evaluate with the tween's Ease when no curve is set; the result
 * becomes the blend factor of a ValueTween or the timeline position of a Sequence. Evaluate picks
 * the formula by case, and the power and bounce families share private helpers. The functions keep
 * no state, so equal input gives equal output.
 */
namespace Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public enum LoopType
{
    Restart,
    /// <summary>
    /// Loops with an odd index, counted from 0, play backward, so three loops run forward,
    /// backward, forward.
    /// </summary>
    Yoyo,
}

/// <summary>The standard easing formulas on progress 0..1.</summary>
public static class EaseFunctions
{
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so that InBack ends on C3 - C1 = 1.
    /// </summary>
    private const float C3 = C1 + 1;
    private const float C4 = 2 * MathF.PI / 3;
    private const float C5 = 2 * MathF.PI / 4.5f;

    /// <summary>
    /// The result can leave 0..1: InBack dips to about -0.1 near x = 0.42. The exponential and
    /// elastic cases pin the ends that their formulas only approach; InExpo would otherwise give
    /// 2^-10, about 0.001, at x = 0. MathF.Max keeps a negative number out of Sqrt, which would
    /// return NaN. An undefined Ease value acts as Linear.
    /// </summary>
    public static float Evaluate(Ease ease, float x) => ease switch
    {
        Ease.Linear => x,
        Ease.InSine => 1 - MathF.Cos(x * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(x * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * x) - 1) / 2,
        Ease.InQuad => In(x, 2), Ease.OutQuad => Out(x, 2), Ease.InOutQuad => InOut(x, 2),
        Ease.InCubic => In(x, 3), Ease.OutCubic => Out(x, 3), Ease.InOutCubic => InOut(x, 3),
        Ease.InQuart => In(x, 4), Ease.OutQuart => Out(x, 4), Ease.InOutQuart => InOut(x, 4),
        Ease.InQuint => In(x, 5), Ease.OutQuint => Out(x, 5), Ease.InOutQuint => InOut(x, 5),
        Ease.InExpo => x <= 0 ? 0 : MathF.Pow(2, 10 * x - 10),
        Ease.OutExpo => x >= 1 ? 1 : 1 - MathF.Pow(2, -10 * x),
        Ease.InOutExpo => x <= 0 ? 0 : x >= 1 ? 1 : x < 0.5f ? MathF.Pow(2, 20 * x - 10) / 2 : (2 - MathF.Pow(2, -20 * x + 10)) / 2,
        Ease.InCirc => 1 - MathF.Sqrt(MathF.Max(0, 1 - x * x)),
        Ease.OutCirc => MathF.Sqrt(MathF.Max(0, 1 - (x - 1) * (x - 1))),
        Ease.InOutCirc => x < 0.5f
            ? (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * x * x))) / 2
            : (MathF.Sqrt(MathF.Max(0, 1 - (-2 * x + 2) * (-2 * x + 2))) + 1) / 2,
        Ease.InBack => C3 * x * x * x - C1 * x * x,
        Ease.OutBack => 1 + C3 * MathF.Pow(x - 1, 3) + C1 * MathF.Pow(x - 1, 2),
        Ease.InOutBack => x < 0.5f
            ? MathF.Pow(2 * x, 2) * ((C2 + 1) * 2 * x - C2) / 2
            : (MathF.Pow(2 * x - 2, 2) * ((C2 + 1) * (x * 2 - 2) + C2) + 2) / 2,
        Ease.InElastic => x <= 0 ? 0 : x >= 1 ? 1 : -MathF.Pow(2, 10 * x - 10) * MathF.Sin((x * 10 - 10.75f) * C4),
        Ease.OutElastic => x <= 0 ? 0 : x >= 1 ? 1 : MathF.Pow(2, -10 * x) * MathF.Sin((x * 10 - 0.75f) * C4) + 1,
        Ease.InOutElastic => x <= 0 ? 0 : x >= 1 ? 1 : x < 0.5f
            ? -(MathF.Pow(2, 20 * x - 10) * MathF.Sin((20 * x - 11.125f) * C5)) / 2
            : MathF.Pow(2, -20 * x + 10) * MathF.Sin((20 * x - 11.125f) * C5) / 2 + 1,
        Ease.InBounce => 1 - OutBounce(1 - x),
        Ease.OutBounce => OutBounce(x),
        Ease.InOutBounce => x < 0.5f ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
        _ => x,
    };

    private static float In(float x, int n) => MathF.Pow(x, n);
    private static float Out(float x, int n) => 1 - MathF.Pow(1 - x, n);
    /// <summary>
    /// The factor 2^(n-1) makes the halves meet: for n = 2 both give 0.5 at x = 0.5.
    /// </summary>
    private static float InOut(float x, int n) =>
        x < 0.5f ? MathF.Pow(2, n - 1) * MathF.Pow(x, n) : 1 - MathF.Pow(-2 * x + 2, n) / 2;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point and touching 1 where
    /// the next begins. For x = 0.5 the second applies: x becomes about -0.045 and the result is
    /// about 0.766.
    /// </summary>
    private static float OutBounce(float x)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) { x -= 1.5f / d1; return n1 * x * x + 0.75f; }
        if (x < 2.5f / d1) { x -= 2.25f / d1; return n1 * x * x + 0.9375f; }
        x -= 2.625f / d1;
        return n1 * x * x + 0.984375f;
    }
}
