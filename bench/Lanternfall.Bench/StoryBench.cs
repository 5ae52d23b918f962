/*
 * Measures how fast the story engine runs commands and how long the shipped scripts and tables
 * take to parse. Setup prepares the shared StoryManager.Main and builds the list of lines once;
 * RunCommands replays that list, resetting the story variables first. RunPlain calls Setup itself,
 * checks one run's result, then times both paths.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Config;
using Engine;
using Manager;
using Story;
using Tools;

namespace Lanternfall.Bench;

/// <summary>The story engine: parsing the shipped content, and synchronous commands through the run loop.</summary>
[MemoryDiagnoser]
public class StoryBench
{
    /// <summary>
    /// Must stay a multiple of 4: a cut-off group could leave an if without its endIf, and the
    /// check in RunPlain expects one addition per group.
    /// </summary>
    public const int CommandCount = 100_000;
    private List<VorakScriptLine> _lines = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _ = new World(seed: 1);
        StoryManager.Main.Clear();
        StoryManager.Main.Initialized();
        _lines = MakeLines(CommandCount);
    }

    /// <summary>Groups of "set", "if" (true), "set" and "endIf": every command completes within its call.</summary>
    public static List<VorakScriptLine> MakeLines(int count)
    {
        string[] group = { "set n++", "if n>0", "set total=total+1", "endIf" };
        var lines = new List<VorakScriptLine>(count);
        for (var i = 0; i < count; i++) lines.Add(new VorakScriptLine(group[i % group.Length]));
        return lines;
    }

    [Benchmark]
    public int ParseContent()
    {
        // Adding up the lengths uses each loaded result, so returning the sum keeps the parsing
        // from being optimised away.
        var scripts = ConfigLoader.LoadStoryDataConfig().vorakScripts.Length;
        return scripts
            + ConfigLoader.LoadCardInfoConfig().cardInfos.Length
            + ConfigLoader.LoadCardBuffInfoConfig().cardBuffInfos.Length
            + ConfigLoader.LoadEventInfoConfig().eventInfos.Length
            + ConfigLoader.LoadCommandInfoConfig().commandInfos.Length
            + ConfigLoader.LoadCardBaseInfoConfig().cardBaseInfos.Length
            + ConfigLoader.LoadRestInfoConfig().restInfos.Length
            + ConfigLoader.LoadTaskInfoConfig().taskInfos.Length
            + ConfigLoader.LoadGameDataConfig().shakeInfos.Length
            + (ConfigLoader.LoadUIFlyConfig() == null ? 0 : 1)
            + ConfigLoader.LoadLocalizationConfig("Datas/LocalizationConfig_CN").localizationInfos.Length
            + ConfigLoader.LoadLocalizationConfig("Datas/LocalizationConfig_EN").localizationInfos.Length;
    }

    /// <summary>Queues the lines (each built into its command) and runs them to the story's completion.</summary>
    [Benchmark(OperationsPerInvoke = CommandCount)]
    public int RunCommands()
    {
        var story = StoryManager.Main;
        // A fresh dictionary starts n and total from nothing; without it total would carry over
        // from the previous run and the check in RunPlain would fail.
        story.SetStoryDictData(new KeyNumberDict());
        story.LoadScriptAndPlay(_lines, null);
        // The story must finish before LoadScriptAndPlay returns, otherwise the timing would miss
        // commands still pending.
        if (story.IsRun) throw new InvalidOperationException("the commands did not all complete within the call");
        return story.GetStoryData("total");
    }

    /// <summary>Without the benchmark harness: commands per second and bytes allocated per command.</summary>
    public static int RunPlain()
    {
        var bench = new StoryBench();
        bench.Setup();
        for (var i = 0; i < 3; i++) bench.RunCommands();
        // Each group of four adds 1 to total, so a full run returns 100,000 / 4 = 25,000; a
        // skipped if body gives less.
        if (bench.RunCommands() != CommandCount / 4)
        {
            Console.Error.WriteLine("the run loop did not run every command");
            return 1;
        }

        const int runs = 10;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) bench.RunCommands();
        watch.Stop();
        // Until here bytes holds the starting count; from now on it is the difference.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var commands = (double)runs * CommandCount;
        Console.WriteLine($"run loop: {runs} x {CommandCount} commands (set, if, set, endIf), queued and run");
        Console.WriteLine($"  {commands / watch.Elapsed.TotalSeconds:F0} commands/s, {bytes / commands:F0} bytes allocated per command");

        // Warms the parse path before the watch restarts.
        for (var i = 0; i < 3; i++) bench.ParseContent();
        const int parses = 50;
        watch.Restart();
        for (var i = 0; i < parses; i++) bench.ParseContent();
        watch.Stop();
        Console.WriteLine($"content: all scripts and tables parsed in {watch.Elapsed.TotalMilliseconds / parses:F2} ms");
        return 0;
    }
}
