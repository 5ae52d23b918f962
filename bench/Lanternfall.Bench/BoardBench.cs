using Engine;
using Engine.Hosting;

namespace Lanternfall.Bench;

/// <summary>Bytes allocated per frame by the headless host with a dealt board at rest (see <see cref="DealtBoard"/>).</summary>
public static class BoardBench
{
    public static int Run()
    {
        var host = new HeadlessHost(new World(seed: 1));
        var board = DealtBoard.Deal(host.World, () => host.Step(1));
        // The pointer rests on the bare board above the place row.
        host.PointerMove(new System.Numerics.Vector2(960, 1040));
        host.Step(240);

        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"cards: {board.CardCount}, frames: {frames} (headless, board at rest)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F0} bytes/frame");
        return 0;
    }
}
