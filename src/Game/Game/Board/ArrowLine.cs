/*
 * Draws a short polyline by stretching, centring and turning one ready-made bar node between each
 * pair of neighbouring points, and hides the bars that have no segment to show.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A polyline of up to four points in its node's space, drawn as one thin bar per segment.</summary>
public sealed class ArrowLine : Component
{
    public const float Width = 10;
    private readonly Vector3[] _points = new Vector3[4];
    public Node[] segments = Array.Empty<Node>();

    public int PositionCount { get; private set; }

    public Vector3 GetPosition(int index) =>
        index >= 0 && index < PositionCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length > _points.Length) throw new ArgumentOutOfRangeException(nameof(points));
        points.CopyTo(_points);
        PositionCount = points.Length;
        // Walks every bar, not just those in use, so bars left from a longer line are hidden; an
        // empty span hides them all.
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            var shown = i + 1 < PositionCount && Vector3.Distance(_points[i], _points[i + 1]) > 1e-3f;
            segment.SetActive(shown);
            if (!shown) continue;
            var a = _points[i];
            var d = _points[i + 1] - a;
            segment.LocalPosition = a + d / 2;
            segment.SizeDelta = new Vector2(Width, new Vector2(d.X, d.Y).Length());
            // The bar's length lies along Y, hence X before Y: direction (0, 1) gives 0 degrees,
            // (1, 0) gives -90.
            segment.LocalRotationZ = -MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        }
    }

    public void Clear() => SetPositions(ReadOnlySpan<Vector3>.Empty);
}
