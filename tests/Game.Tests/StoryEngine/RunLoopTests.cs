/*
 * Checks the life of a story in the run loop: how lines enter the queue, how pauses and clicks
 * work, and how skip mode, Stop and completion end it. StoryKit supplies the host, whose frames
 * and seconds a test steps by hand, and a recording printer that stands for the interface. Stories
 * without waits finish inside the call that starts them; the rest move on only when the host is
 * stepped or ContinueWrite is called. Several tests start a story while an older one is still
 * stopping or completing, where the order of steps decides the result.
 */
using Engine;
using Manager;

namespace Game.Tests.StoryEngine;

/// <summary>The queue, insertion, pauses, skip mode, completion and stop of the story run loop.</summary>
public sealed class RunLoopTests : IDisposable
{
    private readonly StoryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private StoryManager Story => _kit.Story;
    private List<string> Notes => StoryKit.Notes;

    [Fact]
    public void AddCommandWhileIdleRunsTheLinesInOrderAndCompletes()
    {
        _kit.Add("note a", "note b", "note c");

        Assert.Equal(new[] { "a", "b", "c" }, Notes);
        Assert.False(Story.IsRun);
        Assert.Empty(Story.Commands);
        Assert.Equal(1, _kit.Completions);
        // The printer opens once at the start, and completion makes the other three calls in this
        // order.
        Assert.Equal(new[] { "ShowPrinter", "HideSkip", "HidePrinter", "CompleteTyping" }, _kit.Printer.Calls);
    }

    /// <summary>
    /// Without insert the lines go to the end of the queue. With insert they go after the running
    /// command, or, when the story is paused, after the next one, which is why "n4" comes before
    /// "x" in the last row. The card is bound by an extra line ahead of the new ones and stays
    /// bound, so "n4" and "n5" that follow also carry Car.
    /// </summary>
    [Theory]
    [InlineData(false, false, "n0 n1 n2 n4 n5 x@Car y@Car")]
    [InlineData(true, false, "n0 n1 n2 x@Car y@Car n4@Car n5@Car")]
    [InlineData(false, true, "n0 n1 n2 say n4 n5 x@Car y@Car")]
    [InlineData(true, true, "n0 n1 n2 say n4 x@Car y@Car n5@Car")]
    public void AddedLinesLandAfterTheRunningOrTheNextCommand(bool insert, bool paused, string expected)
    {
        var card = _kit.Card("Car");
        var lines = StoryKit.Lines("note x", "note y");
        List<string>? queueWhileRunning = null;
        StoryKit.Probes["add"] = () =>
        {
            Story.AddCommand(card, lines, insert);
            queueWhileRunning = _kit.Queue();
        };

        _kit.Play("note n0", "note n1", "note n2", paused ? "bubble say" : "probe add", "note n4", "note n5");
        if (paused)
        {
            Assert.True(Story.IsWait);
            Story.AddCommand(card, lines, insert);
            Story.ContinueWrite();
        }

        Assert.Equal(expected.Split(' '), Notes.Select(n => n.StartsWith("say", StringComparison.Ordinal) ? "say" : n));
        // Lines that have already run stay in the queue, so the insert position has to be counted
        // from the running line and not from the start.
        if (insert && !paused)
            Assert.Equal(new[] { "n0", "n1", "n2", "probe add", "setfromcard", "x", "y", "n4", "n5" }, queueWhileRunning);
        Assert.Contains("Story: AddCommand IsRun: True, wait: " + paused + ", insert: " + insert + ", \nnote x\nnote y",
            _kit.Log.Of(LogType.Log));
    }

    [Fact]
    public void LoadScriptAndPlayIsRefusedWhileAStoryIsActiveAndWithoutLines()
    {
        _kit.Play("note a", "bubble wait here", "note b");
        Assert.True(Story.IsWait);

        // The check for an active story comes before the check for empty lines, so both calls log
        // the same error and leave the paused story as it was.
        _kit.Play("note other");
        Story.LoadScriptAndPlay(new List<global::Story.VorakScriptLine>(), null);
        Assert.Equal(new[] { "当前正在运行！", "当前正在运行！" }, _kit.Errors);

        Story.ContinueWrite();
        Assert.Equal(new[] { "a", "say wait here", "b" }, Notes);

        var card = _kit.Card("Lab");
        // Now that the story is idle, the empty list itself is the error. The card is taken over
        // nevertheless, although no run begins.
        Story.LoadScriptAndPlay(new List<global::Story.VorakScriptLine>(), card);
        Assert.Contains("加载了无效的数据源", _kit.Errors);
        Assert.Same(card, Story.FromCard);
        Assert.False(Story.IsRun);
    }

