/*
 * Maps property names to getter and setter pairs that treat one aspect of a node as a float. The
 * static constructor registers the built-in names before the class is first used, so a later
 * Register under the same name replaces the built-in. Animator looks names up here on each write
 * and when it records the start values of a cross-fade. The dictionary is shared by all callers
 * and accessed under a lock.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Animation;

/// <summary>A node property an animation curve can drive, as one float.</summary>
public sealed record AnimationProperty(string Name, Func<Node, float> Get, Action<Node, float> Set);

/// <summary>Named properties that clips and parameter bindings address; extensible by game code.</summary>
public static class AnimationProperties
{
    private static readonly Dictionary<string, AnimationProperty> Map = new(StringComparer.Ordinal);

    static AnimationProperties()
    {
        // The vector is written back whole with one component replaced, so curves for x and y of
        // the same node do not undo each other.
        Register("LocalPosition.x", n => n.LocalPosition.X, (n, v) => n.LocalPosition = n.LocalPosition with { X = v });
        Register("LocalPosition.y", n => n.LocalPosition.Y, (n, v) => n.LocalPosition = n.LocalPosition with { Y = v });
        Register("LocalPosition.z", n => n.LocalPosition.Z, (n, v) => n.LocalPosition = n.LocalPosition with { Z = v });
        Register("AnchoredPosition.x", n => n.AnchoredPosition.X, (n, v) => n.AnchoredPosition = n.AnchoredPosition with { X = v });
        Register("AnchoredPosition.y", n => n.AnchoredPosition.Y, (n, v) => n.AnchoredPosition = n.AnchoredPosition with { Y = v });
        Register("LocalScale.x", n => n.LocalScale.X, (n, v) => n.LocalScale = n.LocalScale with { X = v });
        Register("LocalScale.y", n => n.LocalScale.Y, (n, v) => n.LocalScale = n.LocalScale with { Y = v });
        Register("LocalScale.z", n => n.LocalScale.Z, (n, v) => n.LocalScale = n.LocalScale with { Z = v });
        // Uniform scale: reading reports x alone, while writing sets all three axes.
        Register("LocalScale", n => n.LocalScale.X, (n, v) => n.LocalScale = new Vector3(v));
        Register("LocalRotation.z", n => n.LocalRotationZ, (n, v) => n.LocalRotationZ = v);
        Register("SizeDelta.x", n => n.SizeDelta.X, (n, v) => n.SizeDelta = n.SizeDelta with { X = v });
        Register("SizeDelta.y", n => n.SizeDelta.Y, (n, v) => n.SizeDelta = n.SizeDelta with { Y = v });
        // A node without a CanvasGroup reads as 1 and ignores writes; none is added.
        Register("CanvasGroup.Alpha", n => n.GetComponent<CanvasGroup>()?.Alpha ?? 1,
            (n, v) => { if (n.GetComponent<CanvasGroup>() is { } g) g.Alpha = v; });
        Register("Graphic.Color.r", n => ColorOf(n).R, (n, v) => SetColor(n, c => c with { R = v }));
        Register("Graphic.Color.g", n => ColorOf(n).G, (n, v) => SetColor(n, c => c with { G = v }));
        Register("Graphic.Color.b", n => ColorOf(n).B, (n, v) => SetColor(n, c => c with { B = v }));
        Register("Graphic.Color.a", n => ColorOf(n).A, (n, v) => SetColor(n, c => c with { A = v }));
        // The float acts as a flag: above 0.5 is active, exactly 0.5 is inactive.
        Register("Active", n => n.ActiveSelf ? 1 : 0, (n, v) => n.SetActive(v > 0.5f));
    }

    private static Color ColorOf(Node n) => n.GetComponent<Graphic>()?.Color ?? Color.White;

    /// <summary>
    /// Does nothing on a node without a Graphic. The callback gets the current colour, so the other
    /// channels are kept.
    /// </summary>
    private static void SetColor(Node n, Func<Color, Color> change)
    {
        if (n.GetComponent<Graphic>() is { } g) g.Color = change(g.Color);
    }

    /// <summary>Adds or replaces a property.</summary>
    public static void Register(string name, Func<Node, float> get, Action<Node, float> set)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        lock (Map) Map[name] = new AnimationProperty(name, get, set);
    }

    /// <summary>
    /// When the result is false, property is null despite its non-nullable type.
    /// </summary>
    public static bool TryGet(string name, out AnimationProperty property)
    {
        lock (Map) return Map.TryGetValue(name, out property!);
    }

    public static bool IsRegistered(string name) => TryGet(name, out _);
}
