/*
 * Runs short stories through the real queue to check the verbs that steer it: branches, calls,
 * variable sets, waits, sale and dice markers. Each test feeds lines to StoryKit and reads back
 * the notes, errors and completions. The "note" verb leaves a trace, and a "probe" runs test code
 * in the middle of a story. The last test covers lines whose parameters cannot be read, for each
 * way of queuing them.
 */
using Engine;
using Manager;
using Story;
using Story.Command;

namespace Game.Tests.StoryEngine;

/// <summary>The branching, call, set, wait, sale and dice-marker verbs, and lines that cannot be queued.</summary>
public sealed class ControlFlowVerbTests : IDisposable
{
    private readonly StoryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private StoryManager Story => _kit.Story;
    private List<string> Notes => StoryKit.Notes;

    /// <summary>
    /// Only the first true branch runs. In the second row elseIf is true as well, but the if was
    /// already taken, so reaching elseIf jumps to endIf and only "w" follows.
    /// </summary>
    [Theory]
    [InlineData("True", "False", "x w")]
    [InlineData("True", "True", "x w")]
    [InlineData("False", "True", "y w")]
    [InlineData("False", "False", "z w")]
    public void TheWorkedBranchOrder(string a, string b, string expected)
    {
        _kit.Add($"if {a}", "note x", $"elseIf {b}", "note y", "else", "note z", "endIf", "note w");
        Assert.Equal(expected.Split(' '), Notes);
        Assert.Empty(_kit.Errors);
    }

