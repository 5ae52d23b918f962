/*
 * Anchors a rectangle to the part of the screen reported as safe, on waking and whenever its
 * dimensions change. The node itself is used unless another rectangle is assigned before Awake.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tools;

/// <summary>Fits its rectangle to the screen's safe area.</summary>
public sealed class SafeArea : Component
{
    public Node? rectTransform;
    private bool _applying;

    protected override void Awake()
    {
        rectTransform ??= Node;
        Apply();
    }

    protected override void OnRectTransformDimensionsChange() => Apply();

    private void Apply()
    {
        // Setting the anchors changes the size, which calls back here.
        if (_applying || rectTransform == null) return;
        _applying = true;
        try
        {
            var (x, y, w, h) = World.SafeArea;
            var screen = World.ScreenSize;
            // Anchors are fractions of the screen: an area at y = 100, 1800 high, on a 2000 high
            // screen gives 0.05 to 0.95.
            var anchorMin = new Vector2(x / screen.X, y / screen.Y);
            var anchorMax = new Vector2((x + w) / screen.X, (y + h) / screen.Y);
            rectTransform.AnchorMin = anchorMin;
            rectTransform.AnchorMax = anchorMax;
            // With zero size delta and position, the rectangle coincides with its anchors.
            rectTransform.SizeDelta = Vector2.Zero;
            rectTransform.AnchoredPosition = Vector2.Zero;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SafeArea] Applied: {0} | Anchors: {1} to {2}",
                string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, w, h),
                Format(anchorMin), Format(anchorMax)));
        }
        finally
        {
            // Reset even after an exception, or each later call would return at once.
            _applying = false;
        }
    }

    private static string Format(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);
}
