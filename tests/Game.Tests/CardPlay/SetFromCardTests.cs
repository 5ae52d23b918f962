/*
 * Runs the setfromcard story command on a live board and checks which card ends up in
 * StoryManager.Main.FromCard, reading it only once the queued line has finished.
 */
using Manager;

namespace Game.Tests.CardPlay;

public sealed class SetFromCardTests : IDisposable
{
    private readonly BoardFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void SetFromCardBindsTheTableCardOfItsKey()
    {
        var gate = _f.Place("Gate", 2);
        _f.Hand("Rope");

        StoryManager.Main.AddCommand(new[] { "setfromcard Rope" });
        // The command runs as frames are stepped, so FromCard is read after IsRun drops, within 60
        // frames at most.
        Assert.True(_f.Host.StepUntil(() => !StoryManager.Main.IsRun, 60));
        Assert.Equal("Rope", StoryManager.Main.FromCard?.Key);

        StoryManager.Main.AddCommand(new[] { "setfromcard Gate" });
        Assert.True(_f.Host.StepUntil(() => !StoryManager.Main.IsRun, 60));
        Assert.Same(gate, StoryManager.Main.FromCard);

        // A key no table card carries binds a temporary card of it.
        StoryManager.Main.AddCommand(new[] { "setfromcard Wall" });
        Assert.True(_f.Host.StepUntil(() => !StoryManager.Main.IsRun, 60));
        Assert.Equal("Wall", StoryManager.Main.FromCard?.Key);
        // The temporary card is the sole entry in NpcCards, so binding Rope and Gate added nothing
        // there.
        Assert.Equal(new[] { StoryManager.Main.FromCard }, _f.Table.NpcCards);
    }
}
