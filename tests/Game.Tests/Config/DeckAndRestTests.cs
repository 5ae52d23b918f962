/*
 * Checks how a deck composition is spread into card lists by step, and how the rest table answers
 * pair and number lookups. The deck tests write a CardBaseInfoConfig table through the fixture,
 * start the manager and read the steps back with GetCardKeys. Where the spread involves a random
 * choice, the engine World created just before the deal fixes the outcome through its seed. The
 * rest tests either load rows straight into the manager or start it on the stored table.
 */
using Config;
using Manager;

namespace Game.Tests.Config;

public sealed class DeckAndRestTests : IDisposable
{
    private readonly ConfigFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The table has to be written before Start, so that the started manager deals from it.
    /// </summary>
    private GameInfoManager WithDecks(string json)
    {
        _f.Write("CardBaseInfoConfig", json);
        return _f.Start();
    }

    [Fact]
    public void TwoEntriesAlternateStartingWithTheSecond()
    {
        var info = WithDecks("""
            [{"key":"One","cardGroupInfos":[{"initSteps":[0,2],"key":"A","number":1}]},
             {"key":"Four","cardGroupInfos":[{"initSteps":[0,2],"key":"A","number":4}]}]
            """);
        // The single copy goes to the second entry, step 2. The result still has three lists,
        // because its length is the highest step plus one and unused steps stay empty.
        Assert.Equal(new[] { 0, 0, 1 }, info.GetCardKeys("One").Select(s => s.Count));
        // Four copies take steps 2, 0, 2, 0, which leaves two in each.
        Assert.Equal(new[] { 2, 0, 2 }, info.GetCardKeys("Four").Select(s => s.Count));
    }

    [Fact]
    public void GroupsOfTheSameLengthShareTheirCounters()
    {
        // A takes steps 1, 0, 1, so the second position has been used twice and the first once. B
        // has two entries as well and inherits those counts, so it takes its first position, step
        // 2; counting afresh would put it in step 3. C has one entry, which receives both copies.
        var info = WithDecks("""
            [{"key":"K","cardGroupInfos":[
              {"initSteps":[0,1],"key":"A","number":3},
              {"initSteps":[2,3],"key":"B","number":1},
              {"initSteps":[4],"key":"C","number":2}]}]
            """);
        var steps = info.GetCardKeys("K");
        Assert.Equal(new[] { new[] { "A" }, new[] { "A", "A" }, new[] { "B" }, Array.Empty<string>(), new[] { "C", "C" } },
            steps.Select(s => s.ToArray()));
    }

    [Fact]
    public void ThreeEntriesAvoidTheMostUsedAndFollowTheSeed()
    {
        var info = WithDecks("""[{"key":"K","cardGroupInfos":[{"initSteps":[0,1,2],"key":"A","number":2},{"initSteps":[0,1,2],"key":"B","number":1}]}]""");
        for (var seed = 1; seed <= 40; seed++)
        {
            _ = new Engine.World(seed);
            var steps = info.GetCardKeys("K");
            // Copies of A come first: the two never share a step.
            var stepsOfA = Enumerable.Range(0, 3).Where(i => steps[i].Contains("A")).ToArray();
            Assert.Equal(2, stepsOfA.Length);
            Assert.Equal(3, steps.Sum(x => x.Count));
            // A new World with the same seed restarts the random sequence, so the second deal must
            // repeat the first.
            _ = new Engine.World(seed);
            Assert.Equal(steps.Select(s => string.Join(",", s)), info.GetCardKeys("K").Select(s => string.Join(",", s)));
        }
    }

