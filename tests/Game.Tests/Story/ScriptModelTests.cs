/*
 * Pins down how story script text turns into lines, blocks, parameters and whole scripts, and what
 * the getters return or raise. Each test builds a model object straight from a string and compares
 * its parts, so no story has to run. Tests that count logged errors open a LogCapture before they
 * build the object. The cases climb from a single line to a block header, its parameters, an
 * inline block, a full authoring text with "#" headers and "@" commands, and finally the guards of
 * a block's lines checked against a card.
 */
using Engine;
using Story;

namespace Game.Tests.Story;

public class ScriptModelTests
{
    /// <summary>
    /// Spaces, line breaks and semicolons are stripped from both ends, then the first blank splits
    /// the label from the content. "bubble a  b " gives "bubble" and "a  b", with both inner blanks
    /// kept, and the semicolon inside "say x;y" stays because it is not at an end.
    /// </summary>
    [Theory]
    [InlineData(" wait 0.3;", "wait", "0.3")]
    [InlineData("nextturn", "nextturn", "")]
    [InlineData("\r\n;call ChapterTask.InitGame;;\n", "call", "ChapterTask.InitGame")]
    [InlineData("bubble a  b ", "bubble", "a  b")]
    [InlineData("\twait 1", "\twait", "1")]     // tabs are not trimmed
    [InlineData("say x;y", "say", "x;y")]
    public void LineRule(string text, string label, string content)
    {
        var line = new VorakScriptLine(text);
        Assert.Equal(label, line.Label);
        Assert.Equal(content, line.Content);
    }

    /// <summary>
    /// The text is label, one blank, content, even when the content is empty. Code that compares
    /// line texts has to expect that last blank, as the "pass " in InlineBlock does.
    /// </summary>
    [Fact]
    public void LineTextEndsWithTheBlankWhenWithoutParameters()
    {
        Assert.Equal("nextturn ", new VorakScriptLine("nextturn").ToString());
        Assert.Equal("wait 0.3", new VorakScriptLine("wait 0.3").ToString());
    }

    /// <summary>
    /// Only the one blank after the label is consumed. "Shop" followed by three blanks therefore
    /// leaves two of them at the start of the info, while a header without info gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("  Shop   if:HasMoney(3)", "Shop", "  if:HasMoney(3)")]
    [InlineData("Shop", "Shop", "")]
    [InlineData("Shop ", "Shop", "")]
    [InlineData("\nA;B x;\r", "A;B", "x;")]   // ";" stays in a header
    public void HeaderRule(string header, string label, string info)
    {
        var block = new VorakScriptBlock(header, Array.Empty<string>());
        Assert.Equal(label, block.Label);
        Assert.Equal(info, block.labelInfo);
    }

    [Fact]
    public void HeaderInfoGivesGuardAndFlags()
    {
        var block = new VorakScriptBlock("  Shop   if:HasMoney(3)", new[] { "pass" });
        // The label info is the part of the header without "key:value" words. Here the only word
        // is the guard, so nothing is left.
        Assert.Equal("", block.GetLabelInfo());
        Assert.Equal("HasMoney(3)", block.InfoParameters.GetStringParameter("if", null));
        // Two reads must return the same object, so the property may not parse the header info
        // into a new one on each read.
        Assert.Same(block.InfoParameters, block.InfoParameters);

        // Words without a colon stay together as the label info, "3 HasScore(1)", while addtime:2
        // is taken out as a flag.
        var guarded = new VorakScriptBlock("Money 3 HasScore(1) addtime:2", new[] { "pass" });
        Assert.Equal("3 HasScore(1)", guarded.GetLabelInfo());
        Assert.Equal(2, guarded.InfoParameters.GetIntParameter("addtime", 0));
    }

    /// <summary>
    /// Blanks separate the parameters, so a blank inside a value is written as [sp]. A word with
    /// two colons, a:b:c, is not rejected: it keeps "b", drops "c" and logs one error.
    /// </summary>
    [Fact]
    public void ParameterRule()
    {
        using var log = new LogCapture();
        var p = new VorakParameters("text:Hello[sp]world a:b:c Title");
        Assert.Equal("Hello world", p.GetStringParameter("text", null));
        Assert.Equal("b", p.GetStringParameter("a", null));
        Assert.Equal("Title", p.GetTitle().ToString());
        Assert.Equal(1, log.Count(LogType.Error, "参数a 有多个冒号！"));
        // The text comes back as it was written, with [sp] not yet replaced and the surplus colon
        // still there.
        Assert.Equal("text:Hello[sp]world a:b:c Title", p.ToString());

        // Repeated keys are allowed and the last one wins, so x is 2. ":e" is stored under the
        // empty key, and "f:" is present with an empty value, so it does not fall back to the
        // default as "absent" does. The title words are joined by one blank even though two stood
        // between them.
        var mixed = new VorakParameters("Money x:1  Score x:2 :e f:");
        Assert.Equal("Money Score", mixed.GetTitle().ToString());
        Assert.Equal("2", mixed.GetStringParameter("x", null));
        Assert.Equal("e", mixed.GetStringParameter("", null));
        Assert.Equal("", mixed.GetStringParameter("f", null));
        Assert.Equal("dflt", mixed.GetStringParameter("absent", "dflt"));
        Assert.True(new VorakParameters("").GetTitle().IsNullOrEmpty());
    }

