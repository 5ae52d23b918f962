/*
 * Carries the timings, scatter size, reward scales and ease curves of the fly effects as plain
 * public fields. The numbers have usable defaults, but the four curves start null, so a reader
 * must cope with a table that omits them.
 */
using Config;

namespace Tools;

/// <summary>Tuning of the fly-to-counter effects; the table's values replace these defaults.</summary>
public sealed class UIFlyConfig
{
    public float durationAdd = 0.07f;
    public float durationFly = 0.55f;
    public float durationScatter = 0.2f;
    public float durationStop = 0.12f;
    public float scatterWidth = 140f;
    public float scatterHeight = 65f;
    public float scaleScatterEnd = 1f;
    public float durationRewardElasticStart = 0.12f;
    public float scaleRewardElasticStart = 0.25f;
    public float scaleRewardElasticStartTo = 1.3f;
    public float scaleRewardElasticEnd = 0.85f;
    public EaseCurve? curveRewardElasticStart;
    public EaseCurve? curveRewardElasticEnd;
    public EaseCurve? curveHorizontal;
    public EaseCurve? curveVertical;
}