    /// <summary>
    /// Each row holds the story lines joined by "|" and the expected notes joined by blanks. The
    /// variable _n is 1 for all of them, so "_n&gt;2" fails and "_n&gt;0" holds.
    /// </summary>
    public static TheoryData<string, string> Nestings => new()
    {
        // A false if skips a nested if whole: the scan counts the inner pair.
        { "if False|if True|note inner|endIf|note x|endIf|note w", "w" },
        // After an inner block closes inside a taken branch, the outer else jumps to the outer endIf.
        { "if True|if True|note i|endIf|else|note z|endIf|note w", "i w" },
        { "if True|if False|note i|else|note j|endIf|elseIf True|note y|endIf|note w", "j w" },
        { "if False|note a|elseIf False|note b|elseIf 1==1|note c|else|note d|endIf", "c" },
        // A skipped if opens no block: its then-branch runs as ordinary lines.
        { "if False if:False|note x|endIf|note w", "x w" },
        { "if _n>2|note big|elseIf _n>0|note some|endIf", "some" },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void NestedAndGuardedBranches(string lines, string expected)
    {
        Story.SetStoryData("_n", 1);
        _kit.Add(lines.Split('|'));
        Assert.Equal(expected.Split(' '), Notes);
        Assert.Empty(_kit.Errors);
        Assert.False(Story.IsRun);
    }

    /// <summary>
    /// The first probe sits in the else of the inner if and still sees (false, 2): taking an else
    /// does not turn InIf true. The inner endIf restores the outer state (true, 1), and the outer
    /// one returns to (false, 0).
    /// </summary>
    [Fact]
    public void TheIfStateIsLoggedAndResetAtCompletion()
    {
        List<(bool, int)> seen = new();
        StoryKit.Probes["state"] = () => seen.Add((Story.InIf, Story.IfLayer));
        _kit.Add("if True", "if False", "else", "probe state", "endIf", "probe state", "endIf", "probe state");

        Assert.Equal(new[] { (false, 2), (true, 1), (false, 0) }, seen);
        Assert.Equal(new[] { "if -> InIf: True, IfLayer: 1", "if -> InIf: False, IfLayer: 2" },
            _kit.Log.Of(LogType.Log).Where(m => m.StartsWith("if ->", StringComparison.Ordinal)));
        Assert.False(Story.InIf);
        Assert.Equal(0, Story.IfLayer);
    }

    /// <summary>
    /// The error appears when a jump looks for endIf and reaches the end of the story. In the third
    /// row that happens only at else, after "a" has run. The rest is skipped, yet the story still
    /// completes once.
    /// </summary>
    [Theory]
    [InlineData("if False|note x|note y")]
    [InlineData("note a|if False")]
    [InlineData("if True|note a|else|note x")]
    [InlineData("if False|note a|elseIf True|note b|elseIf True|note x")]
    public void AnUnclosedIfSkipsTheRestOfTheStory(string lines)
    {
        _kit.Add(lines.Split('|'));
        Assert.Equal(new[] { "if 没有闭合标签！" }, _kit.Errors);
        Assert.DoesNotContain("x", Notes);
        Assert.DoesNotContain("y", Notes);
        Assert.Equal(1, _kit.Completions);
    }

    /// <summary>
    /// The lines of a called block run before the caller's next line, also when the block itself
    /// calls another, as "c" between "b1" and "b2" shows. "call S" without a label takes the first
    /// block. A block with a false guard is passed over silently, while an unknown script logs two
    /// errors, one for the script and one for the call.
    /// </summary>
    [Fact]
    public void CallExpandsTheBlockInPlaceAndReportsAMissingOne()
    {
        _kit.Add("call S.B", "note after", "call S.Missing", "call Nowhere.X", "call S.Guarded", "call S", "note end");

        Assert.Equal(new[] { "b1", "c", "b2", "after", "first", "end" }, Notes);
        Assert.Equal(new[] { "call S.Missing 不存在！", "不存在该key: Nowhere VorakScript！", "call Nowhere.X 不存在！" }, _kit.Errors);
    }

    /// <summary>
    /// The second argument decides whether a missing block is logged. A guarded block gives null
    /// without an error even when it is true, and text after a second dot is ignored.
    /// </summary>
    [Fact]
    public void GetCallBlockFindsTheFirstBlockOrByLabelAndAppliesTheGuard()
    {
        Assert.Equal("First", Story.GetCallBlock("S", true)?.Label);
        Assert.Equal("C", Story.GetCallBlock("S.C.ignored", true)?.Label);
        Assert.Null(Story.GetCallBlock("S.Guarded", true));
        Assert.Null(Story.GetCallBlock("S.Missing", false));
        Assert.Empty(_kit.Errors);
        Assert.Null(Story.GetCallBlock("S.Missing", true));
        Assert.Equal(new[] { "call S.Missing 不存在！" }, _kit.Errors);
    }

    /// <summary>
    /// "++" and "--" are rewritten to an expression, so _round at 4 becomes 4+1. Invisible
    /// characters around the name or the value are removed; otherwise the value would be stored
    /// under a different name. The last row is stopped by its guard and keeps 4.
    /// </summary>
    [Theory]
    [InlineData("set _round++", 5, "set -> _round: _round+1")]
    [InlineData("set _round--", 3, "set -> _round: _round-1")]
    [InlineData("set _round = _round * 2 + 1", 9, "set -> _round: _round * 2 + 1")]
    [InlineData("set \uFEFF_round=7\u200B", 7, "set -> _round: 7")]
    [InlineData("set _round=_round if:_round>5", 4, null)]
    public void SetStoresTheValueOfTheExpression(string line, int expected, string? logged)
    {
        Story.SetStoryData("_round", 4);
        _kit.Add(line);
        Assert.Equal(expected, Story.GetStoryData("_round"));
        if (logged != null) Assert.Contains(logged, _kit.Log.Of(LogType.Log));
        Assert.Empty(_kit.Errors);
    }

    /// <summary>
    /// The first two rows fail when name and expression are split, the other two when the
    /// expression is calculated. The value is worked out before it is stored, so x does not even
    /// appear in the table, and the story goes on.
    /// </summary>
    [Theory]
    [InlineData("set =5", "提取变量名和表达式主体失败。确保表达式以变量名开头，后跟赋值运算符 =")]
    [InlineData("set x", "提取变量名和表达式主体失败。确保表达式以变量名开头，后跟赋值运算符 =")]
    [InlineData("set x=1/0", "RunCommand Error: System.DivideByZeroException")]
    [InlineData("set x=(1", "RunCommand Error: System.FormatException")]
    public void ABadSetChangesNothing(string line, string error)
    {
        _kit.Add(line, "note after");
        Assert.Single(_kit.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.False(Story.GetStoryDictData().ContainsKey("x"));
        Assert.Equal(new[] { "after" }, Notes);
    }

    [Fact]
    public void SetFromCardBindsTheCardOrTheCardOfItsKey()
    {
        var car = _kit.Card("Car");
        var made = _kit.Card("Telescope");
        var asked = new List<string>();
        // The lookup is a static delegate shared by all stories, so it is saved here and put back
        // in the finally block even when an assertion fails.
        var lookUp = SetFromCardCommand.GetFirstCardOrCreateByKey;
        SetFromCardCommand.GetFirstCardOrCreateByKey = (key, _) =>
        {
            asked.Add(key);
            return Task.FromResult<Game.CardObject?>(made);
        };
        try
        {
            // "setfromcard" with a key binds the card that the lookup returns, and without a key
            // it unbinds, so "c" carries no card name. The lookup is asked only for the line that
            // has a key.
            Story.AddCommand(car, StoryKit.Lines("note a", "setfromcard Telescope", "note b", "setfromcard", "note c"));
            Assert.Equal(new[] { "a@Car", "b@Telescope", "c" }, Notes);
            Assert.Equal(new[] { "Telescope" }, asked);

            // A destroyed card counts as none.
            car.Node.Destroy();
            _kit.Host.Step();
            Story.AddCommand(car, StoryKit.Lines("note d"));
            Assert.Equal("d", Notes[^1]);
        }
        finally
        {
            SetFromCardCommand.GetFirstCardOrCreateByKey = lookUp;
        }
    }

    /// <summary>
    /// The two steps add up to 0.55 seconds, just past the 0.5 of the wait. A negative time does
    /// not count down at all but holds the story until ContinueWrite.
    /// </summary>
    [Fact]
    public void WaitDelaysScaledTimeOrPausesForAClick()
    {
        _kit.Add("wait 0.5", "note half", "wait -1", "note clicked");
        _kit.Host.StepSeconds(0.45f);
        Assert.Empty(Notes);
        _kit.Host.StepSeconds(0.1f);
        Assert.Equal(new[] { "half" }, Notes);
        Assert.True(Story.IsWait);
        Story.ContinueWrite();
        Assert.Equal(new[] { "half", "clicked" }, Notes);
    }

    /// <summary>
    /// The sale flag belongs to no single story: neither completion nor Stop clears it, so it holds
    /// until another sale line.
    /// </summary>
    [Fact]
    public void SaleSetsTheFlagThatOutlivesTheStoryAndUnknownDoesNothing()
    {
        Story.SetStoryData("Dice", 0);
        _kit.Add("sale true", "unknown dice:4", "unknown", "note a");
        Assert.True(Story.InSale);
        Assert.Equal(new[] { "a" }, Notes);
        Story.Stop();
        Assert.True(Story.InSale);
        _kit.Add("sale FALSE");
        Assert.False(Story.InSale);

        // The answer comes from the command's dice parameter, not from its verb. An invalid verb
        // such as "roll" is logged and counts as no dice command.
        Assert.True(Story.IsDiceCommand(new VorakScriptLine("unknown dice:2")));
        Assert.False(Story.IsDiceCommand(new VorakScriptLine("wait 1")));
        Assert.False(Story.IsDiceCommand(new VorakScriptLine("roll 3")));
        Assert.Equal(new[] { "请注意：命令roll是无效命令" }, _kit.Errors);
    }

    /// <summary>
    /// All lines of one call are built before the first is queued, so the valid "note good" must
    /// not slip in ahead of the bad one. NaN and Infinity need a check of their own, because .NET
    /// float parsing accepts them.
    /// </summary>
    [Theory]
    [InlineData("wait soon")]
    [InlineData("wait 0,5")]
    [InlineData("wait NaN")]
    [InlineData("wait Infinity")]
    [InlineData("wait -Infinity")]
    [InlineData("sale maybe")]
    [InlineData("sale")]
    [InlineData("unknown dice:1.5")]
    public void ALineThatDoesNotBuildQueuesNothingOfItsCall(string bad)
    {
        var card = _kit.Card("Car");
        var first = new List<string>();
        // The bad lines are inserted from inside a running story. The caller gets the exception,
        // and the queue still holds exactly the lines it had before.
        StoryKit.Probes["add"] = () =>
        {
            var e = Assert.ThrowsAny<Exception>(() => Story.AddCommand(card, StoryKit.Lines("note good", bad), insert: true));
            first.Add(e.GetType().Name);
            first.AddRange(_kit.Queue());
        };
        _kit.Add("probe add", "note next");

        Assert.Equal(new[] { "FormatException", "probe add", "next" }, first);
        Assert.Equal(new[] { "next" }, Notes);
        Assert.Single(_kit.Errors, e => e.StartsWith(new VorakScriptLine(bad) + " 无效数据！\n", StringComparison.Ordinal));
        Assert.DoesNotContain(_kit.Log.Of(LogType.Log), m => m.StartsWith("Story: AddCommand", StringComparison.Ordinal) && m.Contains("note good"));

        // The other queuing calls fail the same way and queue nothing either.
        Assert.ThrowsAny<FormatException>(() => _kit.Play("note good", bad));
        Assert.False(Story.IsRun);
        Assert.Empty(Story.Commands);
        // The third way in is a call. The block is appended to the script on disk and Initialized
        // reads it again. Here the exception rises inside the call command, so the run loop logs
        // it and continues with "after".
        File.AppendAllText(Path.Combine(_kit.Config.Datas, "Scripts", "S.txt"), $"\n#Bad\n@note good\n@{bad}\n");
        GameInfoManager.Main.Initialized();
        _kit.Add("call S.Bad", "note after");
        Assert.Equal(new[] { "next", "after" }, Notes);
        Assert.Contains(_kit.Errors, e => e.StartsWith("RunCommand Error: System.FormatException", StringComparison.Ordinal));
    }
}
