/*
 * Checks the rules that surround a card use: whether a block may be used, which icons preview it,
 * and what visibly happens to the card on a use or a sale. Blocks are written inline as
 * "header;line;line", where the header holds the source key, then a cost for currencies, then a
 * title. Condition and preview tests call the static helpers directly, while use and sale tests
 * run the returned task on the board. RecordedCommand.Ran shows which probe commands were played,
 * and the effect names show what was spawned.
 */
using Config;
using Engine;
using Story;

namespace Game.Tests.Battle;

public class LevelCardStatusUtilTests : IDisposable
{
    private readonly RulesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CardManager Table => _f.Board.Table;

    private CardObject Hand(string key, int power)
    {
        var card = _f.Board.Hand(key);
        card.SetPower(power);
        return card;
    }

    /// <summary>
    /// Runs the use to its end under the manager's current token, so asserts after it see the
    /// settled table. Tests that need a half-finished use call UseCard themselves.
    /// </summary>
    private void Use(CardObject from, CardObject to, string block) =>
        _f.Board.Run(LevelCardStatusUtil.UseCard(from, to, new VorakScriptBlock(block), BattleManager.Main.Token));

    /// <summary>
    /// Counts only active children, so an effect node that has been switched off does not appear.
    /// </summary>
    private IEnumerable<string> Effects => _f.Board.Level.PlaceEffectContent.Children.Where(c => c.ActiveSelf).Select(c => c.Name);

    private static string[] Lines(IEnumerable<VorakScriptLine> lines) => lines.Select(l => l.ToString().Trim()).ToArray();

    // ----- conditions -----

    [Theory]
    [InlineData("Money 3", 3, 0, true)]        // equal is enough
    [InlineData("Money 3", 2, 0, false)]
    [InlineData("Money 3", -1, 0, false)]      // no money card: the amount is 0
    [InlineData("Money 0", -1, 0, true)]
    [InlineData("Money 2 False", 5, 0, false)] // the words after the cost are the condition
    [InlineData("Devilry 2", -1, 2, true)]
    [InlineData("Devilry 2", -1, 1, false)]
    [InlineData("Rope if:False", -1, 0, false)]           // no title: the "if" parameter decides
    [InlineData("Rope True if:False", -1, 0, true)]       // a title wins over "if"
    [InlineData("Player False", -1, 0, true)]             // a character block ignores its label info
    public void A_block_is_usable_when_its_cost_is_covered_and_its_condition_holds(string header, int money, int devilry, bool usable)
    {
        // A money value of -1 deals no card at all, which differs from dealing one with power 0.
        if (money >= 0) Hand("Money", money);
        _f.Story.SetStoryData("_devilry", devilry);
        var target = _f.Board.Place("Wall", 0);
        // Only the header is judged here. For "Money 2 False" with 5 money the cost is covered,
        // but the condition False still refuses.
        Assert.Equal(usable, LevelCardStatusUtil.IsCondition(target, new VorakScriptBlock(header + ";pass")));
    }

    [Fact]
    public void A_face_down_target_and_a_character_block_off_the_board_refuse()
    {
        var place = _f.Board.Place("Wall", 0);
        var hand = _f.Board.Hand("Rope");
        var player = new VorakScriptBlock("Player;pass");
        Assert.True(LevelCardStatusUtil.IsCondition(place, player));
        // The same character block is accepted for a place card and refused for a hand card, so
        // the target's position decides.
        Assert.False(LevelCardStatusUtil.IsCondition(hand, player));
        // Turning the card face down refuses both kinds of block, including the character block
        // accepted just before.
        place.InGoto = true;
        Assert.False(LevelCardStatusUtil.IsCondition(place, player));
        Assert.False(LevelCardStatusUtil.IsCondition(place, new VorakScriptBlock("Rope;pass")));
    }

    [Fact]
    public void A_cost_that_is_no_whole_number_is_an_error_of_the_table()
    {
        var target = _f.Board.Place("Wall", 0);
        // The cost text is parsed as a number and the failure reaches the caller; it is not turned
        // into a plain "not usable".
        Assert.Throws<FormatException>(() => LevelCardStatusUtil.IsCondition(target, new VorakScriptBlock("Money two;pass")));
    }

    // ----- the icon row -----

