/*
 * Times the desktop host drawing a dealt card board that is left at rest, and prints the median,
 * fastest and 90th percentile frame times. Run checks its arguments and the display first, then
 * builds the world, opens the host, deals through DealtBoard and warms up before the timed loop.
 * The host has to exist before the deal, because DealtBoard advances its steps by calling back
 * into host.Run(1).
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Bench;

/// <summary>Frame time of the desktop host drawing the dealt board at rest, with no frame cap.</summary>
public static class BoardFrameBench
{
    private const int Width = 1920, Height = 1080, Warmup = 60;

    public static int Run(string[] args)
    {
        var frames = 300;
        // args[0] is the mode name, so the count sits at index 1; zero, negative or unparsable
        // text ends the run with exit code 2.
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine($"Frame count must be a positive whole number, not '{args[1]}'.");
            return 2;
        }
        try { DesktopHost.EnsureDisplayAvailable(); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 2; }

        var world = new World(seed: 1) { TargetFrameRate = 0 };
        using var host = new DesktopHost(world, new DesktopHostOptions
        {
            Title = "board frame benchmark", Width = Width, Height = Height, Resizable = false,
            ExtraFontText = FontTexts.OfContent(),
        });
        // The pointer rests on the bare board above the place row, over no card.
        RL.SetMousePosition(Width / 2, 40);
        var board = DealtBoard.Deal(world, () => host.Run(1));
        host.Run(Warmup);

        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Run(1);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorting gives all three statistics by index: with 300 frames the median averages
        // times[149] and times[150], and the percentile reads times[270].
        Array.Sort(times);
        var median = frames % 2 == 1 ? times[frames / 2] : (times[frames / 2 - 1] + times[frames / 2]) / 2;
        Console.WriteLine($"cards: {board.CardCount}, size: {Width}x{Height}, frames: {frames}, frame cap: off");
        Console.WriteLine($"LP_NUM_THREADS: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, cores: {Environment.ProcessorCount}");
        Console.WriteLine($"board frame: median {median:F2} ms, fastest {times[0]:F2} ms, 90th percentile {times[(int)(frames * 0.9)]:F2} ms");
        return 0;
    }
}
