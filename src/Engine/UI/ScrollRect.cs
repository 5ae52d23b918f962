/*
 * Drags, the wheel and the normalized position setters move Content and then call Clamp, which
 * compares the world-space boxes of content and viewport and shifts the content back; LateUpdate
 * repeats this for changes made elsewhere. A drag runs from OnBeginDrag, which records the start
 * in the space of the content's parent, through OnDrag, which places the content relative to that
 * start, to OnEndDrag. The other moves work in world space through Bounds and MoveContentWorld.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (by default this node) by left-button
/// drag and by the wheel, keeping the content covering the viewport. Content smaller than the
/// viewport stays pinned to the viewport's top-left.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer at the press, in the local space of the content's parent; it has meaning only while
    /// _dragging is true.
    /// </summary>
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private bool _dragging;

    public Node? Content { get; set; }
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    private Node View => Viewport ?? Node;

    /// <summary>(0,0) shows the content's bottom-left, (1,1) its top-right; an axis with nothing hidden reads 0.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (cMin, cMax) = Bounds(Content);
            var (vMin, vMax) = Bounds(View);
            // Length of content outside the viewport on each axis. With content from -200 to 100
            // and a viewport from 0 to 100, hidden is 200 and the result is (0 + 200) / 200 = 1,
            // the top or right end.
            var hidden = (cMax - cMin) - (vMax - vMin);
            return new Vector2(
                hidden.X > 0 ? Math.Clamp((vMin.X - cMin.X) / hidden.X, 0, 1) : 0,
                hidden.Y > 0 ? Math.Clamp((vMin.Y - cMin.Y) / hidden.Y, 0, 1) : 0);
        }
        set
        {
            if (Content == null) return;
            var (cMin, cMax) = Bounds(Content);
            var (vMin, vMax) = Bounds(View);
            var hidden = (cMax - cMin) - (vMax - vMin);
            var shift = Vector2.Zero;
            // The getter's formula solved for the content's lower edge. Horizontal and Vertical
            // are not consulted, so code can also move an axis the player cannot.
            if (hidden.X > 0) shift.X = vMin.X - Math.Clamp(value.X, 0, 1) * hidden.X - cMin.X;
            if (hidden.Y > 0) shift.Y = vMin.Y - Math.Clamp(value.Y, 0, 1) * hidden.Y - cMin.Y;
            MoveContentWorld(shift);
            Clamp();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content?.Parent == null) return;
        _dragging = true;
        // From the press, so the content stays under the finger despite the drag threshold.
        _dragStartPointer = ToContentParent(eventData.PressPosition);
        _dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content?.Parent == null) return;
        var delta = ToContentParent(eventData.Position) - _dragStartPointer;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        // Measured from the recorded start, not the previous event, so what Clamp takes off does
        // not add up: after overshooting an edge, the content moves again only once the pointer
        // has come back.
        Content.AnchoredPosition = _dragStartContent + delta;
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The end of another button's drag must not stop a left drag.
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || eventData.ScrollDelta == 0) return;
        // Wheel away from the player shows what is above: the content moves down.
        var amount = eventData.ScrollDelta * ScrollSensitivity;
        // Vertical wins when both axes are on. At sensitivity 30 a step of 1 moves the content 30
        // canvas units down, or right if only Horizontal is on.
        var delta = Vertical ? new Vector2(0, -amount) : Horizontal ? new Vector2(amount, 0) : Vector2.Zero;
        var scale = View.LossyScale;
        MoveContentWorld(new Vector2(delta.X * scale.X, delta.Y * scale.Y));
        Clamp();
        // Reached even when Clamp has undone the whole move at an edge.
        eventData.Use();
    }

    protected internal override void LateUpdate() => Clamp();

    /// <summary>Pulls the content back so it covers the viewport along each scrolling axis.</summary>
    public void Clamp()
    {
        if (Content == null || Content.IsDestroyed) return;
        var (cMin, cMax) = Bounds(Content);
        var (vMin, vMax) = Bounds(View);
        var shift = Vector2.Zero;
        if (Horizontal) shift.X = AxisShift(cMin.X, cMax.X, vMin.X, vMax.X, pinLow: true);
        if (Vertical) shift.Y = AxisShift(cMin.Y, cMax.Y, vMin.Y, vMax.Y, pinLow: false);
        MoveContentWorld(shift);
    }

    private static float AxisShift(float cMin, float cMax, float vMin, float vMax, bool pinLow)
    {
        // Content that fits is pinned: 10..70 in a viewport of 0..100 shifts by -10 when pinned
        // low, by 30 when pinned high.
        if (cMax - cMin <= vMax - vMin) return pinLow ? vMin - cMin : vMax - cMax;
        // From here the content is longer than the viewport, so at most one edge shows a gap:
        // 20..320 in 0..100 gives -20, and -250..50 gives 50.
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Node n)
    {
        // Taking the extremes of all four corners gives an upright box even for a rotated node.
        var c = n.GetWorldCorners();
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])),
                Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private Vector2 ToContentParent(Vector2 world)
    {
        var p = Content!.Parent!.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    private void MoveContentWorld(Vector2 worldShift)
    {
        // A frame in which Clamp finds nothing to correct leaves the position unwritten.
        if (Content == null || worldShift == Vector2.Zero) return;
        var pos = Content.Position;
        Content.Position = pos + new Vector3(worldShift, 0);
    }
}
