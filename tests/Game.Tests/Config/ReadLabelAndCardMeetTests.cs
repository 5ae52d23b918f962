using Manager;
using Story;

namespace Game.Tests.Config;

public sealed class ReadLabelAndCardMeetTests : IDisposable
{
    private readonly ConfigFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Card and Buff tags become names, and blanks around their parts are ignored. Other two-part
    /// tags lose their brackets, so [color:red] gives color:red, while unknown one-part and
    /// three-part tags stay whole. Matching is case-sensitive: [card:Nope] is not a card lookup and
    /// raises no error. The br tag must be written without blanks.
    /// </summary>
    [Theory]
    [InlineData("see [foo] and [Card:Player][br]", false, "see [foo] and 信使\n", false)]
    [InlineData("[skipInput]go", false, "go", true)]
    [InlineData("no tags", true, "no tags", true)]
    [InlineData("[ Buff : ASPCurrency ]!", false, "货币!", false)]
    [InlineData("[color:red]x[a:b:c]", false, "color:redx[a:b:c]", false)]
    [InlineData("[ br][br ][Br]", false, "[ br][br ][Br]", false)]
    [InlineData("[open [Card:Money] [x\n]", false, "[open 金钱 [x\n]", false)]
    [InlineData("[]", false, "[]", false)]
    [InlineData("[:x][card:Nope]", false, ":xcard:Nope", false)]
    [InlineData("", false, "", false)]
    public void ReadLabelReplacesTagsInPlace(string label, bool jumpBefore, string expected, bool jumpAfter)
    {
        var info = _f.Start();
        // The flag is passed by reference: skipInput sets it, and a label without that tag leaves
        // a true value standing.
        var jump = jumpBefore;
        Assert.Equal(expected, info.ReadLabel(label, ref jump));
        Assert.Equal(jumpAfter, jump);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void ReadLabelUsesTheCurrentLanguage()
    {
        var info = _f.Start();
        LocalizationManager.Main.SetLanguage("EN");
        var jump = false;
        Assert.Equal("Courier, Currency", info.ReadLabel("[Card:Player], [Buff:ASPCurrency]", ref jump));
    }

    [Theory]
    [InlineData("[Card:Nope] and [skipInput]", "不存在该key: Nope 的CardInfo！")]
    [InlineData("[Buff:Nope]", "不存在该key: Nope 的CardBuffInfo！")]
    public void ReadLabelFailsOnAnUnknownCardOrBuff(string label, string error)
    {
        var info = _f.Start();
        var jump = false;
        Assert.Throws<KeyNotFoundException>(() => info.ReadLabel(label, ref jump));
        // The bad card comes before skipInput, and the exception leaves the flag untouched.
        Assert.False(jump);
        Assert.Equal(new[] { error }, _f.Errors);
    }

    /// <summary>The story engine's side, with blocks by label and a per-block activity flag.</summary>
    private sealed class FakeStory : ICardMeetStory
    {
        public readonly Dictionary<string, int> Values = new();
        public readonly Dictionary<string, VorakScriptBlock> Blocks = new();
        /// <summary>
        /// Holds the part of the label after the dot, as HasLine compares it with the block's
        /// Label; Blocks is keyed by the full label.
        /// </summary>
        public readonly HashSet<string> Inactive = new();
        /// <summary>
        /// Records the target passed to HasLine on each call, so tests can check what the manager
        /// handed over.
        /// </summary>
        public readonly List<object?> HasLineCards = new();

        public VorakScriptBlock Add(string label)
        {
            // The label must contain a dot, as in CardMeet.Sound; the block is named after the
            // second part.
            var block = ConfigFixture.Block(label.Split('.')[1]);
            Blocks[label] = block;
            return block;
        }

        /// <summary>
        /// A variable that was not set reads as 0, which stands for a first block not yet used.
        /// </summary>
        public int GetStoryData(string key) => Values.GetValueOrDefault(key);
        public void SetStoryData(string key, int value) => Values[key] = value;
        public VorakScriptBlock? GetCallBlock(string label, bool showError)
        {
            // Missing labels are normal during the search, so the manager must ask without error
            // reporting.
            Assert.False(showError);
            return Blocks.GetValueOrDefault(label);
        }
        public bool HasLine(VorakScriptBlock block, object? from)
        {
            HasLineCards.Add(from);
            return !Inactive.Contains(block.Label);
        }
    }

    /// <summary>
    /// Besides the chain and the loop, Lost falls back to a card that is not in the table.
    /// </summary>
    private (GameInfoManager Info, FakeStory Story) StartWithFallbacks()
    {
        // Echo falls back to Voice, Voice to Sound; Loop1 and Loop2 fall back to each other.
        _f.Write("CardInfoConfig", """
            [{"key":"Echo","fallback":"Voice","onEnd":"delete Normal"},
             {"key":"Voice","fallback":"Sound","onEnd":"delete Normal"},
             {"key":"Sound","onEnd":"delete Normal"},
             {"key":"Loop1","fallback":"Loop2","onEnd":"delete Normal"},
             {"key":"Loop2","fallback":"Loop1","onEnd":"delete Normal"},
             {"key":"Lost","fallback":"Missing","onEnd":"delete Normal"}]
            """);
        var story = new FakeStory();
        GameInfoManager.CardMeetStory = story;
        return (_f.Start(), story);
    }

    [Fact]
    public void ADealtCardTakesItsFirstBlockOnceThenThePlainOne()
    {
        var (info, story) = StartWithFallbacks();
        var first = story.Add("CardMeet.Sound_First");
        var plain = story.Add("CardMeet.Sound");

        Assert.Same(first, info.GetSendCommand("Sound", false));
        Assert.Empty(story.Values); // asking without use marks nothing
        Assert.Same(first, info.GetSendCommand("Sound", true));
        Assert.Equal(1, story.Values["_cardFirstSound"]);
        Assert.Same(plain, info.GetSendCommand("Sound", true));
        Assert.All(story.HasLineCards, c => Assert.Null(c));

        // The first block is already spent and the plain one now has no line to run, so nothing is
        // left.
        story.Inactive.Add("Sound");
        Assert.Null(info.GetSendCommand("Sound", true));
    }

    [Fact]
    public void ADealtCardFollowsItsFallbacksAndNamesTheFlagAfterTheKeyFound()
    {
        var (info, story) = StartWithFallbacks();
        story.Add("CardMeet.Voice_First");
        var plain = story.Add("CardMeet.Sound");
        story.Add("CardMeet.Echo_First");
        // Echo_First exists but is inactive, so the search passes it by and continues to Voice.
        // The variable is therefore named after Voice, and no mark is left for Echo.
        story.Inactive.Add("Echo_First");

        Assert.Equal("Voice_First", info.GetSendCommand("Echo", true)!.Label);
        Assert.Equal(new Dictionary<string, int> { ["_cardFirstVoice"] = 1 }, story.Values);
        // Voice_First is spent and Voice has no plain block, so the search ends at Sound.
        Assert.Same(plain, info.GetSendCommand("Echo", true));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void AUseOnATargetTakesThePairsFirstBlockOnceThenThePlainOneAlongTheFallbacks()
    {
        var (info, story) = StartWithFallbacks();
        var target = new object();
        var first = story.Add("CardMeet.Voice_Money_First");
        var plain = story.Add("CardMeet.Sound_Money");

        Assert.Same(first, info.GetCardMeetCommand("Echo", "Money", target, false));
        Assert.Empty(story.Values);
        Assert.Same(first, info.GetCardMeetCommand("Echo", "Money", target, true));
        // The mark covers the pair, card found plus target key, so meeting Money does not use up
        // the first block for another target.
        Assert.Equal(1, story.Values["_cardFirstVoice_Money"]);
        Assert.Same(plain, info.GetCardMeetCommand("Echo", "Money", target, true));
        // The target object reaches HasLine unchanged, where a dealt card passes null.
        Assert.All(story.HasLineCards, c => Assert.Same(target, c));

        Assert.Null(info.GetCardMeetCommand("Echo", "Score", target, true));
        story.Inactive.Add("Sound_Money");
        Assert.Null(info.GetCardMeetCommand("Sound", "Money", target, true));
    }

    [Fact]
    public void AFallbackLoopOrAMissingCardEndsTheWalk()
    {
        var (info, story) = StartWithFallbacks();
        Assert.Null(info.GetSendCommand("Loop1", true));
        Assert.Null(info.GetCardMeetCommand("Loop2", "Money", null, true));
        // Each of the two walks logs one error for the loop and returns null instead of running
        // on.
        Assert.Equal(2, _f.Errors.Count(e => e.Contains("Loop")));

        _f.Messages.Clear();
        Assert.Null(info.GetSendCommand("Lost", true));
        // A missing fallback card is logged but ends in null, whereas ReadLabel throws for an
        // unknown card.
        Assert.Equal(new[] { "不存在该key: Missing 的CardInfo！" }, _f.Errors);
        Assert.Empty(story.Values);
    }

    [Fact]
    public void TheStandInKeepsVariablesAndLogsAMissingMeetingScript()
    {
        var info = _f.Start();
        var standIn = Assert.IsType<MemoryCardMeetStory>(GameInfoManager.CardMeetStory);
        Assert.Null(info.GetSendCommand("Money", true));
        Assert.Contains("不存在该key: CardMeet VorakScript！", _f.Errors);
        // A failed search marks nothing, even when asked to use the block.
        Assert.Empty(standIn.Values);
        standIn.SetStoryData("_cardFirstMoney", 1);
        Assert.Equal(1, GameInfoManager.CardMeetStory.GetStoryData("_cardFirstMoney"));
        Assert.Equal(0, standIn.GetStoryData("other"));
    }
}
