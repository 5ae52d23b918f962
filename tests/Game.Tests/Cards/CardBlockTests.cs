/*
 * Checks how a card picks the script block for a use and what running it brings about. The blocks
 * come from the commands of the fixture's Street row, and a used key without a block of its own is
 * followed along its fallback keys. Most blocks write a distinct number into the story value
 * "ran", so a test learns which one ran by reading it after Use. Other tests cover meeting texts,
 * sending, action icons, the back light and buff triggers.
 */
using Config;
using Game.Buff;
using Manager;

namespace Game.Tests.Cards;

public sealed class CardBlockTests : IDisposable
{
    /// <summary>
    /// Text for the fixture's CardMeet file. A label joins the card's key and the used key, with
    /// _First for the first meeting; Herald_First has no used key because it belongs to sending.
    /// </summary>
    private const string Meetings = "#Street_K1_First\n@set met=1\n#Street_K1\n@set met=2\n#Herald_First\n@set greeted=1\n";
    private readonly CardFixture _f = new(cardMeet: Meetings);
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("K1", true)]
    [InlineData("K2", true)]  // K2 falls back to K1
    [InlineData("K3", true)]  // K3 → K2 → K1
    [InlineData("K0", false)] // K1's own fallback is not followed backwards
    [InlineData("Loop1", false)]
    [InlineData("Hide", false)] // hideDisable and its condition fails
    [InlineData("Show", true)]  // its condition fails but it is offered
    public void BlocksAreFoundAlongTheUsedKeysFallbacks(string key, bool offered)
    {
        var card = _f.Card("Street");
        // Street has a block for K1 but none for K2, K3 or K0. K3 therefore takes two steps to
        // reach it, whereas K0 has no fallback left. Loop1 and Loop2 name each other, and the
        // search must end with false.
        Assert.Equal(offered, card.ScriptContainsKey(key));
    }

    [Fact]
    public void AMissingBlockRaisesWithTheKeyAskedFor()
    {
        var card = _f.Card("Street");
        // The block found keeps its own label, K1, although K3 was asked for; the error below
        // names the key asked for.
        Assert.Equal("K1", card.GetScriptByKey("K3").Label);
        var e = Assert.Throws<InvalidOperationException>(() => card.GetScriptByKey("K0"));
        Assert.StartsWith("K0 不能与卡牌 (CardObject: Key: Street", e.Message);
        Assert.EndsWith(" 交互！", e.Message);
        // Asking for a condition throws when no block is found, and the circular fallback is
        // logged as an error as well.
        Assert.Throws<InvalidOperationException>(() => card.ScriptConditionEnable("Loop2"));
        Assert.Contains("卡牌fallback循环: Loop2", _f.Errors);
        // Being offered and being allowed differ: ScriptContainsKey accepts Show, yet its
        // condition is false.
        Assert.False(card.ScriptConditionEnable("Show"));
        Assert.True(card.ScriptConditionEnable("K1"));
    }

    private void Use(CardObject target, Func<CancellationToken, Task> use)
    {
        // Clearing "ran" first ensures that the number read afterwards was written by this use and
        // not by the one before.
        StoryManager.Main.SetStoryData("ran", 0);
        _f.Run(use(CancellationToken.None));
    }

    [Fact]
    public void TheBlockThatRunsIsTheOneTheUseIsCheckedFor()
    {
        var street = _f.Card("Street");
        var other = _f.Card("Street");

        // Used on itself, the very same card selects CardBase, which sets ran to 9; a second
        // Street card selects the block Street, which sets 8.
        Assert.Equal("CardBase", street.GetUseKey(street));
        Use(street, t => street.OnUseCardCommand(street, t));
        Assert.Equal(9, StoryManager.Main.GetStoryData("ran"));

        // Another card of the same key runs the block its key was checked for.
        Assert.Equal("Street", street.GetUseKey(other));
        Use(street, t => street.OnUseCardCommand(other, t));
        Assert.Equal(8, StoryManager.Main.GetStoryData("ran"));

        // Given as a plain key, the card's own key counts as a use on itself and runs CardBase.
        Use(street, t => street.OnUseCardCommand("Street", t));
        Assert.Equal(9, StoryManager.Main.GetStoryData("ran"));

        var battle = new DefaultBattleInput();
        // The battle input takes the used card first and the target second, and must choose the
        // same blocks as the direct calls.
        Use(street, _ => battle.UseCard(other, street));
        Assert.Equal(8, StoryManager.Main.GetStoryData("ran"));
        Use(street, _ => battle.UseCard(street, street));
        Assert.Equal(9, StoryManager.Main.GetStoryData("ran"));
    }

    [Fact]
    public void MeetingsPlayFirstOnceThenPlain()
    {
        var street = _f.Card("Street");
        var k1 = _f.Card("K1", CardStatusType.Hand);
        // The first use plays Street_K1_First, setting met to 1, and then the K1 block, setting
        // ran to 1. The second use finds the meeting already played and takes Street_K1, setting
        // met to 2.
        Use(street, t => street.OnUseCardCommand(k1, t));
        Assert.Equal((1, 1), (StoryManager.Main.GetStoryData("met"), StoryManager.Main.GetStoryData("ran")));
        Use(street, t => street.OnUseCardCommand(k1, t));
        Assert.Equal(2, StoryManager.Main.GetStoryData("met"));
    }

    [Fact]
    public void OneDiceCheckForTheFirstDiceLineAndPlayerLinesEndWithOnlyEndAfter()
    {
        var street = _f.Card("Street");
        Use(street, t => street.OnUseCardCommand("Dicey", t));
        // Dicey has two dice lines, 3 and 5, but just the first is checked; the script still goes
        // on to set ran to 3.
        Assert.Equal(new[] { 3 }, _f.Battle.Dice);
        Assert.Equal(1, StoryManager.Main.GetStoryData("Dice"));
        Assert.Equal(3, StoryManager.Main.GetStoryData("ran"));

        Use(street, t => street.OnUseCardCommand("Player", t));
        // The block has the single line "set ran=4"; the marker onlyendAfter is added behind it
        // before the lines are handed to the job hooks.
        Assert.Equal(new[] { "set", "onlyendAfter" }, _f.Jobs.AfterUse[^1]);
    }

    [Fact]
    public void SendAndEndLines()
    {
        var road = _f.Card("Road");
        Assert.False(road.HasSendCommand);
        // Road has no onSend and its onEnd is merely "pass", so neither call may report a sent
        // card.
        road.OnSendCommand();
        road.AddEndCommand(false);
        Assert.Empty(_f.Jobs.Sent);

        var herald = _f.Card("Herald");
        Assert.True(herald.HasSendCommand);
        herald.OnSendCommand();
        // The meeting line is placed between the opening scale and the card's own onSend line.
        Assert.Contains(_f.Messages, m => m.Message.Contains("scale \nset greeted=1\nset sent=1"));
        Assert.Equal(new[] { herald }, _f.Jobs.Sent);
        // After the card's pulse and its pause.
        _f.Host.StepSeconds(0.5f);
        Assert.Equal((1, 1), (StoryManager.Main.GetStoryData("greeted"), StoryManager.Main.GetStoryData("sent")));

        herald.OnSendCommand();
        // On the second send the meeting is gone, so "set sent=1" directly follows the scale. The
        // first message cannot match this, as greeted stood in between.
        Assert.Contains(_f.Messages, m => m.Message.EndsWith("scale \nset sent=1"));
    }

    [Theory]
    [InlineData("Many", 3, -20f, 2f)]   // stops after "unknown"
    [InlineData("Lots", 4, -15f, -2.5f)]
    [InlineData("Hide", 0, -20f, 2f)]   // "pass" is never shown on a card
    public void ActionIcons(string key, int shown, float y, float spacing)
    {
        var card = _f.Card("Street");
        card.ShowCommandIcons(card.GetScriptByKey(key));
        // Unused icons may remain as children, so visible ones are counted by alpha. Many shows
        // money, score and unknown, but not the exp after it.
        var visible = card.commandContent.Children.Count(c => c.GetComponent<Engine.UI.CanvasGroup>()!.Alpha == 1);
        Assert.Equal(shown, visible);
        Assert.Equal((y, spacing), (card.commandContent.LocalPosition.Y, card.commandLayoutGroup.Spacing));
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(1, card.commandBottomCg.Alpha);

        card.HideCommandIcons(true);
        Assert.Equal((0f, 0f), (card.commandBottomCg.Alpha, card.commandTopCg.Alpha));
        card.ShowCommandIcons(card.GetScriptByKey("Many"));
        // Icon objects are kept and reused: after Lots the four remain though Many needs three,
        // and after Hide, which showed none, three exist.
        Assert.Equal(Math.Max(shown, 3), card.commandContent.ChildCount);
    }

    [Fact]
    public void BackLightIsWarmForALastingUseAndCoolForAnEnd()
    {
        var card = _f.Card("Street");
        // The last argument selects the colour: true gives the warm light, false the cool one.
        // Alpha is set at once, while the colour is read after 0.3 s.
        card.SetCanSelected(true, card.GetScriptByKey("K1"), true);
        Assert.Equal(1, card.backLightCg.Alpha);
        _f.Host.StepSeconds(0.3f);
        Assert.Equal((1f, 0.8f, 0.4f), Rgb(card.backLightImage.Color));
        card.SetCanSelected(true, card.GetScriptByKey("Many"), false);
        _f.Host.StepSeconds(0.3f);
        Assert.Equal((0.55f, 1f, 0.95f), Rgb(card.backLightImage.Color));
        card.SetCardEnable(false, true);
        // On a disabled card the light stays off even when it is marked selectable.
        card.SetCanSelected(true, null, true);
        Assert.Equal(0, card.backLightCg.Alpha);
    }

    private static (float, float, float) Rgb(Engine.Color c) =>
        (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3));

    [Fact]
    public void BuffDispatchSkipsFaceDownTurnsAndRejectsUnknownTriggers()
    {
        var bare = _f.Card("Road");
        // Road has no buffs, so even the undefined trigger 42 completes; trigger 9 on Money, which
        // has one, is rejected.
        _f.Run(bare.EvaluateBuff((BuffTriggerType)42, null, CancellationToken.None));

        var money = _f.Card("Money", CardStatusType.Hand);
        money.InGoto = true;
        _f.Run(money.EvaluateBuff(BuffTriggerType.StartTurn, null, CancellationToken.None));
        _f.Run(money.EvaluateBuff(BuffTriggerType.Injury, (2, true), CancellationToken.None));
        var failed = money.EvaluateBuff((BuffTriggerType)9, null, CancellationToken.None);
        // The error is stored in the returned task, not thrown by the call, so it is read from the
        // task's AggregateException.
        var e = Assert.IsType<ArgumentOutOfRangeException>(failed.Exception!.InnerException);
        Assert.Equal("buffTriggerType", e.ParamName);
    }
}
