/*
 * Exercises the desktop host and its drawing in one real window: resizing, post effects, frame
 * counting, text layout, the pointer picture, the input caret and font extraction. The drawing
 * tests build nodes on a canvas, capture a frame and probe its pixels, with y counted up from the
 * bottom. The window and hooks such as the cursor, the caret clock and the layout font outlive a
 * test, so the constructor resets the fixture and the tests that replace a hook put it back in a
 * finally block.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Shader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

[Collection("Window")]
public sealed class HostTests
{
    private readonly WindowFixture _w;

    public HostTests(WindowFixture w) { _w = w; _w.Reset(); }

    [Fact]
    public void SetResolutionResizesTheWindowAndTheDrawingFollows()
    {
        Assert.Equal((1920, 1080), _w.Host.Display.NativeResolution);
        foreach (var (width, height, full) in new[] { (1536, 864, false), (1920, 1080, true) })
        {
            _w.Reset();
            _w.Resize(width, height, full);
            Assert.Equal((width, height), _w.Host.Display.CurrentSize);
            Assert.Equal(full, _w.Host.Display.IsFullScreenWindow);
            Assert.Equal(new Vector2(width, height), _w.World.ScreenSize);

            var canvas = _w.Canvas();
            var corner = _w.World.CreateNode("Corner", canvas);
            // Anchors and pivot at one pin the 50 x 50 square to the top-right corner: 10 pixels
            // in is red, 60 pixels in is outside it. The corner moves with the resolution, so
            // drawing at a stale size would miss it.
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
            corner.SizeDelta = new Vector2(50, 50);
            corner.AddComponent<Image>().Color = Color.Red;

            var shot = _w.Capture($"resolution-{width}x{height}");
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(shot.IsRed(width - 10, height - 10));
            Assert.False(shot.IsRed(width - 60, height - 60));
        }
        _w.Host.Display.SetWindowed();
        Assert.False(_w.Host.Display.IsFullScreenWindow);
        Assert.Throws<ArgumentOutOfRangeException>(() => _w.Host.Display.SetResolution(0, 864, false));
    }

    [Fact]
    public void PostEffectsChainOverTheMainCameraAndLeaveTheInterfaceUnfiltered()
    {
        using var rotate = new ChannelRotation();
        _w.Host.Renderer.PostEffects.Add(rotate);
        // The disabled effect stands between the two rotations, so skipping it must not break the
        // chain. Red becomes blue after one pass and green after two; a blue square would mean
        // that a pass was lost.
        _w.Host.Renderer.PostEffects.Add(new Disabled(rotate.Shader));
        _w.Host.Renderer.PostEffects.Add(rotate);
        var main = _w.Canvas("Main");
        _w.Quad(main, "Filtered", new Vector2(-200, 0), new Vector2(100, 100), Color.Red);
        var ui = _w.Canvas("UI");
        _w.Quad(ui, "Unfiltered", new Vector2(200, 0), new Vector2(100, 100), Color.Red);

        var shot = _w.Capture("post-effects");

        var filtered = shot.At(800 - 200, 450);
        Assert.True(filtered.G > 200 && filtered.R < 60 && filtered.B < 60, $"red rotated twice should be green, was {filtered.R},{filtered.G},{filtered.B}");
        Assert.True(shot.IsRed(800 + 200, 450));
        Assert.True(rotate.Calls >= 2);
    }

    [Fact]
    public void RunStopsAfterMaxFramesAndRejectsNone()
    {
        var start = _w.World.Time.FrameCount;
        Assert.Equal(3, _w.Host.Run(3));
        Assert.Equal(start + 3, _w.World.Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _w.Host.Run(0));
        Assert.Throws<InvalidOperationException>(() => new DesktopHost(new World(), new DesktopHostOptions()));
    }

    [Fact]
    public void TextLayoutWrapsWordsForLatinAndCharactersForCjk()
    {
        Text T(string s) => new() { Content = s, FontSize = 30 };
        var lineHeight = 30 * TextLayout.LineHeightFactor;
        var (oneLine, h1) = TextLayout.Measure(T("hello world"), float.PositiveInfinity);
        Assert.Equal(lineHeight, h1, 3);
        var (hello, _) = TextLayout.Measure(T("hello"), float.PositiveInfinity);
        var (world, _) = TextLayout.Measure(T("world"), float.PositiveInfinity);
        // One unit less than the full line forces a break, so the height doubles and the width
        // falls to the wider word.
        var (w2, h2) = TextLayout.Measure(T("hello world"), oneLine - 1);
        Assert.Equal(2 * lineHeight, h2, 3);
        Assert.Equal(Math.Max(hello, world), w2, 3); // the words stay whole, the space is not counted
        Assert.Equal(3 * lineHeight, TextLayout.Measure(T("a\nb\nc"), 1000).Height, 3);
        Assert.Equal(lineHeight, TextLayout.Measure(T("<color=#ff0000>red</color>"), 1000).Height, 3);
        // The tags take no width: marked-up text measures the same as the bare word.
        Assert.Equal(TextLayout.Measure(T("red"), 1000).Width, TextLayout.Measure(T("<color=#ff0000>red</color>"), 1000).Width, 3);
        var (cjk, _) = TextLayout.Measure(T("灯火灯火"), float.PositiveInfinity);
        // At 0.6 of the full width 2.4 characters fit, so the four characters go two to a line.
        Assert.Equal(2 * lineHeight, TextLayout.Measure(T("灯火灯火"), cjk * 0.6f).Height, 3);
        Assert.Equal((0f, 0f), TextLayout.Measure(T(""), 100));
        // Character spacing is in hundredths of the font size, after each character.
        var (digits, _) = TextLayout.Measure(T("120"), float.PositiveInfinity);
        var closer = T("120");
        closer.CharacterSpacing = -5;
        // Spacing counts after the last character too: three digits lose 3 x 30 x 0.05 = 4.5, not
        // the 3 that two gaps would give.
        Assert.Equal(digits - 3 * 30 * 0.05f, TextLayout.Measure(closer, float.PositiveInfinity).Width, 3);
    }

    [Fact]
    public void TheChosenPointerPictureIsDrawnWithItsHotSpotOnThePointer()
    {
        // 10 x 10: red, with a green top-left 2 x 2 corner, so the picture's orientation shows.
        var pixels = new byte[10 * 10 * 4];
        for (var i = 0; i < 100; i++)
        {
            // Pixels run row by row from the top: i % 10 is the column and i / 10 the row, so
            // pixels 0, 1, 10 and 11 are green.
            var corner = i % 10 < 2 && i / 10 < 2;
            pixels[i * 4] = corner ? (byte)0 : (byte)255;
            pixels[i * 4 + 1] = corner ? (byte)255 : (byte)0;
            pixels[i * 4 + 3] = 255;
        }
        var picture = new Texture("TestCursor", 10, 10, null, pixels);
        _w.Canvas("UI");
        try
        {
            _w.Host.Cursor = () => (picture, new Vector2(5, 5));
            _w.Host.Run(1); // the pointer is placed once the window has taken events
            Raylib_cs.Raylib.SetMousePosition(400, 300);
            var shot = _w.Capture("cursor");
            // Screen y 300 from the top is row 599 from the bottom: the picture spans x 395-404, y 295-304.
            var bottomY = WindowFixture.Height - 300;
            Assert.True(shot.IsRed(400, bottomY), $"the picture is under the pointer at {Raylib_cs.Raylib.GetMousePosition()}");
            Assert.True(shot.IsRed(403, bottomY - 3));
            // Five pixels left of the pointer and four above it lies in the green corner, which a
            // flipped picture would put elsewhere.
            var corner = shot.At(395, bottomY + 4);
            Assert.True(corner.G > 200 && corner.R < 60, "the picture's top-left corner is at the top left");
            Assert.False(shot.IsRed(407, bottomY));

            _w.Host.Cursor = () => (null, Vector2.Zero);
            Assert.False(_w.Capture("no-cursor").IsRed(400, bottomY));
        }
        finally { _w.Host.Cursor = null; }
    }

    [Fact]
    public void AFocusedFieldDrawsABlinkingCaretAfterItsText()
    {
        var canvas = _w.Canvas("UI");
        var fieldNode = _w.Child(canvas, "Field", new Vector2(0, 0), new Vector2(600, 70));
        fieldNode.AddComponent<Image>().Color = Color.Black;
        var textNode = _w.World.CreateNode("Text", fieldNode);
        // The left margin of 20 fixes where the caret must appear: the first check spans 18 to 26
        // from the field's edge, and the 17 pixels before that must stay dark.
        textNode.Stretch(20, 0, 20, 0);
        var text = textNode.AddComponent<Text>();
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.White;
        var field = fieldNode.AddComponent<InputField>();
        field.TextComponent = text;
        var left = WindowFixture.Width / 2f - 300;
        var midY = WindowFixture.Height / 2f;
        try
        {
            // A fixed clock pins the blink phase, so a capture does not depend on when it is
            // taken.
            _w.Host.Renderer.CaretClock = () => 0; // the lit half of the blink
            field.Focus();
            var empty = _w.Capture("caret-empty");
            Assert.True(empty.Count(left + 18, midY - 15, 8, 30, Shot.Light) > 10, "the caret stands at the margin of an empty field");
            Assert.Equal(0, empty.Count(left, midY - 35, 17, 70, Shot.Light));

            field.Text = "abc";
            var typed = _w.Capture("caret-typed");
            var width = TextLayout.Measure(text, float.PositiveInfinity).Width;
            Assert.True(typed.Count(left + 20 + width, midY - 15, 8, 30, Shot.Light) > 10, "the caret follows the text");

            // Half a unit divided by the blink rate is half a period: at a rate of 2 per second it
            // would be 0.25 s.
            _w.Host.Renderer.CaretClock = () => 0.5 / NodeRenderer.CaretBlinkRate; // the dark half
            Assert.Equal(0, _w.Capture("caret-off").Count(left + 21 + width, midY - 15, 8, 30, Shot.Light));
            // The clock goes back to the lit half first, so only the lost focus can explain a
            // missing caret.
            _w.Host.Renderer.CaretClock = () => 0;
            field.Unfocus();
            Assert.Equal(0, _w.Capture("caret-unfocused").Count(left + 21 + width, midY - 15, 8, 30, Shot.Light));
        }
        finally { _w.Host.Renderer.CaretClock = Raylib_cs.Raylib.GetTime; }
    }

    // Estimated metrics (no font): a Latin letter or space is 0.55 of the size, a CJK character 1.
    [Theory]
    [InlineData("aaaa bbbb", 10, 25, "aaaa |bbbb")]
    [InlineData("aaaa bbbb", 10, 30, "aaaa |bbbb")]
    [InlineData("aaaa bbbb", 10, 50, "aaaa bbbb")]
    [InlineData("aa bb cc", 10, 20, "aa |bb |cc")]
    [InlineData("aaaaaaaa", 10, 25, "aaaa|aaaa")]
    [InlineData("aa  bb", 10, 15, "aa  |bb")]
    [InlineData("灯火灯火", 10, 25, "灯火|灯火")]
    [InlineData("ab 灯火", 10, 30, "ab 灯|火")]
    [InlineData("ab\ncd", 10, 100, "ab|cd")]
    public void TextLayoutBreaksLinesAtTheRightPlaces(string content, float size, float width, string expected)
    {
        // Without a font the widths are estimated, so the expected breaks do not hang on the
        // installed fonts. At size 10 a letter takes 5.5: aaaa is 22 and fits 25, its space
        // reaches 27.5 and hangs over the edge, and bbbb starts a new line. At width 50 all nine
        // characters take 49.5 and stay together.
        var saved = TextLayout.Font;
        TextLayout.Font = null;
        try
        {
            var text = new Text { Content = content, FontSize = size };
            var node = _w.World.CreateNode("Wrapped", _w.Canvas());
            node.SizeDelta = new Vector2(width, 100);
            node.AddComponent(text);
            var r = TextLayout.ForDrawing(text);
            // Each glyph points back into the content by CharIndex, so a line's text is rebuilt
            // from its glyphs; a newline gives no glyph, which is why ab\ncd reads ab|cd.
            var lines = r.Glyphs.GroupBy(g => g.Line).OrderBy(g => g.Key)
                .Select(g => string.Concat(g.Select(x => content.Substring(x.CharIndex, 1))));
            Assert.Equal(expected, string.Join("|", lines));
            Assert.Equal(expected.Split('|').Length * size * TextLayout.LineHeightFactor, TextLayout.Measure(text, width).Height, 3);
        }
        finally { TextLayout.Font = saved; }
    }

    [Fact]
    public void CollectionFaceIsExtractedIntoAValidStandaloneFont()
    {
        // The system's Chinese font that also covers Latin: never a CJK-only one such as Droid Sans Fallback,
        // whose missing digits would leave every number on the board blank.
        var path = FontLoader.FindFontFile(null);
        Assert.NotNull(path);
        Assert.DoesNotContain("Droid", path);
        var file = File.ReadAllBytes(path!);
        Assert.True(TrueTypeCollection.IsCollection(file), $"{path} is expected to be a collection");
        var face = TrueTypeCollection.ExtractFace(file, 0);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        // In the sfnt format a whole font's big-endian 32-bit words, summed with wrap-around, give
        // a fixed constant when its checksum adjustment is right, so this one sum covers the
        // extracted header and tables together.
        uint sum = 0;
        for (var i = 0; i + 4 <= face.Length; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(i)));
        Assert.Equal(0xB1B0AFBAu, sum);

        // The face count is one past the last valid index; the next two calls pass a collection
        // cut to 40 bytes and a face that is no collection.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(file, TrueTypeCollection.FaceCount(file)));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(file.AsSpan(0, 40)));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(face));
    }

    /// <summary>Rotates colour channels: red becomes blue, blue becomes green.</summary>
    private sealed class ChannelRotation : IPostEffect, IDisposable
    {
        private const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.g, c.b, c.r, 1.0); }
            """;

        /// <summary>
        /// A null vertex shader selects raylib's default one, which feeds fragTexCoord and
        /// fragColor. Loading needs an open window, so create this inside a test that holds the
        /// fixture.
        /// </summary>
        public ChannelRotation() { Shader = RL.LoadShaderFromMemory(null!, Fragment); Assert.True(RL.IsShaderValid(Shader)); }
        public bool Enabled => true;
        public Shader Shader { get; }
        public int Calls { get; private set; }
        public void SetUniforms(Shader shader, float timeSeconds) => Calls++;
        public void Dispose() => RL.UnloadShader(Shader);
    }

    /// <summary>
    /// Its SetUniforms throws, so running it by mistake fails the test. It borrows the rotation's
    /// shader and does not unload it.
    /// </summary>
    private sealed class Disabled(Shader shader) : IPostEffect
    {
        public bool Enabled => false;
        public Shader Shader => shader;
        public void SetUniforms(Shader s, float timeSeconds) => throw new InvalidOperationException("disabled effects must not run");
    }
}
