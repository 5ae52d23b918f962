/*
 * Plays script lines through a PrinterFixture and checks what they leave on the printer, the
 * history and the table. A line that wants a click holds the story, so a test runs
 * UntilWaitOrIdle, reads the state, clicks, and waits for IsRun to drop before it plays more. The
 * last test runs the whole Prologue block this way with ClickThrough and compares the number of
 * clicks with the lines in the script.
 */
using Engine;
using Story;

namespace Game.Tests.Printer;

/// <summary>The text and interface verbs read from script lines, and the prologue that uses all of them.</summary>
public class VerbTests
{
    [Fact]
    public void ASkipInputTagMeansNoClickExceptForTheLogWhichShowsItAsWritten()
    {
        using var f = new PrinterFixture();
        f.Play("print 甲[skipInput] char:Player", "bottomPrint 乙[skipInput]", "print 丙 char:Player");
        // No click is sent, so reaching 丙 shows that the two tagged lines went on by themselves.
        // The tag is gone from both the label and the history.
        f.UntilWaitOrIdle();
        Assert.Equal("丙", f.Printer.printerStoryItem.textLabel.Content);
        Assert.Equal("乙", f.Printer.bottomPrinterStoryItem.textLabel.Content);
        Assert.Equal(new[] { "信使:甲", "乙", "信使:丙" }, f.History().TakeLast(3));

        f.Click();
        f.Until(() => !f.Story.IsRun);
        f.Play("text 丁[skipInput] char:Player", "text 戊");
        f.UntilWaitOrIdle();
        // 丁 being the last item shows that the story still waits on it: had the tag worked here, 戊
        // would have followed.
        Assert.Equal("丁[skipInput]", f.Printer.TextItems[^1].textLabel.Content);
    }

    [Theory]
    [InlineData("CN", "bubble 车子在空荡荡的街上发动了。", "车子在空荡荡的街上发动了。")]
    [InlineData("EN", "bubble 车子在空荡荡的街上发动了。", "The car starts up in the empty street.")]
    [InlineData("EN", "bubble 这一句没有译文。", "这一句没有译文。")]
    public void StoryTextIsLookedUpByTheWholeChineseLine(string language, string line, string shown)
    {
        using var f = new PrinterFixture(language);
        f.Play(line);
        f.UntilWaitOrIdle();
        Assert.Equal(shown, f.Printer.bubble2Label.Content);
    }

    [Fact]
    public void AFlagThatIsNotABooleanFailsTheLine()
    {
        using var f = new PrinterFixture();
        // The exception comes out of Play itself, so there is nothing to step; the error is logged
        // as well and the story is left stopped.
        Assert.Throws<FormatException>(() => f.Play("showUI showTask:maybe"));
        Assert.Contains(f.Errors, e => e.Contains("无效数据"));
        Assert.False(f.Story.IsRun);
    }

    [Fact]
    public void ShowAndHideUIDriveTheBarThePrinterAndTheTaskNotice()
    {
        using var f = new PrinterFixture();
        var bar = GameManager.Main.LevelMain.UIPanel;
        // The closing wait line holds the story so that the skip button can be seen, since it goes
        // at completion. TRUE in capitals is accepted as a flag.
        f.Play("showUI UIPanel showTask:true isJump:TRUE", "wait");
        f.UntilWaitOrIdle();
        Assert.True(bar.IsUIShow);
        Assert.True(f.Printer.IsUIShow);
        Assert.True(f.Printer.IsUISkip);
        Assert.Equal("ShowFast", f.Printer.skipAnim.GetCurrentStateName(0));
        Assert.Equal(1, f.Board.TaskPrinterCalls);
        f.Click();
        f.Until(() => !f.Story.IsRun);
        Assert.False(f.Printer.IsUISkip, "the skip button goes when the story completes");
        Assert.True(f.Printer.IsUIShow);

        // The notice is raised by hand so that hideUI has one to take down; naming UIPanel alone
        // hides the bar, the printer and the notice.
        f.Printer.ShowTaskPrinter("去黑塔");
        f.Play("hideUI UIPanel");
        f.Until(() => !f.Story.IsRun);
        Assert.False(bar.IsUIShow);
        Assert.False(f.Printer.IsUIShow);
        Assert.False(f.Printer.IsUITaskPrinter);
    }

    [Fact]
    public void ASpeakerOffTheTableSpeaksThroughOneTemporaryCard()
    {
        using var f = new PrinterFixture("EN");
        f.Play("bubble 收音机沙沙作响，像有人在很远的地方说话。 char:Radio");
        f.UntilWaitOrIdle();
        var radio = Assert.Single(f.Table.NpcCards);
        Assert.Equal("Radio", radio.Key);
        Assert.Same(radio, f.Printer.TempCardObject);
        Assert.Equal("The radio crackles, like someone talking from very far away.", f.Printer.bubbleLabel.Content);
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("RunCommand Error"));

        f.Click();
        f.Until(() => !f.Story.IsRun);
        // A later line with the same key must find the card made by the bubble line; a second
        // Radio card would fail Assert.Single.
        f.Play("mood sad char:Radio");
        f.Until(() => !f.Story.IsRun);
        Assert.Same(radio, Assert.Single(f.Table.NpcCards));
        Assert.Equal("sad", radio.MoodKey);
    }

    [Fact]
    public void MoodGivesTheSpeakerItsMoodAndGoesOnAtOnce()
    {
        using var f = new PrinterFixture();
        var player = f.AddCard("Player", new System.Numerics.Vector2(0, -300));
        // The second mood line names no speaker and leaves the player at b. Neither mood line
        // waits for a click, so one run reaches the print line.
        f.Play("mood b char:Player", "mood c", "print 出发");
        f.UntilWaitOrIdle();
        Assert.Equal("b", player.MoodKey);
        Assert.Equal("出发", f.Printer.printerStoryItem.textLabel.Content);
    }

    [Theory]
    [InlineData("CN", "午夜零点，城市又一次开始做梦。")]
    [InlineData("EN", "Midnight. The city begins to dream again.")]
    public void ThePrologueRunsToItsEndOnClicks(string language, string firstLine)
    {
        using var f = new PrinterFixture(language);
        var player = f.AddCard("Player", new System.Numerics.Vector2(0, -140));
        f.AddCard("RMeili", new System.Numerics.Vector2(-250, 120), true);
        var block = f.Story.GetCallBlock("Prologue", true)!;
        var verbs = block.Lines.Select(l => l.Label).ToHashSet();
        Assert.Superset(verbs, new HashSet<string> { "bubble", "mood", "print", "hidePrinter", "bottomPrint", "hideBottomPrinter",
            "text", "cleartext", "hidetext", "showUI", "hideUI" });

        f.Story.LoadScriptAndPlay(block, null);
        var clicks = f.ClickThrough();

        Assert.Equal(2, f.Count("Story: Complete"));
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("RunCommand Error") || e.Contains("无效"));
        // The count comes from the script itself, so adding an ordinary text line needs no change
        // here. Two of these lines take no click; changing how many do that means changing the 2.
        Assert.Equal(block.Lines.Count(l => l.Label is "print" or "bubble" or "text" or "bottomPrint") - 2, clicks);
        Assert.Equal(firstLine, f.History()[0]);
        Assert.Equal("a", player.MoodKey);
        // The prologue has to clean up after itself: no printer, text items or interface may
        // remain on screen when it ends.
        Assert.False(f.Printer.IsPrinterShow);
        Assert.Empty(f.Printer.TextItems);
        Assert.False(f.Printer.IsUIShow);
    }
}