    [Fact]
    public void TheFirstOfThreeEntriesIsNeverTakenFirst()
    {
        // With no entry used yet, the first is the one avoided, so the copy lands in step 1 or 2,
        // depending on the seed.
        var info = WithDecks("""[{"key":"K","cardGroupInfos":[{"initSteps":[0,1,2],"key":"A","number":1}]}]""");
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            _ = new Engine.World(seed);
            var steps = info.GetCardKeys("K");
            // Single also fails if the copy was lost or dealt twice.
            seen.Add(Enumerable.Range(0, 3).Single(s => steps[s].Count == 1));
        }
        Assert.Equal(new[] { 1, 2 }, seen.Order());
    }

    [Fact]
    public void FirstChapterDeckPutsEveryCopyIntoOneOfItsSteps()
    {
        var info = _f.Start();
        var composition = ConfigLoader.LoadCardBaseInfoConfig().cardBaseInfos.Single(c => c.key == "Chapter1");
        var steps = info.GetCardKeys("Chapter1");
        Assert.Equal(composition.cardGroupInfos.SelectMany(g => g.initSteps).Max() + 1, steps.Count);
        foreach (var group in composition.cardGroupInfos)
        {
            // Copies are counted by key, so a deck listing one key in two non-empty groups would
            // fail here.
            Assert.Equal(group.number, steps.Sum(s => s.Count(k => k == group.key)));
            for (var s = 0; s < steps.Count; s++)
                if (steps[s].Contains(group.key)) Assert.Contains(s, group.initSteps);
        }
    }

    [Theory]
    [InlineData("""{"initSteps":[],"key":"A","number":1}""")]
    [InlineData("""{"initSteps":[0,-1],"key":"A","number":1}""")]
    [InlineData("""{"initSteps":[0,0,0],"key":"A","number":1}""")]
    public void BadCompositionsAreErrors(string group)
    {
        // Starting with a bad composition must succeed; the error belongs to the deal, which is
        // why only GetCardKeys is inside Throws.
        var info = WithDecks("""[{"key":"K","cardGroupInfos":[""" + group + "]}]");
        Assert.Throws<InvalidDataException>(() => info.GetCardKeys("K"));
    }

    [Fact]
    public void AnUnknownCompositionIsAnErrorAndAnEmptyOneHasNoSteps()
    {
        var info = WithDecks("""[{"key":"Empty","cardGroupInfos":[]}]""");
        var e = Assert.Throws<KeyNotFoundException>(() => info.GetCardKeys("Nope"));
        Assert.Contains("Nope", e.Message);
        Assert.Empty(info.GetCardKeys("Empty"));
    }

    private static RestInfo Row(string key1, string key2, string value, bool show = true) =>
        new() { key1 = key1, key2 = key2, value = value, show = show };

    [Fact]
    public void RestTableAnswersPairsInEitherOrderAndSingleNumbers()
    {
        var info = GameInfoManager.Main;
        info.LoadRest(new[]
        {
            Row("B", "A", "first"),
            Row("A", "B", "second"),
            Row("A", "C", "hidden", show: false),
            Row("D", "A", "later", show: true),
            Row("A", "D", "latest", show: true),
            Row("X", "", "x"),
            Row("Y", "", " 7 "),
            Row("Z", "", "-3"),
            Row("Z", "", "+4"),
        });
        // The first row for a pair wins, even though the later row matches the order asked for.
        Assert.Equal("first", info.GetRestResult("A", "B"));
        Assert.Equal("first", info.GetRestResult("B", "A"));
        Assert.Equal("", info.GetRestResult("A", "Q"));
        // A row with an empty second key holds a number and does not answer as a pair.
        Assert.Equal("", info.GetRestResult("Y", ""));

        // Here the later row wins instead, so B gives "second". The flag decides whether rows with
        // show set to false are included.
        Assert.Equal(new Dictionary<string, string> { ["B"] = "second", ["D"] = "latest" }, info.GetRestData("A", false));
        Assert.Equal(new Dictionary<string, string> { ["B"] = "second", ["C"] = "hidden", ["D"] = "latest" }, info.GetRestData("A", true));
        Assert.Empty(info.GetRestData("Q", true));

        // Blanks around the digits and a leading plus sign are accepted. The text "x" loads
        // without an error and fails when asked for as a number, as does a key found in pairs
        // alone.
        Assert.Equal(7, info.GetRestNumber("Y"));
        Assert.Equal(4, info.GetRestNumber("Z"));
        Assert.Throws<KeyNotFoundException>(() => info.GetRestNumber("X"));
        Assert.Throws<KeyNotFoundException>(() => info.GetRestNumber("A"));

        // Loading replaces the whole table, so an empty list removes the earlier pairs and
        // numbers.
        info.LoadRest(Array.Empty<RestInfo>());
        Assert.Equal("", info.GetRestResult("A", "B"));
        Assert.Throws<KeyNotFoundException>(() => info.GetRestNumber("Y"));
    }

    [Fact]
    public void RepositoryRestRowsLoad()
    {
        var info = _f.Start();
        // A key may be paired with itself.
        Assert.Equal("Illusion", info.GetRestResult("Fear", "Fear"));
        Assert.Equal("Score", info.GetRestResult("Sleep", "Money"));
        Assert.Equal(2, info.GetRestNumber("Sleep"));
    }
}
