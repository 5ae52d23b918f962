namespace Engine.UI;

/// <summary>Something the renderer draws in the node's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied with <see cref="Color"/> when drawn; set by a <see cref="Selectable"/>'s tint so the colour itself stays.</summary>
    public Color TintColor { get; set; } = Color.White;
    /// <summary>Whether the pointer raycast hits this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Optional backend material (a shader effect); null draws plainly.</summary>
    public object? Material { get; set; }

    /// <summary>Alpha of the node's canvas groups multiplied from the node up (stops at IgnoreParentGroups).</summary>
    public float InheritedAlpha => CanvasGroup.EffectiveAlpha(Node);
}
