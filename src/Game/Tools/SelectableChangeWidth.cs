using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweening;

namespace Tools;

/// <summary>Widens the element while the pointer is over it.</summary>
public sealed class SelectableChangeWidth : Component, IPointerEnterHandler, IPointerExitHandler
{
    public float unselectWidth;
    public float selectWidth;
    public float unselectHeight;
    public float selectHeight;
    public float fadeTime;
    private Node _rectTransform = null!;

    protected override void Awake() => _rectTransform = Node;

    // The heights cross over on purpose: hovering keeps unselectHeight, leaving takes selectHeight.
    public void OnPointerEnter(PointerEventData eventData) => ChangeSize(new Vector2(selectWidth, unselectHeight));

    public void OnPointerExit(PointerEventData eventData) => ChangeSize(new Vector2(unselectWidth, selectHeight));

    private void ChangeSize(Vector2 size)
    {
        var id = "SelectableChange_" + Node.InstanceId;
        World.Tweens.Kill(id);
        _rectTransform.SizeTo(size, fadeTime).SetId(id);
    }
}
