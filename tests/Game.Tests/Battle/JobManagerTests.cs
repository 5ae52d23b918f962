/*
 * Calls the job manager's hooks directly: before a use, after a use, on a kill, and when it is
 * installed or cleared. Results are read from the event strip, the queued story commands and the
 * battle time. The constructor initializes the manager once the fixture is built, and tests that
 * read Queued call HoldStory first.
 */
using Story;

namespace Game.Tests.Battle;

public class JobManagerTests : IDisposable
{
    private readonly RulesFixture _f = new();

    public JobManagerTests() => JobManager.Main.Initialized();

    public void Dispose() => _f.Dispose();

    private static JobManager Jobs => JobManager.Main;

    [Fact]
    public void A_use_on_the_sleep_card_ends_sleepiness_and_waits_a_second()
    {
        _f.AddEvent("Sleepy");
        _f.AddEvent("Hungry");
        var card = _f.Board.Hand("Rope");
        _f.HoldStory();

        // Target keys other than Sleep leave the strip alone, even with Sleepy on it.
        Jobs.OnBeforeUseCard(card, "Sale");
        Jobs.OnBeforeUseCard(card, "Bed");
        Assert.Equal(new[] { "Sleepy", "Hungry" }, _f.Strip);

        Jobs.OnBeforeUseCard(card, "Sleep");
        Assert.Equal(new[] { "Hungry" }, _f.Strip);
        Assert.Equal(new[] { "wait 1" }, _f.Queued());

        // No sleepiness left: nothing more happens.
        Jobs.OnBeforeUseCard(card, "Sleep");
        Assert.Equal(new[] { "wait 1" }, _f.Queued());
    }

    [Theory]
    [InlineData("Spark", true, "injure 1")]  // a skill while sleepy
    [InlineData("Spark", false, null)]
    [InlineData("Rope", true, null)]         // not a skill
    public void A_skill_used_while_sleepy_hurts_the_courier_after_its_block(string from, bool sleepy, string? after)
    {
        if (sleepy) _f.AddEvent("Sleepy");
        var block = new VorakScriptBlock("Spark;set _used=1");

        // The preview line names its source, from:Event#Sleepy, while the line appended for the
        // real use is a bare "injure 1".
        var preview = Jobs.GetAfterUseCardCommand(from, "Forge", block).Select(l => l.ToString().Trim());
        Assert.Equal(after == null ? new string[0] : new[] { "injure 1 from:Event#Sleepy" }, preview);
        // Without a target key or a block the preview is empty, even for a skill used while
        // sleepy.
        Assert.Empty(Jobs.GetAfterUseCardCommand(from, null, block));
        Assert.Empty(Jobs.GetAfterUseCardCommand(from, "Forge", null));

        // Works on a copy of the block's lines, because the hook appends to the list it is given.
        var lines = new List<VorakScriptLine>(block.Lines);
        Jobs.AddAfterUseCardCommand(from, "Forge", lines);
        Assert.Equal(after == null ? new[] { "set _used=1" } : new[] { "set _used=1", after },
            lines.Select(l => l.ToString().Trim()));
    }

    [Fact]
    public void Every_kill_counts_and_a_safe_one_scores_while_the_courier_can_talk()
    {
        _f.HoldStory();
        Jobs.OnKillCard("Brute", true);                       // no player card: no buff
        var hero = _f.Board.Table.CreatePlayerCardFast("Hero", 1);
        Jobs.OnKillCard("Brute", true);                       // the player card lacks the buff
        hero.AddCardBuff("PlayerSay");
        Jobs.OnKillCard("Brute", false);                      // unsafe
        Jobs.OnKillCard("Brute", true);
        Jobs.OnKillCard("Crate", true);

        // Five calls give a BattleTime of 5, but only the last two are both safe and made while
        // the hero has PlayerSay, hence two scores.
        Assert.Equal(new[] { "score 1", "score 1" }, _f.Queued());
        Assert.Equal(5, BattleManager.Main.BattleTime);
    }

    [Fact]
    public void Initialized_makes_it_the_boards_hooks_and_Clear_gives_them_back()
    {
        Assert.Same(Jobs, BattleHooks.Jobs);
        Assert.Same(Jobs, CardPlayHooks.Jobs);
        // Keeps the instance, since Jobs reads JobManager.Main on each access and would return a
        // different one after Clear.
        var jobs = Jobs;
        jobs.Clear();
        Assert.IsType<DefaultCardJobHooks>(BattleHooks.Jobs);
        Assert.IsType<DefaultCardPlayJobs>(CardPlayHooks.Jobs);
        Assert.NotSame(jobs, JobManager.Main);
    }
}
