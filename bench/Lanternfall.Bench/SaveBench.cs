/*
 * Compares NrbfWriter and NrbfReader with BinaryFormatter on one generated save of ten slots.
 * Setup builds the data, writes it both ways and refuses to go on unless the bytes match, so the
 * two sides do the same work. The benchmark methods then share _data, _file and the reused _out
 * stream, which means the write methods cannot run in parallel on one instance. RunPlain drives
 * the same methods with its own timer for a quick look.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Manager;
using Manager.Save;
using Tools;

namespace Lanternfall.Bench;

/// <summary>
/// Writing and reading a save file of ten full slots: our writer and reader against the platform's
/// binary formatter, which writes the same bytes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBench
{
    private GameSaveData _data = null!;
    private byte[] _file = null!;
    private readonly MemoryStream _out = new();

    [GlobalSetup]
    public void Setup()
    {
        // BenchmarkDotNet's generated runner does not carry the project's switch over.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _data = TenFullSlots();
        // Filled by our writer, this array is the input of both read benchmarks.
        _file = WriteOurs();
        if (!_file.AsSpan().SequenceEqual(WriteReference()))
            throw new InvalidOperationException("our bytes differ from the reference formatter's");
    }

    [Benchmark, BenchmarkCategory("write")]
    public byte[] WriteOurs()
    {
        // Emptying the stream also moves its position back to 0 and keeps the grown buffer, so
        // later calls measure writing rather than buffer growth.
        _out.SetLength(0);
        NrbfWriter.Write(_out, _data);
        // ToArray copies the file, and both write methods pay for that copy.
        return _out.ToArray();
    }

#pragma warning disable SYSLIB0011 // the reference, in the benchmark only
    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public byte[] WriteReference()
    {
        _out.SetLength(0);
        new BinaryFormatter().Serialize(_out, _data);
        return _out.ToArray();
    }

    [Benchmark, BenchmarkCategory("read")]
    public GameSaveData ReadOurs() => NrbfReader.Read(new MemoryStream(_file));

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public GameSaveData ReadReference() => (GameSaveData)new BinaryFormatter().Deserialize(new MemoryStream(_file));
#pragma warning restore SYSLIB0011

    /// <summary>Ten slots as a late game leaves them: full hand, both boards dealt, stacks, events, many story variables.</summary>
    public static GameSaveData TenFullSlots()
    {
        // One seeded generator feeds the whole tree in evaluation order, so the data repeats
        // between runs; reordering the members below that draw from it would change the file.
        var random = new Random(10);
        var slots = new BattleModel[10];
        for (var s = 0; s < slots.Length; s++)
        {
            var story = new KeyNumberDict();
            for (var v = 0; v < 300; v++) story["Var_" + v.ToString(CultureInfo.InvariantCulture)] = random.Next(-5, 100);
            // Over the ten slots these arrays alone put 600,000 bytes in the file.
            var thumbnail = new byte[60_000];
            random.NextBytes(thumbnail);
            slots[s] = new BattleModel
            {
                saveId = s,
                lastKey = "Task_灯塔_" + s.ToString(CultureInfo.InvariantCulture),
                cardManagerModel = new CardManagerModel
                {
                    handCards = Cards(random, 10, 1),
                    playerCards = [Card(random, "Player", 3)],
                    cardControllerModels = [Board(random), Board(random)],
                    cardControlIndex = s % 2,
                },
                events = Enumerable.Range(0, 4).Select(e => (EventModel?)new EventModel { key = "Event_" + e, time = e, isSuper = e == 0 }).ToArray(),
                storyData = story,
                money = 120,
                score = 45,
                devilry = 3,
                bgmKey = "Music/Harbour",
                bgmValue = 0.6f,
                sfxKeys = ["Sfx/Wind", "Sfx/Waves"],
                sfxValues = [0.8f, 0.3f],
                bytes = thumbnail,
                redPoints = ["Task_1", "Task_2"],
                time = 3600.5f,
            };
        }
        return new GameSaveData { battleModels = slots };
    }

    /// <summary>
    /// Each board holds 3 task cards, 30 base cards, 5 stacks three cards deep, and one side stack
    /// of two next to an empty slot.
    /// </summary>
    private static CardControllerModel Board(Random random) => new()
    {
        taskCards = Cards(random, 3, 1),
        placeCardBase = Cards(random, 30, 1),
        placeCards = Cards(random, 5, 3),
        playerSideCards = [Card(random, "Side", 2), null],
    };

    /// <summary>
    /// The stack argument is the depth of each entry, not extra entries: Cards(random, 5, 3)
    /// returns 5 items holding 15 cards.
    /// </summary>
    private static CardModel?[] Cards(Random random, int count, int stack) =>
        Enumerable.Range(0, count).Select(i => (CardModel?)Card(random, "Card_" + random.Next(200).ToString(CultureInfo.InvariantCulture), stack)).ToArray();

    /// <summary>
    /// Recurses through childCard until stack reaches 1. Card(random, "Side", 2) gives Side with a
    /// child Side_under, whose childCard is null. About one card in three gets the Shield buff, and
    /// the others keep a null buffKeys.
    /// </summary>
    private static CardModel Card(Random random, string key, int stack)
    {
        var numbers = new KeyNumberDict { ["Power"] = random.Next(10), ["Hp"] = random.Next(5) };
        return new CardModel
        {
            key = key,
            cardDict = numbers,
            isCardEnable = true,
            childCard = stack > 1 ? Card(random, key + "_under", stack - 1) : null,
            buffKeys = random.Next(3) == 0 ? ["Shield"] : null,
        };
    }

    /// <summary>A quick run without BenchmarkDotNet: time and bytes allocated per operation, and the ratios.</summary>
    public static int RunPlain(int iterations)
    {
        var bench = new SaveBench();
        bench.Setup();
        Console.WriteLine($"save file of ten full slots: {bench._file.Length} bytes, {iterations} operations each");
        var writeOurs = Measure(() => bench.WriteOurs(), iterations);
        var writeReference = Measure(() => bench.WriteReference(), iterations);
        var readOurs = Measure(() => bench.ReadOurs(), iterations);
        var readReference = Measure(() => bench.ReadReference(), iterations);
        Report("write", writeOurs, writeReference);
        Report("read", readOurs, readReference);
        return 0;
    }

    /// <summary>
    /// Warms up with a tenth of the iterations but at least 3 (50 gives 5), then collects so that
    /// earlier garbage is less likely to trigger a collection inside the timed loop. Bytes per
    /// operation are whole numbers, as the division truncates. The iteration count must be above
    /// zero.
    /// </summary>
    private static (double ms, long bytes) Measure(Func<object> op, int iterations)
    {
        for (var i = 0; i < Math.Max(3, iterations / 10); i++) op();
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) op();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / iterations, (GC.GetAllocatedBytesForCurrentThread() - allocated) / iterations);
    }

    /// <summary>
    /// Ratios are ours over reference, so a value under 1 means ours used less.
    /// </summary>
    private static void Report(string what, (double ms, long bytes) ours, (double ms, long bytes) reference) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-5} ours {1,8:F3} ms {2,12:N0} B | reference {3,8:F3} ms {4,12:N0} B | time ratio {5:F2}, allocation ratio {6:F2}",
            what, ours.ms, ours.bytes, reference.ms, reference.bytes, ours.ms / reference.ms, (double)ours.bytes / reference.bytes));
}
