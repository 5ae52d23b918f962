/*
 * Turns raw device changes into per-frame state and into pointer events for scene nodes. The
 * feeding methods update held state at once and gather edges, deltas and text; BeginFrame
 * publishes the text, Process raycasts the canvases and drives hover, press, drag and wheel, and
 * EndFrame wipes edges and deltas. EndFrame therefore has to come after Process and after game
 * code that asks for Down or Up, or both find nothing. Each button has its own PressState, which
 * carries a press from frame to frame until Release resets it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Pointer and keyboard state of the frame. Hosts feed raw state (real devices or synthetic input);
/// game code reads it. Pointer positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputSystem
{
    private readonly World _world;
    /// <summary>
    /// Held keys outlive the frame, while the two sets after it gather edges until EndFrame. A key
    /// tapped within one frame ends up in both edge sets but not here.
    /// </summary>
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    /// <summary>
    /// Indexed by the PointerButton values, in the same order as _press, because Process uses one
    /// index for both.
    /// </summary>
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly System.Text.StringBuilder _text = new();

    public InputSystem(World world) { _world = world; }

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string TextInput { get; private set; } = "";

    // ----- fed by hosts -----

    public void SetPointerPosition(Vector2 screenPosition)
    {
        // Summed so that several moves in one frame count together: (10,10) to (15,10) to (15,18)
        // gives (5,8). It has to run before the old position is overwritten.
        PointerDelta += screenPosition - PointerPosition;
        PointerPosition = screenPosition;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button < 0 || button >= _buttons.Length) return;
        // A host may repeat the current state; only a real change leaves an edge.
        if (_buttons[button] == down) return;
        _buttons[button] = down;
        // The edge stays set even if the button is up again before Process runs, so a very quick
        // click is not lost.
        if (down) _buttonsDown[button] = true;
        else _buttonsUp[button] = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            // Add returns true only for a key not yet held, so key repeat from the host makes no
            // second press.
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key)) _released.Add(key);
    }

    public void AddTextInput(char c) => _text.Append(c);
    public void AddScroll(float delta) => ScrollDelta += delta;

    // ----- read by game code -----

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
    /// <summary>
    /// An index outside 0 to 2 reads as not pressed instead of throwing, in this and the next two
    /// queries.
    /// </summary>
    public bool GetMouseButton(int button) => button >= 0 && button < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button >= 0 && button < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button >= 0 && button < 3 && _buttonsUp[button];

    // ----- frame loop -----

    public void BeginFrame()
    {
        // Replaced even when nothing was typed, so text lasts until the next BeginFrame.
        // Characters appended after this call wait for that one.
        TextInput = _text.ToString();
        _text.Clear();
    }

    // ----- pointer routing -----

    /// <summary>Distance in screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;
    /// <summary>The front-most node under the pointer, as of the last <see cref="Process"/>.</summary>
    public Node? CurrentRaycast { get; private set; }
    /// <summary>The hover chain, front-most hit first.</summary>
    public IReadOnlyList<Node> Hovered => _hovered;

    /// <summary>
    /// Kept between calls as the previous hover chain, which UpdateHover compares with the new one.
    /// The next three lists are scratch space, reused to spare allocations.
    /// </summary>
    private readonly List<Node> _hovered = new();
    private readonly List<Node> _hits = new();
    private readonly List<Node> _chain = new();
    private readonly List<Node> _entered = new();
    private readonly PressState[] _press = { new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle) };

    private sealed class PressState
    {
        public PressState(PointerButton button) { Data.Button = button; }
        public readonly PointerEventData Data = new();
        /// <summary>
        /// True from Press to Release as Process sees them, whereas _buttons follows the device
        /// directly.
        /// </summary>
        public bool Pressed;
        public bool EligibleForClick;
    }

    /// <summary>Every raycast target under a screen point, front-most first.</summary>
    public List<Node> RaycastAll(Vector2 screenPos)
    {
        // A new list, so the caller may keep it; Process reuses _hits instead.
        var hits = new List<Node>();
        RaycastInto(screenPos, hits);
        return hits;
    }

    private readonly List<Canvas> _canvases = new();

    private void RaycastInto(Vector2 screenPos, List<Node> hits)
    {
        hits.Clear();
        CanvasLayout.CollectTopCanvases(_world, _canvases);
        foreach (var c in _canvases) Collect(c.Node, screenPos, hits);
        // Collect adds a parent before its children and siblings in order, which is back to front,
        // so the reversal puts the front-most node at index 0.
        hits.Reverse();
    }

    private static void Collect(Node node, Vector2 point, List<Node> hits)
    {
        // Returning here skips the whole subtree, not just this node.
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var mask = node.GetComponent<RectMask>();
        // A point outside an enabled mask can hit neither the node nor anything below it, even a
        // child that reaches beyond the mask.
        if (mask != null && mask.Enabled && !Contains(node, point)) return;
        var target = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && g.RaycastTarget) { target = true; break; }
        if (target && CanvasGroup.EffectiveBlocksRaycasts(node) && Contains(node, point)) hits.Add(node);
        // Children are visited even when the node itself was missed, since a child's rect may lie
        // outside its parent's.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], point, hits);
    }

    // A rect scaled to nothing has no area; the node's own inverse would fall back to identity.
    private static bool Contains(Node node, Vector2 point) =>
        Matrix4x4.Invert(node.LocalToWorld, out _) && node.ContainsWorldPoint(point);

    /// <summary>Routes pointer events to the scene: hover, press, click, drag, drop and wheel.</summary>
    public void Process()
    {
        var pos = PointerPosition;
        var hits = _hits;
        RaycastInto(pos, hits);
        var top = hits.Count > 0 ? hits[0] : null;
        CurrentRaycast = top;
        // Filled in before UpdateHover, because the hover handlers already receive the left
        // button's data.
        foreach (var p in _press)
        {
            p.Data.Position = pos;
            p.Data.Delta = PointerDelta;
            p.Data.PointerCurrentRaycast = top;
            p.Data.ScrollDelta = ScrollDelta;
        }

        UpdateHover(top);

        for (var b = 0; b < _press.Length; b++)
        {
            var p = _press[b];
            // Press, Move and Release run in this order within one pass, so a button that went
            // down and up in the same frame still gives a complete click.
            if (_buttonsDown[b] && !p.Pressed) Press(p, top);
            if (p.Pressed) Move(p);
            // Tests the button's state, not its up edge, so a press also ends when the edge was
            // cleared before Process could see it.
            if (p.Pressed && !_buttons[b]) Release(p, top);
        }

        if (ScrollDelta != 0)
        {
            // The wheel goes to the nearest node at or above the hit that handles it, using the
            // left button's data.
            var target = FindHandler<IScrollHandler>(top);
            if (target != null) Send<IScrollHandler>(target, _press[0].Data, static (h, d) => h.OnScroll(d));
        }
    }

    private void UpdateHover(Node? top)
    {
        var chain = _chain;
        chain.Clear();
        // Ancestors count as hovered too, so moving from a panel onto its button sends no exit to
        // the panel. Going from button, panel to panel alone exits only the button.
        for (var n = top; n != null; n = n.Parent) chain.Add(n);
        var left = _press[0].Data;
        // A node destroyed while hovered simply leaves the chain; inactive ones get an exit only
        // through components still active, so nothing runs on a dead node.
        foreach (var old in _hovered)
            if (!chain.Contains(old) && !old.IsDestroyed)
                Send<IPointerExitHandler>(old, left, static (h, d) => h.OnPointerExit(d));
        // Worked out before _hovered is overwritten, but sent last, so enter handlers see the new
        // chain in the event data while exit handlers still see the old one.
        var entered = _entered;
        entered.Clear();
        foreach (var n in chain)
            if (!_hovered.Contains(n)) entered.Add(n);
        _hovered.Clear();
        _hovered.AddRange(chain);
        foreach (var p in _press)
        {
            p.Data.PointerEnter = top;
            p.Data.Hovered.Clear();
            p.Data.Hovered.AddRange(chain);
        }
        foreach (var n in entered)
            Send<IPointerEnterHandler>(n, left, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(PressState p, Node? top)
    {
        var d = p.Data;
        d.PressPosition = d.Position;
        d.Dragging = false;
        var target = FindHandler<IPointerDownHandler>(top);
        if (target != null) Send<IPointerDownHandler>(target, d, static (h, e) => h.OnPointerDown(e));
        // A node that only listens for clicks still takes the press, so its click can come.
        target ??= FindHandler<IPointerClickHandler>(top);
        // The press and the drag may belong to different nodes, such as a button inside a scroll
        // view; Move settles which one wins.
        d.PointerPress = target;
        d.PointerDrag = FindDragHandler(top);
        p.Pressed = true;
        p.EligibleForClick = true;
    }

    private void Move(PressState p)
    {
        var d = p.Data;
        // Measured in a straight line from the press point and strictly greater: with a threshold
        // of 5, a move of 5 pixels starts nothing and one of 6 does. If one node holds both press
        // and drag, its press goes on and a click can still follow.
        if (d.PointerDrag != null && !d.Dragging && Vector2.Distance(d.Position, d.PressPosition) > DragThreshold)
        {
            // A drag taken by another node (a scroll view around a button) cancels the press.
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                p.EligibleForClick = false;
                d.PointerPress = null;
            }
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
        }
        // Also runs in the frame the drag begins, right after OnBeginDrag. A pointer at rest sends
        // no OnDrag.
        if (d.Dragging && d.PointerDrag != null && d.Delta != Vector2.Zero)
            Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PressState p, Node? top)
    {
        var d = p.Data;
        if (d.PointerPress != null)
        {
            Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
            // The click needs the node under the pointer at release to resolve to the pressed one,
            // so sliding off a button before letting go cancels it.
            if (p.EligibleForClick && FindHandler<IPointerClickHandler>(top) == d.PointerPress)
                Send<IPointerClickHandler>(d.PointerPress, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag != null)
        {
            // The drop comes before the end of the drag, and both before the reset below, so
            // handlers can still read PointerDrag and Dragging.
            var drop = FindHandler<IDropHandler>(top);
            if (drop != null) Send<IDropHandler>(drop, d, static (h, e) => h.OnDrop(e));
            Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        }
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        p.Pressed = false;
        p.EligibleForClick = false;
    }

    private static bool Handles<T>(Node node) where T : class
    {
        // A disabled handler does not count, so the searches that use this go on to the parent.
        foreach (var c in node.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static Node? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (Handles<T>(n)) return n;
        return null;
    }

    private static Node? FindDragHandler(Node? from)
    {
        // Either interface is enough to claim the drag, so a node may listen for its start alone.
        for (var n = from; n != null; n = n.Parent)
            if (Handles<IDragHandler>(n) || Handles<IBeginDragHandler>(n)) return n;
        return null;
    }

    /// <summary>Calls every active handler of the kind on the node; a handler's exception is logged.</summary>
    private static void Send<T>(Node node, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (node.IsDestroyed) return;
        // Iterates over a copy, as a handler may add or remove components. The active check is
        // made again for each one, because an earlier handler may have switched it off.
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            data.ResetUsed();
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void EndFrame()
    {
        // Only edges and deltas are cleared; held keys, held buttons and the pointer position
        // carry over.
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }
}
