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

        Action hostFrame = () => { scene.Turn(); host.Run(1); };
        using var bare = new BareLoop(scene, host.Font.Font);
        // Both paths warm up first, then alternate in halves so neither gains from running second.
        Measure(Warmup, hostFrame);
        Measure(Warmup, bare.Frame);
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
    private readonly Font _font;
    private readonly Texture2D _texture;
    private readonly RenderTexture2D _target;
    private readonly string[] _names, _numbers;
    private readonly float[] _rotations;
    private readonly Vector2[] _centres;

    public BareLoop(CardScene scene, Font font)
    {
        _scene = scene;
        _font = font;
        var tex = scene.CardTexture;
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
        _centres = cards.Select(c => { var p = c.Position; return new Vector2(p.X, CardScene.Height - p.Y); }).ToArray();
    }

    public void Frame()
    {
        var size = CardScene.CardSize;
        var white = new RColor(255, 255, 255, 255);
        var nameColor = new RColor(0, 0, 0, 255);
        var numberColor = new RColor(153, 26, 26, 255);
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        for (var i = 0; i < _centres.Length; i++)
        {
            _rotations[i] += 0.1f;
            var angle = -_rotations[i]; // screen y runs down
            var c = _centres[i];
            RL.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, _texture.Height),
                new Rectangle(c.X, c.Y, size.X, size.Y), size / 2, angle, white);
            RL.DrawTextPro(_font, _names[i], c, new Vector2(size.X / 2 - 30, size.Y / 2 - 10), angle, 24, 0, nameColor);
            RL.DrawTextPro(_font, _numbers[i], c, new Vector2(size.X / 2 - 10, -size.Y / 2 + 50), angle, 36, 0, numberColor);
        }
        RL.EndTextureMode();
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, CardScene.Width, -CardScene.Height),
            new Rectangle(0, 0, CardScene.Width, CardScene.Height), Vector2.Zero, 0, white);
        RL.EndDrawing();
    }

    public void Dispose()
    {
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
        for (var i = 0; i < 100; i++) { scene.Turn(); world.RunFrame(1f / 60); }
        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) { scene.Turn(); world.RunFrame(1f / 60); }
        var elapsed = watch.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"nodes: {CardScene.Cards * 3 + 1}, frames: {frames} (headless, no rendering)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F0} bytes/frame");
        Console.WriteLine($"frame loop without drawing: {elapsed / frames:F3} ms/frame");
        return 0;
    }
}
