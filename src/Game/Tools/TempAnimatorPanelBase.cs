using Engine;
using Engine.Animation;

namespace Tools;

/// <summary>
/// A dialog shown and hidden by the animation states "Default", "Show" and "Hide".
/// Show and Hide act only on a change of state; subclasses extend them through OnShow and OnHide.
/// </summary>
public class TempAnimatorPanelBase : Component, IPanel
{
    protected Animator anim = null!;
    private bool _show;

    public bool IsShow => _show;

    public virtual void Initialized()
    {
        anim = Node.GetComponent<Animator>() ?? DialogAnimations.AddTo(Node);
        anim.KeepAnimatorStateOnDisable = true;
        anim.Play("Default", 0, 0f);
        _show = false;
    }

    public void Show()
    {
        if (_show) return;
        _show = true;
        anim.CrossFadeInFixedTime("Show", 0.1f, 0);
        OnShow();
    }

    public void Hide()
    {
        if (!_show) return;
        _show = false;
        anim.CrossFadeInFixedTime("Hide", 0.1f, 0);
        OnHide();
    }

    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
    public virtual void Clear() { }
}
