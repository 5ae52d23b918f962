/*
 * Sets how a screen-scaled canvas is matched and records how far it is taller than its reference
 * size. Apply does this at start and on each dimension change, and leaves other scale modes alone.
 * The offset is measured after the match is set, and only while the node is active.
 */
using Engine;
using Engine.UI;

namespace Tools;

/// <summary>Blends the canvas scaler between width and height matching by the screen's shape.</summary>
public sealed class CanvasSizeScaler : Component
{
    private CanvasScaler? m_CanvasScaler;

    public int OffsetY { get; private set; }

    protected override void Awake() => m_CanvasScaler = Node.GetComponent<CanvasScaler>();

    protected override void Start() => Apply();

    protected override void OnRectTransformDimensionsChange() => Apply();

    private void Apply()
    {
        m_CanvasScaler ??= Node.GetComponent<CanvasScaler>();
        if (m_CanvasScaler == null || m_CanvasScaler.ScaleMode != CanvasScaleMode.ScaleWithScreenSize) return;
        var screen = World.ScreenSize;
        m_CanvasScaler.MatchWidthOrHeight = MatchFor(screen.X / screen.Y);
        if (Node.ActiveInHierarchy) ChangeOffset();
    }

    /// <summary>
    /// 1920x1080 gives 1.7778 and so 0.5; 4:3 gives 0 and 21:9 gives 1.
    /// </summary>
    public static float MatchFor(float ratio) => ratio < 1.7677778f ? 0f : ratio > 1.7877778f ? 1f : 0.5f;

    public void ChangeOffset()
    {
        if (m_CanvasScaler == null) return;
        OffsetY = OffsetFor(Node.Size.Y, m_CanvasScaler.ReferenceResolution.Y);
    }

    /// <summary>
    /// A height of 1200 against 1080 gives 120; a shorter canvas gives 0.
    /// </summary>
    public static int OffsetFor(float height, float referenceHeight) =>
        (int)Math.Round(Math.Max(height - referenceHeight, 0), MidpointRounding.ToEven);
}
