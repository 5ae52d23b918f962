namespace Engine.Async;

// Placeholder: the frame-driven task scheduler is filled in with the async layer.
public sealed class Scheduler
{
    private readonly World _world;
    public Scheduler(World world) { _world = world; }
    public void RunStage(FrameStage stage) { _ = _world; _ = stage; }
}
