namespace Engine.UI;

/// <summary>
/// A root of drawn interface. A root canvas fills the screen: its node is sized to the screen in
/// canvas units and scaled by <see cref="ScaleFactor"/>, so world space is screen pixels, origin
/// bottom-left, y up. <see cref="CameraName"/> says which camera draws it ("Main" is filtered by
/// the camera filters, "UI" is drawn on top unfiltered).
/// </summary>
public sealed class Canvas : Component
{
    public string CameraName { get; set; } = "Main";
    /// <summary>Order among root canvases; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }
    public float ScaleFactor { get; internal set; } = 1f;
    public bool IsRootCanvas => Node.Parent == null || Node.Parent.GetComponentInParent<Canvas>() == null;

    // Fit at once so children laid out before the first frame see the screen-sized root.
    protected internal override void OnEnable() => CanvasLayout.ApplyTo(this, World.ScreenSize);
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales a root canvas with the screen, matching width, height or between.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches width, 1 matches height; values between blend on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    protected internal override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) CanvasLayout.ApplyTo(canvas, World.ScreenSize);
    }
}
