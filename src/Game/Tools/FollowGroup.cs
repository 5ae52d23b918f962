using Engine;
using Engine.UI;

namespace Tools;

/// <summary>Keeps its own fade group at the opacity of another one.</summary>
public sealed class FollowGroup : Component
{
    public CanvasGroup? cg;
    private CanvasGroup? _selfCg;

    protected override void Awake() => _selfCg = Node.GetOrAddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (cg == null || _selfCg == null) return;
        _selfCg.Alpha = cg.Alpha;
    }
}
