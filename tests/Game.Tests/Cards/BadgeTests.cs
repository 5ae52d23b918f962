/*
 * Checks what a card's small displays show: number badges, floating numbers and the icons of
 * script actions. The badge tests reuse the badges of a real Street card and read both its
 * animator state and its text, since a badge picks its animation by comparing the new value with
 * what it showed before. The floating number and the action icon are instantiated from their
 * templates on the fixture's world instead.
 */
using Battle.Card;
using Config;
using Engine.Templates;
using Story;

namespace Game.Tests.Cards;

/// <summary>Number badges, floating numbers and action icons of a card.</summary>
public sealed class BadgeTests : IDisposable
{
    private readonly CardFixture _f = new();
    public void Dispose() => _f.Dispose();

    private string State(CardText badge) => badge.anim.GetCurrentStateName(0)!;

    [Fact]
    public void A_number_badge_shows_hides_and_changes_in_the_right_states()
    {
        var badge = _f.Card("Street").powerCardText;
        badge.Clear();

        // Zero is below one, so the badge stays hidden. The 3 that follows finds it hidden and
        // merely shows it, while 5 finds 3 on display and plays Change.
        badge.SetValueAndEnable(0, CardTextShowType.HideWhenLessOne, CardTextColor.Normal, CardTextAnim.Change);
        Assert.Equal(("DefaultHide", false), (State(badge), badge.IsShown));
        badge.SetValueAndEnable(3, CardTextShowType.HideWhenLessOne, CardTextColor.Normal, CardTextAnim.Change);
        Assert.Equal(("Default", true), (State(badge), badge.IsShown)); // shown, not changed
        badge.SetValueAndEnable(5, CardTextShowType.HideWhenLessOne, CardTextColor.Over, CardTextAnim.Change);
        Assert.Equal("Change", State(badge));
        Assert.Equal("<color=#15f807>5</color>", badge.text!.Content);

        // After a clear the same value is shown again without an animation.
        badge.Clear();
        badge.SetValueAndEnable(5, CardTextShowType.HideWhenLessOne, CardTextColor.Normal, CardTextAnim.Change);
        Assert.Equal("Default", State(badge));
    }

    [Theory]
    [InlineData(120, -5f)]
    [InlineData(99, 0f)]
    public void Three_digits_close_up(int value, float spacing)
    {
        var badge = _f.Card("Street").powerCardText;
        // 120 has three digits and is set at spacing -5; 99, the largest two-digit number, keeps
        // 0.
        badge.SetValueAndEnable(value, CardTextShowType.Normal, CardTextColor.Normal, CardTextAnim.None);
        Assert.Equal(spacing, badge.text!.CharacterSpacing);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void A_stack_count_of_exactly_one_is_hidden(int value, bool shown)
    {
        var badge = _f.Card("Street").bagCardText;
        badge.Clear();
        // Here 0 stays visible, unlike under HideWhenLessOne: the rule drops just the value 1.
        badge.SetValueAndEnable(value, CardTextShowType.HideWhenEqualOne, CardTextColor.Normal, CardTextAnim.None);
        Assert.Equal(shown, badge.IsShown);
    }

    [Theory]
    [InlineData(2, 2, "+2")]
    [InlineData(0, -3, "-3")]
    [InlineData(0, 0, "0")]
    public void A_floating_number_keeps_the_sign_of_what_happened(int sprite, int value, string shown)
    {
        var jump = TemplateRegistry.Get("Effects/JumpText")!.Instantiate(_f.Host.World).GetComponent<JumpText>()!;
        // The sign is written for gains too, so 2 reads "+2", but a zero change gets no sign.
        jump.SetSpriteAndValue(sprite, value);
        Assert.Equal(shown, jump.tmpText.Content);
    }

    [Theory]
    [InlineData(3, "<color=#ff2020> -5 </color>")]
    [InlineData(5, " -5 ")]
    public void A_cost_the_player_cannot_pay_turns_red(int money, string shown)
    {
        var coins = _f.Card("Money", CardStatusType.Hand);
        coins.Power = money;
        // The icon weighs the cost against the money in hand, so the pile must be in HandCards
        // before Initialized. With 3 coins a cost of 5 is red; with exactly 5 it is payable and
        // stays plain.
        _f.Table.HandCards.Add(coins);
        var icon = TemplateRegistry.Get("Command")!.Instantiate(_f.Host.World).GetComponent<CommandObject>()!;
        icon.Initialized(new VorakScriptLine("costmoney 5"));
        Assert.Equal(shown, icon.levelText.Content);
        Assert.Equal("costmoney", icon.Key);
    }
}