    /// <summary>
    /// "wait" and "wait 0" both hold for a click, and ten frames change nothing. After the last
    /// line the story still counts as running until it is clicked. The printer is shown three
    /// times: at the start and at each of the two clicks.
    /// </summary>
    [Fact]
    public void AClickResumesAPausedStoryAndALastPauseCompletesOnlyAtTheClick()
    {
        _kit.Play("note a", "wait", "note b", "wait 0");
        Assert.Equal(new[] { "a" }, Notes);
        Assert.True(Story.IsRun && Story.IsWait);
        _kit.Host.Step(10);
        Assert.Equal(new[] { "a" }, Notes);

        Story.ContinueWrite();
        Assert.Equal(new[] { "a", "b" }, Notes);
        Assert.True(Story.IsWait);
        Assert.Equal(0, _kit.Completions);

        Story.ContinueWrite();
        Assert.False(Story.IsRun);
        Assert.Equal(1, _kit.Completions);
        Assert.Equal(3, _kit.Printer.Count("ShowPrinter"));
    }

    /// <summary>
    /// While a command is running, a click neither resumes the loop nor shortens the wait. It only
    /// asks the printer to finish typing, and the second runs out between 0.9 and 1.1.
    /// </summary>
    [Fact]
    public void AClickDuringARunningCommandCompletesTheTypingInstead()
    {
        _kit.Play("wait 1", "note done");
        Story.ContinueWrite();
        Assert.Equal(1, _kit.Printer.Count("ShowPrinter"));
        Assert.Equal(1, _kit.Printer.Count("CompleteTyping"));

        _kit.Host.StepSeconds(0.9f);
        Assert.Empty(Notes);
        _kit.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "done" }, Notes);
    }

    /// <summary>
    /// Skip mode runs time at scale 2. A call that finds its block and setfromcard end it, so the
    /// second probe reads 1, while a missing or guarded call leaves it on. Completion resets both
    /// the flag and the scale.
    /// </summary>
    [Theory]
    [InlineData("call S.C", 1f)]
    [InlineData("call S.Missing", 2f)]
    [InlineData("call S.Guarded", 2f)]
    [InlineData("setfromcard", 1f)]
    [InlineData("pass", 2f)]
    [InlineData("wait 5", 2f)]
    [InlineData("wait", 2f)]
    [InlineData("bubble skipped", 2f)]
    public void SkipModeEndsAtAFoundCallAndAtSetFromCard(string line, float scaleAfter)
    {
        var scales = new List<float>();
        StoryKit.Probes["skip"] = () => Story.JumpText = true;
        StoryKit.Probes["scale"] = () => scales.Add(_kit.Host.World.Time.TimeScale);

        _kit.Play("probe skip", "probe scale", line, "probe scale");
        _kit.Host.Step(3);

        Assert.Equal(new[] { 2f, scaleAfter }, scales);
        Assert.False(Story.IsRun);
        Assert.False(Story.JumpText);
        Assert.Equal(1f, _kit.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// Skipped bubbles go to the history although the first one has a false guard, and "this" is
    /// resolved to the name of the bound card. Waits are logged and passed over, the one without a
    /// time as 0, and ordinary commands such as note still run.
    /// </summary>
    [Fact]
    public void SkipModeWritesStoryLinesToTheHistoryWithoutTheirGuardsAndPassesOverWaits()
    {
        var card = _kit.Card("Lab");
        StoryKit.Probes["skip"] = () => Story.JumpText = true;
        Story.AddCommand(card, StoryKit.Lines("probe skip", "bubble hello char:this if:False", "wait 3", "bubble bye char:RMeili", "wait", "note end"));
        // Skip mode waits for frames between lines, so nothing is noted until the host is stepped.
        Assert.Empty(Notes);
        _kit.Host.Step(3);

        Assert.Equal(new[] { "end@Lab" }, Notes);
        Assert.Equal(new[] { "History Lab: hello", "History RMeili: bye" }, _kit.Printer.Calls.Where(c => c.StartsWith("History", StringComparison.Ordinal)));
        var log = _kit.Log.Of(LogType.Log).ToList();
        Assert.Contains("跳过剧情：this hello", log);
        Assert.Contains("跳过等待：3", log);
        Assert.Contains("跳过等待：0", log);
        Assert.Equal(1, _kit.Completions);
    }

    /// <summary>
    /// Stop arrives after the first skipped bubble, so "b" never reaches the history. The cancelled
    /// frame wait is logged as an error, and the loop still goes through completion once.
    /// </summary>
    [Fact]
    public void StopDuringSkipModesFrameWaitIsLoggedAndTheStoryStillCompletes()
    {
        StoryKit.Probes["skip"] = () => Story.JumpText = true;
        _kit.Play("probe skip", "bubble a", "bubble b");
        Story.Stop();
        _kit.Host.Step(3);

        Assert.Single(_kit.Errors, e => e.StartsWith("RunCommand Error: System.Threading.Tasks.TaskCanceledException", StringComparison.Ordinal));
        Assert.Equal(new[] { "History : a" }, _kit.Printer.Calls.Where(c => c.StartsWith("History", StringComparison.Ordinal)));
        Assert.Equal(1, _kit.Completions);
    }

    [Fact]
    public void StopCancelsTheRunningWaitAndTheNextStoryIsUnaffected()
    {
        _kit.Play("note old1", "wait 5", "note old2");
        _kit.Host.Step(5);
        // This sets the time scale to 2, so the check below proves that Stop puts it back to 1.
        Story.JumpText = true;

        Story.Stop();
        Assert.False(Story.IsRun);
        Assert.Equal(1f, _kit.Host.World.Time.TimeScale);
        // A new story starts before the stopped loop resumes.
        _kit.Add("note new1", "wait 0.5", "note new2");
        _kit.Host.StepSeconds(1f);

        Assert.Equal(new[] { "old1", "new1", "new2" }, Notes);
        Assert.Single(_kit.Errors, e => e.StartsWith("RunCommand Error: System.Threading.Tasks.TaskCanceledException", StringComparison.Ordinal));
        // Only the new story counts. The stopped loop finds that another story has taken over and
        // leaves completion to it.
        Assert.Equal(1, _kit.Completions);

        // Stopped with no new story: the loop completes on its own and the next story runs whole.
        _kit.Play("wait 5", "note never");
        _kit.Host.Step(2);
        Story.Stop();
        _kit.Host.Step(2);
        Assert.Equal(2, _kit.Completions);
        _kit.Play("note next", "wait 0.1", "note last");
        _kit.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "old1", "new1", "new2", "next", "last" }, Notes);
        Assert.Equal(3, _kit.Completions);
    }

    [Fact]
    public void AStoppedLoopResumedAtOnceDoesNotRunTheRestOfItsStory()
    {
        // Without the frame context the cancelled wait resumes the loop inside Stop itself.
        SynchronizationContext.SetSynchronizationContext(null);
        _kit.Play("note old1", "wait 5", "note old2");
        // The loop has already ended when Stop returns, so the completion is counted without
        // stepping a frame. "old2" must not run, and the next story must start normally.
        Story.Stop();
        Assert.Equal(new[] { "old1" }, Notes);
        Assert.Equal(1, _kit.Completions);
        _kit.Add("note new");
        Assert.Equal(new[] { "old1", "new" }, Notes);
    }

    [Fact]
    public void AStoppedLoopStillClosingLeavesTheStoryStartedMeanwhileAlone()
    {
        _kit.Play("wait 5", "note never");
        _kit.Host.Step(2);
        Story.Stop();
        // Holds the printer's closing step open, so the old loop is caught in the middle of its
        // completion.
        _kit.Printer.HoldEndText = new TaskCompletionSource();
        _kit.Host.Step(2);
        // The stopped loop now closes the interface; a new story starts before it is done.
        _kit.Add("note new1", "wait 0.2", "note new2");
        // The old loop now continues. It may not clear the queue or count a completion, because
        // both belong to the new story by this time.
        _kit.Printer.ReleaseEndText();
        _kit.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { "new1", "new2" }, Notes);
        Assert.Equal(1, _kit.Completions);
    }

    /// <summary>
    /// A paused story has no command under way that Stop could cancel, so no completion runs and
    /// the printer is not hidden. The next story's completion does that.
    /// </summary>
    [Fact]
    public void StopWhilePausedLeavesThePrinterUntilTheNextStoryCompletes()
    {
        _kit.Play("note a", "wait", "note b");
        Story.Stop();
        Assert.False(Story.IsRun);
        Assert.Empty(Story.Commands);
        _kit.Host.Step(3);
        Assert.Equal(0, _kit.Printer.Count("HidePrinter"));

        _kit.Add("note c");
        Assert.Equal(new[] { "a", "c" }, Notes);
        Assert.Equal(1, _kit.Printer.Count("HidePrinter"));
    }

    /// <summary>
    /// Unknown verbs are logged and dropped while the lines are built. The empty story still opens
    /// the printer and completes, and StoryComplete is added only when the board is shown.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoryOfUnknownVerbsCompletesAtOnceAndTellsTheBoardOnlyWhenShown(bool boardShown)
    {
        _kit.Printer.BoardShown = boardShown;
        _kit.Play("nosuch a", "nothing");

        Assert.Equal(new[] { "请注意：命令nosuch是无效命令", "请注意：命令nothing是无效命令" }, _kit.Errors);
        var expected = new List<string> { "ShowPrinter", "HideSkip", "HidePrinter", "CompleteTyping" };
        if (boardShown) expected.Add("StoryComplete");
        Assert.Equal(expected, _kit.Printer.Calls);
        Assert.Equal(1, _kit.Completions);
    }

    /// <summary>
    /// During completion the old run takes no more lines. AddCommand keeps them for a new run in
    /// the order they came, and insert makes no difference to that, while starting a script is
    /// refused as if a story were running.
    /// </summary>
    [Fact]
    public void LinesAddedWhileTheStoryCompletesRunInANewRun()
    {
        _kit.Printer.HoldEndText = new TaskCompletionSource();
        _kit.Printer.BoardShown = true;
        _kit.Add("note a");
        Assert.True(Story.IsRun && Story.IsCompleting);

        _kit.Add("note late1");
        Story.AddCommand(null, StoryKit.Lines("note late2"), insert: true);
        _kit.Play("note refused");
        Assert.Equal(new[] { "a" }, Notes);
        Assert.Contains("当前正在运行！", _kit.Errors);

        _kit.Printer.ReleaseEndText();
        _kit.Host.Step(2);

        Assert.Equal(new[] { "a", "late1", "late2" }, Notes);
        Assert.Equal(2, _kit.Completions);
        Assert.Equal(2, _kit.Printer.Count("StoryComplete"));
        Assert.False(Story.IsRun);
    }

    [Fact]
    public void LateLinesRunBeforeAStoryThatTheBoardStartsAtCompletion()
    {
        _kit.Printer.HoldEndText = new TaskCompletionSource();
        _kit.Printer.BoardShown = true;
        var turns = 0;
        _kit.Printer.OnStoryComplete = () =>
        {
            // The counter lets only the first completion start a story. Without it each completion
            // would start another one.
            if (turns++ == 0) _kit.Add("wait 0.1", "note turn");
        };
        _kit.Add("note a");
        _kit.Add("note late");
        _kit.Printer.ReleaseEndText();
        _kit.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { "a", "late", "turn" }, Notes);
        // "late" and "turn" share one run, so there are two completions and not three.
        Assert.Equal(2, _kit.Completions);
    }

    /// <summary>
    /// A skipped line still closes the bubble that is showing, with an empty speaker. A bubble line
    /// passes on its own speaker, so the printer receives RMeili instead.
    /// </summary>
    [Fact]
    public void AFalseGuardSkipsTheCommandButFirstClosesTheBubble()
    {
        _kit.Printer.BubbleShown = true;
        _kit.Play("note x if:False", "note y if:True");
        Assert.Equal(new[] { "y" }, Notes);
        Assert.Contains("EndBubble ", _kit.Printer.Calls);

        _kit.Printer.BubbleShown = true;
        _kit.Add("bubble hi char:RMeili");
        Assert.Contains("EndBubble RMeili", _kit.Printer.Calls);
    }

    /// <summary>
    /// A dice value above 0 makes the command depend on the variable Dice, and only exactly 1 wins:
    /// both 0 and 2 lose. With 0 or -1 there is no roll to check, so the command wins even though
    /// Dice is 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "win")]
    [InlineData(3, 0, "defeat")]
    [InlineData(3, 2, "defeat")]
    [InlineData(0, 0, "win")]
    [InlineData(-1, 0, "win")]
    public void ADiceCommandLosesWhenDiceIsNotOne(int dice, int storyDice, string expected)
    {
        Story.SetStoryData("Dice", storyDice);
        _kit.Add($"dicecheck dice:{dice}");
        Assert.Equal(new[] { expected }, Notes);
    }

    /// <summary>
    /// The loop catches what a command throws, logs it with its type and message, and moves on to
    /// the next line.
    /// </summary>
    [Fact]
    public void AnErrorInsideACommandIsLoggedAndTheStoryGoesOn()
    {
        StoryKit.Probes["boom"] = () => throw new InvalidOperationException("boom");
        _kit.Add("probe boom", "note after");
        Assert.Equal(new[] { "after" }, Notes);
        Assert.Single(_kit.Errors, e => e.StartsWith("RunCommand Error: System.InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
