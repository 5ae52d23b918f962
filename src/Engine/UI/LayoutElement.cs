namespace Engine.UI;

/// <summary>Overrides what layout groups see of its node: a minimum size, or no part in the layout at all.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Smallest width a layout gives the node; negative for none.</summary>
    public float MinWidth { get; set; } = -1;
    /// <summary>Smallest height a layout gives the node; negative for none.</summary>
    public float MinHeight { get; set; } = -1;
    /// <summary>The node keeps its own rectangle and is skipped by its parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }
}
