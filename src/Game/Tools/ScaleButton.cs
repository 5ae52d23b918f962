/*
 * Tweens the node to the pressed or released scale on each state change, and plays the click sound
 * with a random factor from 0.9 to 1.1.
 */
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Manager;

namespace Tools;

/// <summary>A button that shrinks while pressed and clicks audibly.</summary>
public sealed class ScaleButton : Button
{
    public float selectScale = 0.9f;
    public float unSelectScale = 1f;
    public float scaleTime = 0.2f;
    public string clickSfx = "Click";

    protected override void OnStateChanged(SelectionState state, bool instant)
    {
        base.OnStateChanged(state, instant);
        var id = "ScaleButton_" + Node.InstanceId;
        // Ends this node's earlier tween, so a quick press and release never leaves two tweens
        // pulling the scale different ways.
        World.Tweens.Kill(id);
        Node.ScaleTo(state == SelectionState.Pressed ? selectScale : unSelectScale, scaleTime).SetId(id);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        AudioManager.Main.PlaySfx(clickSfx, 0.7f, GameTools.RandomRange(0.9f, 1.1f), false);
    }
}
