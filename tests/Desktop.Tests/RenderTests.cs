/*
 * Draws small scenes in the shared window and judges the renderer by the pixels of a screenshot. A
 * test places nodes by their offset from the canvas centre, calls Capture, which runs two frames
 * and loads the saved image, and then probes the shot around (Cx, Cy) with y pointing up. The
 * window is common to the whole test collection, so the scene has to be emptied before a test
 * builds its own.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop.Tests;

[Collection("Window")]
public sealed class RenderTests
{
    private readonly WindowFixture _w;
    /// <summary>
    /// The window's centre in pixels, (800, 450). A node at offset (-300, 0) is therefore centred
    /// on pixel (500, 450).
    /// </summary>
    private const float Cx = WindowFixture.Width / 2f, Cy = WindowFixture.Height / 2f;

    /// <summary>
    /// xUnit creates a new instance for each test, so this reset keeps one test's nodes out of the
    /// next one's shot.
    /// </summary>
    public RenderTests(WindowFixture w) { _w = w; _w.Reset(); }

    [Fact]
    public void RedImageAndWhiteTextAreDrawnWhereTheirRectsAre()
    {
        var canvas = _w.Canvas();
        _w.Quad(canvas, "Red", new Vector2(-300, 0), new Vector2(200, 100), Color.Red);
        var text = _w.Child(canvas, "Version", new Vector2(300, 0), new Vector2(300, 80)).AddComponent<Text>();
        text.Content = "v0.1.0";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;

        var shot = _w.Capture("image-and-text");

        // The quad is centred at Cx - 300 and 200 wide, so it starts at Cx - 400. An exact count
        // of 20000 means that no pixel of it is missing; the two probes after it lie 3 pixels
        // outside its left and top edges.
        Assert.Equal(200 * 100, shot.Count(Cx - 400, Cy - 50, 200, 100, c => c.R > 200 && c.G < 60 && c.B < 60));
        Assert.False(shot.IsRed(Cx - 400 - 3, Cy));
        Assert.False(shot.IsRed(Cx - 300, Cy + 53));
        var light = shot.Count(Cx + 150, Cy - 40, 300, 80, Shot.Light);
        // The lower bound shows that glyphs were drawn; the upper one, half the area or 12000
        // pixels, rules out a filled box.
        Assert.InRange(light, 300, 300 * 80 / 2);
        Assert.Equal(0, shot.Count(Cx + 150, Cy + 45, 300, 100, Shot.NotBlack));
    }

    [Fact]
    public void RotatedImageCoversItsRotatedAxisNotTheUnrotatedOne()
    {
        var canvas = _w.Canvas();
        var bar = _w.Quad(canvas, "Bar", Vector2.Zero, new Vector2(400, 40), Color.Red);
        bar.Node.LocalRotationZ = 45;

        var shot = _w.Capture("rotated");

        // About 106, the x and y of a point 150 pixels along the turned bar, which reaches 200
        // from its centre.
        var d = 150 / MathF.Sqrt(2);
        Assert.True(shot.IsRed(Cx, Cy));
        Assert.True(shot.IsRed(Cx + d, Cy + d)); // y up: +45° points up-right
        Assert.True(shot.IsRed(Cx - d, Cy - d));
        Assert.False(shot.IsRed(Cx + d, Cy - d));
        // Inside the unrotated bar, but about 106 pixels from the turned axis, well past the half
        // thickness of 20.
        Assert.False(shot.IsRed(Cx + 150, Cy));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndHiddenSubtreesAreSkipped()
    {
        // Root order puts Blue after Red; the sorting order must put Red on top.
        var top = _w.Canvas("Main", order: 5);
        _w.Quad(top, "Red", new Vector2(-400, 0), new Vector2(100, 100), Color.Red);
        var below = _w.Canvas("Main", order: 0);
        _w.Quad(below, "Blue", new Vector2(-400, 0), new Vector2(100, 100), Color.Blue);

        var faded = _w.Child(top, "Faded", new Vector2(-200, 0), new Vector2(100, 100));
        // The group sits on the parent, so the white child stays unseen only if alpha passes down
        // the tree.
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        _w.Quad(faded, "Hidden", Vector2.Zero, new Vector2(100, 100), Color.White);
        var inactive = _w.Quad(top, "Inactive", new Vector2(0, 0), new Vector2(100, 100), Color.White);
        inactive.Node.SetActive(false);
        var half = _w.Child(top, "Half", new Vector2(200, 0), new Vector2(100, 100));
        half.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _w.Quad(half, "HalfWhite", Vector2.Zero, new Vector2(100, 100), Color.White);

        var shot = _w.Capture("order-and-alpha");

        Assert.True(shot.IsRed(Cx - 400, Cy));
        Assert.Equal(0, shot.Count(Cx - 250, Cy - 50, 100, 100, Shot.NotBlack));
        Assert.Equal(0, shot.Count(Cx - 50, Cy - 50, 100, 100, Shot.NotBlack));
        var grey = shot.At(Cx + 200, Cy);
        // White at half alpha over black comes to about 128; the range leaves room for rounding.
        Assert.InRange((int)grey.R, 110, 145);
    }

    [Fact]
    public void FilledImagesDrawOnlyTheirFilledPart()
    {
        var canvas = _w.Canvas();
        var horizontal = _w.Quad(canvas, "H", new Vector2(-300, 0), new Vector2(200, 100), Color.Red);
        horizontal.Type = ImageType.Filled;
        horizontal.FillAmount = 0.5f;
        var vertical = _w.Quad(canvas, "V", new Vector2(0, 0), new Vector2(100, 200), Color.Red);
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        // Origin 1 fills from the top: a quarter of 200 is 50 pixels, so red covers Cy + 50 to Cy
        // + 100. The probe at Cy + 80 falls inside it and the one at Cy + 20 below it.
        vertical.FillOrigin = 1;
        vertical.FillAmount = 0.25f;
        var radial = _w.Quad(canvas, "R", new Vector2(300, 0), new Vector2(200, 200), Color.Red);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.5f; // from the bottom, clockwise: the left half

        var shot = _w.Capture("filled");

        Assert.True(shot.IsRed(Cx - 350, Cy));
        Assert.False(shot.IsRed(Cx - 250, Cy));
        Assert.True(shot.IsRed(Cx, Cy + 80));
        Assert.False(shot.IsRed(Cx, Cy + 20));
        Assert.True(shot.IsRed(Cx + 300 - 50, Cy + 50));
        Assert.False(shot.IsRed(Cx + 300 + 50, Cy + 50));
    }

    [Fact]
    public void TypewriterAlphaAndOutlineAffectOnlyTheirGlyphs()
    {
        var canvas = _w.Canvas();
        Text Line(string name, float y)
        {
            var t = _w.Child(canvas, name, new Vector2(0, y), new Vector2(600, 60)).AddComponent<Text>();
            t.Content = "MMMMMMMM";
            t.FontSize = 40;
            return t;
        }
        Line("None", 200).MaxVisibleCharacters = 0;
        Line("Half", 100).MaxVisibleCharacters = 4;
        // One alpha for each of the eight characters; all zero must hide the line just as a
        // visible count of 0 does.
        Line("Faded", 0).CharacterAlpha = new float[] { 0, 0, 0, 0, 0, 0, 0, 0 };
        foreach (var (name, y, outline) in new[] { ("Plain", -100f, false), ("Outlined", -200f, true) })
        {
            // An outline darker than the text would be lost on the black background, so these two
            // lines get a red backing. White glyphs and red backing both have a high R, which
            // leaves the outline as the source of pixels with R below 90.
            _w.Quad(canvas, name + "Back", new Vector2(0, y), new Vector2(600, 60), Color.Red);
            Line(name, y).Outline = outline;
        }

        var shot = _w.Capture("typewriter");

        Assert.Equal(0, shot.Count(Cx - 300, Cy + 170, 600, 60, Shot.NotBlack));
        Assert.True(shot.Count(Cx - 300, Cy + 70, 600, 60, Shot.Light) > 200);
        var (half, _) = Engine.Raylib.TextLayout.Measure(new Text { Content = "MMMM", FontSize = 40 }, float.PositiveInfinity);
        // Four of eight characters show, so everything right of the measured width of "MMMM", plus
        // a 4 pixel margin, must be black.
        Assert.Equal(0, shot.Count(Cx - 300 + half + 4, Cy + 70, 600 - half - 4, 60, Shot.NotBlack));
        Assert.Equal(0, shot.Count(Cx - 300, Cy - 30, 600, 60, Shot.NotBlack));
        static bool Dark(Raylib_cs.Color c) => c.R < 90;
        Assert.Equal(0, shot.Count(Cx - 300, Cy - 130, 600, 60, Dark));
        Assert.True(shot.Count(Cx - 300, Cy - 230, 600, 60, Dark) > 100);
    }

    [Fact]
    public void CjkTextUsesTheExtractedFaceNotTheBuiltInFont()
    {
        // Lit pixels alone could come from a substitute glyph, so the font itself is asked first.
        // The fixture names both characters in ExtraFontText.
        Assert.False(_w.Host.Font.IsDefault);
        Assert.True(_w.Host.Font.HasGlyph('灯'));
        Assert.True(_w.Host.Font.HasGlyph('火'));
        var canvas = _w.Canvas();
        var text = _w.Child(canvas, "Cjk", Vector2.Zero, new Vector2(300, 100)).AddComponent<Text>();
        text.Content = "灯火";
        text.FontSize = 80;
        text.Alignment = TextAnchor.MiddleCenter;

        var shot = _w.Capture("cjk");

        Assert.True(shot.Count(Cx - 150, Cy - 50, 300, 100, Shot.Light) > 800);
    }
}
