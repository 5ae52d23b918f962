using Engine;

namespace Tools;

/// <summary>An endless upward scroll: rises steadily and drops back by offsetY once past it.</summary>
public sealed class MoveUp : Component
{
    public float offsetY;
    public float speedY;
    public bool moveUp = true;
    private Node _rect = null!;

    protected override void Awake() => _rect = Node;

    protected override void Update()
    {
        var p = _rect.AnchoredPosition;
        p.Y += speedY * World.Time.DeltaTime;
        if (moveUp && p.Y > offsetY) p.Y -= offsetY;
        _rect.AnchoredPosition = p;
    }
}