    [Theory]
    [InlineData("Money 2 IsFire;", new[] { "costmoney 2" })]
    [InlineData("Devilry 1;", new[] { "costdevilry 1" })]
    [InlineData("Rope probe(2);pass", new[] { "probe(2)", "pass" })]        // a title that names a verb is shown
    [InlineData("Rope HasEvent(Dream);pass", new[] { "pass" })]              // a condition is not
    [InlineData("Player probe;pass", new[] { "pass" })]
    [InlineData("Rope;moveHit damage:3;unknown;probe hidden", new[] { "moveHit damage:3", "losthit 3", "injure 0", "unknown" })]
    [InlineData("Bolt addtime:1;pass", new[] { "time 3", "pass" })]          // cooldown 2 + 1
    [InlineData("Bolt addtime:-2;pass", new[] { "pass" })]                   // no cooldown left
    public void The_icon_row_shows_cost_title_cooldown_and_lines_up_to_the_first_unknown(string block, string[] row)
    {
        var target = _f.Board.Place("Wall", 0);
        // In the moveHit row, the verb brings two extra icons after its own, "losthit 3" from
        // damage:3 and "injure 0". The unknown line is still shown but ends the row, so "probe
        // hidden" never appears.
        Assert.Equal(row, Lines(LevelCardStatusUtil.GetActionLines(target, new VorakScriptBlock(block))));
    }

    [Fact]
    public void The_icon_row_marks_a_face_down_card_stretches_cooldowns_in_the_dream_and_ends_with_the_sleepy_hurt()
    {
        var target = _f.Board.Place("Wall", 0);
        target.InGoto = true;
        _f.AddEvent("Dream");
        _f.AddEvent("Sleepy");
        // Bolt's cooldown of 2 becomes 4 in the dream. The order is fixed: face-down mark,
        // cooldown, block lines, then the sleepy hurt.
        Assert.Equal(new[] { "InGoto", "time 4", "pass", "injure 1 from:Event#Sleepy" },
            Lines(LevelCardStatusUtil.GetActionLines(target, new VorakScriptBlock("Bolt;pass"))));
        // Without a target there is no face-down mark and no sleepy hurt. The cooldown 2 - 2 = 0
        // also leaves no time icon, although the dream is still on.
        Assert.Equal(new[] { "pass" }, Lines(LevelCardStatusUtil.GetActionLines(null, new VorakScriptBlock("Bolt addtime:-2;pass"))));
    }

    [Theory]
    [InlineData("Rope;goto Bed reversal:false", new[] { "Say", "probe sent", "probe met", "goto Bed reversal:false" })]
    [InlineData("Rope;goto Bed", new[] { "Say", "probe met", "goto Bed" })]   // face down: its send lines stay hidden
    public void The_icon_row_previews_a_face_up_replacement_and_a_meeting_without_their_hidden_verbs(string block, string[] row)
    {
        // The lines of the preview come before the goto line that causes them. With reversal:false
        // the new card arrives face up, so "probe sent" is shown too; without it only the meeting
        // line is.
        var crate = _f.Board.Place("Crate", 0);
        Assert.Equal(row, Lines(LevelCardStatusUtil.GetActionLines(crate, new VorakScriptBlock(block))));
    }

    /// <summary>
    /// The Blackjack rows pin a range: 1 and 11 still give coin2, while 12 falls through to the
    /// default dust.
    /// </summary>
    [Theory]
    [InlineData("Bolt", "time")]      // a skill
    [InlineData("Money", "coin")]
    [InlineData("Sleep", "coin")]
    [InlineData("Score", "coin2")]
    [InlineData("SleepyTime", "coin2")]
    [InlineData("Blackjack1", "coin2")]
    [InlineData("Blackjack11", "coin2")]
    [InlineData("Blackjack12", "dust")]
    [InlineData("Devilry", "coin3")]
    [InlineData("Task201_Book", "time")]
    [InlineData("Rope", "dust")]
    public void The_corner_icon_follows_the_card_type_then_the_key(string key, string corner) =>
        Assert.Equal(corner, LevelCardStatusUtil.GetCornerSprite(key));

    [Fact]
    public void A_lines_if_decides_whether_it_is_active_and_a_line_without_a_dice_verb_asks_for_no_dice()
    {
        var card = _f.Board.Place("Wall", 0);
        var line = new VorakScriptLine("pass if:False");
        // An inactive line comes back as null, an active one as the same line object.
        Assert.Null(LevelCardStatusUtil.IsVorakScriptLineActive(line, card));
        var plain = new VorakScriptLine("pass");
        Assert.Same(plain, LevelCardStatusUtil.IsVorakScriptLineActive(plain, card));
        // The dice parameter alone asks for nothing; the verb has to be a dice verb, otherwise the
        // count is 0.
        Assert.Equal(0, LevelCardStatusUtil.GetVorakScriptLineDice(new VorakScriptLine("pass dice:3")));
    }

    [Fact]
    public void Sale_rules_are_the_blocks_of_the_sale_card()
    {
        // The lookup takes the card holding the rules first and the card being sold second. The
        // sale card has no block for Wall, which gives null.
        Assert.Equal("set _sold=_sold+1", Lines(LevelCardStatusUtil.GetCardLines("Sale", "Rope")!.Lines).Single());
        Assert.Null(LevelCardStatusUtil.GetCardLines("Sale", "Wall"));
    }

