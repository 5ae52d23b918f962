/*
 * Checks how damage, recovery and the kinds of death change a card, the table and the deck. Brute
 * places a card with a Probe as its buff logic, which halves ordinary hits and counts what it is
 * told. A hit goes through the buffs, lowers the power and, when that reaches zero, queues the
 * card's end lines; it does not take the card off the table, which is what Died does. The later
 * tests overlap two of these operations, or destroy the card halfway, and require that the tasks
 * still finish and that the card ends or is listed only once.
 */
using Config;
using Game.Buff;
using Manager;

namespace Game.Tests.CardPlay;

public class DamageTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A buff that halves ordinary hits, counts its triggers and can hold a death up.</summary>
    private sealed class Probe : CardBuffBase
    {
        public int Injuries, Deaths;
        /// <summary>
        /// Integer division rounds down, so a hit of 4 becomes 2 and a hit of 1 becomes 0.
        /// </summary>
        public override int GetTakeDamageValue(int damage, bool safe) => safe ? damage : damage / 2;
        public override Task OnInjury(int damage, bool safe, CancellationToken cancellationToken)
        {
            Injuries++;
            return Task.CompletedTask;
        }
        public override void OnDied() => Deaths++;
    }

    private (CardObject Card, Probe Buff) Brute(int slot = 0)
    {
        var card = _f.Place("Brute", slot);
        var probe = new Probe();
        // The probe is set as the logic of the card's ASPCurrency buff, so the card needs that
        // buff. Brute starts with 3 power, on which the numbers in the tests rest.
        BoardFixture.SetBuffLogic(card, "ASPCurrency", probe);
        return (card, probe);
    }

    [Theory]
    [InlineData(4, false, 1, false)] // halved to 2
    [InlineData(1, false, 3, false)] // halved to 0: nothing happens
    [InlineData(2, true, 1, true)]   // a safe hit goes through whole
    public void A_hit_goes_through_the_buffs_before_it_lowers_the_power(int damage, bool safe, int power, bool isSafe)
    {
        var (card, probe) = Brute();
        // IsSafe starts as the opposite of the expected value, so a hit that lands must change it.
        // The hit of 1 is halved to nothing and has to leave it as it was.
        card.IsSafe = !isSafe;
        _f.Run(card.TakeDamage(damage, safe));

        Assert.Equal(power, card.Power);
        // Power still at 3 marks the case where nothing got through; then the injury hook may not
        // run either.
        Assert.Equal(power == 3 ? 0 : 1, probe.Injuries);
        Assert.Equal(power == 3 ? !isSafe : isSafe, card.IsSafe);
        Assert.Equal(0, StoryManager.Main.GetStoryData("_ended"));
    }

    [Fact]
    public void A_hit_to_zero_queues_the_end_lines_and_leaves_the_card_on_the_table()
    {
        var (card, _) = Brute();
        // 6 is halved to 3, exactly the card's power.
        _f.Run(card.TakeDamage(6, false));
        Assert.Equal(0, card.Power);
        // The kill is recorded at once, but the end lines run as a queued job and set "_ended"
        // only after some steps.
        Assert.Equal(new[] { ("Brute", false) }, _f.Jobs.Killed);
        Assert.True(_f.Host.StepUntil(() => StoryManager.Main.GetStoryData("_ended") == 1, 60));
        Assert.Same(card, _f.Table.PlaceCards[0]);
        Assert.True(card.IsLive);
    }

    [Fact]
    public void Recover_is_capped_at_the_default_power_unless_over()
    {
        var (card, _) = Brute();
        card.Power = 5;
        // The cap also pulls down: 5 plus 1 ends at the default of 3. With the over flag, 3 plus 4
        // gives 7.
        card.Recover(1, false);
        Assert.Equal(3, card.Power);
        card.Recover(4, true);
        Assert.Equal(7, card.Power);
    }

    // Kind, whether the Died buffs run.
    public static TheoryData<DiedType, bool> Deaths => new()
    {
        { DiedType.FireDied, true },
        { DiedType.RemoveDied, true },
        { DiedType.ScaleDied, true },
        { DiedType.LightDied, false },
        { DiedType.FastDied, false },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Each_death_takes_the_card_off_the_table_and_destroys_it(DiedType type, bool buffs)
    {
        var (card, probe) = Brute(2);
        var task = card.Died(type);
        // The second call comes while the first death is still running. It must not run the Died
        // buffs again, so the count stays at 1.
        _ = card.Died(type);
        _f.Run(task);

        Assert.False(card.IsLive);
        Assert.Null(_f.Table.PlaceCards[2]);
        Assert.Equal(buffs ? 1 : 0, probe.Deaths);
        // The card leaves the table when the task ends, but its node is only required to be
        // destroyed after a further wait.
        _f.Host.StepSeconds(2.1f);
        Assert.True(card.Node.IsDestroyed);
        // Errors that mention "Sprite" are tolerated; any other one fails the test.
        Assert.DoesNotContain(_f.Errors, e => !e.Contains("Sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void A_normal_death_is_chosen_from_the_card()
    {
        // A power card out of power on a place slot flies off; a temporary skill card burns.
        var (brute, _) = Brute(0);
        // Died(Normal) picks the way out from the card's state, so the power must be 0 before the
        // call. Two steps later the card hangs under the top content, which shows the choice while
        // the death still plays.
        brute.Power = 0;
        var removed = brute.Died(DiedType.Normal);
        _f.Host.Step(2);
        Assert.Same(_f.Level.TopCreateNewCardContent, brute.Node.Parent);
        _f.Run(removed);
        Assert.False(brute.IsLive);

        var spark = _f.Place("Spark", 1);
        spark.IsTemp = true;
        var burnt = spark.Died(DiedType.Normal);
        _f.Host.Step(2);
        Assert.Equal("FireFade", spark.animator.GetCurrentStateName(0));
        _f.Run(burnt);

        // Any other card goes face down under the deck, stays live and has its numbers reset.
        var crate = _f.Place("Crate", 3);
        crate.Power = 9;
        crate.UseOnly = true;
        // A Wall already in the deck makes the insertion point visible: Crate takes index 0 and
        // pushes Wall to index 1, where its rest position becomes (0, 1).
        _f.Table.PlaceCardBase.Add(_f.Table.InstantiateCard("Wall", CardStatusType.Place));
        _f.Run(crate.Died(DiedType.Normal));
        _f.Host.StepSeconds(0.6f);
        Assert.True(crate.IsLive);
        Assert.Null(_f.Table.PlaceCards[3]);
        Assert.Same(crate, _f.Table.PlaceCardBase[0]);
        // The power of 9 set above falls back to Crate's default of 2.
        Assert.Equal(2, crate.Power);
        Assert.False(crate.UseOnly);
        Assert.Equal(new System.Numerics.Vector2(0, 1), _f.Table.PlaceCardBase[1].LastPosition);
    }

    [Theory]
    [InlineData(DiedType.FireDied)]
    [InlineData(DiedType.RemoveDied)]
    public void A_card_destroyed_while_its_death_plays_ends_the_death_quietly(DiedType type)
    {
        var (card, _) = Brute(4);
        var task = card.Died(type);
        // Three frames put the death in progress before the node goes. The task has to complete
        // even so, or the run below would not end.
        _f.Host.Step(3);
        card.Node.Destroy();
        _f.Run(task);
        Assert.DoesNotContain(_f.Errors, e => !e.Contains("Sprite", StringComparison.Ordinal));
    }
    [Theory]
    [InlineData(false)] // spent: at 0 power and hit again
    [InlineData(true)]  // dying: hit while its death plays
    public void A_card_ends_once_a_life_however_often_it_is_hit(bool dying)
    {
        var (card, _) = Brute();
        _f.Run(card.TakeDamage(6, false));
        var death = dying ? card.Died(DiedType.FireDied) : Task.CompletedTask;
        // Halved or safe, both hits would be enough to kill from full power, but the card has
        // already ended and may not queue its lines again.
        _f.Run(card.TakeDamage(6, false));
        _f.Run(card.TakeDamage(6, true));
        _f.Run(death);
        Assert.Equal(new[] { ("Brute", false) }, _f.Jobs.Killed);

        // Reset into the deck, it may end again.
        if (dying) return;
        // The slot is emptied by hand because RemoveClear is called directly here, without the way
        // through Died. After the reset the same hit counts as a second end.
        _f.Table.PlaceCards[0] = null;
        card.RemoveClear();
        _f.Run(card.TakeDamage(6, false));
        Assert.Equal(2, _f.Jobs.Killed.Count);
    }

    [Theory]
    [InlineData(DiedType.FireDied)]
    [InlineData(DiedType.FastDied)]
    public void A_card_already_dying_when_hit_to_zero_does_not_end(DiedType type)
    {
        var (card, _) = Brute();
        // The order is the reverse of the test above: the death starts first, and then a safe hit
        // of 6 takes more than the 3 power. The end lines belong to a card that is still in play,
        // so none are queued.
        var death = card.Died(type);
        _f.Run(card.TakeDamage(6, true));
        _f.Run(death);
        _f.Host.StepSeconds(0.5f);
        Assert.Empty(_f.Jobs.Killed);
        Assert.Equal(0, StoryManager.Main.GetStoryData("_ended"));
    }

    [Theory]
    [InlineData("hand")]
    [InlineData("place")]
    public void A_card_sent_under_the_deck_twice_at_once_lies_there_once(string from)
    {
        var crate = from == "hand" ? _f.Hand("Crate") : _f.Place("Crate", 3);
        var first = crate.Died(DiedType.Normal);
        // After 0.1 s the first move to the deck is still under way. Both tasks must finish, but
        // only one of them may insert the card.
        _f.Host.StepSeconds(0.1f);
        var second = crate.Died(DiedType.Normal);
        _f.Run(first);
        _f.Run(second);
        _f.Host.StepSeconds(1f);
        Assert.Equal(new[] { crate }, _f.Table.PlaceCardBase);
        Assert.DoesNotContain(crate, _f.Table.HandCards);
    }

    [Theory]
    [InlineData("deck")]
    [InlineData("hand")]
    public void A_card_that_dies_on_its_way_back_stays_out_of_the_list(string list)
    {
        var crate = _f.Place("Crate", 3);
        var back = list == "deck" ? crate.Died(DiedType.Normal) : crate.BackHand();
        // The fast death strikes while the card is on its way back. The returning task resumes
        // afterwards and must notice that the card is dead before it adds it to a list.
        _f.Host.StepSeconds(0.2f);
        _f.Run(crate.Died(DiedType.FastDied));
        _f.Run(back);
        _f.Host.StepSeconds(1f);
        Assert.DoesNotContain(crate, _f.Table.PlaceCardBase);
        Assert.DoesNotContain(crate, _f.Table.HandCards);

        // Nor does a dead card asked to go back afterwards.
        _f.Run(crate.RemovePlaceBase(false, false, true));
        _f.Run(crate.BackHand());
        _f.Table.CardHandBack(crate, 0);
        Assert.Empty(_f.Table.PlaceCardBase);
        Assert.DoesNotContain(crate, _f.Table.HandCards);
    }
}
