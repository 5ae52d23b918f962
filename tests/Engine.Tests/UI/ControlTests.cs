/*
 * Checks buttons, toggles, input fields, scroll rects and the event type they report through.
 * Apart from the UIEvent test, which calls the event directly, each test places a control with
 * UiFixture and sends pointer or keyboard input through the headless host, so hit testing and
 * event routing take part too. Results are read from listeners and from the state of the controls.
 * Boxes are placed by their centre, and the fixture's canvas has one unit per pixel, so the screen
 * points are easy to work out.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// A button needs both its own flag and that of the canvas group above it; either one turned
    /// off blocks the click and shows as Disabled.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)] // a canvas group above is not interactable
    public void ButtonClicksOnlyWhenInteractable(bool interactable, bool groupInteractable, int expected)
    {
        var f = new UiFixture();
        var panel = f.World.CreateNode("panel", f.Root);
        panel.Stretch();
        panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var node = f.Box("button", panel, 300, 300, 100, 50, record: false);
        var button = node.AddComponent<Button>();
        button.Interactable = interactable;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.Click(f.Host.ScreenPointOf(node));
        f.Host.Click(f.Host.ScreenPointOf(node), 1); // right clicks never count
        Assert.Equal(expected, clicks);
        // The pointer still rests on the button after the clicks, so a working one ends as
        // Highlighted and not as Normal.
        Assert.Equal(expected == 1 ? SelectionState.Highlighted : SelectionState.Disabled, button.CurrentState);
    }

    /// <summary>
    /// Each pointer change gets its own step, so that each state is entered and logged separately.
    /// The press changes the image's TintColor only; its Color stays white, so a colour set by
    /// other code is not overwritten.
    /// </summary>
    [Fact]
    public void SelectableStateFollowsThePointerAndTintsItsGraphic()
    {
        var f = new UiFixture();
        var node = f.Box("button", null, 300, 300, 100, 50, record: false);
        var button = node.AddComponent<StateLog>();
        var image = node.GetComponent<Image>()!;
        f.Host.PointerMove(new Vector2(300, 300));
        f.Host.Step();
        f.Host.PointerDown();
        f.Host.Step();
        Assert.Equal(button.PressedColor, image.TintColor);
        Assert.Equal(Color.White, image.Color);
        f.Host.PointerUp();
        f.Host.Step();
        f.Host.PointerMove(new Vector2(900, 900));
        f.Host.Step();
        button.Interactable = false;
        // Only the first state is applied instantly, when the component starts. Disabled appears
        // without another step, because setting Interactable changes the state at once.
        Assert.Equal(new[] { "Normal!", "Highlighted", "Pressed", "Highlighted", "Normal", "Disabled" }, button.States);
    }

    /// <summary>
    /// Records each state change in order and marks the instant ones with "!".
    /// </summary>
    private sealed class StateLog : Button
    {
        public readonly List<string> States = new();
        protected override void OnStateChanged(SelectionState state, bool instant) => States.Add(state + (instant ? "!" : ""));
    }

    /// <summary>
    /// Listeners run in the order they were added, and the exception of the second is logged
    /// without stopping the third.
    /// </summary>
    [Fact]
    public void UIEventListenerThatThrowsIsLoggedAndTheOthersRun()
    {
        var ev = new UIEvent();
        var ran = new List<int>();
        // A named function, so that RemoveListener can be given an equal delegate later; a lambda
        // written out again would not match.
        void Two() => ran.Add(2);
        ev.AddListener(() => ran.Add(1));
        ev.AddListener(() => throw new InvalidOperationException("listener failed"));
        ev.AddListener(Two);
        var logged = new List<string>();
        void OnLog(LogType t, string m, string s) => logged.Add(m);
        Log.MessageReceived += OnLog;
        try { ev.Invoke(); }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.Contains(logged, m => m.Contains("listener failed"));

        // The throwing listener is still attached, so the second Invoke adds just one more 1.
        ev.RemoveListener(Two);
        ev.Invoke();
        Assert.Equal(new[] { 1, 2, 1 }, ran);
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(3, ran.Count);
    }

    /// <summary>
    /// The toggle starts off, and OnValueChanged passes the new value, so two clicks report true
    /// and then false.
    /// </summary>
    [Fact]
    public void ToggleFlipsOnClick()
    {
        var f = new UiFixture();
        var node = f.Box("toggle", null, 300, 300, 50, 50, record: false);
        var toggle = node.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        f.Host.Click(new Vector2(300, 300));
        f.Host.Click(new Vector2(300, 300));
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocusedAndSubmitsOnEnter()
    {
        var f = new UiFixture();
        var node = f.Box("field", null, 300, 300, 400, 40, record: false);
        // The field is never told about this label; it shows its text in the Text found below its
        // own node.
        var label = f.World.CreateNode("label", node).AddComponent<Text>();
        var field = node.AddComponent<InputField>();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        f.Host.TypeText("ignored");
        Assert.Equal("", field.Text);

        f.Host.Click(new Vector2(300, 300));
        Assert.True(field.IsFocused);
        f.Host.TypeText("helpx");
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("help", label.Content);
        f.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { "help" }, submitted);

        // Focus is lost by clicking away. Enter has submitted the text but not cleared it, so
        // "help" is still there when the later typing is ignored.
        f.Host.Click(new Vector2(1000, 900)); // elsewhere
        Assert.False(field.IsFocused);
        f.Host.TypeText("more");
        Assert.Equal("help", field.Text);
    }

    [Fact]
    public void ScrollRectDragsAndWheelsWithinTheContentBounds()
    {
        var f = new UiFixture();
        var view = f.Box("view", null, 500, 500, 200, 200, record: false);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = f.World.CreateNode("content", view);
        // Anchored along the view's top edge with the pivot at the top, so AnchoredPosition.Y is
        // the distance scrolled down. It runs from 0 to 600 - 200 = 400.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        f.Host.Step();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3); // top shown

        f.Host.Drag(new Vector2(500, 450), new Vector2(500, 550), 4); // drag up: shows lower rows
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        // The normalized position counts from the bottom, so it is 1 - 100 / 400.
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 3);

        // Only the start of the drag has to lie in the view, which reaches from 400 to 600; the
        // pointer may leave it afterwards. The move of 595 would give 695 and is held at 400.
        f.Host.Drag(new Vector2(500, 405), new Vector2(500, 1000), 2); // past the end, and outside the view: clamped
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        f.Host.PointerMove(new Vector2(500, 500));
        f.Host.Scroll(2); // wheel away: back up 60
        f.Host.Step();
        Assert.Equal(340f, content.AnchoredPosition.Y, 2);

        // Takes effect without a step: half of 400 is 200. x stays 0, as horizontal scrolling is
        // off.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }
}
