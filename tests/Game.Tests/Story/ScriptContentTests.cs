/*
 * Reads every text file in the content scripts folder with the game's own parser and checks the
 * references inside. LoadAll finds and parses the files, PredicateNames takes a condition apart,
 * and the tests compare the results with the loaded scripts and with
 * StoryBoolFunctionUtil.KnownPredicates.
 */
using Story;

namespace Game.Tests.Story;

/// <summary>The story scripts shipped in content parse, call only blocks that exist and name only known predicates.</summary>
public class ScriptContentTests
{
    private static readonly string[] ControlFlowVerbs =
        { "if", "elseIf", "else", "endIf", "call", "set", "setfromcard", "wait", "pass", "unknown", "sale" };

    /// <summary>
    /// Tests run from a build output folder, so the search climbs from there until a parent holds
    /// content. Throwing when none does keeps the tests from passing on no scripts.
    /// </summary>
    private static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Datas", "Scripts");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/Datas/Scripts not found above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, VorakScript> LoadAll() =>
        Directory.GetFiles(ScriptsFolder(), "*.txt")
            .Select(f => VorakScript.CreateVorakScript(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>
    /// Comparisons are skipped because they hold variables, not predicates:
    /// "_round&gt;2&amp;&amp;!HasMoney(5)" yields just HasMoney.
    /// </summary>
    private static IEnumerable<string> PredicateNames(string condition)
    {
        foreach (var term in condition.Split("||").SelectMany(p => p.Split("&&")))
        {
            if (new[] { ">", "<", "==", "!=" }.Any(term.Contains)) continue;
            var call = term.StartsWith('!') ? term[1..] : term;
            var open = call.IndexOf('(');
            yield return open < 0 ? call : call[..open];
        }
    }

    [Fact]
    public void ScriptsTheGameNamesExist()
    {
        var scripts = LoadAll();
        foreach (var name in new[] { "ChapterTask", "CardMeet", "Teach", "ChapterHelp" })
            Assert.True(scripts.ContainsKey(name), name);
        var init = scripts["ChapterTask"].GetBlock("InitGame");
        Assert.NotNull(init);
        // InitGame may use these verbs and no others, so a line that shows text there fails.
        Assert.All(init.Lines, l => Assert.Contains(l.Label, ControlFlowVerbs));
    }

    [Fact]
    public void CallsFindTheirBlocksAndGuardsNameKnownPredicates()
    {
        var scripts = LoadAll();
        foreach (var script in scripts.Values)
        foreach (var block in script.Blocks)
        {
            var guards = new List<string> { block.GetLabelInfo(), block.InfoParameters.GetStringParameter("if", "") };
            foreach (var line in block.Lines)
            {
                var p = new VorakParameters(line.Content);
                guards.Add(p.GetStringParameter("if", ""));
                if (line.Label is "if" or "elseIf") guards.Add(p.GetTitle().ToString());
                if (line.Label == "call")
                {
                    // A target is "Script" or "Script.Block". Without a dot the script alone must
                    // exist; with one, the block must be in it.
                    var target = p.GetTitle().ToString().Split('.');
                    Assert.True(scripts.TryGetValue(target[0], out var called), $"{script.Name}.{block.Label}: {line}");
                    Assert.True(target.Length < 2 || called!.GetBlock(target[1]) != null, $"{script.Name}.{block.Label}: {line}");
                }
            }
            // Empty guards are dropped first, since they would yield an empty name that is no
            // predicate.
            foreach (var name in guards.Where(g => g.Length > 0).SelectMany(PredicateNames))
                Assert.True(StoryBoolFunctionUtil.KnownPredicates.Contains(name), $"{script.Name}.{block.Label}: {name}");
        }
    }
}
