/*
 * Checks how pointer and key input set on a headless host reaches nodes once a frame has run. A
 * typical test builds boxes with a UiFixture, moves or presses the pointer, steps the host, then
 * compares the fixture's event list, whose entries read "node:event". Input is queued by the host
 * calls and routed in Step, so a missing Step would leave the list unchanged. Clearing the list
 * between phases lets each assertion name just the events of one move. The small components
 * declared among the tests implement one handler interface or callback, to isolate a single route.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public class PointerRoutingTests
{
    [Fact]
    public void HoverChainSendsExitsThenEntersOnlyBelowTheCommonAncestor()
    {
        var f = new UiFixture();
        // The first two numbers place a box's centre, measured from the parent's corner, and the
        // last two are its size. So panel covers 300..700 on both axes, and a is centred at (400,
        // 500).
        var panel = f.Box("panel", null, 500, 500, 400, 400);
        var a = f.Box("a", panel, 100, 200, 150, 300);
        var a1 = f.Box("a1", a, 75, 75, 100, 100);
        var b = f.Box("b", panel, 300, 200, 150, 300);

        f.Host.PointerMove(f.Host.ScreenPointOf(a1));
        f.Host.Step();
        // Enters run from the deepest node outwards. The fixture's root is hovered too, as the
        // next assertion shows, but it adds no event.
        Assert.Equal(new[] { "a1:enter", "a:enter", "panel:enter" }, f.Events);
        Assert.Equal(new[] { a1, a, panel, f.Root }, f.World.Input.Hovered);

        f.Clear();
        // a is now the deepest node hit and was in the old chain already, so it is the common
        // ancestor: a1 leaves and nothing is entered again.
        f.Host.PointerMove(f.Host.ScreenPointOf(a) + new Vector2(0, 100)); // inside a, outside a1
        f.Host.Step();
        Assert.Equal(new[] { "a1:exit" }, f.Events);

        f.Clear();
        f.Host.PointerMove(f.Host.ScreenPointOf(b));
        f.Host.Step();
        // Moving between siblings stops at panel, which stays hovered and hears neither an exit
        // nor an enter.
        Assert.Equal(new[] { "a:exit", "b:enter" }, f.Events);

        f.Clear();
        f.Host.Step(3); // pointer still: nothing new
        Assert.Empty(f.Events);
        f.Host.PointerMove(new Vector2(1800, 1000));
        f.Host.Step();
        // The point lies outside panel, so the whole recorded chain is left, again child before
        // parent.
        Assert.Equal(new[] { "b:exit", "panel:exit" }, f.Events);
    }

    [Fact]
    public void HoveredNodeDeactivatedOrDestroyedIsLeftWithoutErrors()
    {
        var f = new UiFixture();
        var a = f.Box("a", null, 100, 100, 100, 100);
        var b = f.Box("b", null, 400, 100, 100, 100);
        var errors = 0;
        // Counts whatever is neither plain log nor warning, so an exception logged by the router
        // fails the test even though it never reaches the test as a throw.
        void OnLog(Engine.LogType t, string m, string s) { if (t != Engine.LogType.Log && t != Engine.LogType.Warning) errors++; }
        Log.MessageReceived += OnLog;
        try
        {
            f.Host.PointerMove(f.Host.ScreenPointOf(a));
            f.Host.Step();
            a.SetActive(false);
            // The pointer has not moved since the last frame. Hover must be worked out afresh when
            // the node under it goes inactive.
            f.Host.Step();
            Assert.DoesNotContain(a, f.World.Input.Hovered);

            f.Host.PointerMove(f.Host.ScreenPointOf(b));
            f.Host.PointerDown();
            f.Host.Step();
            // b is destroyed while it is both hovered and pressed, so the later move and release
            // run with a press target that no longer exists.
            b.Destroy();
            f.Host.PointerMove(new Vector2(900, 900));
            f.Host.Step();
            f.Host.PointerUp();
            f.Host.Step();
        }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Equal(0, errors);
        // Neither node hears an exit, and b hears no up: a node that is inactive or destroyed gets
        // no farewell events.
        Assert.Equal(new[] { "a:enter", "b:enter", "b:down" }, f.Events);
    }

    [Theory]
    [InlineData(true, "front")]
    [InlineData(false, "back")]
    public void CanvasGroupBlockingDecidesWhetherThePointerReachesWhatIsBehind(bool blocks, string expected)
    {
        var f = new UiFixture();
        f.Box("back", null, 300, 300, 200, 200);
        // Same rectangle as back but a later sibling, so it lies in front and would take the hit
        // if nothing let the ray through.
        var front = f.Box("front", null, 300, 300, 200, 200);
        front.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        var hits = f.World.Input.RaycastAll(new Vector2(300, 300));
        Assert.Equal(expected, hits[0].Name);
        f.Host.Click(new Vector2(300, 300));
        Assert.Contains($"{expected}:click", f.Events);
        // Checks the other box as well, since a click delivered to both would pass the line above.
        Assert.DoesNotContain($"{(blocks ? "back" : "front")}:click", f.Events);
    }

    [Fact]
    public void RaycastOrderFollowsCanvasSortingThenSiblingsAndSkipsNonTargets()
    {
        var f = new UiFixture();
        var low = f.Box("low", null, 300, 300, 200, 200);
        // (100, 100) inside the 200 by 200 parent is its centre, so child also covers the tested
        // point (300, 300).
        var child = f.Box("child", low, 100, 100, 50, 50);
        var ghost = f.Box("ghost", null, 300, 300, 200, 200);
        // ghost is the last box under the root and would come before child and low if it still
        // took rays.
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var top = f.World.CreateNode("Top");
        top.AddComponent<Canvas>().SortingOrder = 5;
        var overlay = f.Box("overlay", top, 300, 300, 200, 200);
        f.Root.SetAsLastSibling(); // root order alone would put the first canvas in front
        f.Host.Step();
        // The canvas with sorting order 5 beats the root's canvas despite the sibling order.
        // Within one canvas a child comes before its parent because it is drawn over it.
        Assert.Equal(new[] { overlay, child, low }, f.World.Input.RaycastAll(new Vector2(300, 300)));
    }

    [Theory]
    [InlineData(300, 300, true)]   // centre
    [InlineData(300, 400, true)]   // on the rotated long axis, outside the unrotated rect
    [InlineData(395, 205, false)]  // corner of the unrotated rect
    [InlineData(210, 210, false)]
    public void RotatedRectIsHitInsideItsRotatedArea(float x, float y, bool hit)
    {
        var f = new UiFixture();
        // Unrotated, the card covers x 200..400 and y 280..320; turned, it covers x 280..320 and y
        // 200..400. So (300, 400) is a hit right on the edge, and the points at x 395 and x 210
        // miss.
        var card = f.Box("card", null, 300, 300, 200, 40);
        card.LocalRotationZ = 90; // now 40 wide, 200 tall
        Assert.Equal(hit, f.World.Input.RaycastAll(new Vector2(x, y)).Contains(card));
    }

    [Fact]
    public void ScaledToNothingIsNeverHitAndRectMaskClipsChildren()
    {
        var f = new UiFixture();
        var tiny = f.Box("tiny", null, 300, 300, 200, 200);
        // A zero scale leaves the node no area and its transform no inverse, so the query has to
        // give an empty list instead of a hit or an exception.
        tiny.LocalScale = new Vector3(0, 0, 1);
        Assert.Empty(f.World.Input.RaycastAll(new Vector2(300, 300)));

        var view = f.Box("view", null, 800, 300, 100, 100);
        // With view's own image out of the way, the empty result further down can only be about
        // item.
        view.GetComponent<Image>()!.RaycastTarget = false;
        view.AddComponent<RectMask>();
        var item = f.Box("item", view, 50, 150, 100, 200); // spans y 250..450 in the world, view is 250..350
        Assert.Contains(item, f.World.Input.RaycastAll(new Vector2(800, 300)));
        // item reaches y 400, but view ends at 350, so the mask alone is what removes this hit.
        Assert.Empty(f.World.Input.RaycastAll(new Vector2(800, 400)));
        // The rectangle is given as corner and size: 800 - 50, 300 - 50, then 100 by 100.
        Assert.Equal((750f, 250f, 100f, 100f), view.GetComponent<RectMask>()!.WorldRect);
    }

    [Theory]
    [InlineData(true, new[] { "a:down", "a:up", "a:click" })]
    [InlineData(false, new[] { "a:down", "b:enter", "a:up" })]
    public void UpGoesToThePressedNodeAndClickOnlyWhenReleasedOverIt(bool releaseOverA, string[] expected)
    {
        var f = new UiFixture();
        var a = f.Box("a", null, 300, 300, 100, 100);
        var b = f.Box("b", null, 320, 600, 100, 100);
        f.Host.PointerMove(f.Host.ScreenPointOf(a));
        f.Host.Step();
        // Drops the enter event, so the expected lists begin with the press.
        f.Clear();
        f.Host.PointerDown();
        f.Host.Step();
        if (!releaseOverA)
        {
            // The move from (300, 300) to (320, 600) is about 301 long. Below this threshold it
            // stays a move; above it, drag events would join the list.
            f.World.Input.DragThreshold = 1000; // a plain move, no drag
            f.Host.PointerMove(f.Host.ScreenPointOf(b));
            f.Host.Step();
        }
        f.Host.PointerUp();
        f.Host.Step();
        // The exit from a is filtered out, so its place relative to b's enter is not pinned here.
        // What counts is that up goes to the pressed node while a release over b gives no click to
        // either.
        Assert.Equal(expected, f.Events.Where(e => e != "a:exit").ToArray());
    }

    [Fact]
    public void PressFallsBackToAClickOnlyHandlerAndClicksRememberTheirButton()
    {
        var f = new UiFixture();
        // Without recording, the click handler added below is the one to be found, with no handler
        // for the press itself.
        var panel = f.Box("panel", null, 300, 300, 200, 200, record: false);
        var clicks = new List<PointerButton>();
        panel.AddComponent(new ClickOnly(clicks));
        f.Host.Click(new Vector2(300, 300), 1);
        f.Host.Click(new Vector2(300, 300), 0);
        f.Host.Click(new Vector2(300, 300), 2);
        // Numbers 0, 1 and 2 stand for left, right and middle. The clicks come out of that order,
        // so a button kept over from the previous click would show.
        Assert.Equal(new[] { PointerButton.Right, PointerButton.Left, PointerButton.Middle }, clicks);
    }

    /// <summary>
    /// Handles clicks but not presses, and writes to the list owned by the test. The press must
    /// therefore settle on this node because of its click handler.
    /// </summary>
    private sealed class ClickOnly(List<PointerButton> clicks) : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData d) => clicks.Add(d.Button);
    }

    [Fact]
    public void DragStartsPastTheThresholdOnThePressedNodeAndDropsOnTheTargetUnderThePointer()
    {
        var f = new UiFixture();
        var card = f.Box("card", null, 300, 300, 100, 100);
        var slot = f.Box("slot", null, 800, 300, 200, 200);
        var start = f.Host.ScreenPointOf(card);
        f.Host.PointerMove(start);
        f.Host.PointerDown();
        f.Host.Step();
        f.Host.PointerMove(start + new Vector2(4, 0)); // within the threshold
        f.Host.Step();
        // 4 is still a click's worth of wobble and 10, used below, is a drag, so the default
        // threshold has to lie between them.
        Assert.DoesNotContain("card:begindrag", f.Events);

        // The dragged card follows the pointer but lets rays through, as game code does.
        card.GetComponent<Image>()!.RaycastTarget = false;
        f.Clear();
        f.Host.PointerMove(start + new Vector2(10, 0));
        f.Host.Step();
        // The card exits because it stopped taking rays, not because the pointer left its area.
        // Begin and the first drag arrive in the same frame.
        Assert.Equal(new[] { "card:exit", "card:begindrag", "card:drag" }, f.Events);
        Assert.True(f.World.Input.RaycastAll(start).Count == 0);

        f.Clear();
        f.Host.PointerMove(f.Host.ScreenPointOf(slot));
        f.Host.Step();
        f.Host.PointerUp();
        f.Host.Step();
        // Drag, up and end go to the pressed card although slot is under the pointer, and slot
        // gets the drop with the card's name. The drop comes before the end of the drag, and no
        // click follows.
        Assert.Equal(new[] { "slot:enter", "card:drag", "card:up", "slot:drop:card", "card:enddrag" }, f.Events);
    }

    [Fact]
    public void DragTakenByAnAncestorCancelsTheChildPress()
    {
        var f = new UiFixture();
        var list = f.World.CreateNode("list", f.Root);
        list.Stretch();
        // list has no image of its own. It gets the drag as the nearest ancestor of the pressed
        // item that handles one.
        list.AddComponent<DragOnly>();
        // Recording is off because the fixture's recorder handles drags itself and would take this
        // one before list could.
        var item = f.Box("item", list, 300, 300, 100, 100, record: false);
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.PointerMove(f.Host.ScreenPointOf(item));
        f.Host.PointerDown();
        f.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // 30 is past the threshold but still inside the item, which reaches 50 from its centre.
        // That is why the button below is highlighted and not back to its normal state.
        f.Host.PointerMove(f.Host.ScreenPointOf(item) + new Vector2(0, 30));
        f.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState); // the press went up when the drag began
        // Back within the threshold distance of the press: a drag that has begun goes on
        // regardless.
        f.Host.PointerMove(f.Host.ScreenPointOf(item) + new Vector2(0, 5));
        f.Host.Step();
        f.Host.PointerUp();
        f.Host.Step();
        // The release happens over the button, yet the press was cancelled when list took the
        // drag, so there is no click.
        Assert.Equal(0, clicks);
        // One drag event for each of the two moves.
        Assert.Equal(2, list.GetComponent<DragOnly>()!.Drags);
    }

    private sealed class DragOnly : Component, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEventData d) => Drags++;
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndRoutingGoesOn()
    {
        var f = new UiFixture();
        var a = f.Box("a", null, 300, 300, 100, 100);
        // Shares the node with the fixture's recorder, so the test sees whether one handler's
        // exception stops later events on the same node.
        a.AddComponent<Thrower>();
        var logged = new List<string>();
        void OnLog(Engine.LogType t, string m, string s) => logged.Add(m);
        Log.MessageReceived += OnLog;
        try { f.Host.Click(new Vector2(300, 300)); }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Contains(logged, m => m.Contains("boom"));
        // The click depends on the press being remembered although its down handler threw.
        Assert.Contains("a:click", f.Events);
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData d) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void KeyDownIsTrueForOneFrameOnlyWhileHeldStaysTrue()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The probe reads the key state inside Update, where game code reads it, and adds one
        // entry per frame.
        host.World.CreateNode("probe").AddComponent(new Probe(() =>
            seen.Add((host.World.Input.GetKeyDown(Key.Space), host.World.Input.GetKey(Key.Space), host.World.Input.GetKeyUp(Key.Space)))));
        host.KeyDown(Key.Space);
        host.Step(2);
        host.KeyUp(Key.Space);
        host.Step(2);
        // The four entries are the press frame, a held frame, the release frame and an idle one.
        // In the release frame the key no longer counts as held.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    private sealed class Probe(Action onUpdate) : Component
    {
        protected internal override void Update() => onUpdate();
    }
}