    // ----- the visible part of a use -----

    [Theory]
    [InlineData(5, true, 3)]   // cost below power: pays and returns
    [InlineData(2, false, 0)]  // cost equal to power: the whole card is spent
    public void A_currency_card_pays_its_cost_and_returns_unless_it_is_spent(int power, bool returns, int left)
    {
        var money = Hand("Money", power);
        var target = _f.Board.Place("Wall", 0);
        // With power 5 the card pays 2 and keeps 3; with power 2 nothing is left, so it dies and
        // leaves the hand.
        Use(money, target, "Money 2 probe;pass");

        Assert.Equal(returns, money.IsLive);
        Assert.Equal(returns, Table.HandCards.Contains(money));
        if (returns) Assert.Equal(left, money.Power);
        // A currency payment spawns the sale effect in place of the ordinary use effect.
        Assert.Contains("Effects/SaleCard", Effects);
        Assert.DoesNotContain("Effects/UseCard", Effects);
        // The word after the cost names a verb: it ran as a one-line story for the target.
        Assert.Equal(new[] { "probe" }, RecordedCommand.Ran);
    }

    [Theory]
    [InlineData("Bolt addtime:1;pass", false, false, 3)]
    [InlineData("Bolt addtime:1;pass", true, false, 5)]   // the dream adds 2
    [InlineData("Bolt addtime:-2;pass", false, true, 7)] // no cooldown: enabled, power kept
    public void An_ability_card_returns_to_the_hand_with_its_cooldown(string block, bool dream, bool enabled, int power)
    {
        var other = _f.Board.Hand("Rope");
        // Starts at power 7 to show when the cooldown overwrites it: 2 + 1 = 3, or 5 with the
        // dream's 2, while a cooldown of 0 leaves 7.
        var bolt = Hand("Bolt", 7);
        if (dream) _f.AddEvent("Dream");
        Use(bolt, _f.Board.Place("Wall", 0), block);

        Assert.True(bolt.IsLive);
        Assert.Equal(enabled, bolt.IsCardEnable);
        Assert.Equal(power, bolt.Power);
        // A card with a cooldown goes first; one without keeps its place.
        Assert.Equal(enabled ? new[] { other, bolt } : new[] { bolt, other }, Table.HandCards);
        Assert.Contains("Effects/UseCard", Effects);
        Assert.Empty(RecordedCommand.Ran);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a temporary card dies instead
    public void A_place_back_card_goes_under_the_deck_unless_it_is_temporary(bool temporary, bool toDeck)
    {
        var rope = _f.Board.Hand("Rope");
        rope.IsPlaceBackHand = true;
        // Both flags may be set together; being temporary wins, so the card dies and never reaches
        // the deck.
        rope.IsTemp = temporary;
        Use(rope, _f.Board.Place("Wall", 0), "Rope;pass");

        Assert.DoesNotContain(rope, Table.HandCards);
        Assert.Equal(toDeck, Table.PlaceCardBase.Contains(rope));
        Assert.Equal(toDeck, rope.IsLive);
        if (toDeck) Assert.Equal(CardStatusType.Place, rope.CardStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_used_player_slot_card_leaves_its_slot_to_the_card_beneath(bool stacked)
    {
        // Builds the slot by hand: the card is created with player status, put under the player
        // content, stored in slot 0 and then linked to the one beneath.
        var rope = Table.InstantiateCard("Rope", CardStatusType.Player);
        rope.Node.SetParent(_f.Board.Level.PlayerContent);
        Table.PlayerCards[0] = rope;
        var beneath = stacked ? Table.InstantiateCard("Rope", CardStatusType.Player) : null;
        rope.ChildCard = beneath;
        // The covered card starts in the Dark state, so finding it in Idle afterwards proves that
        // the use uncovered it.
        beneath?.SetAnim("Dark");

        Use(rope, _f.Board.Place("Wall", 0), "Rope;pass");

        Assert.False(rope.IsLive);
        // With nothing stacked, beneath is null and the slot has to end up empty.
        Assert.Same(beneath, Table.PlayerCards[0]);
        if (beneath != null) Assert.Equal("Idle", beneath.animator.GetCurrentStateName(0));
    }

    [Fact]
    public void A_character_block_has_no_visible_part()
    {
        var rope = _f.Board.Hand("Rope");
        // The title names a verb, yet a character block neither plays it nor spends the card nor
        // spawns an effect.
        Use(rope, _f.Board.Place("Wall", 0), "Player probe;pass");
        Assert.True(rope.IsLive);
        Assert.Contains(rope, Table.HandCards);
        Assert.Empty(Effects);
        Assert.Empty(RecordedCommand.Ran);
    }

    [Fact]
    public void A_use_that_asks_for_no_projectile_and_a_condition_word_run_no_story()
    {
        var money = Hand("Money", 5);
        // Dream is not on the strip, so the condition is false, but the cost is still paid (5 - 2
        // = 3). UseCard does not refuse on a condition; that is the answer IsCondition gives.
        Use(money, _f.Board.Place("Wall", 0), "Money 2 HasEvent(Dream) clear:true;pass");
        Assert.Equal(3, money.Power);
        Assert.Empty(RecordedCommand.Ran);
    }

    [Fact]
    public void A_label_command_refused_by_a_running_story_is_logged_and_the_use_waits_for_that_story()
    {
        var money = Hand("Money", 5);
        var target = _f.Board.Place("Wall", 0);
        // Occupies the story for a second, so the probe from the label cannot start. After 0.6
        // seconds the use is still pending, because it waits for this story to end.
        _f.Story.LoadScriptAndPlay(new[] { new VorakScriptLine("wait 1") }, null);
        var use = LevelCardStatusUtil.UseCard(money, target, new VorakScriptBlock("Money 2 probe;pass"), BattleManager.Main.Token);
        _f.Board.Host.StepSeconds(0.6f);
        Assert.False(use.IsCompleted);
        _f.Board.Run(use);

        // The refused command is not tried again later; the log entry naming usecard and probe is
        // its only trace.
        Assert.Empty(RecordedCommand.Ran);
        Assert.Contains(_f.Board.Errors, e => e.Contains("usecard", StringComparison.Ordinal) && e.Contains("probe", StringComparison.Ordinal));
    }

    // ----- a sale -----

    private sealed class SaleZone : Component, ISaleCardObject
    {
        /// <summary>
        /// Goes up once per sale, for the money card and the skill alike.
        /// </summary>
        public int Played;
        public void PlayAnim() => Played++;
    }

    [Fact]
    public void A_sale_pays_into_the_sale_zone_of_the_map_race_and_runs_its_command_without_a_card()
    {
        // The sale zone is found by node names: a node called after the current map race under the
        // scene top content, with a child called Sale. Changing either name here would hide the
        // zone from the sale.
        var race = _f.Board.Host.World.CreateNode(BattleManager.Main.MapRace.ToString(), _f.Board.Level.SceneTopContent);
        var zone = _f.Board.Host.World.CreateNode("Sale", race).AddComponent<SaleZone>();
        var money = Hand("Money", 5);
        _f.AddEvent("Dream");
        var bolt = Hand("Bolt", 0);

        _f.Board.Run(LevelCardStatusUtil.SaleCard(money, new VorakScriptBlock("Money 1 probe;pass"), BattleManager.Main.Token));
        _f.Board.Run(LevelCardStatusUtil.SaleCard(bolt, new VorakScriptBlock("Bolt;pass"), BattleManager.Main.Token));

        Assert.Equal(4, money.Power);
        Assert.Equal(2, bolt.Power);   // no dream bonus on a sale
        Assert.Equal(2, zone.Played);
        Assert.Contains("Effects/SaleCard", Effects);
        Assert.Equal(new[] { "probe" }, RecordedCommand.Ran);
        // The sale's command runs with no acting card, and none is left behind in the story.
        Assert.Null(_f.Story.FromCard);
    }

    [Fact]
    public void A_story_effect_starts_at_the_sale_zone_the_running_event_the_acting_card_or_the_courier()
    {
        var race = _f.Board.Host.World.CreateNode(BattleManager.Main.MapRace.ToString(), _f.Board.Level.SceneTopContent);
        var zone = _f.Board.Host.World.CreateNode("Sale", race).AddComponent<SaleZone>();
        zone.Node.Position = new System.Numerics.Vector3(11, 22, 0);
        var hero = Table.CreatePlayerCardFast("Hero", 1);
        var wall = _f.Board.Place("Wall", 0);

        // Each step below adds a stronger source while the weaker ones stay set: courier, acting
        // card, running event, sale zone. The zone exists from the start but counts only once
        // InSale is true.
        Assert.Equal(hero.Node.Position, LevelCardStatusUtil.GetActionFromPosition());
        _f.Story.SetFromCard(wall);
        Assert.Equal(wall.Node.Position, LevelCardStatusUtil.GetActionFromPosition());
        var hungry = _f.AddEvent("Hungry");
        BattleManager.Main.TempEventItem = hungry;
        Assert.Equal(hungry.Node.Position, LevelCardStatusUtil.GetActionFromPosition());
        _f.Story.InSale = true;
        Assert.Equal(zone.Node.Position, LevelCardStatusUtil.GetActionFromPosition());
    }
}
