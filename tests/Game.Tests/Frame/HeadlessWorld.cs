using Engine;
using Engine.Hosting;
using Game.Tests.Story;

namespace Game.Tests.Frame;

/// <summary>A seeded world on the headless host with a quiet log capture; tasks started between frames resume in it.</summary>
public sealed class HeadlessWorld : IDisposable
{
    private readonly SynchronizationContext? _context = SynchronizationContext.Current;

    public HeadlessWorld(int width = 1920, int height = 1080, int seed = 7)
    {
        World = new World(seed);
        Host = new HeadlessHost(World, width, height);
        World.Scheduler.Install();
    }

    public LogCapture Log { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_context);
        Log.Dispose();
    }
}
