/*
 * Exercises UI components and text helpers on a headless world and checks what they leave behind
 * after simulated frames and pointer input. A test builds nodes in the current world, adds the
 * component, steps the host where time matters, and reads back sizes, positions, colours or tween
 * ids. Canvas and Box supply the usual scaled root and a centred image. Screen replaces the whole
 * world, so it has to run before a test creates nodes.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Assets;
using Engine.Tweening;
using Engine.UI;
using Game.Tests.Frame;
using Tools;

namespace Game.Tests.Tools;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Not readonly because Screen swaps it. World reads through this field and follows the swap,
    /// while nodes made before it belong to the disposed world.
    /// </summary>
    private HeadlessWorld _headless = new();
    private World World => _headless.World;

    public void Dispose()
    {
        // CustomCursor exposes static state that outlives a world, so cursors are destroyed before
        // the world is disposed. The cursor test leaves its node inactive, hence the true
        // argument, and ToArray completes the search before nodes start to disappear.
        foreach (var c in World.FindObjectsOfType<CustomCursor>(true).ToArray()) c.Node.Destroy();
        _headless.Dispose();
    }

    private void Screen(int width, int height)
    {
        _headless.Dispose();
        _headless = new HeadlessWorld(width, height);
    }

    private Node Canvas()
    {
        var root = World.CreateNode("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        return root;
    }

    /// <summary>
    /// The box sits in the middle of its parent, so on the 1920 by 1080 screen a pointer at (960,
    /// 540) is over it and one at (10, 10) is well outside.
    /// </summary>
    private Node Box(Node parent, string name, float w, float h)
    {
        var n = UiFactory.Centered(parent, name, w, h);
        UiFactory.Image(n, Color.White);
        return n;
    }

    [Theory]
    // screen → width-or-height match, OffsetY of the root canvas once it is fitted
    [InlineData(1920, 1080, 0.5f, 0)]
    [InlineData(2400, 1080, 1f, 0)]
    [InlineData(1440, 1080, 0f, 360)]
    public void The_canvas_size_scaler_matches_by_the_screen_shape(int width, int height, float match, int offsetY)
    {
        var root = Canvas();
        var sizer = root.AddComponent<CanvasSizeScaler>();
        // One frame runs at the starting size first, so the expected values have to come from
        // reacting to the new resolution.
        _headless.Host.Step();
        _headless.Host.Display.SetResolution(width, height, false);

        _headless.Host.Step(3);

        Assert.Equal(match, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // At 1440 by 1080 the width decides: 1440 / 1920 = 0.75, the canvas becomes 1080 / 0.75 =
        // 1440 high, and 1440 - 1080 = 360. At 2400 by 1080 the height decides, the scale is 1 and
        // nothing is left over.
        Assert.Equal(offsetY, sizer.OffsetY);
    }

    [Theory]
    [InlineData(24.5f, 24)]
    [InlineData(25.5f, 26)]
    [InlineData(-10f, 0)]
    public void The_extra_height_is_rounded_half_to_even(float extra, int offsetY)
    {
        var root = Canvas();
        var node = UiFactory.Centered(root, "Sized", 100, 1080);
        node.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        var sizer = node.AddComponent<CanvasSizeScaler>();

        node.SizeDelta = new Vector2(100, 1080 + extra);

        // No frame is stepped after the resize, so OffsetY must already follow it. A height of
        // 1104.5 is 24.5 over the reference and gives 24, where rounding away from zero would give
        // 25; a height below the reference gives 0, not -10.
        Assert.Equal(offsetY, sizer.OffsetY);
    }

    [Theory]
    [InlineData(999, 0)]
    [InlineData(1080, 1)]
    [InlineData(2160, 2)]
    public void The_cursor_picks_its_size_by_screen_height_and_its_set_by_what_the_pointer_does(int height, int index)
    {
        // Multiplying before dividing keeps the integer width exact: 999 * 16 / 9 = 1776.
        Screen(height * 16 / 9, height);
        Texture[] Set(string name) => Enumerable.Range(0, 3).Select(i => new Texture(name + i, 8, 8)).ToArray();
        var node = World.CreateNode("Cursor");
        // The node stays inactive while the arrays are filled, so the cursor finds its textures
        // and hot spots in place when it is activated.
        node.SetActive(false);
        var cursor = node.AddComponent<CustomCursor>();
        var normal = Set("normal");
        var down = Set("down");
        var drag = Set("drag");
        cursor.cursorTextures = normal;
        cursor.downTextures = down;
        cursor.dragTextures = drag;
        // Distinct hot spots per size let the check below show that texture and hot spot use the
        // same index.
        cursor.hotSpot = new[] { new Vector2(1, 1), new Vector2(2, 2), new Vector2(4, 4) };

        node.SetActive(true);
        Assert.Same(cursor, CustomCursor.Main);
        Assert.Same(normal[index], CustomCursor.CurrentTexture);
        Assert.Equal(cursor.hotSpot[index], CustomCursor.CurrentHotSpot);

        _headless.Host.PointerDown();
        _headless.Host.Step();
        Assert.Same(down[index], CustomCursor.CurrentTexture);
        // The button is still held here, so the drag set has to win over the down set. Releasing
        // must then clear the drag flag as well as the texture.
        cursor.Drag();
        _headless.Host.Step();
        Assert.Same(drag[index], CustomCursor.CurrentTexture);
        _headless.Host.PointerUp();
        _headless.Host.Step();
        Assert.Same(normal[index], CustomCursor.CurrentTexture);
        Assert.False(cursor.IsDrag);

        node.SetActive(false);
        Assert.Null(CustomCursor.CurrentTexture);
    }

    /// <summary>
    /// Without a blank the whole text counts as before and the rest is empty, not null. With
    /// several blanks the cut is at the first, so "bubble a b" keeps "a b" together.
    /// </summary>
    [Theory]
    [InlineData("wait 0.3", "wait", "0.3")]
    [InlineData("wait", "wait", "")]
    [InlineData("wait ", "wait", "")]
    [InlineData("bubble a b", "bubble", "a b")]
    public void Text_before_and_after_the_first_blank(string content, string before, string after)
    {
        Assert.Equal(before, GameTools.GetBefore(content, " ", StringComparison.Ordinal));
        Assert.Equal(after, GameTools.GetAfterFirst(content, " ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_array_parameter_beyond_the_list_is_the_default()
    {
        var numbers = new List<float> { 1f, 2f };
        Assert.Equal(2f, GameTools.GetArrayParameter(numbers, 1, 9f));
        // Index 2 equals the count of the list, the first position past its end.
        Assert.Equal(9f, GameTools.GetArrayParameter(numbers, 2, 9f));
        var names = new[] { "a" };
        Assert.Null(GameTools.GetArrayParameter<string?>(names, 3, null));
    }

    [Fact]
    public void Hovering_widens_with_the_unselected_height_and_leaving_takes_the_selected_height()
    {
        var node = Box(Canvas(), "Item", 200, 80);
        var widget = node.AddComponent<SelectableChangeWidth>();
        (widget.unselectWidth, widget.selectWidth, widget.unselectHeight, widget.selectHeight, widget.fadeTime) = (200, 300, 80, 100, 0.2f);

        _headless.Host.PointerMove(new Vector2(960, 540));
        // The fade lasts 0.2 seconds, so 0.3 seconds of frames lets it finish before the exact
        // comparison.
        _headless.Host.StepSeconds(0.3f);
        // The four configured numbers differ, so each result shows which fields it came from: 300
        // is selectWidth and 80 is unselectHeight. After leaving, 200 is unselectWidth and 100 is
        // selectHeight.
        Assert.Equal(new Vector2(300, 80), node.SizeDelta);

        _headless.Host.PointerMove(new Vector2(10, 10));
        _headless.Host.StepSeconds(0.3f);
        Assert.Equal(new Vector2(200, 100), node.SizeDelta);
    }

    [Fact]
    public void The_scale_button_shrinks_under_its_own_tween_id_while_pressed()
    {
        Content.AudioTemplates.Register();
        var node = Box(Canvas(), "Button", 200, 80);
        var button = node.AddComponent<ScaleButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The id carries the node's instance id, so the tweens of two buttons do not share one
        // name.
        var id = "ScaleButton_" + node.InstanceId;

        _headless.Host.PointerMove(new Vector2(960, 540));
        _headless.Host.PointerDown();
        _headless.Host.Step();
        // Checked one frame after the press, while the tween is still under way; the quarter
        // second after it is enough to reach the final scale.
        Assert.True(World.Tweens.IsTweening(id));
        _headless.Host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(0.9f), node.LocalScale);

        _headless.Host.PointerUp();
        _headless.Host.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(1, clicks);
        // The click sound goes through the audio manager; nothing may throw on the way.
        Assert.DoesNotContain(_headless.Log.Messages, m => m.Type is LogType.Exception);
    }

    [Fact]
    public void The_parallax_eases_toward_the_pointer_from_its_rest_pose()
    {
        var node = World.CreateNode("Back");
        node.LocalPosition = new Vector3(10, 20, 0);
        var parallax = node.AddComponent<MouseParallax>();
        _headless.Host.PointerMove(new Vector2(1920, 1080)); // nx = ny = 0.5

        _headless.Host.Step();
        // One frame covers 5/60 = 0.0833 of the remaining way. The target lies (-4, -2.25) from
        // the rest pose, so X moves from 10 to about 9.667 and Y from 20 to 19.8125.
        var k = 5f / 60;
        Assert.Equal(10 + k * -4f, node.LocalPosition.X, 4);
        Assert.Equal(20 + k * -2.25f, node.LocalPosition.Y, 4);

        _headless.Host.StepSeconds(5);
        Assert.Equal(6f, node.LocalPosition.X, 3);
        Assert.Equal(17.75f, node.LocalPosition.Y, 3);
        Assert.Equal(0.5f, parallax.LocalEulerAngles.X, 3);
        Assert.Equal(-0.5f, parallax.LocalEulerAngles.Y, 3);
        // The tilt is read from the component's own LocalEulerAngles, while the node's rotation
        // about Z stays untouched.
        Assert.Equal(0f, node.LocalRotationZ);
    }

    [Fact]
    public void Move_up_scrolls_endlessly_only_when_set_to()
    {
        var looping = World.CreateNode("Loop").AddComponent<MoveUp>();
        var rising = World.CreateNode("Rise").AddComponent<MoveUp>();
        (looping.speedY, looping.offsetY) = (120, 50);
        (rising.speedY, rising.offsetY, rising.moveUp) = (120, 50, false);

        for (var i = 0; i < 120; i++)
        {
            _headless.Host.Step();
            // At 120 units per second a frame adds 2, so the looping node would pass 50 after 25
            // frames. Checking inside the loop catches an overshoot in a single frame; the rising
            // node just adds up to 120 * 2 = 240.
            Assert.InRange(looping.Node.AnchoredPosition.Y, 0f, 50f);
        }
        Assert.Equal(240f, rising.Node.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_safe_area_fits_its_rectangle_and_says_so()
    {
        // The node starts centred, 300 by 300 and shifted by 40, so the zero size and position
        // below must come from SafeArea. No frame is stepped, so the fit has to happen as the
        // component is added.
        var node = UiFactory.Centered(Canvas(), "Safe", 300, 300, 40, 40);

        node.AddComponent<SafeArea>();

        Assert.Equal(Vector2.Zero, node.AnchorMin);
        Assert.Equal(Vector2.One, node.AnchorMax);
        Assert.Equal(Vector2.Zero, node.SizeDelta);
        Assert.Equal(Vector2.Zero, node.AnchoredPosition);
        Assert.Equal(1, _headless.Log.Count(LogType.Log,
            "[SafeArea] Applied: (x:0.00, y:0.00, width:1920.00, height:1080.00) | Anchors: (0.00, 0.00) to (1.00, 1.00)"));
    }

    [Fact]
    public void Groups_follow_and_images_tint_together_until_their_link_goes()
    {
        var leader = World.CreateNode("Leader").AddComponent<CanvasGroup>();
        leader.Alpha = 0.3f;
        // The test adds no CanvasGroup to the follower, yet reads one below, so FollowGroup has to
        // bring it along.
        var follower = World.CreateNode("Follower").AddComponent<FollowGroup>();
        follower.cg = leader;
        var tint = World.CreateNode("Tint").AddComponent<GraphicsColor>();
        tint.images = new[] { World.CreateNode("A").AddComponent<Image>(), World.CreateNode("B").AddComponent<Image>() };
        var link = World.CreateNode("Link");

        tint.DOColor(new Color(1, 0, 0), 0.5f, link, "tint");
        _headless.Host.StepSeconds(0.6f);

        Assert.Equal(0.3f, follower.GetComponent<CanvasGroup>()!.Alpha);
        Assert.All(tint.images, i => Assert.Equal(new Color(1, 0, 0), i.Color));

        tint.DOColor(Color.White, 0.5f, link, "tint");
        // Three frames are about 0.05 of the 0.5 seconds, so the tween is still running when its
        // link is destroyed and cannot have ended by itself.
        _headless.Host.Step(3);
        link.Destroy();
        _headless.Host.Step();
        Assert.False(World.Tweens.IsTweening("tint"));
    }
}
