/*
 * Picks a benchmark from the first command-line argument and returns its exit code. FrameBenchmark
 * draws one CardScene through the desktop host and through BareLoop, first checks that the
 * pictures agree, then times both and prints the ratio of their medians. AllocBenchmark steps the
 * same kind of scene with no window and reports allocation and time per frame. BareLoop copies
 * text, angles and centres out of the scene when it is built, so the host must have laid the scene
 * out before that.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Raylib;
using Lanternfall.Bench;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

// Numbers print with a decimal point whatever the machine's locale; the first line covers threads
// started later, the second this one.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var mode = args.Length > 0 ? args[0] : "";
switch (mode)
{
    case "frame":
        var frames = 300;
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine($"Frame count must be a positive whole number, not '{args[1]}'.");
            return 2;
        }
        return FrameBenchmark.Run(frames);
    case "alloc":
        return AllocBenchmark.Run();
    case "story":
        return StoryBench.RunPlain();
    case "board-alloc":
        return BoardBench.Run();
    case "board-frame":
        return BoardFrameBench.Run(args);
    case "use":
        return UseBench.Run(200);
    case "save":
        return SaveBench.RunPlain(50);
    case "turn":
        return TurnBench.Run(args);
    case "micro":
        // The mode word is cut off, so BenchmarkDotNet sees only its own arguments, for example a
        // filter.
        BenchmarkSwitcher.FromAssembly(typeof(SceneBenchmarks).Assembly).Run(args[1..]);
        return 0;
    default:
        Console.Error.WriteLine("usage: Lanternfall.Bench frame [frames=300] | alloc | board-alloc | board-frame [frames=300] | turn [turns=200] | use | save | story | micro [BenchmarkDotNet arguments]");
        return 2;
}

static class FrameBenchmark
{
    private const int Warmup = 30;

    public static int Run(int frames)
    {
        try { DesktopHost.EnsureDisplayAvailable(); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 2; }

        var world = new World(seed: 1) { TargetFrameRate = 0 }; // no frame cap; the host sets no vsync flag
        var scene = new CardScene(world);
        using var host = new DesktopHost(world, new DesktopHostOptions
        {
            Title = "frame benchmark", Width = CardScene.Width, Height = CardScene.Height, Resizable = false,
        });

        // Turning the scene is part of the host's timed work, just as Frame() turns its own angles
        // within the bare path.
        Action hostFrame = () => { scene.Turn(); host.Run(1); };
        // One host frame lays the cards out; the bare loop reads their centres after it.
        host.Run(1);
        using var bare = new BareLoop(scene, host.Font.Font);
        // Must run before the measured frames: neither path has turned a card yet, so both still
        // hold the same angles.
        var differing = SamePicture(host, bare);
        Console.WriteLine($"pictures: {differing:P2} of the pixels differ between the two paths");
        if (differing > MaxDifferingPixels)
        {
            Console.Error.WriteLine($"The two paths draw different pictures (more than {MaxDifferingPixels:P0} of the pixels differ); the ratio would mean nothing.");
            return 1;
        }
        // Both paths warm up first, then alternate in halves so neither gains from running second.
        Measure(Warmup, hostFrame);
        Measure(Warmup, bare.Frame);
        // An odd count puts the extra frame in the second half: 301 gives 150 then 151, and 1
        // gives 0 then 1.
        var first = frames / 2;
        var hostTimes = Measure(first, hostFrame);
        var bareTimes = Measure(first, bare.Frame);
        hostTimes = hostTimes.Concat(Measure(frames - first, hostFrame)).ToArray();
        bareTimes = bareTimes.Concat(Measure(frames - first, bare.Frame)).ToArray();

        var hostMedian = Median(hostTimes);
        var bareMedian = Median(bareTimes);
        Console.WriteLine($"cards: {CardScene.Cards}, size: {CardScene.Width}x{CardScene.Height}, frames: {frames}");
        Console.WriteLine($"LP_NUM_THREADS: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, cores: {Environment.ProcessorCount}");
        Console.WriteLine($"host renderer: median {hostMedian:F2} ms/frame");
        Console.WriteLine($"bare raylib:   median {bareMedian:F2} ms/frame");
        Console.WriteLine($"ratio host/bare: {hostMedian / bareMedian:F2}");
        return 0;
    }

    /// <summary>Share of pixels allowed to differ: anti-aliasing and blending, not misplaced cards or text.</summary>
    private const double MaxDifferingPixels = 0.02;

    /// <summary>The share of pixels that differ clearly between one frame of each path, drawn from the same state.</summary>
    private static unsafe double SamePicture(DesktopHost host, BareLoop bare)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanternfall-frame-bench");
        Directory.CreateDirectory(dir);
        var hostPath = Path.Combine(dir, "host.png");
        var barePath = Path.Combine(dir, "bare.png");
        host.Run(1, hostPath);
        bare.Frame(turn: false, screenshotPath: barePath);
        Console.WriteLine($"screenshots: {hostPath} {barePath}");
        var a = RL.LoadImage(hostPath);
        var b = RL.LoadImage(barePath);
        try
        {
            // A size mismatch counts as wholly different, so Run rejects it; the early return also
            // keeps the loop from reading past the smaller buffer.
            if (a.Width != b.Width || a.Height != b.Height) return 1;
            var pa = RL.LoadImageColors(a);
            var pb = RL.LoadImageColors(b);
            try
            {
                var n = a.Width * a.Height;
                var differ = 0;
                for (var i = 0; i < n; i++)
                {
                    // Takes the largest gap among the three colour channels and ignores alpha:
                    // (200, 100, 50) against (190, 170, 50) gives 70, which counts as different.
                    var d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                    if (d > 64) differ++;
                }
                return differ / (double)n;
            }
            finally
            {
                RL.UnloadImageColors(pa);
                RL.UnloadImageColors(pb);
            }
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    private static double[] Measure(int frames, Action frame)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its frame order. The array must not be empty,
    /// which holds because frames is at least 1.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>The same cards drawn straight with raylib calls: the floor the host renderer is compared with.</summary>
sealed unsafe class BareLoop : IDisposable
{
    private readonly CardScene _scene;
    /// <summary>
    /// Borrowed from the host, so Dispose leaves it alone and the host has to outlive this object.
    /// </summary>
    private readonly Font _font;
    private readonly Texture2D _texture;
    private readonly RenderTexture2D _target;
    private readonly string[] _names, _numbers;
    /// <summary>
    /// A private copy of the angles: turning here does not touch the scene's nodes, and both paths
    /// advance by the same 0.1 a frame.
    /// </summary>
    private readonly float[] _rotations;
    private readonly Vector2[] _centres;
    // Each text's top-left in the card's own frame (from its centre, y down), where the host's layout puts it.
    private readonly Vector2[] _nameAt, _numberAt;

    public BareLoop(CardScene scene, Font font)
    {
        _scene = scene;
        _font = font;
        var tex = scene.CardTexture;
        // The pixel array stays pinned while raylib reads it through the raw pointer; the upload
        // finishes within this statement.
        fixed (byte* p = tex.Pixels)
            _texture = RL.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _target = RL.LoadRenderTexture(CardScene.Width, CardScene.Height);
        var cards = scene.CardNodes;
        _names = cards.Select(c => c.Find("Name")!.GetComponent<Engine.UI.Text>()!.Content).ToArray();
        _numbers = cards.Select(c => c.Find("Number")!.GetComponent<Engine.UI.Text>()!.Content).ToArray();
        _rotations = cards.Select(c => c.LocalRotationZ).ToArray();
        // Scene y runs up and raylib's y runs down, so a centre at y = 700 is drawn at 900 - 700 =
        // 200.
        _centres = cards.Select(c => { var p = c.Position; return new Vector2(p.X, CardScene.Height - p.Y); }).ToArray();
        var size = CardScene.CardSize;
        _nameAt = cards.Select(c =>
        {
            var text = c.Find("Name")!.GetComponent<Engine.UI.Text>()!;
            var width = TextLayout.Measure(text, float.PositiveInfinity).Width;
            // Half the spare line height goes above the glyphs, so the name sits in the middle of
            // its line as the host draws it.
            var inset = text.FontSize * (TextLayout.LineHeightFactor - 1) / 2;
            return new Vector2(-width / 2, -size.Y / 2 + 10 + inset);
        }).ToArray();
        _numberAt = cards.Select(c =>
        {
            var text = c.Find("Number")!.GetComponent<Engine.UI.Text>()!;
            var lineHeight = text.FontSize * TextLayout.LineHeightFactor;
            // The text box ends 10 above the card's bottom edge, so the line starts at 125 - 10 -
            // lineHeight, and half the spare height is then added. The x value is -90 + 10 = -80.
            return new Vector2(-size.X / 2 + 10, size.Y / 2 - 10 - lineHeight + (lineHeight - text.FontSize) / 2);
        }).ToArray();
    }

    public void Frame() => Frame(true, null);

    public void Frame(bool turn, string? screenshotPath)
    {
        var size = CardScene.CardSize;
        var white = new RColor(255, 255, 255, 255);
        var nameColor = new RColor(0, 0, 0, 255);
        // Matches the scene's Color(0.6, 0.1, 0.1): 0.6 * 255 = 153, and 0.1 * 255 = 25.5, rounded
        // up to 26.
        var numberColor = new RColor(153, 26, 26, 255);
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        for (var i = 0; i < _centres.Length; i++)
        {
            if (turn) _rotations[i] += 0.1f;
            var angle = -_rotations[i]; // screen y runs down
            var c = _centres[i];
            RL.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, _texture.Height),
                new Rectangle(c.X, c.Y, size.X, size.Y), size / 2, angle, white);
            // Negating the offset makes it an origin relative to the card's centre, so the text
            // swings round with the card instead of turning about its own corner.
            RL.DrawTextPro(_font, _names[i], c, -_nameAt[i], angle, 24, 0, nameColor);
            RL.DrawTextPro(_font, _numbers[i], c, -_numberAt[i], angle, 36, 0, numberColor);
        }
        RL.EndTextureMode();
        // The negative source height flips the image, because OpenGL render textures are stored
        // bottom row first.
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, CardScene.Width, -CardScene.Height),
            new Rectangle(0, 0, CardScene.Width, CardScene.Height), Vector2.Zero, 0, white);
        if (screenshotPath != null)
        {
            // Raylib batches draw calls, so they are flushed first; otherwise the screenshot could
            // miss quads still queued. It is taken before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = RL.LoadImageFromScreen();
            RL.ExportImage(shot, screenshotPath);
            RL.UnloadImage(shot);
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        // Needs the window's graphics context; in Run the later using declaration is disposed
        // first, so this runs before the host is disposed.
        RL.UnloadRenderTexture(_target);
        RL.UnloadTexture(_texture);
    }
}

static class AllocBenchmark
{
    public static int Run()
    {
        Log.WriteToConsole = false;
        var world = new World(seed: 1);
        var scene = new CardScene(world);
        // A hundred unmeasured frames let lazy set-up and buffer growth happen before counting
        // starts.
        for (var i = 0; i < 100; i++) { scene.Turn(); world.RunFrame(1f / 60); }
        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) { scene.Turn(); world.RunFrame(1f / 60); }
        var elapsed = watch.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each card is three nodes (card, name, number), plus one canvas: 60 * 3 + 1 = 181.
        Console.WriteLine($"nodes: {CardScene.Cards * 3 + 1}, frames: {frames} (headless, no rendering)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F0} bytes/frame");
        Console.WriteLine($"frame loop without drawing: {elapsed / frames:F3} ms/frame");
        return 0;
    }
}
