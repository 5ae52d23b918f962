using System.Numerics;

namespace Engine.Input;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>What a pointer handler learns about the event. Game code may build an empty one to replay a handler.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>Vertical wheel movement of this frame (positive is away from the player).</summary>
    public float ScrollDelta { get; set; }
    /// <summary>The node last entered (the top of the hover chain).</summary>
    public Node? PointerEnter { get; set; }
    /// <summary>The node that took the press.</summary>
    public Node? PointerPress { get; set; }
    /// <summary>The node that takes the drag of this press.</summary>
    public Node? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    /// <summary>The front-most node under the pointer this frame.</summary>
    public Node? PointerCurrentRaycast { get; set; }
    /// <summary>The hover chain: the front-most hit and its ancestors.</summary>
    public List<Node> Hovered { get; } = new();
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
