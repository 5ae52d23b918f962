using System.Numerics;

namespace Engine.UI;

/// <summary>Clips its subtree to its rectangle: for raycasts here, for drawing by the renderer's scissor.</summary>
public sealed class RectMask : Component
{
    /// <summary>The world-space bounding box of the rectangle (x, y of the lower-left corner, width, height).</summary>
    public (float X, float Y, float Width, float Height) WorldRect
    {
        get
        {
            var c = Node.GetWorldCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public bool Contains(Vector2 worldPoint) => Node.ContainsWorldPoint(worldPoint);
}
