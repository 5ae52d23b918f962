/*
 * Plays the real chapter with random moves until thirty turns have passed, looking for hung
 * stories, a raised input lock and logged errors. ChapterPlay lists the moves, drags a card and
 * settles the story, and the board is read again after it has settled.
 */
namespace Game.Tests.Turn;

public sealed class AutoplayTests : IDisposable
{
    private readonly ChapterPlay _p = new();
    public void Dispose() => _p.Dispose();

    [Theory]
    [InlineData(11)]
    [InlineData(2027)]
    public void Random_moves_play_thirty_turns_without_an_error_a_hung_story_or_a_raised_lock(int seed)
    {
        // A fixed seed repeats the same sequence of picks.
        var random = new Random(seed);
        Assert.True(_p.Settle(), "the opening hung");
        var moves = 0;
        while (_p.AllRound < 30)
        {
            // A move need not end a turn, so this cap stops a game that no longer advances.
            Assert.True(++moves <= 400, "30 turns took more than 400 moves");
            Assert.False(CardPlayHooks.Battle.Wait, "the input lock is still raised between moves");
            var offered = _p.Moves();
            Assert.True(offered.Count > 0, "the board offers no move at turn " + _p.AllRound);
            var (from, to) = offered[random.Next(offered.Count)];
            _p.Drag(from, to);
            Assert.True(_p.Settle(), $"move {moves} ({from.Key} on {to.Key}) hung its story");
        }
        Assert.Empty(_p.Errors);
        // The main task's turns start again at each of its steps; the game's turns do not.
        Assert.InRange(_p.Story.GetStoryData("_round"), 0, _p.AllRound);
    }
}
