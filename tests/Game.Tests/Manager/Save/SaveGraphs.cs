/*
 * Builds the save graphs for the tests and turns them into bytes and back. Slot and Root assemble
 * a filled save from Card and Dict, and callers then alter single fields to reach an edge case.
 * Ours and Reference serialize a graph with the game's writer and with BinaryFormatter, Read
 * parses either result, and Dump gives a text for comparing graphs by content. The builders create
 * new records on each call, so changing one graph leaves the others alone.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Manager;
using Tools;

namespace Game.Tests.Manager.Save;

/// <summary>Save graphs that exercise every corner of the format, and the reference formatter's bytes.</summary>
internal static class SaveGraphs
{
    public static KeyNumberDict Dict(params (string key, int value)[] entries)
    {
        var d = new KeyNumberDict();
        foreach (var (k, v) in entries) d.Add(k, v);
        return d;
    }

    /// <summary>
    /// Without dict each card gets its own new dictionary. Pass the same instance to several cards
    /// to test shared references.
    /// </summary>
    public static CardModel Card(string key, CardModel? child = null, string[]? buffs = null, KeyNumberDict? dict = null) => new()
    {
        key = key,
        cardDict = dict ?? Dict(("Power", 3)),
        overHeadKey = "",
        moodKey = "",
        isCardEnable = true,
        childCard = child,
        buffKeys = buffs,
    };

    /// <summary>
    /// Only saveId and the end of lastKey depend on id, so Slot(3) has lastKey "Task_灯塔_3" and
    /// otherwise the content of Slot(0).
    /// </summary>
    public static BattleModel Slot(int id) => new()
    {
        saveId = id,
        lastKey = "Task_灯塔_" + id,
        cardManagerModel = new CardManagerModel
        {
            handCards = [Card("Money", dict: Dict(("Power", 12))), Card("Score", dict: Dict(("Power", 0)))],
            playerCards = [Card("Player", Card("Lantern", buffs: ["Shield", "燃烧"]))],
            cardControllerModels =
            [
                new CardControllerModel
                {
                    taskCards = [Card("Task_灯塔")],
                    placeCardBase = [Card("Fog"), Card("Fog"), Card("Tide")],
                    placeCards = [Card("Keeper"), null, null, Card("Gull", buffs: []), null],
                    playerSideCards = [null, null],
                },
                new CardControllerModel { placeCards = new CardModel?[5], playerSideCards = null },
            ],
            cardControlIndex = 1,
        },
        events = [new EventModel { key = "Storm", time = 3, isSuper = true }, null, new EventModel { key = "潮汐", time = 0 }],
        storyData = Dict(("_round", 7), ("_devilry", 0), ("灯油", -2), ("Teach_1", 1)),
        money = 12,
        score = 0,
        devilry = 0,
        bgmKey = "Music/Harbour",
        bgmValue = 0.35f,
        sfxKeys = ["Sfx/Wind", "Sfx/Waves"],
        sfxValues = [0.8f, 0.1f],
        bytes = [0x89, 0x50, 0x4E, 0x47, 0, 0, 255],
        redPoints = ["Task_灯塔", null!],
        time = 1234.5f,
    };

    /// <summary>
    /// Root() gives an empty array, and Root(s, null) an array with a null slot. A lone Root(null)
    /// would pass null as the array itself.
    /// </summary>
    public static GameSaveData Root(params BattleModel?[] slots) => new() { unlockDict = new KeyNumberDict(), battleModels = slots };

    /// <summary>Every field of the graph as text: equal texts mean equal graphs, nulls and empties told apart.</summary>
    public static string Dump(object? graph) =>
        System.Text.Json.JsonSerializer.Serialize(graph, new System.Text.Json.JsonSerializerOptions { IncludeFields = true, MaxDepth = 512 });

    public static byte[] Ours(GameSaveData graph)
    {
        using var ms = new MemoryStream();
        // global:: is needed because inside this namespace Manager would resolve to
        // Game.Tests.Manager.
        global::Manager.Save.NrbfWriter.Write(ms, graph);
        return ms.ToArray();
    }

    public static GameSaveData Read(byte[] bytes) => global::Manager.Save.NrbfReader.Read(new MemoryStream(bytes));

    /// <summary>
    /// BinaryFormatter throws for a type not marked serializable, so a new record type in the graph
    /// needs that attribute for these tests to run.
    /// </summary>
    public static byte[] Reference(GameSaveData graph)
    {
#pragma warning disable SYSLIB0011 // the reference formatter, in tests only
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
#pragma warning restore SYSLIB0011
    }
}
