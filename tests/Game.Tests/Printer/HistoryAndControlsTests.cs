/*
 * Drives the printer's history, text log, skip button, tips and red points in a fully started game
 * without a window. Each test creates a PrinterFixture, plays script lines or calls a panel
 * directly, steps the host by frames or seconds, and then reads the panels' state. The panels and
 * the story are reached through static managers, so a fixture must be disposed before another test
 * starts its own.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Manager;
using Story;

namespace Game.Tests.Printer;

/// <summary>The history, the text log, the skip button and the other controls of the printer.</summary>
public class HistoryAndControlsTests
{
    [Fact]
    public void TheHistoryKeepsTheNewest80InOrder()
    {
        using var f = new PrinterFixture();
        var before = f.History().Count;
        for (var i = 1; i <= 81 - before; i++) f.Backlog.WriteText(i == 1 ? "Player" : "", i.ToString());

        var history = f.History();
        Assert.Equal(BacklogPanel.MaxItems, history.Count);
        Assert.Equal("2", history[0]);
        Assert.Equal((81 - before).ToString(), history[^1]);
        Assert.Equal(BacklogPanel.MaxItems, f.Backlog.textContent.ChildCount);
        // The node order must follow the item order, so the newest line is also the last child.
        Assert.Same(f.Backlog.Items[^1].Node, f.Backlog.textContent.GetChild(BacklogPanel.MaxItems - 1));

        f.Backlog.ClearText();
        Assert.Empty(f.Backlog.Items);
        Assert.Equal(0, f.Backlog.textContent.ChildCount);
    }

    [Fact]
    public void TheTextLogKeeps20AndReusesTheOldest()
    {
        using var f = new PrinterFixture();
        // 21 lines against a limit of 20: "1" goes and "2" becomes the oldest.
        f.Play(Enumerable.Range(1, 21).Select(i => "text " + i + " char:RMeili").ToArray());
        f.ClickThrough();

        var log = f.Printer.TextItems;
        Assert.Equal(PrinterMainPanel.MaxTextItems, log.Count);
        Assert.Equal("2", log[0].textLabel.Content);
        Assert.Equal("21", log[^1].textLabel.Content);
        // The item showing the newest line must also be the last child, or the log would display
        // it out of order.
        Assert.Same(log[^1].Node, f.Printer.textContent.GetChild(PrinterMainPanel.MaxTextItems - 1));
        Assert.True(log[^1].headObj!.ActiveSelf);
        Assert.False(f.Printer.IsTextShow, "the log is ended when the story completes");

        f.Play("text 22", "cleartext");
        f.ClickThrough();
        Assert.Empty(f.Printer.TextItems);
        Assert.Equal(0, f.Printer.textContent.ChildCount);
    }

    /// <summary>
    /// The expected offset is content - viewport + 20, never below 0: 600 - 500 + 20 = 120, 481
    /// gives 1, 480 gives exactly 0, and 100 would give -380 and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(500, 600, 120)]
    [InlineData(500, 481, 1)]
    [InlineData(500, 480, 0)]
    [InlineData(500, 100, 0)]
    public void TheLogKeepsItsEndTwentyUnitsInsideTheViewport(float viewport, float content, float y)
    {
        using var f = new PrinterFixture();
        var parent = f.World.CreateNode("Viewport");
        parent.SizeDelta = new Vector2(600, viewport);
        var lines = f.World.CreateNode("Content", parent);
        lines.SizeDelta = new Vector2(600, content);

        // The position is still zero right after the call and is set during the next frame, so
        // callers must await the task before relying on it.
        var refresh = PrinterMainPanel.RefreshYAsync(parent, lines);
        Assert.Equal(Vector2.Zero, lines.AnchoredPosition);
        f.Host.Step();
        Assert.True(refresh.IsCompletedSuccessfully);
        Assert.Equal(new Vector2(0, y), lines.AnchoredPosition);
    }

    [Fact]
    public void AFirstLineLongerThanTheLogScrollsItsEndIntoView()
    {
        using var f = new PrinterFixture();
        f.Play("text " + string.Concat(Enumerable.Repeat("夜很长，车灯照不到街的尽头。", 60)));
        f.Host.Step(3);

        var viewport = f.Printer.textParent.Size.Y;
        var content = f.Printer.textContent.Size.Y;
        // Guards the next check: for content that fits, the scroll formula would not apply.
        Assert.True(content > viewport, $"the line must overflow the log: {content} in {viewport}");
        Assert.Equal(content - viewport + 20, f.Printer.textContent.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheHistoryButtonOpensTheHistoryAndEscapeClosesIt()
    {
        using var f = new PrinterFixture();
        // Escape with the history closed must not open it; the key closes and does not toggle.
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Backlog.IsShow);

        f.Printer.ClickBacklog();
        Assert.True(f.Backlog.IsShow);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Backlog.IsShow);
    }

    [Fact]
    public void TheSkipButtonAsksOnceThenSkipsAtOnce()
    {
        using var f = new PrinterFixture();
        var confirm = GameManager.Main.Confirm;
        f.Play("print 一 char:Player", "print 二 char:Player", "print 三 char:Player", "print 四 char:Player");
        f.UntilWaitOrIdle();
        f.Host.Step(20);
        // Taken once and used for both clicks on the button.
        var skip = f.Host.ScreenPointOf(f.Printer.jumpBtn.Node);

        // The first click stores HasSkipKey and opens the question, but skips nothing yet.
        f.Host.Click(skip);
        Assert.Equal(1, f.Settings.GetInt(PrinterMainPanel.HasSkipKey));
        Assert.True(confirm.IsShow);
        Assert.False(f.Story.JumpText);
        f.Host.Step(20);
        // The right button is the cancel side. HasSkipKey stays 1 afterwards, which is why the
        // second skip click asks nothing.
        f.Host.Click(f.Host.ScreenPointOf(confirm.rightButton.Node));
        Assert.False(confirm.IsShow);
        Assert.True(f.Story.IsWait, "cancelling leaves the story as it was");
        f.Host.Step(20);
        f.Click();
        f.UntilWaitOrIdle();
        Assert.Equal("二", f.Printer.printerStoryItem.textLabel.Content);

        f.Host.Step(20);
        f.Host.Click(skip);
        // The skip may finish the whole story within the click itself, so either state is
        // accepted.
        Assert.True(f.Story.JumpText || !f.Story.IsRun);
        Assert.False(confirm.IsShow);
        f.Until(() => !f.Story.IsRun);
        // Skipped lines reach the history without being shown: the box still holds the second line
        // at the end.
        Assert.Equal(new[] { "信使:一", "信使:二", "信使:三", "信使:四" }, f.History().TakeLast(4));
        Assert.Equal("二", f.Printer.printerStoryItem.textLabel.Content);
        Assert.False(f.Story.JumpText);
    }

    [Fact]
    public void TheSkipButtonDoesNothingBetweenStoriesOrInSkipMode()
    {
        using var f = new PrinterFixture();
        // The fixture has already waited for the first story to end, so no story runs here, and
        // Jump neither stores the key nor asks.
        f.Printer.Jump();
        Assert.Equal(0, f.Settings.GetInt(PrinterMainPanel.HasSkipKey));
        Assert.False(GameManager.Main.Confirm.IsShow);
    }

    [Fact]
    public void SkipModeWritesTheStoryLinesToTheHistoryAndRunsTheOtherVerbs()
    {
        using var f = new PrinterFixture();
        // Marks the question as already asked, so Jump below skips straight away.
        f.Settings.SetInt(PrinterMainPanel.HasSkipKey, 1);
        var player = f.AddCard("Player", new Vector2(0, -300));
        var meili = f.AddCard("RMeili", new Vector2(250, -300));
        f.Play(player,
            "bubble 开始",
            "bubble 甲 char:this mood:b",
            "print 乙 char:RMeili mood:c",
            "bottomPrint 丙",
            "text 丁 char:RMeili if:Never",
            "mood d char:RMeili",
            "wait 5",
            "showUI",
            "hidePrinter",
            "hideBottomPrinter",
            "wait");
        f.UntilWaitOrIdle();
        // The first story has completed already, so the test waits for the count to rise and not
        // for a fixed number.
        var completes = f.Count("Story: Complete");

        f.Printer.Jump();
        f.Until(() => f.Count("Story: Complete") > completes, 60);

        Assert.Equal(new[] { "开始", "信使:甲", "梅莉:乙", "丙", "梅莉:丁" }, f.History().TakeLast(5));
        // Moods named on the bubble and print lines leave no trace: the player card ends with
        // none, and the other has "d" from the mood verb.
        Assert.Equal(("", "d"), (player.MoodKey, meili.MoodKey));
        Assert.False(f.Printer.IsPrinterShow);
        Assert.False(f.Printer.IsBottomPrinterShow);
        Assert.Empty(f.Printer.TextItems);
        Assert.True(f.Printer.IsUIShow);
        // The log entry shows that the five-second wait was passed over and not sat through.
        Assert.Contains(f.Messages(LogType.Log), m => m == "跳过等待：5");
    }

    [Fact]
    public void TipsStackAndEachGoesTwoSecondsAfterItsOwnCall()
    {
        using var f = new PrinterFixture();
        var tips = GameManager.Main.LevelMain.Node.Root.FindDeep("TipContent")!;
        // Timeline: the first tip appears at 0 s and the other two at 0.5 s. At 2.1 s the first is
        // gone, and at 2.6 s all three are.
        GameManager.Main.ShowTip("一");
        f.Host.StepSeconds(0.5f);
        GameManager.Main.ShowTip("二");
        GameManager.Main.ShowTip("三");
        Assert.Equal(3, tips.Children.Count(c => c.ActiveSelf));

        f.Host.StepSeconds(1.6f);
        Assert.Equal(2, tips.ChildCount);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, tips.ChildCount);
    }

    [Fact]
    public void TheTaskPrinterHidesFourSecondsAfterItAppeared()
    {
        using var f = new PrinterFixture();
        var p = f.Printer;
        p.ShowTaskPrinter("去黑塔");
        f.Host.StepSeconds(2f);
        // A second call replaces the text but does not restart the timer: the printer is still up
        // at 3.9 s and gone at 4.1 s, counted from the first call.
        p.ShowTaskPrinter("找梅莉");
        Assert.Equal("找梅莉", p.taskPrinterText.Content);
        f.Host.StepSeconds(1.9f);
        Assert.True(p.IsUITaskPrinter);
        f.Host.StepSeconds(0.2f);
        Assert.False(p.IsUITaskPrinter);

        p.ShowTaskPrinter("去黑塔");
        p.ShowSkip();
        Assert.False(p.IsUITaskPrinter, "a newly shown skip button hides it");
        p.ShowTaskPrinter("去黑塔");
        p.ShowSkip();
        Assert.True(p.IsUITaskPrinter, "a skip button already shown does not");
    }

    [Fact]
    public void RedPointsLightTheTaskDot()
    {
        using var f = new PrinterFixture();
        Assert.False(f.Printer.taskRedPointObj.ActiveSelf);
        f.Story.AddRedPoint("Main1");
        Assert.True(f.Printer.taskRedPointObj.ActiveSelf);
        f.Story.RemoveRedPoint("Main1");
        Assert.False(f.Printer.taskRedPointObj.ActiveSelf);
        f.Printer.SetRewardRedPointActive(true);
        Assert.True(f.Printer.rewardRedPointObj.ActiveSelf);
    }
}
