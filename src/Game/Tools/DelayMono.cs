using Engine;
using Engine.Async;

namespace Tools;

public static class DelayMono
{
    /// <summary>Waits seconds of scaled game time, measured at the given stage of the frame loop.</summary>
    public static Task Delay(float second, FrameStage delayTiming = FrameStage.Update, CancellationToken cancellationToken = default) =>
        GameTask.Delay(second, false, delayTiming, cancellationToken);
}
