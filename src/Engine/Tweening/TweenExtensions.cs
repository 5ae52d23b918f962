/*
 * Builds tweens that drive a node, canvas group or graphic property through a getter and setter
 * pair. The property methods end in On, which makes the node's world current while the tween is
 * created, links it to the node and then puts the previous world back. World.Current is shared
 * state, so it is changed only for the length of that call.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of node and interface properties, each linked to the node's lifetime and run in the node's world.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Drives the world position, so the target stays put even if a parent moves meanwhile;
    /// LocalMoveTo aims relative to the parent.
    /// </summary>
    public static ValueTween<Vector3> MoveTo(this Node n, Vector3 worldPosition, float duration) =>
        On(n, () => Tween.To(() => n.Position, v => n.Position = v, worldPosition, duration));

    public static ValueTween<Vector3> LocalMoveTo(this Node n, Vector3 localPosition, float duration) =>
        On(n, () => Tween.To(() => n.LocalPosition, v => n.LocalPosition = v, localPosition, duration));

    public static ValueTween<Vector2> AnchorPosTo(this Node n, Vector2 anchoredPosition, float duration) =>
        On(n, () => Tween.To(() => n.AnchoredPosition, v => n.AnchoredPosition = v, anchoredPosition, duration));

    public static ValueTween<Vector3> ScaleTo(this Node n, Vector3 scale, float duration) =>
        On(n, () => Tween.To(() => n.LocalScale, v => n.LocalScale = v, scale, duration));

    /// <summary>
    /// Scales z as well: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> ScaleTo(this Node n, float uniformScale, float duration) =>
        n.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>Local z rotation in degrees, straight from the current angle (no shortest turn).</summary>
    public static ValueTween<float> RotateZTo(this Node n, float degrees, float duration) =>
        On(n, () => Tween.To(() => n.LocalRotationZ, v => n.LocalRotationZ = v, degrees, duration));

    public static ValueTween<Vector2> SizeTo(this Node n, Vector2 sizeDelta, float duration) =>
        On(n, () => Tween.To(() => n.SizeDelta, v => n.SizeDelta = v, sizeDelta, duration));

    public static ValueTween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        On(g.Node, () => Tween.To(() => g.Alpha, v => g.Alpha = v, alpha, duration));

    public static ValueTween<Color> ColorTo(this Graphic g, Color color, float duration) =>
        On(g.Node, () => Tween.To(() => g.Color, v => g.Color = v, color, duration));

    /// <summary>
    /// Each write reads the colour afresh and replaces its alpha alone, so red, green and blue set
    /// by other code during the fade are kept.
    /// </summary>
    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        On(g.Node, () => Tween.To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration));

    // The tween joins the node's world, whichever world is current.
    private static T On<T>(Node n, Func<T> make) where T : Tween
    {
        // Checked before the swap, so a null node throws with World.Current untouched.
        ArgumentNullException.ThrowIfNull(n);
        var previous = World.Current;
        World.Current = n.World;
        // The finally block restores the world even when creation or linking throws.
        try { return make().SetLink(n); }
        finally { World.Current = previous; }
    }
}
