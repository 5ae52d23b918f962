/*
 * Each test queues a call to one of the self-calling blocks through StoryKit, then reads the
 * story's data, the recorded notes and the logged errors. The guarded block must finish on its
 * own, while the others must trip one of two limits, call nesting within a frame or queue length.
 */
using Manager;

namespace Game.Tests.StoryEngine;

/// <summary>Blocks that call themselves: a guarded chain ends, a runaway one is stopped and the game goes on.</summary>
public sealed class RunawayCallTests : IDisposable
{
    private readonly StoryKit _kit = new("""
        #Spin
        @call S.Spin
        #Count
        @set n++
        @call S.Count if:n<50
        #Grow
        @note g
        @call S.Grow
        @call S.Grow
        #Big
        @call S.Big

        """ + string.Concat(Enumerable.Repeat("@pass\n", 99)));

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void AGuardedSelfCallThatEndsRunsEveryRound()
    {
        _kit.Add("call S.Count", "note done");
        Assert.Equal(50, _kit.Story.GetStoryData("n"));
        Assert.Equal(new[] { "done" }, StoryKit.Notes);
        Assert.Empty(_kit.Errors);
    }

    [Theory]
    [InlineData("S.Spin", "call S.Spin 在同一帧内嵌套超过 256 层，剧情已停止！")]
    [InlineData("S.Grow", "call S.Grow 在同一帧内嵌套超过 256 层，剧情已停止！")]
    [InlineData("S.Big", "call S.Big 使剧情队列超过 20000 条，剧情已停止！")]
    public void ARunawaySelfCallStopsItsStoryWithAnErrorNamingTheBlock(string block, string error)
    {
        _kit.Add("call " + block, "note never");
        _kit.Host.Step(2);

        Assert.Equal(new[] { error }, _kit.Errors);
        Assert.False(_kit.Story.IsRun);
        Assert.Empty(_kit.Story.Commands);
        Assert.DoesNotContain("never", StoryKit.Notes);

        // The next story runs as usual.
        _kit.Add("note next");
        Assert.Equal("next", StoryKit.Notes[^1]);
    }
}
