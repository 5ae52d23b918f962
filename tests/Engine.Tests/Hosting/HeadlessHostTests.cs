/*
 * Drives a HeadlessHost by hand and reads the world's frame count and unscaled time, to pin how
 * steps, seconds and limits turn into whole frames.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void StepsRunOnAConstantManualClock()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Assert.Same(host.World, World.Current);
        host.Step(3);
        host.StepSeconds(0.25f); // three whole frames
        host.StepSeconds(0.3f);  // exactly three, not four
        // 3 + 3 + 3 frames: 0.25 s at 0.1 s is 2.5 frames and rounds up, while 0.3 s must not gain
        // a fourth through float error.
        Assert.Equal(9, host.World.Time.FrameCount);
        Assert.Equal(0.9, host.World.Time.UnscaledTime, 4);
    }

    [Fact]
    public void StepUntilStopsWhenTheConditionHoldsOrAtTheLimit()
    {
        var host = new HeadlessHost();
        Assert.True(host.StepUntil(() => host.World.Time.FrameCount >= 5, 100));
        Assert.Equal(5, host.World.Time.FrameCount);
        Assert.False(host.StepUntil(() => false, 10));
        Assert.Equal(15, host.World.Time.FrameCount);
        // With a limit of 0 no step is allowed, yet the condition must still be tested.
        Assert.True(host.StepUntil(() => true, 0));
    }

    [Theory]
    [InlineData(0, 1080, 1f / 60)]
    [InlineData(1920, -1, 1f / 60)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1920, 1080, float.NaN)]
    public void RejectsImpossibleScreensAndFrameTimes(int w, int h, float frameTime)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(null, w, h, frameTime));
    }
}
