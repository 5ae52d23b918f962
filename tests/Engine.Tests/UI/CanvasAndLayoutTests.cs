/*
 * Checks how canvases scale to the screen, how layout groups and the content size fitter place and
 * size nodes, and how rich text is split into plain text and coloured runs. The layout tests build
 * boxes through UiFixture, let one host step do the layout and then compare positions. Row makes
 * the same three boxes for each kind of group, and Placed reads them back relative to the group's
 * lower-left corner, with y growing upwards. The rich text tests call the parser directly and need
 * no world.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasAndLayoutTests
{
    /// <summary>
    /// The expected scale is 2 to the power of the blended base-2 logarithms of width / 1920 and
    /// height / 1080. For 3840 x 1080 with match 0.5 the logarithms are 1 and 0, the blend is 0.5
    /// and the scale 1.4142; a plain average of the ratios would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1920, 540, 0f, 1f)]      // width only
    [InlineData(1920, 540, 1f, 0.5f)]    // height only
    [InlineData(3840, 1080, 0.5f, 1.41421354f)]
    public void ScaleWithScreenSizeBlendsWidthAndHeightOnALogScale(int w, int h, float match, float expected)
    {
        var world = new World(1);
        var root = world.CreateNode("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        var host = new HeadlessHost(world, w, h);
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The root's size is in canvas units, screen pixels divided by the scale, while its world
        // corners below are in pixels and span the whole screen.
        Assert.Equal(new Vector2(w, h) / expected, root.Size);
        var corners = root.GetWorldCorners();
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(0, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    /// <summary>
    /// The resolution changes after the host is built but before its first step, so the canvas has
    /// to take its size from the display and not from the host's constructor arguments. In this
    /// mode one unit stays one pixel at any resolution.
    /// </summary>
    [Fact]
    public void ConstantPixelSizeAndResizeThroughTheDisplay()
    {
        var world = new World(1);
        var root = world.CreateNode("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var host = new HeadlessHost(world, 3840, 2160);
        Assert.Same(host.Display, world.Display);
        world.Display.SetResolution(1600, 900, false);
        host.Step();
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1600, 900), world.ScreenSize);
        Assert.Equal(new Vector2(1600, 900), root.Size);
    }

    /// <summary>
    /// Builds a 400 x 200 group with three boxes of different sizes and runs one step to lay them
    /// out. The boxes start at 0, 0, so the positions the tests see come from the group that add
    /// attaches.
    /// </summary>
    private static (UiFixture F, Node Group, Node[] Kids) Row(Func<Node, LayoutGroup> add)
    {
        var f = new UiFixture();
        var group = f.Box("group", null, 500, 500, 400, 200, record: false);
        add(group);
        var kids = new[]
        {
            f.Box("k0", group, 0, 0, 50, 40, record: false),
            f.Box("k1", group, 0, 0, 80, 60, record: false),
            f.Box("k2", group, 0, 0, 30, 20, record: false),
        };
        f.Host.Step();
        return (f, group, kids);
    }

    /// <summary>Lower-left corner and size of a node relative to its parent's lower-left corner.</summary>
    private static (float X, float Y, float W, float H) Placed(Node n)
    {
        // Corner 0 is the lower left and corner 2 the upper right. Rounding to two decimals lets
        // the callers compare whole tuples for equality. The node must have a parent.
        var c = n.GetWorldCorners();
        var p = n.Parent!.GetWorldCorners()[0];
        return (MathF.Round(c[0].X - p.X, 2), MathF.Round(c[0].Y - p.Y, 2), MathF.Round(c[2].X - c[0].X, 2), MathF.Round(c[2].Y - c[0].Y, 2));
    }

    [Fact]
    public void HorizontalGroupPlacesThreeChildrenWithPaddingSpacingAndAlignment()
    {
        var (_, _, kids) = Row(g =>
        {
            var h = g.AddComponent<HorizontalLayoutGroup>();
            // The order is left, right, top, bottom: 10 shifts the first box to the right, and 5
            // keeps the tops away from the upper edge.
            h.Padding = new LayoutPadding(10, 0, 5, 0);
            h.Spacing = 4;
            return h;
        });
        // Top-left: the tops line up 5 below the group's top (200).
        Assert.Equal((10f, 155f, 50f, 40f), Placed(kids[0]));
        // x is 10 + 50 + 4 = 64 and y is 200 - 5 - 60 = 135. The next box follows at 64 + 80 + 4 =
        // 148.
        Assert.Equal((64f, 135f, 80f, 60f), Placed(kids[1]));
        Assert.Equal((148f, 175f, 30f, 20f), Placed(kids[2]));
    }

    [Fact]
    public void VerticalGroupCentredWithControlledAndExpandedWidth()
    {
        var (f, group, kids) = Row(g =>
        {
            var v = g.AddComponent<VerticalLayoutGroup>();
            v.Spacing = 10;
            v.ChildAlignment = TextAnchor.MiddleCenter;
            v.ChildControlWidth = true;
            v.ChildForceExpandWidth = true;
            return v;
        });
        // 40 + 60 + 20 + 2*10 = 140 tall, centred in 200: starts 30 below the top.
        Assert.Equal((0f, 130f, 400f, 40f), Placed(kids[0]));
        // Each y is the one above less the spacing and the box's own height: 130 - 10 - 60 = 60,
        // then 60 - 10 - 20 = 30. The width is the group's 400, not the box's own.
        Assert.Equal((0f, 60f, 400f, 60f), Placed(kids[1]));
        Assert.Equal((0f, 30f, 400f, 20f), Placed(kids[2]));

        // An inactive child gives up its height and one gap as well, which leaves 40 + 10 + 20 =
        // 70.
        kids[1].SetActive(false);
        f.Host.Step();
        Assert.Equal((0f, 65f, 400f, 20f), Placed(kids[2])); // 70 tall now: 65 below the top to 135
        _ = group;
    }

    [Fact]
    public void GridFillsRowsFromTheTopLeft()
    {
        var (_, _, kids) = Row(g =>
        {
            var grid = g.AddComponent<GridLayoutGroup>();
            // The cell size replaces the boxes' own sizes. A third cell in the first row would
            // need 470, so it opens a second row at 200 - 50 - 10 - 50 = 90.
            grid.CellSize = new Vector2(150, 50);
            grid.Spacing = new Vector2(10, 10);
            return grid;
        });
        // 400 wide fits two 150 cells with 10 between.
        Assert.Equal((0f, 150f, 150f, 50f), Placed(kids[0]));
        Assert.Equal((160f, 150f, 150f, 50f), Placed(kids[1]));
        Assert.Equal((0f, 90f, 150f, 50f), Placed(kids[2]));
    }

    /// <summary>
    /// The list starts 10 tall and grows to padding, three rows and two gaps: 8 + 90 + 4 + 8 = 110.
    /// Its width keeps the given 300, because only the vertical fit is set.
    /// </summary>
    [Fact]
    public void ContentSizeFitterTakesTheGroupsPreferredSizeAndEstimatesText()
    {
        var f = new UiFixture();
        var list = f.Box("list", null, 500, 500, 300, 10, record: false);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Padding = new LayoutPadding(0, 0, 8, 8);
        v.Spacing = 2;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) f.Box("row" + i, list, 0, 0, 300, 30, record: false);

        var label = f.World.CreateNode("label", f.Root);
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "<color=#ff0000>abcde</color>";
        var fit = label.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;

        f.Host.Step();
        Assert.Equal(new Vector2(300, 8 + 3 * 30 + 2 * 2 + 8), list.Size);
        // With no measurer set, a character counts as 0.6 of the font size, 12 at size 20, and the
        // colour tags take no width.
        Assert.Equal(new Vector2(5 * 12, 20), label.Size);

        try
        {
            // The measurer is static and applies to all text, so it is set back to null
            // afterwards. The next step picks it up although the text itself has not changed: 5 *
            // 7 = 35.
            TextMeasure.Measurer = (t, max) => (t.PlainText.Length * 7f, 11f);
            f.Host.Step();
            Assert.Equal(new Vector2(35, 11), label.Size);
        }
        finally { TextMeasure.Measurer = null; }
    }
}

public sealed class RichTextTests
{
    /// <summary>
    /// Colour and align tags are removed, even when a colour tag is never closed. A tag such as
    /// &lt;b&gt; stays in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ff2020>4</color>/5", "4/5")]
    [InlineData("城门。\n<align=\"right\">地点</align>", "城门。\n地点")]
    [InlineData("a <b> c", "a <b> c")]
    [InlineData("open <color=#ffffff>never closed", "open never closed")]
    public void Tags_the_text_uses_are_taken_out_and_others_are_kept(string content, string plain) =>
        Assert.Equal(plain, RichTextParser.StripTags(content));

    /// <summary>
    /// A closing tag returns to the colour around it, so "d" is red again. Null marks text outside
    /// any colour tag, which leaves the choice of colour to whoever draws it.
    /// </summary>
    [Fact]
    public void Colour_runs_nest_and_return_to_the_outer_colour()
    {
        var runs = RichTextParser.Parse("a<color=#ff0000>b<color=#00ff00>c</color>d</color>e");
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.Select(r => r.Text));
        Assert.Equal(new Color?[] { null, new Color(1, 0, 0), new Color(0, 1, 0), new Color(1, 0, 0), null }, runs.Select(r => r.Color));
    }
}
