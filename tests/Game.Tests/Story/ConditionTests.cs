/*
 * Checks the condition expressions of story scripts: how they are split, compared, negated and
 * called, what each predicate reads, and what happens on errors. If hands an expression and an
 * optional card to StoryBoolFunctionUtil, which takes variables from StoryManager.Main and the
 * table from StoryHooks.Board, here a FakeBoard. Both are static, so they are reset before and
 * after each test. Many tests read the log beside the answer, because false can mean a plain no,
 * an unknown name or a condition stopped by an error.
 */
using Engine;
using Manager;
using Story;

namespace Game.Tests.Story;

public class ConditionTests : IDisposable
{
    private readonly FakeBoard _board = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every row. Reset has to
    /// come before the board is set, because it puts the default board back.
    /// </summary>
    public ConditionTests()
    {
        StoryManager.Main.Clear();
        StoryHooks.Reset();
        StoryHooks.Board = _board;
    }

    /// <summary>
    /// Clearing again keeps variables and the fake board from reaching other test classes that use
    /// the same static objects.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        StoryManager.Main.Clear();
        StoryHooks.Reset();
    }

    /// <summary>
    /// Equality is by reference, so two cards with the same key remain separate entries in
    /// FakeBoard.Index. Buff names are matched exactly, case included.
    /// </summary>
    private sealed class FakeCard : IConditionCard
    {
        public FakeCard(string key, params string[] buffs) { Key = key; Buffs = buffs; }
        public string Key { get; }
        public string[] Buffs;
        public int Power { get; set; }
        public bool EnablePower { get; set; }
        public bool IsSafe { get; set; }
        public bool UseOnly { get; set; }
        public bool IsFear { get; set; }
        public bool IsDestroyed { get; set; }
        public bool HasCardBuff(string buffKey) => Buffs.Contains(buffKey);
    }

    /// <summary>
    /// A table with five places and three player slots, where null is an empty slot. Tests fill its
    /// fields directly, and what is left unset reads as 0, false, empty or -1.
    /// </summary>
    private sealed class FakeBoard : IConditionBoard
    {
        public IConditionCard? PlayerCard { get; set; }
        public IConditionCard?[] Places = new IConditionCard?[5];
        public IConditionCard?[] Players = new IConditionCard?[3];
        public List<IConditionCard> Hand = new(), Deck = new(), Tasks = new();
        public Dictionary<string, int> Values = new();
        public HashSet<string> Events = new();
        public Dictionary<IConditionCard, int> Index = new();
        public (string, string)? Rest;
        public IReadOnlyList<IConditionCard?> PlaceCards => Places;
        public IReadOnlyList<IConditionCard?> PlayerSlotCards => Players;
        public IEnumerable<IConditionCard> HandCards => Hand;
        public IEnumerable<IConditionCard> DeckCards => Deck;
        public IEnumerable<IConditionCard> TaskCards => Tasks;
        /// <summary>
        /// The null check comes first because a dictionary lookup with a null key throws; a card
        /// without an entry gives -1.
        /// </summary>
        public int GetCardIndex(IConditionCard? card) => card != null && Index.TryGetValue(card, out var i) ? i : -1;
        public int GetPlayerCardValue(string key) => Values.GetValueOrDefault(key);
        public bool HasEvent(string key) => Events.Contains(key);
        /// <summary>
        /// The pair is ordered, so (A, B) does not answer for (B, A), and a null Rest matches
        /// nothing.
        /// </summary>
        public bool HasRestResult(string key1, string key2) => Rest == (key1, key2);
    }

    private static bool If(string? expr, IConditionCard? card = null) => StoryBoolFunctionUtil.GetIfExpressionValue(expr, card);

    /// <summary>
    /// The whole message must match, so a blank before or after a name counts as a different name.
    /// </summary>
    private int Unknown(string name) => _log.Count(LogType.Error, "方法 " + name + " 未定义");
    /// <summary>
    /// Counts conditions cut short by an error. These are logged at the Log level, not as errors,
    /// and begin with "Expression:".
    /// </summary>
    private int Stopped => _log.Of(LogType.Log).Count(m => m.StartsWith("Expression:", StringComparison.Ordinal));

    /// <summary>
    /// With _round at 3, (3+1)*2 is 8 and 3-5 is below 0. A missing condition holds, and blanks
    /// around a comparison are allowed. True||False&amp;&amp;False tells the groupings apart:
    /// "&amp;&amp;" first gives true, plain left to right would give false.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("_round>2", true)]
    [InlineData("_round > 2", true)]
    [InlineData("_round<3", false)]
    [InlineData("_round==3", true)]
    [InlineData("_round!=3", false)]
    [InlineData("(_round+1)*2==8", true)]
    [InlineData("_round-5<0", true)]
    [InlineData("_round>2>100", true)]        // pieces after the second are ignored
    [InlineData("False||True&&False", false)]
    [InlineData("True||False&&False", true)]  // "&&" binds tighter
    [InlineData("False&&True||True", true)]
    [InlineData("!False&&!IsTest", true)]
    [InlineData("_round<1||DiceWin", false)]
    public void Conditions(string? expr, bool expected)
    {
        StoryManager.Main.SetStoryData("_round", 3);
        Assert.Equal(expected, If(expr));
        // Without this, a row expecting false would also pass when the condition broke off on an
        // error.
        Assert.Equal(0, Stopped);
    }

    [Fact]
    public void ConjunctionFollowsMoneyAndDice()
    {
        StoryManager.Main.SetStoryData("_round", 3);
        _board.Values["Money"] = 4;
        // The number is a minimum: 4 fails HasMoney(5) and 5 meets it.
        Assert.False(If("_round==3&&HasMoney(5)"));
        _board.Values["Money"] = 5;
        Assert.True(If("_round==3&&HasMoney(5)"));
        StoryManager.Main.SetStoryData("Dice", 1);
        Assert.True(If("_round<1||DiceWin"));
    }

    [Fact]
    public void TermsAreNotTrimmed()
    {
        // Splitting at "&&" leaves "True " and " True", which are unknown names and so false.
        // Blanks are harmless in comparisons but not around predicate names.
        Assert.False(If("True && True"));
        Assert.Equal(1, Unknown("True "));
        Assert.Equal(1, Unknown(" True"));
        Assert.True(If("True&&True"));
    }

    [Fact]
    public void EveryTermIsEvaluatedWithoutShortCut()
    {
        // True already settles the first condition, yet Nope1 is still looked up and logged. A
        // misspelt name therefore shows up even where it cannot change the answer.
        Assert.True(If("True||Nope1"));
        Assert.False(If("False&&Nope2"));
        Assert.Equal(1, Unknown("Nope1"));
        Assert.Equal(1, Unknown("Nope2"));
    }

    /// <summary>
    /// An unknown name counts as false before "!" is applied, so "!Nope" is true. The condition
    /// runs on to its end, unlike after an error that stops it.
    /// </summary>
    [Theory]
    [InlineData("Nope", false)]
    [InlineData("!Nope", true)]
    [InlineData("Nope(1)", false)]
    [InlineData("!Nope(1)", true)]
    [InlineData("isTest", false)]   // names are case-sensitive
    public void UnknownPredicatesAnswerFalseAndAreLogged(string expr, bool expected)
    {
        Assert.Equal(expected, If(expr));
        Assert.Equal(1, _log.Of(LogType.Error).Count(m => m.StartsWith("方法 ", StringComparison.Ordinal) && m.EndsWith(" 未定义", StringComparison.Ordinal)));
        Assert.Equal(0, Stopped);
    }

    /// <summary>
    /// The order of checks matters here: a call that runs has its answer negated, while one whose
    /// arguments do not fit is false before "!" is looked at.
    /// </summary>
    [Theory]
    [InlineData("HasBuff(Fire)", true)]
    [InlineData("!HasBuff(Fire)", false)]
    [InlineData("!HasBuff(Ice)", true)]
    [InlineData("!HasBuff(Fire,Ice)", false)]   // wrong argument count: false, negated or not
    [InlineData("HasBuff(Fire,Ice)", false)]
    [InlineData("!HasMoney(x)", false)]          // a number that does not parse
    [InlineData("HasBuff((Fire))", true)]        // brackets trimmed at both ends
    [InlineData("HasBuff(,Fire,)", true)]        // empty pieces dropped
    [InlineData("HasBuff( Fire)", false)]        // pieces are not trimmed
    public void PredicateCallsWithArguments(string expr, bool expected)
    {
        // The card carries Fire and nothing else, so rows about Fire that give false do so because
        // of how the arguments are written.
        Assert.Equal(expected, If(expr, new FakeCard("K", "Fire")));
        Assert.Equal(0, Stopped);
        Assert.Empty(_log.Of(LogType.Error));
    }

    [Fact]
    public void ArgumentPredicateWithoutCardIsFalseEvenNegated()
    {
        // Without a card the bracketed form answers false and carries on, while the bare IsFire
        // stops the whole condition.
        Assert.False(If("HasBuff(Fire)"));
        Assert.False(If("!HasBuff(Fire)"));
        Assert.Equal(0, Stopped);
    }

    /// <summary>
    /// Parts between "||" are worked out from the left, and an error keeps the result so far.
    /// True||_x&gt;=1 has its True and stays true; _x&gt;=1||True breaks before reaching True; in
    /// True&amp;&amp;_x&lt;=1||True the first part never finishes, so its True counts for nothing.
    /// </summary>
    [Theory]
    [InlineData("_x>=1", false)]
    [InlineData("True||_x>=1", true)]
    [InlineData("_x>=1||True", false)]
    [InlineData("True&&_x<=1||True", false)]
    [InlineData("&&", false)]
    [InlineData("True||&&", true)]
    [InlineData("IsFire", false)]            // needs a card: the error stops the condition
    [InlineData("True||HasMoney", true)]     // wrong argument count without brackets stops it
    [InlineData("_x>1/0", false)]
    public void ErrorsStopTheConditionWithPartsFinishedBefore(string expr, bool expected)
    {
        Assert.Equal(expected, If(expr));
        // One condition gives one such line, however many parts it has, with the expression as
        // written and then a line break.
        var line = Assert.Single(_log.Of(LogType.Log));
        Assert.StartsWith("Expression:" + expr + "\n", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(">1")]
    [InlineData("_x> ")]
    [InlineData("1==")]
    [InlineData("a!=")]
    public void ComparisonWithAnEmptySideIsFalse(string expr)
    {
        Assert.False(If(expr));
        // The bad comparison is a false term and evaluation goes on. Each of the two calls logs
        // one error, hence the count of 2 below.
        Assert.True(If("True||" + expr));
        Assert.Equal(2, _log.Count(LogType.Error, "If 语句中 提取变量名和表达式主体失败。确保表达式的表述正确"));
        Assert.Equal(0, Stopped);
    }

    [Fact]
    public void SafeAndOnlyRememberTheLastCard()
    {
        // The order of these calls matters. A live card's answer is stored in the story data, and
        // later calls without a card read it back; with nothing stored yet, IsSafe is false and
        // IsOnly true.
        Assert.False(If("IsSafe"));
        Assert.True(If("IsSafe", new FakeCard("K") { IsSafe = true }));
        Assert.True(If("IsSafe"));
        Assert.Equal(1, StoryManager.Main.GetStoryData("_isSafe"));

        Assert.True(If("IsOnly"));
        // IsOnly is the reverse of the card's UseOnly flag, so true there gives false, and that
        // false is what the next call remembers.
        Assert.False(If("IsOnly", new FakeCard("K") { UseOnly = true }));
        Assert.False(If("IsOnly"));
        // A destroyed card counts as none: the stored value decides.
        Assert.True(If("IsSafe", new FakeCard("K") { IsDestroyed = true, IsSafe = false }));
    }

    [Fact]
    public void CardPredicates()
    {
        // Power counts while EnablePower is set: at 0 the card is not live, at 2 it is. A card
        // without EnablePower is live whatever its power, as the plain one below shows.
        var card = new FakeCard("K", "Fire", "Super") { EnablePower = true, Power = 0 };
        Assert.True(If("IsFire", card));
        Assert.False(If("NotSuper", card));
        Assert.False(If("IsLive", card));
        card.Power = 2;
        Assert.True(If("IsLive", card));
        Assert.True(If("IsLive", new FakeCard("K")));
        Assert.False(If("IsLive"));
        Assert.False(If("IsLive", new FakeCard("K") { IsDestroyed = true }));
        Assert.True(If("True&&!False&&!IsTest"));
    }

    [Fact]
    public void PlayerAndBoardPredicates()
    {
        // With no player card these are plain false answers, so "!" turns them true. That differs
        // from HasBuff, which stays false without a card even when negated.
        Assert.False(If("HasPower(1)"));
        Assert.False(If("HasPlayerBuff(PlayerSay)"));
        Assert.False(If("IsPlayerHasBuff(PlayerSay)"));
        Assert.True(If("!HasPlayerBuff(PlayerSay)"));
        Assert.Empty(_log.Of(LogType.Error));
        _board.PlayerCard = new FakeCard("Player", "PlayerSay") { Power = 3 };
        Assert.True(If("HasPower(3)&&!HasPower(4)"));
        Assert.True(If("HasPlayerBuff(PlayerSay)&&IsPlayerHasBuff(PlayerSay)"));

        _board.Players[2] = new FakeCard("Car");
        _board.Hand.Add(new FakeCard("Money"));
        _board.Places[4] = new FakeCard("Lab");
        _board.Deck.Add(new FakeCard("Forest"));
        _board.Tasks.Add(new FakeCard("Task1"));
        // The three predicates search different places: HasProp the player slots and hand,
        // HasPlace the five places, HasPlaceCard the places, deck and tasks. Each negated term
        // names a card that lies just outside the search.
        Assert.True(If("HasProp(Car)&&HasProp(Money)&&!HasProp(Lab)"));
        Assert.True(If("HasPlace(Lab)&&!HasPlace(Forest)"));
        Assert.True(If("HasPlaceCard(Lab)&&HasPlaceCard(Forest)&&HasPlaceCard(Task1)&&!HasPlaceCard(Car)"));

        // The score comes from the board's values and devilry from a story variable, so a test has
        // to set them in different objects. Both are minimums.
        _board.Values["Score"] = 2;
        StoryManager.Main.SetStoryData("_devilry", 4);
        Assert.True(If("HasScore(2)&&!HasScore(3)&&HasDevilry(4)&&!HasDevilry(5)"));
        _board.Events.Add("Dream");
        Assert.True(If("HasEvent(Dream)&&!HasEvent(Sleepy)"));
    }

    [Fact]
    public void StoryVariablePredicates()
    {
        var story = StoryManager.Main;
        story.SetStoryData("BossHp", 7);
        // _Task_Main1 holds the state of a task and _Task_Main1_3 that of its step 3. The value 2
        // satisfies TaskComplete and TaskOk, while 1 satisfies InTask.
        story.SetStoryData("_Task_Main1", 2);
        story.SetStoryData("_Task_Main1_3", 2);
        story.SetStoryData("_Task_Main2_1", 1);
        Assert.True(If("IsEqual(BossHp,7)&&!IsEqual(BossHp,6)"));
        Assert.True(If("TaskComplete(Main1)&&!TaskComplete(Main2)"));
        Assert.True(If("TaskOk(Main1,3)&&InTask(Main2,1)&&!InTask(Main1,3)&&HasMeili"));
        // A step that is no number asks for the key _Task_Main1_x, or fails to parse; either way
        // the answer is false.
        Assert.False(If("TaskOk(Main1,x)"));
    }

    /// <summary>
    /// A name is turned into a number and compared with _mapRace: City is 0 and Lab 7. "forest" is
    /// unknown and so becomes 0, which is not 1.
    /// </summary>
    [Theory]
    [InlineData(0, "City", true)]
    [InlineData(7, "Lab", true)]
    [InlineData(1, "1", true)]
    [InlineData(0, "Nowhere", true)]   // unknown names count as City
    [InlineData(1, "forest", false)]   // names are matched exactly
    [InlineData(4, "Forest", false)]
    public void MapRaceNamesOrNumbers(int race, string level, bool expected)
    {
        StoryManager.Main.SetStoryData("_mapRace", race);
        Assert.Equal(expected, If($"MapRace({level})"));
    }

    [Fact]
    public void StopPlaceAndLightCountThreeSlotsOrFiveWhileTheCarRuns()
    {
        Assert.False(If("IsAllStopPlace"));
        Assert.False(If("IsLight"));
        for (var i = 0; i < 2; i++) _board.Places[i] = new FakeCard("StopPlace");
        Assert.False(If("IsAllStopPlace"));   // third slot empty
        _board.Places[2] = new FakeCard("StopPlace");
        Assert.True(If("IsAllStopPlace&&IsLight"));
        _board.Events.Add("CarRun");
        // CarRun widens the check from three places to five, and the two new ones are empty, so
        // both predicates turn false.
        Assert.False(If("IsAllStopPlace||IsLight"));
        _board.Places[3] = new FakeCard("StopPlace");
        // The card is a StopPlace but is in fear, which spoils IsLight and leaves IsAllStopPlace
        // true.
        _board.Places[4] = new FakeCard("StopPlace") { IsFear = true };
        Assert.True(If("IsAllStopPlace&&!IsLight"));
    }

    /// <summary>
    /// Index 2 with slot 1 and index 1 with slot 2 are neighbours; index 2 with slot 0 is two
    /// apart. The rows for 0 and -1 pin the low end, where a telescope in slot 0 still counts.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(2, 0, false)]
    public void AimTelescopeLooksBesideTheCard(int cardIndex, int telescopeSlot, bool expected)
    {
        var card = new FakeCard("Player");
        _board.Index[card] = cardIndex;
        _board.Players[telescopeSlot] = new FakeCard("Telescope");
        Assert.Equal(expected, If("IsAimTelescope", card));
        // An ObsidianBuilding in the deck switches the predicate off even where the telescope
        // stands right.
        _board.Deck.Add(new FakeCard("ObsidianBuilding"));
        Assert.False(If("IsAimTelescope", card));
    }

    [Fact]
    public void CompositionNeedsBothSideSlotsAndARestRow()
    {
        // The row is matched in order, slot 0 then slot 2, so swapping its names below makes the
        // same two cards fail. The middle slot stays empty and does not matter.
        _board.Rest = ("Rosemary", "Spore");
        _board.Players[0] = new FakeCard("Rosemary");
        Assert.False(If("CanComposition"));
        _board.Players[2] = new FakeCard("Spore");
        Assert.True(If("CanComposition"));
        _board.Rest = ("Spore", "Rosemary");
        Assert.False(If("CanComposition"));
    }

    [Fact]
    public void KnownPredicatesAreExactlyTheListedOnes()
    {
        var expected = new[]
        {
            "IsSafe", "IsOnly", "IsFire", "NotSuper", "True", "False", "HasMoney", "HasScore", "HasDevilry",
            "HasPower", "HasPlayerBuff", "IsPlayerHasBuff", "HasProp", "HasBuff", "HasPlace", "HasPlaceCard",
            "IsEqual", "IsLive", "MapRace", "IsAllStopPlace", "IsLight", "IsAimTelescope", "TaskOk", "InTask",
            "TaskComplete", "HasEvent", "HasMeili", "DiceWin", "IsTest", "CanComposition",
        };
        // Sorting both sides leaves order out of it, so a missing or an extra name fails. A new
        // predicate has to be added to this list as well.
        Assert.Equal(expected.Order(StringComparer.Ordinal), StoryBoolFunctionUtil.KnownPredicates.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DefaultBoardHasNothingOnIt()
    {
        // Reset drops the fake board set by the constructor, so the default one answers. Money is
        // 0 there, which meets HasMoney(0) but not HasMoney(1).
        StoryHooks.Reset();
        Assert.False(If("HasProp(Money)||HasPlace(Lab)||HasPlaceCard(Lab)||IsAllStopPlace||IsLight||CanComposition||HasEvent(Dream)"));
        Assert.True(If("HasMoney(0)&&!HasMoney(1)"));
    }
}
