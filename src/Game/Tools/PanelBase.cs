using Engine;
using Engine.UI;

namespace Tools;

/// <summary>A panel shown and hidden at once through its canvas group.</summary>
public class PanelBase : Component, IPanel
{
    protected CanvasGroup cg = null!;

    public bool IsShow { get; private set; }

    public virtual void Initialized()
    {
        cg = Node.GetOrAddComponent<CanvasGroup>();
        Hide();
    }

    public virtual void Show()
    {
        IsShow = true;
        cg.Alpha = 1;
        cg.BlocksRaycasts = true;
    }

    public virtual void Hide()
    {
        IsShow = false;
        cg.Alpha = 0;
        cg.BlocksRaycasts = false;
    }

    public virtual void Clear() { }
}

/// <summary>A main screen: prepared by <see cref="Load"/> before it is shown.</summary>
public abstract class MainPanelBase : PanelBase
{
    protected MainPanelBase() { }

    public abstract Task Load();
}
