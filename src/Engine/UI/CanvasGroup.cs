/*
 * Holds one group's own alpha and flags, and answers what applies to a node by walking from it up
 * through its parents. Disabled groups are skipped entirely, so their IgnoreParentGroups does not
 * end the walk either. Nothing is cached: each query walks again and sees current values.
 */
namespace Engine.UI;

/// <summary>Alpha, raycast blocking and interactability for a subtree; inherited by multiplication.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    public static float EffectiveAlpha(Node node)
    {
        var a = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            // Tested after the multiplication, so the stopping group's own alpha still counts: 0.5
            // here under a parent of 0.5 gives 0.5, not 0.25.
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when any enabled group from the node up does not block raycasts.</summary>
    public static bool EffectiveBlocksRaycasts(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>
    /// One enabled non-interactable group is enough for false, unless a nearer group with
    /// IgnoreParentGroups ends the walk first.
    /// </summary>
    public static bool EffectiveInteractable(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
