/*
 * Checks the story's number variables, the expressions calculated from them, and the list of red
 * points. The tests work on the shared StoryManager.Main and the static StoryHooks, so the
 * constructor and Dispose both clear them, and state from one test cannot reach the next. The red
 * dot hook is replaced by a list, which lets a test see each signal and its order.
 */
using Manager;
using Story;
using Tools;

namespace Game.Tests.Story;

public class StoryVariablesTests : IDisposable
{
    private readonly List<bool> _redDot = new();

    public StoryVariablesTests()
    {
        StoryManager.Main.Clear();
        StoryHooks.Reset();
        StoryHooks.SetTaskRedPointActive = _redDot.Add;
    }

    public void Dispose()
    {
        StoryManager.Main.Clear();
        StoryHooks.Reset();
    }

    /// <summary>
    /// Variables are replaced by their values before the sum is worked out. With neg at -2,
    /// "neg-neg" is -2 minus -2, which is 0, and "2neg" reads as 2-2. In "1e3" the name e3 is
    /// unset, so its 0 lands behind the 1 and gives 10.
    /// </summary>
    [Theory]
    [InlineData("_round+1", 4)]
    [InlineData("(_round-1)*2", 4)]
    [InlineData("missing*5", 0)]
    [InlineData("neg-neg", 0)]
    [InlineData("-neg", 2)]
    [InlineData("2neg", 0)]      // "2" then "-2"
    [InlineData("1e3", 10)]      // "1" followed by the digits of e3
    [InlineData("if+while", 0)]  // every word is a variable
    public void CalculateSubstitutesVariables(string expr, int expected)
    {
        var story = StoryManager.Main;
        story.SetStoryData("_round", 3);
        story.SetStoryData("neg", -2);
        Assert.Equal(expected, story.Calculate(expr));
    }

    /// <summary>
    /// The digits of int.MinValue without their sign exceed int.MaxValue, so reading them before
    /// applying the minus would overflow.
    /// </summary>
    [Fact]
    public void CalculateReadsTheSmallestValueBack()
    {
        StoryManager.Main.SetStoryData("m", int.MinValue);
        Assert.Equal(int.MinValue, StoryManager.Main.Calculate("m"));
    }

    [Theory]
    [InlineData("", typeof(FormatException))]
    [InlineData("=1", typeof(FormatException))]
    [InlineData("_round/0", typeof(DivideByZeroException))]
    public void CalculateRaisesForBadText(string expr, Type error) =>
        Assert.Throws(error, () => StoryManager.Main.Calculate(expr));

    [Fact]
    public void ReadingNeverCreatesAndTheTableIsShared()
    {
        var story = StoryManager.Main;
        Assert.Equal(0, story.GetStoryData("never"));
        Assert.False(story.GetStoryDictData().ContainsKey("never"));

        // The story adopts the given table itself, so later writes show up in the caller's object.
        var table = new KeyNumberDict { ["Dice"] = 1 };
        story.SetStoryDictData(table);
        story.SetStoryData("_round", 2);
        Assert.Same(table, story.GetStoryDictData());
        Assert.Equal(2, table["_round"]);
        Assert.Equal(1, story.GetStoryData("Dice"));
    }

    /// <summary>
    /// Signals follow changes: adding "Main1" twice sends one true, and removing a key sends false
    /// only when no key is left.
    /// </summary>
    [Fact]
    public void RedPointsKeepOneEntryPerKeyAndDriveTheRedDot()
    {
        var story = StoryManager.Main;
        story.AddRedPoint("Main1");
        story.AddRedPoint("Main1");
        story.AddRedPoint("Main2");
        Assert.Equal(new[] { "Main1", "Main2" }, story.RedPoints);
        Assert.Equal(new[] { true, true }, _redDot);

        story.RemoveRedPoint("Main1");
        Assert.Equal(new[] { true, true }, _redDot);
        story.RemoveRedPoint("Main2");
        Assert.False(_redDot[^1]);

        // Taken while the list is empty, this must stay empty after the next set, so it may not be
        // the live list.
        var copy = story.GetRedPointData();
        story.SetRedPointData(new[] { "A", "B" });
        Assert.Empty(copy);
        Assert.True(_redDot[^1]);
        Assert.Equal(new[] { "A", "B" }, story.GetRedPointData());

        story.SetRedPointData(null);
        Assert.Empty(story.RedPoints);
        Assert.False(_redDot[^1]);
    }
}
