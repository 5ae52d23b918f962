/*
 * Starts one colour tween per live image, skipping null or destroyed entries; all share the same
 * link node and id.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tools;

/// <summary>Tints a group of images together.</summary>
public sealed class GraphicsColor : Component
{
    public Image[] images = Array.Empty<Image>();

    public void DOColor(Color color, float time, Node link, string id)
    {
        foreach (var image in images)
        {
            if (image == null || image.IsDestroyed) continue;
            image.ColorTo(color, time).SetLink(link).SetId(id);
        }
    }
}
