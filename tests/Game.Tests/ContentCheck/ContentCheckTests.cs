/*
 * Runs the content check on the repository's content, which must give no problems, and on a
 * temporary copy damaged in known ways, where the reported lines must match. Report takes the
 * printed lines and the exit code, while other tests call Run and drop the warnings. Copy has to
 * come before any Edit or added file, since it creates the folders and does not overwrite. Two
 * more tests search the source tree to keep the lists of text keys and blocks in step with the
 * code. Dispose clears the static managers and removes the copy.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game.Tests.Config;
using Manager;
using Story;

namespace Game.Tests.ContentCheck;

/// <summary>The content check on the shipped content and on a fixture broken in every way it looks for.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each one gets its own
    /// folder name. The folder itself does not exist until Copy makes it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lanternfall-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The managers are static and outlive this instance, so what one test leaves in them would
        // reach the next.
        StoryManager.Main.Clear();
        GameInfoManager.Main.Clear();
        LocalizationManager.Main.Clear();
        GameInfoManager.CardMeetStory = null;
        // A test that never called Copy has no folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static (int Code, List<string> Lines) Report(string root)
    {
        var output = new StringWriter();
        // The global:: form is needed because plain ContentCheck means this test's own namespace
        // here, not the class in Story.
        var code = global::Story.ContentCheck.Report(root, output);
        // Dropping empty entries removes the piece after the final newline, so the summary is the
        // last element; callers rely on that with lines[^1] and SkipLast(1).
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList());
    }

    [Fact]
    public void TheShippedContentHasNoProblems()
    {
        var (code, lines) = Report(ConfigFixture.RepositoryContent);

        Assert.Equal("content check: 0 problems", lines[^1]);
        Assert.Equal(0, code);
        // What is left are the verbs not built yet, each named.
        Assert.All(lines.SkipLast(1), l => Assert.Matches("warning: verb \"[A-Za-z]+\" is not built yet; the game skips this line$", l));
    }

    [Fact]
    public void TheListOfVerbsNotBuiltNamesNoVerbThatIsBuilt()
    {
        StoryManager.Main.Initialized();
        // Once a verb has a command type, its name must leave VerbsNotBuilt, or this fails.
        Assert.DoesNotContain(global::Story.ContentCheck.VerbsNotBuilt, StoryManager.Main.CommandTypes.ContainsKey);
    }

    [Fact]
    public void EveryTextKeyTheCodeNamesIsListed()
    {
        // The source tree is expected next to the content folder, under the same parent.
        var src = Path.Combine(Path.GetDirectoryName(ConfigFixture.RepositoryContent)!, "src");
        // Finds keys written as a literal right after .Text(, such as .Text("Label_Set4"); a key
        // passed in a variable is not seen. The obj folders are skipped because they hold build
        // output.
        var named = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\\.Text\\(\"([A-Za-z0-9_]+)\"").Select(m => m.Groups[1].Value))
            .Distinct();
        // Works one way only: a key the code names but the list lacks fails, while a listed key
        // that no code names any more passes.
        Assert.Empty(named.Except(global::Story.ContentCheck.CodeTextKeys));
    }

    [Fact]
    public void EveryBlockTheCodeCallsIsListed()
    {
        // A call the code writes out itself would escape the check of the listed blocks.
        var src = Path.Combine(Path.GetDirectoryName(ConfigFixture.RepositoryContent)!, "src");
        // Matches a string literal that opens with call and a block name. An interpolated "call
        // {name}" does not match, because a brace is not in the character class. The file name is
        // put in front so that the failure says where to look.
        var written = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"call [A-Za-z0-9_.]+").Select(m => Path.GetFileName(f) + ": " + m.Value));
        Assert.Empty(written);
        // The whole list is compared, so adding or removing a block in CodeBlocks.All needs the
        // same change here. Ordinal order goes character by character, which puts Help11 before
        // Help3_3 and the digits before HelpDevilry.
        Assert.Equal(new[]
        {
            "ChapterTask.BackStart", "ChapterTask.InitGame", "Teach.Help11", "Teach.Help3_3", "Teach.Help5", "Teach.Help6_2",
            "Teach.Help7", "Teach.Help8", "Teach.Help9", "Teach.Help9_2", "Teach.Help9_3", "Teach.HelpDevilry",
            "Teach.HelpPointer21", "Teach.OnlyEnd", "Teach.TempBag",
        }, CodeBlocks.All.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ABrokenFixtureIsReportedByFileBlockAndLine()
    {
        BuildBrokenFixture();
        var (code, lines) = Report(_root);

        var expected = new[]
        {
            "Datas/CardInfoConfig.json: Player: duplicate key",
            "Datas/Scripts/Bad.txt:1: __default__: label名不能为空！",
            "Datas/Scripts: CardMeet: the card meeting script is missing",
            "Datas/Scripts: ChapterTask.InitGame: the code plays this block; it does not exist",
            "Datas/Scripts: ChapterTask.BackStart: the code plays this block; it does not exist",
            "Datas/Scripts/Broken.txt:4: A: condition \"NoSuch\": unknown predicate \"NoSuch\"",
            "Datas/Scripts/Broken.txt:5: A: unknown verb \"nosuchverb\"",
            "Datas/Scripts/Broken.txt:6: A: does not build: value: \"soon\" is not a number.",
            "Datas/Scripts/Broken.txt:7: A: call Broken.Missing: no such block",
            "Datas/Scripts/Broken.txt:8: A: condition \"HasMoney&&True\": HasMoney takes 1 arguments, 0 given",
            "Datas/Scripts/Broken.txt:9: A: condition \"True && False\": unknown predicate \"True \"",
            "Datas/Scripts/Broken.txt:9: A: condition \"True && False\": unknown predicate \" False\"",
            "Datas/Scripts/Broken.txt:11: A: condition \"x>\": \"x>\" compares nothing",
            "Datas/Scripts/Broken.txt:11: A: 参数if 有多个冒号！",
            "Datas/Scripts/Broken.txt:12: A: no EN text for this story line",
            "Datas/Scripts/Broken.txt:13: A: EN text: [Card:Ghost]: no card \"Ghost\"",
            "Datas/Scripts/Broken.txt:14: A: the block label is used twice",
            "Datas/Scripts/Broken.txt:14: A: condition \"IsLive(1)\": IsLive takes 0 arguments, 1 given",
            "Datas/Scripts/Broken.txt:16: A: speaker \"Nobody\" names no card to summon",
            "Datas/Scripts/Broken.txt:17: A: speaker \"Stranger\" names no card to summon",
            "Datas: the configuration service does not start: 配置表 Datas/CardInfoConfig 中key重复: Player",
            "Datas/CardInfoConfig.json: Sale.Money: a Money block's title must start with a whole number, not \"x\"",
            "Datas/CardInfoConfig.json: Sale.Fear: bogus 1: unknown verb \"bogus\"",
            "Datas/CardInfoConfig.json: Sale.Fear: the block label is used twice in this card",
            "Datas/CardInfoConfig.json: Sale.OnEnd: onEnd holds no lines: the card cannot end",
            "Datas/CardInfoConfig.json: Sale: fallback: no card \"Nowhere\"",
            "Datas/CardInfoConfig.json: Sale: buffs: no buff \"Ghost\"",
            "Datas/CardInfoConfig.json: Sale: buffs: no card buff logic for \"Fire\"",
            "Datas/EventInfoConfig.json: Sleepy: buff: no event buff logic for \"Super\"",
            "Datas/CardInfoConfig.json: Sale: task: no task \"NoTask\"",
            "Datas/CardInfoConfig.json: Money: fallback: the fallback chain comes back to this card",
            "Datas/EventInfoConfig.json: Hungry.event: wait NaN: does not build: wait: \"NaN\" is not a finite number of seconds.",
            "Datas/LocalizationConfig_EN.json: Label_Set4: missing text key (named by the code)",
            "Datas/LocalizationConfig_EN.json: Label_Extra: missing text key (in CN)",
        };
        // Each line is looked up by itself, so the order is free and the report may hold more than
        // the list. On a miss the message carries the full report, to compare with.
        foreach (var line in expected) Assert.True(lines.Contains(line), line + "\n--- got:\n" + string.Join("\n", lines));
        // Warnings do not count as problems. The summary line has no "warning:" either and is
        // counted along, so one is taken off: 40 such lines mean 39 problems.
        Assert.Equal($"content check: {lines.Count(l => !l.Contains("warning:", StringComparison.Ordinal)) - 1} problems", lines[^1]);
        Assert.Equal(1, code);
    }

    [Fact]
    public void ACallCycleWithNoGuardIsReportedOnceWhereItCloses()
    {
        Copy();
        File.WriteAllText(Path.Combine(_root, "Datas", "Scripts", "Loop.txt"), """
            #Spin
            @call Loop.Spin
            #Ping
            @call Loop.Pong
            #Pong
            @call Loop.Ping
            #Count
            @set n++
            @call Loop.Count if:n<3
            #Maybe
            @if n<3
            @call Loop.Maybe
            @endIf
            #Held
            @call Loop.Guarded
            #Guarded n<3
            @call Loop.Held
            """);

        var problems = global::Story.ContentCheck.Run(_root).Where(p => !p.IsWarning).Select(p => p.ToString()).ToList();

        Assert.Equal(new[]
        {
            "Datas/Scripts/Loop.txt:2: Spin: the calls Loop.Spin -> Loop.Spin go round without a guard: the story never ends",
            "Datas/Scripts/Loop.txt:6: Pong: the calls Loop.Ping -> Loop.Pong -> Loop.Ping go round without a guard: the story never ends",
        }, problems);
    }

    [Fact]
    public void ALongChainOfCallsIsFollowedToItsEndWithoutRunningOutOfStack()
    {
        Copy();
        // Deep enough that a walk using one stack frame per call would risk a stack overflow,
        // which ends the whole test process and not just this test.
        const int blocks = 50_000;
        var script = new System.Text.StringBuilder();
        for (var i = 0; i < blocks; i++) script.Append("#B").Append(i).Append("\n@call Chain.B").Append((i + 1) % blocks).Append('\n');
        File.WriteAllText(Path.Combine(_root, "Datas", "Scripts", "Chain.txt"), script.ToString());

        var problems = global::Story.ContentCheck.Run(_root).Where(p => !p.IsWarning).ToList();

        // The last call closes the loop back to the first block, 50,000 calls deep.
        var cycle = Assert.Single(problems);
        Assert.Equal(("Datas/Scripts/Chain.txt", "B49999", 100_000), (cycle.File, cycle.Block, cycle.Line));
        Assert.StartsWith("the calls Chain.B0 -> Chain.B1 -> ", cycle.Message, StringComparison.Ordinal);
        Assert.EndsWith(" -> Chain.B49999 -> Chain.B0 go round without a guard: the story never ends", cycle.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATableThatDoesNotLoadIsOneProblemWithoutFollowOnLines()
    {
        Copy();
        // Two different failures: this table is there but is reported as malformed, with a line
        // number, and the next one is absent, so its problem has no line.
        File.WriteAllText(Path.Combine(_root, "Datas", "TaskInfoConfig.json"), "[{\"key\": \"Main1\", \"titel\": \"x\"}]");
        File.Delete(Path.Combine(_root, "Datas", "RestInfoConfig.json"));

        var problems = global::Story.ContentCheck.Run(_root).Where(p => !p.IsWarning).Select(p => p.ToString()).ToList();

        // One problem a table: the cards' task keys that cannot resolve without it are no follow-on lines.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("Datas/TaskInfoConfig.json:1: 配置表格式错误", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Datas/RestInfoConfig.json: 配置表不存在", StringComparison.Ordinal));
    }

    // Each row breaks the shipped content in one way: the check names it once, at its line counted from 1.
    public static TheoryData<string, string> OneFaultEach => new()
    {
        { "script:#B\n@if True\n@pass\n", "Datas/Scripts/Fault.txt:2: B: this \"if\" is never closed with \"endIf\" in its block" },
        { "script:#B\n@pass\n@endIf\n", "Datas/Scripts/Fault.txt:3: B: \"endIf\" without an \"if\" to close" },
        { "script:#B\n@set a=(((1\n", "Datas/Scripts/Fault.txt:2: B: \"(((1\": not an integer expression" },
        { "script:#B\n@set a=1/0\n", "Datas/Scripts/Fault.txt:2: B: \"1/0\": cannot evaluate" },
        { "script:#B\n@if a>=5\n@endIf\n", "Datas/Scripts/Fault.txt:2: B: condition \"a>=5\": \"a>=5\": the condition language has no \">=\"" },
        { "script:#B\n@if a<=5\n@endIf\n", "Datas/Scripts/Fault.txt:2: B: condition \"a<=5\": \"a<=5\": the condition language has no \"<=\"" },
        { "script:#B\n@if a=>5\n@endIf\n", "Datas/Scripts/Fault.txt:2: B: condition \"a=>5\": \"a=>5\": the condition language has no \"=>\"" },
        { "script:#B\n@if a<>5\n@endIf\n", "Datas/Scripts/Fault.txt:2: B: condition \"a<>5\": \"a<>5\": the condition language has no \"<>\"" },
        { "script:#B\n@if x==5==9\n@endIf\n", "Datas/Scripts/Fault.txt:2: B: condition \"x==5==9\": \"x==5==9\": a chain of comparisons" },
        { "bytes:#B\n@pass\n@pass \u00ff\n", "Datas/Scripts/Fault.txt:3: not valid UTF-8 text" },
        { "table:TaskInfoConfig:[{\"key\": \"Main1\",\n \"key\": \"Main2\"}]", "Datas/TaskInfoConfig.json:2: 配置表格式错误" },
        { "edit:cardType:999", "Datas/CardInfoConfig.json:" },
        { "edit:commands:null", "Datas/CardInfoConfig.json:" },
        { "nested:initSteps", "Datas/CardBaseInfoConfig.json:" },
        { "head:missing", "Datas/CardInfoConfig.json: Player: picture Heads/Player.png is missing" },
        { "head:truncated", "Datas/CardInfoConfig.json: Player: picture Heads/Player.png does not decode" },
        { "sound:broken", "Audios/Fault.ogg: does not decode: no Ogg page header" },
        { "link:dangling", "Datas/Scripts/Fault.txt: cannot be read" },
        { "fifo", "Datas/Scripts/Fault.txt: not an ordinary file; the game does not read it" },
    };

    [Theory]
    [MemberData(nameof(OneFaultEach))]
    public void EachFaultIsOneProblemAtItsLine(string fault, string expected)
    {
        Copy();
        var scripts = Path.Combine(_root, "Datas", "Scripts");
        var fault1 = Path.Combine(scripts, "Fault.txt");
        // Only the first colon separates the kind from its data; later ones, as in JSON or an if:
        // parameter, stay in rest. A row without a colon, such as fifo, is all kind.
        var colon = fault.IndexOf(':');
        var kind = colon >= 0 ? fault[..colon] : fault;
        var rest = colon >= 0 ? fault[(colon + 1)..] : "";
        switch (kind)
        {
            case "script": File.WriteAllText(fault1, rest); break;
            case "bytes": File.WriteAllBytes(fault1, rest.Select(ch => (byte)ch).ToArray()); break;
            case "table":
                // The table's name ends at the next colon, and all that follows it is the new file
                // content.
                var t = rest.IndexOf(':');
                File.WriteAllText(Path.Combine(_root, "Datas", rest[..t] + ".json"), rest[(t + 1)..]);
                break;
            case "edit":
                var (field, value) = (rest[..rest.IndexOf(':')], rest[(rest.IndexOf(':') + 1)..]);
                // Parsing "null" gives a null node, which is stored as a JSON null: the field
                // stays in the record without a value.
                Edit("CardInfoConfig.json", rows => rows.First(r => (string?)r!["key"] == "Sale")![field] = JsonNode.Parse(value));
                // The line depends on the layout of the file that Edit has just rewritten, so it
                // can only be looked up now and not written into the row.
                expected += LineOf("CardInfoConfig.json", "Sale", field) + ": Sale: " + field + (value == "null" ? ": a list that must be there is null" : ": 999 is no CardType");
                break;
            case "nested":
                // A list inside a nested record stands at the line of its top-level field.
                var deck = Path.Combine(_root, "Datas", "CardBaseInfoConfig.json");
                var decks = JsonNode.Parse(File.ReadAllText(deck))!.AsArray();
                decks.First(r => (string?)r!["key"] == "Chapter1")!["cardGroupInfos"]![0]![rest] = null;
                // Written indented because LineOf needs one field per line.
                File.WriteAllText(deck, decks.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
                expected += LineOf("CardBaseInfoConfig.json", "Chapter1", "cardGroupInfos") + ": Chapter1: cardGroupInfos[0]." + rest + ": a list that must be there is null";
                break;
            case "head":
                var head = Path.Combine(_root, "Heads", "Player.png");
                // The first 200 bytes keep the PNG signature and header but cut off the rest, so
                // the picture is found and fails only when it is decoded.
                if (rest == "missing") File.Delete(head);
                else File.WriteAllBytes(head, File.ReadAllBytes(head)[..200]);
                break;
            case "sound": File.WriteAllText(Path.Combine(_root, "Audios", "Fault.ogg"), "not a sound"); break;
            // The link's target does not exist: the folder lists the entry, but opening it fails.
            case "link": File.CreateSymbolicLink(fault1, Path.Combine(scripts, "nowhere.txt")); break;
            case "fifo":
                // .NET has no call for making a named pipe in the file system, so this row needs
                // the mkfifo program. The wait makes sure the pipe exists before the check runs.
                // Opening a pipe for reading blocks until someone writes, so a check that tried to
                // read it would hang here.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", fault1)) mk.WaitForExit();
                break;
        }

        var problems = global::Story.ContentCheck.Run(_root).Where(p => !p.IsWarning).Select(p => p.ToString()).ToList();

        // Single proves that a fault brings no follow-on problems. The text is compared by its
        // start because some rows, such as the malformed table, give only the beginning of the
        // message.
        var problem = Assert.Single(problems);
        Assert.StartsWith(expected, problem);
    }

    /// <summary>The line (from 1) of a field of the record with that key in the fixture's table, as an editor counts.</summary>
    private string LineOf(string table, string key, string field)
    {
        var lines = File.ReadAllLines(Path.Combine(_root, "Datas", table));
        // Needs the spacing of the indented writer, with one space after the colon. If no record
        // has the key, the index is -1 and the next search throws.
        var record = Array.FindIndex(lines, l => l.Contains($"\"key\": \"{key}\"", StringComparison.Ordinal));
        // Searches from the record's key line downwards, so the field must come after the key.
        // Index 11 is returned as "12"; a field that is not found would give "0".
        var at = Array.FindIndex(lines, record, l => l.TrimStart().StartsWith($"\"{field}\"", StringComparison.Ordinal));
        return (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Copy()
    {
        foreach (var file in Directory.GetFiles(ConfigFixture.RepositoryContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(ConfigFixture.RepositoryContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy throws when the target exists, so a test may call Copy once, before it
            // adds files of its own.
            File.Copy(file, target);
        }
    }

    private void BuildBrokenFixture()
    {
        Copy();
        var datas = Path.Combine(_root, "Datas");
        var scripts = Path.Combine(datas, "Scripts");
        File.Delete(Path.Combine(scripts, "CardMeet.txt"));
        // The replacement has just one unrelated block, so InitGame and BackStart, which the code
        // plays, are gone.
        File.WriteAllText(Path.Combine(scripts, "ChapterTask.txt"), "#Other\n@pass\n");
        File.WriteAllText(Path.Combine(scripts, "Bad.txt"), "#\n@pass\n");
        File.WriteAllText(Path.Combine(scripts, "Broken.txt"), """
            ; every line here is wrong in one way
            #A
            @pass
            @if NoSuch
            @nosuchverb 1
            @wait soon
            @call Broken.Missing
            @if HasMoney&&True
            @elseIf True && False
            @endIf
            @set y=1 if:x>:2
            @bubble 信使看见了黑塔
            @bubble 车灯照亮了路
            #A IsLive(1)
            @pass
            @mood b char:Nobody
            @setfromcard Stranger
            @mood a char:this
            """);

        Edit("CardInfoConfig.json", rows =>
        {
            var sale = rows.First(r => (string?)r!["key"] == "Sale")!;
            sale["fallback"] = "Nowhere";
            // Ghost is reported as no buff at all, Fire as a buff without card logic; they are two
            // separate checks.
            sale["buffs"] = "ASPTemp; Ghost; Fire";
            sale["task"] = "NoTask";
            sale["onEnd"] = "";
            // The part before the first semicolon is the block's title. "Money x" lacks the number
            // a Money title must start with, and the second Fear repeats a label within one card.
            sale["commands"] = new JsonArray("Money x;pass", "Fear;bogus 1", "Fear;pass");
            var money = rows.First(r => (string?)r!["key"] == "Money")!;
            var score = rows.First(r => (string?)r!["key"] == "Score")!;
            // Money falls back to Score and Score to Money, so following the chain never reaches
            // an end.
            money["fallback"] = "Score";
            score["fallback"] = "Money";
            // A JsonNode can have only one parent, and adding the Player row itself a second time
            // would throw. Writing it out and parsing it again makes a separate copy with the same
            // key.
            rows.Add(JsonNode.Parse(rows.First(r => (string?)r!["key"] == "Player")!.ToJsonString()));
        });
        Edit("EventInfoConfig.json", rows => rows.First(r => (string?)r!["key"] == "Hungry")!["commands"] = "wait NaN");
        // A card buff's key on an event: the two kinds of buff logic never stand in for each other.
        Edit("EventInfoConfig.json", rows => rows.First(r => (string?)r!["key"] == "Sleepy")!["buff"] = "Super");
        Edit("LocalizationConfig_EN.json", rows =>
        {
            rows.Remove(rows.First(r => (string?)r!["key"] == "Label_Set4"));
            rows.Add(new JsonObject { ["key"] = "车灯照亮了路", ["value"] = "The [Card:Ghost] lights the road" });
        });
        // Present in CN only, so it is reported as missing from the EN table.
        Edit("LocalizationConfig_CN.json", rows => rows.Add(new JsonObject { ["key"] = "Label_Extra", ["value"] = "多余" }));
    }

    private void Edit(string table, Action<JsonArray> edit)
    {
        var path = Path.Combine(_root, "Datas", table);
        var rows = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        edit(rows);
        File.WriteAllText(path, rows.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The board verbs whose title names a record, on the shipped content with one bad script added.</summary>
    [Fact]
    public void A_card_deck_or_task_that_does_not_exist_and_a_start_line_that_calls_nothing_are_problems()
    {
        Copy();
        File.WriteAllText(Path.Combine(_root, "Datas", "Scripts", "Verbs.txt"),
            "#A\n@card Sleep\n@card NoCard\n@cardbase Chapter1\n@cardbase NoDeck\n@task Main1\n@task NoTask step:1\n"
            + "@initGame call ChapterTask.Chapter1Start\n@initGame call ChapterTask.NoStart\n");

        var found = global::Story.ContentCheck.Run(_root).Where(p => !p.IsWarning).Select(p => p.ToString()).ToList();

        Assert.Equal(new[]
        {
            "Datas/Scripts/Verbs.txt:3: A: card: no card \"NoCard\"",
            "Datas/Scripts/Verbs.txt:5: A: cardbase: no deck composition \"NoDeck\"",
            "Datas/Scripts/Verbs.txt:7: A: task: no task \"NoTask\"",
            "Datas/Scripts/Verbs.txt:9: A: call ChapterTask.NoStart: no such block",
        }, found);
    }
}
