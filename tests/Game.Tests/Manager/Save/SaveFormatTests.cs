/*
 * Checks the save writer and reader against BinaryFormatter: the writer must give the same bytes,
 * and the reader must restore what BinaryFormatter wrote. Both theories run over the named graphs
 * in Graphs, and each side calls the factory itself, so the two never work on one shared object
 * graph. The last test reads back the writer's own output and checks nulls and empties slot by
 * slot.
 */
using Manager;
using Manager.Save;
using Tools;
using static Game.Tests.Manager.Save.SaveGraphs;

namespace Game.Tests.Manager.Save;

public class SaveFormatTests
{
    /// <summary>
    /// Computed on access, so it may stand above Graphs; a static field initialized here would run
    /// first and find Graphs still null.
    /// </summary>
    public static TheoryData<string> GraphNames => new(Graphs.Keys);

    private static readonly Dictionary<string, Func<GameSaveData>> Graphs = new()
    {
        ["no slots"] = () => Root(),
        ["two slots"] = () => Root(Slot(0), Slot(3)),
        // Fresh records share their empty arrays and the empty string.
        ["default records"] = () => Root(new BattleModel(), new BattleModel { saveId = 1, cardManagerModel = new CardManagerModel { cardControllerModels = [new(), new()] } }),
        ["null slot and null arrays"] = () =>
        {
            var s = Slot(1);
            s.events = null;
            s.sfxKeys = null;
            s.sfxValues = null;
            s.bytes = null;
            s.cardManagerModel!.handCards = null;
            return Root(s, null);
        },
        ["long null runs"] = () =>
        {
            // 299 nulls before a card, and 256 nulls with nothing after them: both runs are longer
            // than the 255 that a one-byte count can hold.
            var s = Slot(2);
            s.cardManagerModel!.handCards = new CardModel?[300];
            s.cardManagerModel.handCards[299] = Card("Last");
            s.redPoints = new string[256];
            return Root(s);
        },
        ["empty and zero dictionaries"] = () =>
        {
            var root = Root(Slot(0));
            root.unlockDict = Dict(("通关", 0));
            root.battleModels![0]!.storyData = new KeyNumberDict();
            return root;
        },
        ["shared strings and dictionaries"] = () =>
        {
            var s = Slot(5);
            var shared = Dict(("Power", 1));
            var key = string.Concat("Sha", "red");
            // The same string instance goes into two fields, two cards and two array elements.
            // BinaryFormatter tracks references, so repeats must be written as references to the
            // first and not as new strings.
            s.lastKey = key;
            s.bgmKey = key;
            s.cardManagerModel!.handCards = [Card(key, dict: shared), Card(key, dict: shared), Card("x", dict: Dict(("Hp", 1), ("Power", 2)))];
            s.sfxKeys = [key, key, "Other"];
            return Root(s);
        },
        ["deep stack and big thumbnail"] = () =>
        {
            var s = Slot(9);
            CardModel? stack = null;
            // Each card wraps the one before, so Layer39 is outermost and Layer0 innermost. Odd
            // layers carry one buff and even ones null.
            for (var i = 0; i < 40; i++) stack = Card("Layer" + i, stack, i % 2 == 0 ? null : ["Buff" + i]);
            s.cardManagerModel!.playerCards = [stack];
            // 70,000 elements need a length above 65,535; the cast keeps the low eight bits, so
            // the values wrap.
            s.bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31)).ToArray();
            s.sfxValues = [0f, -0f, float.Epsilon, 1f / 3, float.MaxValue];
            return Root(s);
        },
    };

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Our_bytes_equal_the_reference_formatters(string graph)
    {
        var expected = Reference(Graphs[graph]());
        var actual = Ours(Graphs[graph]());
        // Stays -1 when one array is a prefix of the other; the lengths in the message then tell
        // them apart.
        var firstDiff = Enumerable.Range(0, Math.Min(expected.Length, actual.Length)).FirstOrDefault(i => expected[i] != actual[i], -1);
        Assert.True(expected.AsSpan().SequenceEqual(actual),
            $"lengths {expected.Length} vs {actual.Length}, first difference at {firstDiff}");
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Our_reader_reads_the_reference_formatters_files(string graph)
    {
        var read = Read(Reference(Graphs[graph]()));
        Assert.Equal(Dump(Graphs[graph]()), Dump(read));
    }

    [Fact]
    public void Null_and_empty_buff_keys_and_empty_slots_stay_apart()
    {
        var slot = Slot(0);
        var board = slot.cardManagerModel!.cardControllerModels![0]!;
        var read = Read(Ours(Root(slot))).battleModels![0]!.cardManagerModel!.cardControllerModels![0]!;
        Assert.Null(read.placeCards![0]!.buffKeys);
        Assert.Equal(Array.Empty<string>(), read.placeCards[3]!.buffKeys);
        // Slot places cards at 0 and 3 of five, so 1, 2 and 4 must come back as null without
        // shifting the card after the gap.
        Assert.Equal(new[] { false, true, true, false, true }, read.placeCards.Select(c => c == null));
        Assert.Equal(new CardModel?[2], read.playerSideCards);
        Assert.Equal(board.placeCards!.Length, read.placeCards.Length);
    }
}
