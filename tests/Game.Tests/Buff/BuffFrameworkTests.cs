/*
 * Checks how buffs are made from their keys and how triggers reach them, first on one card and
 * then across the board. Most tests build cards with the Card helper, which swaps each badge's
 * logic for a Recorder. The recorders append to the shared _calls list, so comparing that list
 * shows who was asked, in what order and with which values. Work that may take several frames goes
 * through the fixture's Run, which steps the host until the task is done.
 */
using Config;
using Game.Buff;
using Game.Tests.CardPlay;

namespace Game.Tests.Buff;

public sealed class BuffFrameworkTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Writes every call into a shared list as "name:trigger"; can act on its card mid-evaluation.</summary>
    private sealed class Recorder : CardBuffBase
    {
        public required string Label;
        public required List<string> Calls;
        /// <summary>
        /// Runs before the call is noted, and only for StartTurn and EndTurn, so a test can change
        /// the card while its badges are still being evaluated.
        /// </summary>
        public Action<CardObject>? OnTurn;
        /// <summary>
        /// Passes the damage through unchanged unless a test replaces it.
        /// </summary>
        public Func<int, bool, int> Adjust = (d, _) => d;
        public bool Fail;

        /// <summary>
        /// The call is written down before the failure is thrown, so a failing buff still shows in
        /// the list. The exception leaves this method directly and not inside a returned task.
        /// </summary>
        private Task Note(string trigger)
        {
            Calls.Add(Label + ":" + trigger);
            if (Fail) throw new InvalidOperationException("buff " + Label + " failed");
            return Task.CompletedTask;
        }

        public override Task OnStartTurn(CancellationToken t) { OnTurn?.Invoke(buffObject.Card!); return Note("StartTurn"); }
        public override Task OnEndTurn(CancellationToken t) { OnTurn?.Invoke(buffObject.Card!); return Note("EndTurn"); }
        public override Task OnUseCard(CancellationToken t) => Note("UseCard");
        public override Task OnGoto(CancellationToken t) => Note("Goto");
        public override Task OnBeforeDeath(bool safe, CancellationToken t) => Note("BeforeDeath " + safe);
        public override Task OnInjury(int damage, bool safe, CancellationToken t) => Note($"Injury {damage} {safe}");
        /// <summary>
        /// The trigger has no task to return, so the completed one is dropped. A failure would
        /// still surface, since Note throws directly.
        /// </summary>
        public override void OnDied() => Note("Died");
        public override void OnHandToPlayer() => Note("HandToPlayer");
        public override int GetTakeDamageValue(int damage, bool safe) => Adjust(damage, safe);
    }

    /// <summary>
    /// One list for all recorders of a test, so the order between different cards can be compared
    /// too.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>A place card carrying marker badges whose logic is replaced by recorders, in badge order.</summary>
    private (CardObject Card, Recorder[] Buffs) Card(int slot, params string[] labels)
    {
        var card = _f.Place("Rope", slot);
        var buffs = labels.Select(label =>
        {
            // The badge has to exist before its logic can be swapped, and it is found by key, so
            // the labels of one card must differ. The closing ToArray matters: Select is lazy, and
            // without it the badges would be added late, and again on each enumeration.
            card.AddCardBuff("ASP" + label);
            var r = new Recorder { Label = label, Calls = _calls };
            BoardFixture.SetBuffLogic(card, "ASP" + label, r);
            return r;
        }).ToArray();
        return (card, buffs);
    }

    [Theory]
    [InlineData("Super", typeof(SuperBuff))]
    [InlineData("PlayerLuck", typeof(PlayerLuckBuff))]
    [InlineData("ASPWanderer", typeof(ASPBuff))]
    [InlineData("Sleepy", null)]      // an event buff's key makes no card buff
    [InlineData("super", null)]       // keys are case-sensitive
    [InlineData("Nothing", null)]
    public void A_card_buff_is_made_from_its_key_or_logged(string key, Type? expected)
    {
        var card = _f.Place("Rope", 0);
        card.AddCardBuff(key);

        // The badge is there even when its key makes no buff; only its Buff is null.
        var badge = card.BuffObjects.Single(b => b.Key == key);
        Assert.Equal(expected, badge.Buff?.GetType());
        if (expected != null) Assert.Same(badge, badge.Buff!.BuffObject);
        var error = "不存在类型 Battle.Card.Buff." + key + "Buff！";
        // Works both ways: the error must be logged when no buff was made, and must be absent when
        // one was.
        Assert.Equal(expected == null, _f.Errors.Contains(error));
        // The generic marker wears the badge back "BuffBack".
        if (expected == typeof(ASPBuff)) Assert.Same(global::Manager.ModuleAssetManager.Main.LoadIcon("BuffBack", "Icon"), badge.backImage.Sprite);
    }

    [Theory]
    [InlineData("Sleepy", typeof(SleepyBuff))]
    [InlineData("ASPCalm", typeof(ASPEventBuff))]
    [InlineData("Super", null)]       // a card buff's key makes no event buff
    [InlineData("Nothing", null)]
    public void An_event_buff_is_made_from_its_key_or_logged(string key, Type? expected)
    {
        var buff = BuffRegistry.CreateEventBuff(key);

        Assert.Equal(expected, buff?.GetType());
        if (buff != null) Assert.Empty(buff.CrunchKeys);
        // Event buffs log the same text as card buffs, with the same type prefix.
        Assert.Equal(expected == null, _f.Errors.Contains("不存在类型 Battle.Card.Buff." + key + "Buff！"));
    }

    [Fact]
    public void Badges_answer_in_badge_order_over_the_list_as_it_was_when_the_trigger_came()
    {
        var (card, buffs) = Card(0, "A", "B", "C");
        // A takes C off and puts D on: C still answers this trigger, D does not.
        buffs[0].OnTurn = c =>
        {
            if (!c.HasCardBuff("ASPC")) return;
            c.RemoveBuff("ASPC");
            c.AddCardBuff("ASPD");
        };

        _f.Run(card.EvaluateBuff(BuffTriggerType.EndTurn, null, default));

        // C answers although A had already removed it, because the evaluation walks the list as it
        // stood at the start. D was added during the walk and has to wait for the next trigger.
        Assert.Equal(new[] { "A:EndTurn", "B:EndTurn", "C:EndTurn" }, _calls);
        Assert.Equal(new[] { "ASPA", "ASPB", "ASPD" }, card.BuffObjects.Select(b => b.Key));
    }

    [Fact]
    public void A_face_down_card_takes_no_turn_triggers_and_the_check_is_made_before_each_badge()
    {
        var (card, buffs) = Card(0, "A", "B");
        // InGoto silences only the turn triggers; UseCard still reaches both badges.
        card.InGoto = true;
        _f.Run(card.EvaluateBuff(BuffTriggerType.StartTurn, null, default));
        _f.Run(card.EvaluateBuff(BuffTriggerType.EndTurn, null, default));
        _f.Run(card.EvaluateBuff(BuffTriggerType.UseCard, null, default));
        Assert.Equal(new[] { "A:UseCard", "B:UseCard" }, _calls);

        // A turns its card face down: B is passed over in the same evaluation.
        _calls.Clear();
        card.InGoto = false;
        // A's recorder turns the card before B's turn comes, so the check made ahead of B already
        // finds it face down.
        buffs[0].OnTurn = c => c.InGoto = true;
        _f.Run(card.EvaluateBuff(BuffTriggerType.StartTurn, null, default));
        Assert.Equal(new[] { "A:StartTurn" }, _calls);
    }

    [Fact]
    public void Each_trigger_calls_its_operation_and_a_value_of_the_wrong_form_skips_it()
    {
        var (card, _) = Card(0, "A");
        // A null Call means that no recorder may be reached. BeforeDeath needs a bool and Injury
        // an (int, bool) pair, so the bare 1 and 3 are passed over without an error.
        var cases = new (BuffTriggerType Trigger, object? Value, string? Call)[]
        {
            (BuffTriggerType.Goto, null, "A:Goto"),
            (BuffTriggerType.Drop, null, null),
            (BuffTriggerType.BeforeDeath, true, "A:BeforeDeath True"),
            (BuffTriggerType.BeforeDeath, 1, null),
            (BuffTriggerType.Injury, (3, false), "A:Injury 3 False"),
            (BuffTriggerType.Injury, 3, null),
            (BuffTriggerType.Died, null, "A:Died"),
            (BuffTriggerType.HandToPlayer, null, "A:HandToPlayer"),
        };
        foreach (var (trigger, value, call) in cases)
        {
            _calls.Clear();
            _f.Run(card.EvaluateBuff(trigger, value, default));
            Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, _calls);
        }

        // 9 is cast to a trigger outside the handled ones, which throws instead of being skipped.
        // GetResult rethrows the exception itself, not wrapped in an AggregateException.
        var wrong = Assert.Throws<ArgumentOutOfRangeException>(() => card.EvaluateBuff((BuffTriggerType)9, null, default).GetAwaiter().GetResult());
        Assert.Equal("buffTriggerType", wrong.ParamName);
    }

    [Fact]
    public void A_failing_buff_stops_the_card_and_its_failure_reaches_the_raiser()
    {
        var (card, buffs) = Card(0, "A", "B", "C");
        buffs[1].Fail = true;

        // Not passed to Run, which would rethrow the failure before the task could be inspected.
        // The recorders never wait, so the task has already ended here.
        var run = card.EvaluateBuff(BuffTriggerType.UseCard, null, default);

        Assert.True(run.IsFaulted);
        // Task.Exception is an AggregateException, so the buff's own failure is one level down.
        Assert.Equal("buff B failed", run.Exception!.InnerException!.Message);
        // C is missing: the failure of B ends the walk.
        Assert.Equal(new[] { "A:UseCard", "B:UseCard" }, _calls);
    }

    [Theory]
    [InlineData(new[] { "Fragile", "Struggle" }, 3)] // 5 → 6 → 3
    [InlineData(new[] { "Struggle", "Fragile" }, 4)] // 5 → 3 → 4
    public void Damage_adjusters_chain_in_badge_order(string[] order, int taken)
    {
        var (card, buffs) = Card(0, order);
        // Fragile adds 1 to an unsafe hit and Struggle halves, rounding up. In integers, 5 becomes
        // 6 and then (6 + 1) / 2 = 3, while the other way round 5 becomes (5 + 1) / 2 = 3 and then
        // 4.
        for (var i = 0; i < order.Length; i++)
            buffs[i].Adjust = order[i] == "Fragile" ? (d, safe) => safe ? d : d + 1 : (d, _) => (d + 1) / 2;
        card.Power = 10;

        _f.Run(card.TakeDamage(5, false));

        Assert.Equal(10 - taken, card.Power);
        // Both badges are told the final damage, not the value that they themselves returned.
        Assert.Equal(order.Select(o => $"{o}:Injury {taken} False"), _calls);
    }

    [Fact]
    public void A_hit_adjusted_to_nothing_raises_no_injury()
    {
        var (card, buffs) = Card(0, "Indifference");
        // A safe hit is cut to 0, so the power stays at 4 and OnInjury is not called.
        buffs[0].Adjust = (d, safe) => safe ? 0 : d;
        card.Power = 4;

        _f.Run(card.TakeDamage(3, true));

        Assert.Equal(4, card.Power);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Board_triggers_reach_the_cards_in_their_order()
    {
        // Slot 3 is filled before slot 1, so the expected order can only come from the slots and
        // not from the order of creation.
        var (place3, _) = Card(3, "P3");
        var (place1, _) = Card(1, "P1");
        var task = _f.Table.InstantiateCard("Rope", CardStatusType.Place);
        var older = _f.Table.InstantiateCard("Rope", CardStatusType.Place);
        // Both cards go into TaskCards, but only the one added last is expected in the walks
        // below.
        _f.Table.TaskCards.Add(older);
        _f.Table.TaskCards.Add(task);
        var centre = _f.Table.InstantiateCard("Rope", CardStatusType.Player);
        var side = _f.Table.InstantiateCard("Rope", CardStatusType.Player);
        _f.Table.PlayerCards[1] = centre;
        _f.Table.PlayerCards[2] = side;

        // A turn asks the task card, then the places, then the player cards. Using a card asks the
        // places first, then the task card, and leaves the player cards out.
        Assert.Equal(new[] { task, place1, place3, centre, side }, BoardBuffs.TurnCards(_f.Table));
        Assert.Equal(new[] { place1, place3, task }, BoardBuffs.UseCardCards(_f.Table));

        _f.Run(BoardBuffs.EvaluateTurn(_f.Table, BuffTriggerType.EndTurn, default));
        _f.Run(BoardBuffs.EvaluateUseCard(_f.Table, default));
        // Only the two place cards carry recorders, so the other cards leave no trace here.
        Assert.Equal(new[] { "P1:EndTurn", "P3:EndTurn", "P1:UseCard", "P3:UseCard" }, _calls);
        // EvaluateTurn refuses UseCard, which has its own method with a different order of cards.
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardBuffs.EvaluateTurn(_f.Table, BuffTriggerType.UseCard, default).GetAwaiter().GetResult());
    }

    [Fact]
    public void A_card_a_turn_buff_deals_into_a_later_place_slot_is_asked_in_the_same_turn()
    {
        var (_, buffs) = Card(2, "P2");
        var dealt = false;
        buffs[0].OnTurn = c =>
        {
            // Keeps the deal to a single time, should this buff be asked again.
            if (dealt) return;
            dealt = true;
            // Slot 4 is still ahead of the walk, so P4 answers this turn. Slot 0 is already behind
            // it, so P0 is not asked.
            Card(4, "P4");
            Card(0, "P0");
        };

        _f.Run(BoardBuffs.EvaluateTurn(_f.Table, BuffTriggerType.StartTurn, default));

        Assert.Equal(new[] { "P2:StartTurn", "P4:StartTurn" }, _calls);
    }
}