    /// <summary>
    /// A sign is accepted, and so are blanks around the number: [sp]4[sp] becomes " 4 " and still
    /// reads as 4. Only the missing key in the last row yields the default.
    /// </summary>
    [Theory]
    [InlineData("dice:7", 7)]
    [InlineData("dice:-3", -3)]
    [InlineData("dice:+3", 3)]
    [InlineData("dice:[sp]4[sp]", 4)]
    [InlineData("other:1", 0)]
    public void IntGetter(string text, int expected) =>
        Assert.Equal(expected, new VorakParameters(text).GetIntParameter("dice", 0));

    /// <summary>
    /// A key that is present but unreadable raises instead of giving the default. Assert.Throws
    /// wants the exact type, so 99999999999, which is above the int limit of 2147483647, must also
    /// surface as a FormatException and not as an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("dice:x")]
    [InlineData("dice:")]
    [InlineData("dice:1.5")]
    [InlineData("dice:99999999999")]
    public void IntGetterRejectsBadValues(string text) =>
        Assert.Throws<FormatException>(() => new VorakParameters(text).GetIntParameter("dice", 0));

    [Theory]
    [InlineData("t:0.2", 0.2f)]
    [InlineData("t:-1", -1f)]
    [InlineData("t:2.5e1", 25f)]
    [InlineData("none:1", 9f)]
    public void FloatGetter(string text, float expected) =>
        Assert.Equal(expected, new VorakParameters(text).GetFloatParameter("t", 9f));

    /// <summary>
    /// .NET parsing that allows thousands separators would read "0,2" as 2, so the comma has to be
    /// refused explicitly and not just skipped.
    /// </summary>
    [Theory]
    [InlineData("t:0,2")]
    [InlineData("t:abc")]
    [InlineData("t:")]
    public void FloatGetterRejectsBadValues(string text) =>
        Assert.Throws<FormatException>(() => new VorakParameters(text).GetFloatParameter("t", 0f));

    /// <summary>
    /// Case is ignored. The last row has no "b" at all and returns the default, which is true here.
    /// </summary>
    [Theory]
    [InlineData("b:true", true)]
    [InlineData("b:FALSE", false)]
    [InlineData("b:True", true)]
    [InlineData("none:x", true)]
    public void BoolGetter(string text, bool expected) =>
        Assert.Equal(expected, new VorakParameters(text).GetBoolParameter("b", true));

    [Theory]
    [InlineData("b:1")]
    [InlineData("b:yes")]
    [InlineData("b:")]
    public void BoolGetterRejectsBadValues(string text) =>
        Assert.Throws<FormatException>(() => new VorakParameters(text).GetBoolParameter("b", false));

    /// <summary>
    /// Null behaves like an empty text: the numeric conversions raise FormatException, not a null
    /// error, and ToString gives an empty string. Blanks around a number are accepted.
    /// </summary>
    [Fact]
    public void SaveDataParameterConversions()
    {
        Assert.Equal(12, new SaveDataParameter(" 12 ").ToInt());
        Assert.Equal(0.3f, new SaveDataParameter("0.3").ToFloat());
        Assert.False(new SaveDataParameter("false").ToBool());
        Assert.Throws<FormatException>(() => new SaveDataParameter("").ToInt());
        Assert.Throws<FormatException>(() => new SaveDataParameter(null).ToFloat());
        Assert.Throws<FormatException>(() => new SaveDataParameter("0,3").ToFloat());
        Assert.True(new SaveDataParameter(null).IsNullOrEmpty());
        Assert.Equal("", new SaveDataParameter(null).ToString());
    }

    [Fact]
    public void InlineBlock()
    {
        // In inline text the first piece before a semicolon is the header and each later piece is
        // one command line.
        var block = new VorakScriptBlock("firstgame;call ChapterTask.FirstGame");
        Assert.Equal("firstgame", block.Label);
        Assert.Equal("call", Assert.Single(block.Lines).Label);
        Assert.Equal("firstgame :\ncall ChapterTask.FirstGame", block.ToString());

        // The empty piece between the two semicolons is dropped. A line break does not end a
        // command here: it turns into a blank, so "wait 0.2" and "nextturn" become one line, and
        // only the semicolon separates "pass".
        var multi = new VorakScriptBlock("Temp if:True;;wait 0.2\nnextturn;pass");
        Assert.Equal("if:True", multi.labelInfo);
        Assert.Equal(new[] { "wait 0.2 nextturn", "pass " }, multi.Lines.Select(l => l.ToString()));
    }

    /// <summary>
    /// Text with no usable piece does not raise. It logs one error and leaves a block whose label
    /// and info are empty strings, not null, and whose line list can be read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(";;;")]
    public void EmptyInlineBlockIsLoggedAndEmpty(string text)
    {
        using var log = new LogCapture();
        var block = new VorakScriptBlock(text);
        Assert.Equal("", block.Label);
        Assert.Equal("", block.labelInfo);
        Assert.Empty(block.Lines);
        Assert.Equal(1, log.Count(LogType.Error, "VorakScriptBlock 数据 为空，无法初始化"));
    }

