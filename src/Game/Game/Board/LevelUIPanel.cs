using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>The board screen's UI bar: event strip and the experience and hand-weight counters.</summary>
public sealed class LevelUIPanel : Component
{
    public Animator animator = null!;
    public Text handWeightText = null!;

    /// <summary>Sum of the hand cards' weights and the hand's maximum; the card board fills it in.</summary>
    public static Func<(int Weight, int Max)> HandWeight { get; set; } = () => (0, 0);

    public bool IsUIShow { get; private set; }

    public void ShowUI()
    {
        if (IsUIShow) return;
        IsUIShow = true;
        animator.Play("Show");
    }

    public void HideUI()
    {
        if (!IsUIShow) return;
        IsUIShow = false;
        animator.Play("Hide");
    }

    public void RefreshNumber()
    {
        var (weight, max) = HandWeight();
        var color = weight > max ? "<color=#ff2020>" : "<color=#94394A>";
        handWeightText.Content = string.Format("{0}{1}/{2}</color>", color, weight, max);
    }
}
