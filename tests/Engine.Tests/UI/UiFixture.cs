/*
 * Sets up the world, host and root canvas that the UI tests share, and records the pointer events
 * its boxes receive. A test creates a UiFixture, adds boxes with Box, then drives input or steps
 * through Host. Boxes made with record on carry a Recorder, and these all write to the fixture's
 * one Events list, so the order of events across nodes is kept. The constructor runs no step, so
 * sizes and layout are only up to date after the test has stepped the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one pixel-sized root canvas and helpers to place boxes by their centre.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly World World;
    public readonly Node Root;
    public readonly List<string> Events = new();

    public UiFixture(int width = 1920, int height = 1080)
    {
        World = new World(1);
        Host = new HeadlessHost(World, width, height);
        Root = World.CreateNode("Canvas");
        Root.AddComponent<Canvas>();
        // One unit is one pixel in this mode, so box coordinates under the root can be used
        // directly as screen points.
        Root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    /// <summary>A raycast-target box centred at (x, y) of its parent's lower-left corner.</summary>
    public Node Box(string name, Node? parent, float x, float y, float w, float h, bool record = true)
    {
        // A null parent means the root canvas.
        var n = World.CreateNode(name, parent ?? Root);
        // Both anchors at the parent's lower-left corner make AnchoredPosition an offset from
        // there, whatever the parent's size.
        n.AnchorMin = n.AnchorMax = Vector2.Zero;
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
        n.AddComponent<Image>();
        // Replaces the recorder's own list with the shared one. Pass record: false when a control
        // should be the only handler on the node.
        if (record) n.AddComponent<Recorder>().Events = Events;
        return n;
    }

    public void Clear() => Events.Clear();
}

/// <summary>Writes "node:event" for every pointer event it gets.</summary>
internal sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Events = new();
    private void Add(string e) => Events.Add($"{Name}:{e}");
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    /// <summary>
    /// A left click is logged as plain "click"; other buttons add their name, so a test can tell
    /// them apart.
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Add("click" + (d.Button == PointerButton.Left ? "" : ":" + d.Button));
    public void OnBeginDrag(PointerEventData d) => Add("begindrag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("enddrag");
    /// <summary>
    /// Names the node that was dragged, not only the one it fell on; with no dragged node the entry
    /// ends after the colon.
    /// </summary>
    public void OnDrop(PointerEventData d) => Add("drop:" + d.PointerDrag?.Name);
    public void OnScroll(PointerEventData d) => Add("scroll");
}