    /// <summary>
    /// The caller's list may change later without changing the block: "wait" is added after
    /// construction and the block still has one line.
    /// </summary>
    [Fact]
    public void BlockFromReadyLinesKeepsACopy()
    {
        var lines = new List<VorakScriptLine> { new("pass") };
        var block = new VorakScriptBlock("A", lines);
        lines.Add(new VorakScriptLine("wait"));
        Assert.Single(block.Lines);
        Assert.True(block.HasCommand("pass"));
        Assert.False(block.HasCommand("Pass"));
    }

    [Fact]
    public void AuthoringFormat()
    {
        // Lines before the first header go to "__default__". An "@" marks a command, a leading ";"
        // a comment, and other text becomes a "bubble" line, so "call A.B" without "@" is spoken
        // rather than run.
        var text = "  hello  there \r\n; a comment\n\n#Start\n  @call A.B  \ncall A.B\n#Empty\n#  Shop   if:HasMoney(3)\n@wait 0.2;\n";
        var script = VorakScript.CreateVorakScript("Demo", text);
        Assert.Equal("Demo", script.Name);
        Assert.Equal(new[] { "__default__", "Start", "Shop" }, script.Blocks.Select(b => b.Label));
        Assert.Equal("bubble hello  there", script.Blocks[0].Lines[0].ToString());
        Assert.Equal(new[] { "call A.B", "bubble call A.B" }, script.Blocks[1].Lines.Select(l => l.ToString()));
        Assert.Equal("  if:HasMoney(3)", script.GetBlock("Shop")!.labelInfo);
        // A header with no lines under it leaves no block behind. The lookup below is
        // case-sensitive, so "start" does not find "Start".
        Assert.Null(script.GetBlock("Empty"));
        Assert.Null(script.GetBlock("start"));
        Assert.StartsWith("label: __default__\n__default__ :\nbubble", script.ToString());
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("#A\n#B\n", 0)]
    [InlineData("#A\n#A\n@pass", 1)]          // a header without lines makes no block
    [InlineData("#A\n@pass\n#A x\n@wait", 2)]  // "A x" differs from the label "A"
    public void BlocksMade(string text, int blocks)
    {
        var script = VorakScript.CreateVorakScript("S", text);
        Assert.Equal(blocks, script.Blocks.Length);
        // Both blocks now carry the label "A", and a lookup by label returns the earlier one.
        if (blocks == 2) Assert.Same(script.Blocks[0], script.GetBlock("A"));
    }

    /// <summary>
    /// Lines count from 1. A repeated label is reported under that label, although "B" is the open
    /// block in the first row, whereas an empty label is reported under the block still open. The
    /// repeat is refused at its header, even with no lines below it.
    /// </summary>
    [Theory]
    [InlineData("#A\n@pass\n#B\n@pass\n#A\n", "label名 A 重复！", "A", 5)]
    [InlineData("@pass\n#__default__\n", "label名 __default__ 重复！", "__default__", 2)]
    [InlineData("#A\n@pass\n#   \n", "label名不能为空！", "A", 3)]
    [InlineData("#\n", "label名不能为空！", "__default__", 1)]
    public void LabelErrorsNameScriptBlockAndLine(string text, string reason, string block, int line)
    {
        var e = Assert.Throws<VorakScriptException>(() => VorakScript.CreateVorakScript("Chapter", text));
        Assert.Equal(reason, e.Reason);
        Assert.Equal("Chapter", e.ScriptName);
        Assert.Equal(block, e.BlockLabel);
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Answers every flag with false and knows the single buff "Fire", so HasBuff(Fire) is the only
    /// question asked here that depends on a card being present.
    /// </summary>
    private sealed class Card : IConditionCard
    {
        public string Key => "K";
        public int Power => 0;
        public bool EnablePower => false;
        public bool IsSafe => false;
        public bool UseOnly => false;
        public bool IsFear => false;
        public bool IsDestroyed => false;
        public bool HasCardBuff(string buffKey) => buffKey == "Fire";
    }

    /// <summary>
    /// A block has a line as soon as one line's guard holds. In "pass if:IsTest;wait" the unguarded
    /// "wait" is enough, and a block without lines has none.
    /// </summary>
    [Fact]
    public void HasLineAsksEachLineGuardAboutTheCard()
    {
        using var log = new LogCapture();
        var fire = new VorakScriptBlock("A;pass if:HasBuff(Fire)");
        Assert.True(fire.HasLine(new Card()));
        Assert.False(fire.HasLine(null));   // the predicate fails without a card: the term is false
        Assert.True(new VorakScriptBlock("A;pass if:IsTest;wait").HasLine(null));
        Assert.False(new VorakScriptBlock("A;pass if:IsTest").HasLine(null));
        Assert.False(new VorakScriptBlock("A", Array.Empty<string>()).HasLine(null));
    }
}
