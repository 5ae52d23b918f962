/*
 * Holds stateless helpers for curves, canvas coordinates, text cutting and tolerant list reads,
 * plus a random float that draws from the current world's generator.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tools;

/// <summary>Geometry and text helpers used across the game.</summary>
public static class GameTools
{
    /// <summary>
    /// Cubic curve from p0 at t = 0 to p3 at t = 1; at 0.5 the weights are 1/8, 3/8, 3/8 and 1/8. t
    /// is not clamped.
    /// </summary>
    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>A world point in the local space of the canvas's rectangle (world space is the screen here).</summary>
    public static Vector3 GetCanvasPosition(Canvas canvas, Vector3 worldPoint)
    {
        var local = canvas.Node.InverseTransformPoint(new Vector3(worldPoint.X, worldPoint.Y, 0));
        // If the conversion yields NaN, the input comes back unchanged, its Z included.
        if (float.IsNaN(local.X) || float.IsNaN(local.Y)) return worldPoint;
        return new Vector3(local.X, local.Y, 0);
    }

    public static Vector3 GetCanvasPosition(Canvas canvas, Engine.Node target) => GetCanvasPosition(canvas, target.Position);

    public static string GetBefore(string content, string matchString, StringComparison comparison = StringComparison.Ordinal)
    {
        // The text must occur ordinally whatever comparison is passed. "a=b=c" cut at "=" gives
        // "a"; without a match the whole content returns.
        if (!content.Contains(matchString, StringComparison.Ordinal)) return content;
        var i = content.IndexOf(matchString, comparison);
        return i < 0 ? content : content[..i];
    }

    /// <summary>
    /// "a=b=c" gives "b=c"; no match gives an empty string, unlike GetBefore.
    /// </summary>
    public static string GetAfterFirst(string content, string matchString, StringComparison comparison = StringComparison.Ordinal)
    {
        if (!content.Contains(matchString, StringComparison.Ordinal)) return "";
        var i = content.IndexOf(matchString, comparison);
        if (i < 0) return "";
        var start = i + matchString.Length;
        return start >= content.Length ? "" : content[start..];
    }

    /// <summary>
    /// Only an index past the end yields the default; a negative one reaches the indexer.
    /// </summary>
    public static T GetArrayParameter<T>(IReadOnlyList<T> data, int index, T defaultValue) =>
        index < data.Count ? data[index] : defaultValue;

    /// <summary>A float from the shared random source; both ends can be drawn.</summary>
    public static float RandomRange(float min, float max)
    {
        // Next excludes its upper bound, so steps + 1 lets t reach 1. A float holds every integer
        // up to 2^24 exactly.
        const int steps = 1 << 24;
        var t = World.Current.Random.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }
}
