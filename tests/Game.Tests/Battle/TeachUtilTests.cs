/*
 * Checks when TeachUtil queues its lessons and when it holds them back. Most tests set up cards
 * and variables, hold the story on a long wait, call a trigger and read the lines queued behind
 * the wait. Whether a lesson was already given is remembered in story variables, so tests set or
 * reset these flags to tell "already taught" apart from "not needed". New lines go in front of
 * those waiting, which is why expected lists show the latest lesson first.
 */
using Config;
using Engine;

namespace Game.Tests.Battle;

public class TeachUtilTests : IDisposable
{
    private readonly RulesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CardManager Table => _f.Board.Table;

    [Theory]
    [InlineData("Wall", false, new string[0])]                                   // no buffs
    [InlineData("Spark", false, new string[0])]                                  // only a marker buff
    [InlineData("Flame", false, new[] { "call Teach.Help7" })]
    [InlineData("Wall", true, new[] { "call Teach.Help5" })]
    [InlineData("Flame", true, new[] { "call Teach.Help5", "call Teach.Help7" })] // the later insertion runs first
    public void A_dealt_card_teaches_its_real_buffs_and_its_threat_value(string key, bool threat, string[] lessons)
    {
        var card = _f.Board.Place(key, 0);
        card.EnablePower = threat;
        // Without the held story the queued calls would start to run and could not be read back as
        // lines.
        _f.HoldStory();

        TeachUtil.OnSendCard(card);
        Assert.Equal(lessons, _f.Queued());

        // A second deal of the same card adds nothing: the list is unchanged, not doubled.
        TeachUtil.OnSendCard(card);
        Assert.Equal(lessons, _f.Queued());
    }

    [Fact]
    public void An_over_full_hand_teaches_parking_once_then_once_a_turn_until_it_is_known()
    {
        _f.Story.SetStoryData("_overMaxNumber", 1);
        // Two cards of weight 1 make 2, which is over the limit of 1.
        foreach (var card in new[] { _f.Board.Hand("Rope"), _f.Board.Hand("Rope") }) card.Weight = 1;
        _f.HoldStory();
        var results = new List<bool>();
        // Moves to the given round and records whether a lesson came, so that the calls below read
        // as a timeline.
        void CheckInRound(int round)
        {
            _f.Story.SetStoryData("_all_round", round);
            results.Add(TeachUtil.CheckHandCardMax());
        }

        CheckInRound(1);
        CheckInRound(1);
        CheckInRound(2);
        CheckInRound(2);
        _f.Story.SetStoryData("_TempBagHelp", 1);
        CheckInRound(3);

        // Round 1 teaches on its first check but not on its second, and round 2 does the same. In
        // round 3 _TempBagHelp is 1, so the lesson counts as known.
        Assert.Equal(new[] { true, false, true, false, false }, results);
        Assert.Equal(new[] { "call Teach.Help9_2", "call Teach.Help9" }, _f.Queued());
        // Five checks give three tips, which is one for each round: the tip still comes in round
        // 3, when the lesson no longer does.
        Assert.Equal(new[] { "手牌太多了。", "手牌太多了。", "手牌太多了。" }, _f.Screen.Tips);
        Assert.Equal(1, _f.Story.GetStoryData("_handCardMax"));
        Assert.Equal(3, _f.Story.GetStoryData("_handCardMaxRound"));
    }

    [Fact]
    public void A_hand_within_its_limit_teaches_nothing_and_shows_no_tip()
    {
        // The weight of 2 equals the limit, and a hand at its limit is not over it.
        _f.Story.SetStoryData("_overMaxNumber", 2);
        foreach (var card in new[] { _f.Board.Hand("Rope"), _f.Board.Hand("Rope") }) card.Weight = 1;
        _f.Story.SetStoryData("_all_round", 1);
        _f.HoldStory();

        Assert.False(TeachUtil.CheckHandCardMax());
        Assert.Empty(_f.Queued());
        Assert.Empty(_f.Screen.Tips);
    }

    [Fact]
    public void The_devilry_lesson_waits_for_devilry_and_comes_once()
    {
        _f.HoldStory();
        // Set beforehand so that the 0 below shows the call resetting it, even though no lesson
        // was due.
        _f.Story.SetStoryData("Help10", 1);
        TeachUtil.AfterUseCardNextTurn();
        Assert.Empty(_f.Queued());
        Assert.Equal(0, _f.Story.GetStoryData("Help10"));

        _f.Story.SetStoryData("_devilry", 1);
        TeachUtil.AfterUseCardNextTurn();
        // False because the call before it has already given the lesson.
        Assert.False(TeachUtil.CheckDevilry());
        Assert.Equal(new[] { "call Teach.HelpDevilry" }, _f.Queued());
    }

