/*
 * Checks the printer panel through the story that drives it: the dialogue box, the bottom printer,
 * card and centre bubbles, and how clicks finish, hide or continue them. A test plays script lines
 * in a PrinterFixture, steps frames until the story waits or ends, and reads positions, alpha,
 * labels and the history. Some tests call the panel's methods directly to look at the tasks they
 * return. Frame steps after a click or a hide give the fades time to finish before alpha is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Story;
using Story.Command;

namespace Game.Tests.Printer;

/// <summary>The printer panel as the story uses it: show and hide, clicks, bubbles, the dialogue box and the bottom printer.</summary>
public class PrinterPanelTests
{
    [Fact]
    public void ShownWhileAStoryRunsThenOnlyItsButtonsTakeClicks()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play("showUI", "print 油箱是满的。 char:Player");
        f.UntilWaitOrIdle();
        Assert.True(p.IsShow);
        // While the story runs, a full-panel click area is the topmost target, so a click anywhere
        // clear of buttons continues it.
        Assert.Equal("ClickArea", f.HitAt(PrinterFixture.ClickPoint)!.Name);

        f.Click();
        f.Until(() => !f.Story.IsRun);

        Assert.False(p.IsShow);
        Assert.False(p.contentCg.BlocksRaycasts);
        Assert.True(p.IsPrinterShow, "the box stays up until hidePrinter");
        // The box is still visible, but nothing under the panel may catch a pointer here, or the
        // table beneath could not be played.
        Assert.DoesNotContain(f.World.Input.RaycastAll(PrinterFixture.ClickPoint), n => n.IsChildOf(p.Node));
        f.Host.Step(20);
        // The hit node lies two levels below the menu button, hence the two Parent steps.
        Assert.Same(p.menuBtn.Node, f.HitAt(f.Host.ScreenPointOf(p.menuBtn.Node))!.Parent!.Parent);
    }

    [Fact]
    public void ARightClickPutsTheBoxAwayAndTheNextClickBringsItBackWithoutContinuing()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play("print 甲 char:Player", "print 乙 char:Player");
        f.UntilWaitOrIdle();
        f.Host.Step(20);

        // Button 1 is the right button: it hides the box and leaves the story waiting.
        f.Click(1);
        f.Host.Step(20);
        Assert.True(f.Story.IsWait);
        Assert.Equal(0f, f.BoxAlpha);

        // This click is spent on restoring the box; only the one after it moves on to the second
        // line.
        f.Click();
        f.Host.Step(20);
        Assert.True(f.Story.IsWait);
        Assert.Equal(1f, f.BoxAlpha);
        Assert.Equal("甲", p.printerStoryItem.textLabel.Content);

        f.Click();
        f.UntilWaitOrIdle();
        Assert.Equal("乙", p.printerStoryItem.textLabel.Content);
    }

    [Fact]
    public void AClickDuringTypingFinishesItAndTheNextOneContinues()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        // Slows typing so that the line is still unfinished after ten frames.
        f.Data.textWait = 0.5f;
        f.Play("print 信使在车库里等天亮。 char:Player", "print 乙 char:Player");
        f.Host.Step(10);
        Assert.True(p.IsPrinterWriting);

        f.Click();
        Assert.False(p.IsPrinterWriting);
        // int.MaxValue means no limit on visible characters, so the whole text shows at once.
        Assert.Equal(int.MaxValue, p.printerStoryItem.textLabel.MaxVisibleCharacters);
        f.UntilWaitOrIdle();
        Assert.Equal("信使在车库里等天亮。", p.printerStoryItem.textLabel.Content);

        f.Click();
        f.Host.Step(3);
        Assert.Equal("乙", p.printerStoryItem.textLabel.Content);
    }

    /// <summary>
    /// Worked rows: 10 + 140 = 150 fits, 300 + 140 = 440 is cut to 190, and -100 goes left to -240,
    /// cut to -190. In a place slot, y is 120 - 140 = -20. With offset 30,-50 the cut 190 becomes
    /// 220 and 140 becomes 90; a lone 30 is ignored.
    /// </summary>
    [Theory]
    // card at (x, y) on the board canvas → bubble at x ± textOffsetX clamped to ±minH, y + textOffsetY;
    // a card in a place slot gets the bubble below it; an offset is added after the clamp.
    [InlineData(10, -350, false, "", 150, -210, false, false)]
    [InlineData(300, -350, false, "", 190, -210, false, false)]
    [InlineData(-100, -350, false, "", -190, -210, true, false)]
    [InlineData(100, 120, true, "", 190, -20, false, true)]
    [InlineData(-300, 120, true, "", -190, -20, true, true)]
    [InlineData(50, 0, false, "offset:30,-50", 220, 90, false, false)]
    [InlineData(50, 0, false, "offset:30", 190, 140, false, false)]
    public void ACardBubbleIsPlacedBesideItsCard(float x, float y, bool placeSlot, string offset,
        float bx, float by, bool mirrorH, bool mirrorV)
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        (f.Data.textOffsetX, f.Data.textOffsetY, f.Data.minH) = (140, 140, 190f); // the table's values may change
        // The card must be on the table before the line plays, because char:RMeili is looked up
        // there.
        f.AddCard("RMeili", new Vector2(x, y), placeSlot);

        f.Play("bubble 你好 char:RMeili " + offset);
        f.UntilWaitOrIdle();

        Assert.True(p.IsBubbleShow);
        Assert.Equal(bx, p.bubbleContent.AnchoredPosition.X, 3);
        Assert.Equal(by, p.bubbleContent.AnchoredPosition.Y, 3);
        var scale = new Vector3(mirrorH ? -1 : 1, mirrorV ? -1 : 1, 1);
        Assert.Equal(scale, p.bubbleContent.LocalScale);
        Assert.Equal(scale, p.bubbleLabel.Node.LocalScale);
        // The label carries the same signs as the content, but the corner takes just the vertical
        // one. A card at (-300, 120) gives (-1, -1, 1) for both and (1, -1, 1) for the corner.
        Assert.Equal(new Vector3(1, mirrorV ? -1 : 1, 1), p.bubbleCorner.LocalScale);
        Assert.Equal("梅莉:你好", f.History()[^1]);
    }

    [Fact]
    public void ThisSpeaksFromTheStorysCardWithoutATable()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        (f.Data.textOffsetX, f.Data.textOffsetY, f.Data.minH) = (140, 140, 190f);
        var card = f.AddCard("Player", new Vector2(-400, -300));
        // Swaps in a battle input without a card table. "this" still works, since the card was
        // handed to Play, and lands at -540 cut to -190, with y -300 + 140 = -160.
        Game.CardPlayHooks.Battle = new Game.DefaultBattleInput();
        f.Play(card, "bubble 出发 char:this");
        f.UntilWaitOrIdle();
        Assert.True(p.IsBubbleShow);
        Assert.Same(card, p.TempCardObject);
        Assert.Equal(new Vector2(-190, -160), p.bubbleContent.AnchoredPosition);

        f.Click();
        f.Until(() => !f.Story.IsRun);
        f.Play("bubble 出发 char:Player");
        // No click is needed: a line that names a card by key fails without a table, logs an error
        // and does not wait.
        f.Until(() => !f.Story.IsRun);
        Assert.Contains(f.Errors, e => e.StartsWith("RunCommand Error") && e.Contains("board screen has not been loaded"));
    }

    [Theory]
    [InlineData("bubble 你好", 0, 0, false)]
    [InlineData("bubble 你好 head:Guide offset:100,-50", 100, -50, true)]
    public void ACentreBubbleMakesRoomForItsHead(string line, float x, float y, bool head)
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play(line);
        f.UntilWaitOrIdle();

        Assert.True(p.IsBubbleShow);
        Assert.Equal(new Vector2(x, y), p.bubble2Content.AnchoredPosition);
        // A head adds 170 to the width, 472 + 170 = 642, and the same 170 as left padding, so the
        // text keeps its room.
        Assert.Equal(head ? 642 : 472, p.bubble2Rect.SizeDelta.X);
        Assert.Equal(head ? 170 : 0, p.bubble2ScaleGroup.Padding.Left);
        Assert.Equal(head, p.bubble2Image.Node.ActiveSelf);
        Assert.Equal(head, p.bubble2TextLayoutElement.Enabled);
        // The logged lookup of Guide in Teach serves as proof that a head image was requested, and
        // without head: there must be none.
        Assert.Equal(head, f.Errors.Any(e => e.Contains("name=Teach, key=Guide")));
        Assert.Equal("你好", p.bubble2Label.Content);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("1", null)]
    [InlineData("1,2,3", null)]
    [InlineData("100,-50", "100,-50")]
    [InlineData("0.5,2", "0.5,2")]
    public void OnlyAnOffsetOfTwoNumbersCounts(string offset, string? expected)
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        var parsed = BubbleCommand.ParseOffset(offset);
        // Formatted invariantly so that 0.5 keeps its point under any culture. Anything but two
        // parts gives null, which means no offset.
        Assert.Equal(expected, parsed is { } v ? FormattableString.Invariant($"{v.X},{v.Y}") : null);
    }

    [Fact]
    public void AnOffsetOfTwoWordsFailsTheLineWhichThenWaitsForNothing()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        Assert.Throws<FormatException>(() => BubbleCommand.ParseOffset("a,b"));
        // Inside a story the exception becomes a logged error, and the next bubble plays without a
        // click.
        f.Play("bubble 你好 offset:a,b", "bubble 再见");
        f.UntilWaitOrIdle();
        Assert.Contains(f.Errors, e => e.StartsWith("RunCommand Error"));
        Assert.Equal("再见", p.bubble2Label.Content);
    }

    [Fact]
    public void ABubbleWhileOneIsUpIsDroppedAndTheStoryShowsThemOneAfterTheOther()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        var first = p.WriteCenterBubble("", "一", Vector3.Zero, CancellationToken.None);
        // Not queued: with a bubble up, the call returns a completed task and writes nothing to
        // the history.
        var second = p.WriteBubble("二", Vector3.Zero, false, false, null, CancellationToken.None);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(new[] { "一" }, f.History());
        f.Until(() => first.IsCompleted);
        // Ending a bubble that is shown takes frames, so the task is still open here; the steps
        // after it let the hide finish.
        Assert.True(p.EndBubble("", CancellationToken.None) is { IsCompleted: false });
        f.Host.Step(20);

        // [skipInput] lets the first line go on without a click. The story ends each bubble before
        // it shows the next, so neither is dropped.
        f.Play("bubble 甲[skipInput]", "bubble 乙");
        f.UntilWaitOrIdle();
        Assert.Equal(new[] { "一", "甲", "乙" }, f.History());
        Assert.Equal("乙", p.bubble2Label.Content);
    }

    /// <summary>
    /// With nothing shown, the End methods must return completed tasks, so a caller loses no frame
    /// on them.
    /// </summary>
    [Fact]
    public void EndingWhatIsNotShownReturnsAtOnce()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        Assert.True(p.EndBubble("", CancellationToken.None).IsCompletedSuccessfully);
        Assert.True(p.EndPrinter(CancellationToken.None).IsCompletedSuccessfully);
        Assert.True(p.EndText(CancellationToken.None).IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("", "Player")]
    [InlineData("a", "Player")]
    [InlineData("b", "Player_b")]
    public void TheBoxShowsTheSpeakersNameAndHeadWithItsMood(string mood, string head)
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play("print 出发 char:Player" + (mood == "" ? "" : " mood:" + mood));
        f.UntilWaitOrIdle();
        Assert.Equal("信使", p.printerCharacterLabel.Content);
        Assert.True(p.printerCharacterLabel.Node.Parent!.ActiveSelf);
        // Mood "a" uses the plain head, as no mood does, and "b" adds a suffix. The closing
        // bracket keeps "Player" from also matching "Player_b".
        Assert.Contains(f.Errors, e => e.Contains("name=Head, key=" + head + ")"));
        Assert.Equal("信使:出发", f.History()[^1]);
    }

    [Fact]
    public void TheBottomPrinterAndTheBoxEachKeepTheirOwnShownState()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        // The waits between the hide lines leave frames in which one printer is hidden and the
        // other still shown.
        f.Play("print 甲[skipInput] char:Player", "bottomPrint 乙[skipInput]", "wait 0.5", "hideBottomPrinter", "wait 0.5", "hidePrinter", "wait 0.5");
        f.Until(() => p.IsBottomPrinterShow);
        Assert.True(p.IsPrinterShow);
        Assert.Equal(1f, p.bottomPrinterCg.Alpha);
        Assert.True(p.bottomPrinterCg.BlocksRaycasts);

        f.Until(() => !p.IsBottomPrinterShow);
        Assert.True(p.IsPrinterShow, "hiding the bottom printer leaves the box");
        Assert.Equal(0f, p.bottomPrinterCg.Alpha);

        f.Until(() => !p.IsPrinterShow);
        // IsPrinterShow can turn false before the box has faded, so alpha is read after some more
        // frames.
        f.Host.Step(20);
        Assert.Equal(0f, f.BoxAlpha);
        Assert.Equal(new[] { "信使:甲", "乙" }, f.History());
    }

    [Fact]
    public void ALineAfterARightClickDuringTypingBringsTheBoxBack()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Data.textWait = 0.2f;
        // [skipInput] moves the story on while the box is put away, so the second line itself must
        // bring it back, with no left click.
        f.Play("print 信使在车库里等天亮。[skipInput] char:Player", "print 乙 char:Player");
        f.Host.Step(10);
        f.Click(1);
        f.Host.Step(20);
        Assert.Equal(0f, f.BoxAlpha);
        f.UntilWaitOrIdle();
        f.Host.Step(20);
        Assert.Equal("乙", p.printerStoryItem.textLabel.Content);
        Assert.Equal(1f, f.BoxAlpha);
    }

    [Theory]
    [InlineData("print 信使在车库里等天亮，城市又一次开始做梦。 char:Player")]
    [InlineData("bottomPrint 信使在车库里等天亮，城市又一次开始做梦。")]
    [InlineData("text 信使在车库里等天亮，城市又一次开始做梦。 char:Player")]
    public void StoppingTheStoryDuringTypingClearsTheTypingFlags(string line)
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play(line);
        f.Host.Step(10);
        // The lines type through different printers, so either flag may be the one set.
        Assert.True(p.IsPrinterWriting || p.IsTextWriting);

        f.Story.Stop();
        // Gives the stopped typing tasks a few frames to end and reset their flags.
        f.Host.Step(3);

        Assert.False(p.IsPrinterWriting);
        Assert.False(p.IsTextWriting);
        // Each item keeps its own writing flag beside the panel's two, and those must clear as
        // well.
        Assert.DoesNotContain(p.TextItems.Append(p.printerStoryItem).Append(p.bottomPrinterStoryItem), i => i.IsWriting);
    }

    [Fact]
    public void AStoryStoppedWhileWaitingLeavesNoPrinterTakingClicks()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        f.Play("print 甲 char:Player", "print 乙 char:Player");
        f.UntilWaitOrIdle();
        f.Story.Stop();
        // Counted after Stop, so a completion logged by the stop itself is not mistaken for one
        // caused by the click.
        var completes = f.Count("Story: Complete");

        f.Click();
        f.Host.Step(30);

        Assert.False(p.IsShow);
        Assert.False(p.contentCg.BlocksRaycasts);
        Assert.False(f.Story.IsRun);
        Assert.Equal(completes, f.Count("Story: Complete"));
        // The click must not revive the stopped story, so the second line never reaches the box.
        Assert.Equal("甲", p.printerStoryItem.textLabel.Content);
    }
}