    [Fact]
    public void An_ability_card_with_no_usable_target_teaches_once_and_a_usable_one_teaches_nothing()
    {
        _f.Board.Hand("Spark");
        _f.Board.Place("Wall", 0);
        _f.HoldStory();

        Assert.False(TeachUtil.CheckCanUse());
        // The first call finds Spark without a target and teaches; the second finds the same board
        // but the lesson already given.
        Assert.True(TeachUtil.AfterUseCardNotNextTurn());
        Assert.False(TeachUtil.AfterUseCardNotNextTurn());
        Assert.Equal(new[] { "call Teach.Help8" }, _f.Queued());

        // Reset so that the false further down comes from Forge being a usable target and not from
        // the lesson having been given.
        _f.Story.SetStoryData("_tryClearHand", 0);
        var forge = _f.Board.Place("Forge", 1);
        Assert.True(TeachUtil.CheckCanUse());
        Assert.False(TeachUtil.AfterUseCardNotNextTurn());

        // A disabled ability card, or a face-down target, is not usable.
        Table.HandCards[0].IsCardEnable = false;
        Assert.False(TeachUtil.CheckCanUse());
        Table.HandCards[0].IsCardEnable = true;
        // Forge is the one usable target here, so turning it face down leaves Spark with none.
        forge.InGoto = true;
        Assert.False(TeachUtil.CheckCanUse());
    }

    [Fact]
    public void The_newest_task_card_is_a_target_too()
    {
        _f.Board.Hand("Spark");
        var task = Table.InstantiateCard("Forge", CardStatusType.Place);
        Table.TaskCards.Add(task);
        Assert.True(TeachUtil.CheckCanUse());
        // Wall becomes the newest task card and hides Forge behind it: the older task card is no
        // longer considered.
        Table.TaskCards.Add(Table.InstantiateCard("Wall", CardStatusType.Place));
        Assert.False(TeachUtil.CheckCanUse());
    }

    /// <summary>
    /// Each row gives the trigger method, its flag and the line it queues; nameof keeps the rows in
    /// step with a rename.
    /// </summary>
    public static TheoryData<string, string, string> OneShots => new()
    {
        { nameof(TeachUtil.OnOnlyEnd), "_onlyEnd", "call Teach.OnlyEnd" },
        { nameof(TeachUtil.OnAddTempBag), "_tempBag", "call Teach.TempBag" },
        { nameof(TeachUtil.OnWeightHigh), "_weightHigh", "call Teach.Help9_3" },
        { nameof(TeachUtil.BeforeUseCardNextTurn), "_Help3_3", "call Teach.Help3_3" },
        { nameof(TeachUtil.CheckBlackjack), "_teachBlackjack", "call Teach.HelpPointer21" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_lesson_comes_once_and_only_a_flag_of_exactly_1_counts(string trigger, string flag, string line)
    {
        // The triggers are static and take no arguments, hence the two nulls in Invoke; their
        // return values are not looked at.
        var run = typeof(TeachUtil).GetMethod(trigger)!;
        _f.HoldStory();
        // A flag of 2 is set but is not 1, so the first call still teaches and then stores 1,
        // which silences the second.
        _f.Story.SetStoryData(flag, 2);
        run.Invoke(null, null);
        run.Invoke(null, null);
        Assert.Equal(new[] { line }, _f.Queued());
        Assert.Equal(1, _f.Story.GetStoryData(flag));
    }

    [Fact]
    public void The_task_hint_plays_on_its_help_object_once_per_game()
    {
        var help = _f.Board.Host.World.CreateNode("Help");
        help.SetActive(false);
        TeachUtil.OnOpenTask(help);
        // The hint appears after a delay: still hidden at 0.5 seconds, visible by 0.7.
        _f.Board.Host.StepSeconds(0.5f);
        Assert.False(help.ActiveSelf);
        _f.Board.Host.StepSeconds(0.2f);
        Assert.True(help.ActiveSelf);

        help.SetActive(false);
        TeachUtil.OnOpenTask(help);
        // Hidden by hand before the second call, then given far longer than the delay, so a
        // repeated hint would be seen.
        _f.Board.Host.StepSeconds(3);
        Assert.False(help.ActiveSelf);
    }
}
