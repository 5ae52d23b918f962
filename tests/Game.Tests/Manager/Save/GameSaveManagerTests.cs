/*
 * Checks that the save manager keeps battle slots and unlocks across restarts, hands out copies
 * and survives damaged files and failed writes. Each test works in a data folder of its own, and
 * Restart plays a new start of the game by dropping the instance and loading from disk. Graphs are
 * built by the SaveGraphs helpers and compared through Dump, which covers the whole graph. Damaged
 * files are made by cutting, patching or renaming parts of valid streams. The manager is a
 * singleton and the data folder is global, so the constructor and Dispose reset both.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using Engine;
using Engine.Settings;
using Game.Tests.Story;
using Manager;
using Tools;
using static Game.Tests.Manager.Save.SaveGraphs;

namespace Game.Tests.Manager.Save;

public sealed class GameSaveManagerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-save-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public GameSaveManagerTests()
    {
        // Set before Clear, because Clear deletes the save file and must do so in the test's
        // folder.
        AppPaths.DataDir = _dir;
        if (GameSaveManager.HasInstance) GameSaveManager.Main.Clear();
    }

    public void Dispose()
    {
        // Clear runs while the data folder still points at the test's own; after the reset below
        // it would act on the default location.
        if (GameSaveManager.HasInstance) GameSaveManager.Main.Clear();
        _log.Dispose();
        AppPaths.DataDir = null;
        // The folder may not exist, as a test that saves nothing never creates it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string SaveFile => GameSaveManager.SavePath;

    /// <summary>A fresh start: a new instance reads the file.</summary>
    private static GameSaveManager Restart()
    {
        // Forget the instance without Clear, which would delete the file.
        typeof(Singleton<GameSaveManager>).GetField("_main", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, null);
        // With the field empty, Main builds a new instance, and everything it knows after Load has
        // come from the file; changes not saved are lost.
        var manager = GameSaveManager.Main;
        manager.Load();
        return manager;
    }

    [Fact]
    public void First_start_has_no_save()
    {
        var manager = Restart();
        Assert.False(manager.HasSaveData);
        Assert.Null(manager.GetBattleModel(0));
        // A missing file is the normal first start and not a read failure.
        Assert.Empty(_log.Of(LogType.Error));
    }

    [Fact]
    public void Slots_are_replaced_in_place_and_read_back_whole_after_a_restart()
    {
        var manager = Restart();
        var first = Slot(0);
        // Marks the first version of slot 0, so that the comparison below fails if it survives the
        // later replacement.
        first.money = 1;
        manager.SetBattleModel(first);
        manager.SetBattleModel(Slot(1));
        manager.SetBattleModel(Slot(0));
        manager.SetUnlock("结局", 0);
        Assert.True(manager.Save());

        var again = Restart();
        Assert.True(again.HasSaveData);
        Assert.Equal(Dump(Slot(0)), Dump(again.GetBattleModel(0)));
        Assert.Equal(Dump(Slot(1)), Dump(again.GetBattleModel(1)));
        Assert.Null(again.GetBattleModel(2));
        // Compares the list in order: slot 0 was set again after slot 1 and must still come first,
        // with no second entry.
        Assert.Equal(Dump(Root(Slot(0), Slot(1)).battleModels), Dump(SaveGraphsRead().battleModels));
        Assert.True(SaveGraphsRead().unlockDict.ContainsKey("结局"));
        // Nothing else may remain in the folder, such as the .tmp file used while writing.
        Assert.Equal(["gamesave.save"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    private static GameSaveData SaveGraphsRead() => Read(File.ReadAllBytes(SaveFile));

    [Fact]
    public void Stored_slots_are_detached_from_the_live_objects_and_from_what_callers_get()
    {
        var manager = Restart();
        var live = Slot(0);
        manager.SetBattleModel(live);
        // Changes a dictionary, a card in a list, a nested child card's array and a byte array, so
        // a copy that is shallow at any of these depths is caught.
        live.storyData["_round"] = 99;
        live.cardManagerModel!.handCards![0]!.cardDict["Power"] = 99;
        live.cardManagerModel.playerCards![0]!.childCard!.buffKeys![0] = "Changed";
        live.bytes![0] = 0;

        // The same the other way round: the returned object is changed, and the next call must
        // still give the stored state.
        var got = manager.GetBattleModel(0)!;
        got.storyData["_round"] = 50;
        got.events![0]!.time = 50;
        got.cardManagerModel!.playerCards![0]!.childCard!.cardDict["Power"] = 50;

        // Slot builds equal content on each call, so a new one serves as the untouched reference.
        Assert.Equal(Dump(Slot(0)), Dump(manager.GetBattleModel(0)));
    }

    /// <summary>
    /// Only the names are passed as test data, which keeps the case names readable; the bytes are
    /// built when the case runs.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    /// <summary>
    /// Covers streams that break off or make no sense, as well as well-formed ones whose types or
    /// shape the reader must refuse.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Damages = new()
    {
        ["empty"] = () => [],
        ["truncated"] = () => Ours(Root(Slot(0)))[..400],
        ["not a save stream"] = () => Encoding.UTF8.GetBytes("{\"battleModels\": []}"),
        // Header with root 1, then object 1 is the string "x", then the end.
        ["root is no object"] = () => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 1, (byte)'x', 11],
        ["wrong root"] = () => Forged(Root(Slot(0)), typeof(GameSaveData), "Manager.BattleModel"),
        ["root of another class"] = () =>
        {
#pragma warning disable SYSLIB0011
            // A sound stream of a class that does occur in saves, but not as the root.
            using var ms = new MemoryStream();
            new BinaryFormatter().Serialize(ms, new EventModel { key = "Storm" });
            return ms.ToArray();
#pragma warning restore SYSLIB0011
        },
        ["foreign class"] = () => Forged(Root(Slot(0)), typeof(CardManagerModel), "Evil.Payload"),
        ["foreign array"] = () => Forged(Root(Slot(0)), typeof(EventModel), "Evil.Payload"),
        ["wrong member type"] = () => Patched(Ours(Root(Slot(0))), "isSuper", [1, 0, 0, 8, 1], [1, 0, 0, 15, 1]),
        ["dictionary member not an int"] = () => Patched(Ours(Root(new BattleModel { storyData = Dict(("Flag", 1)) })),
            "Flag", [0, 8], [0, 15]),
        ["cycle"] = () =>
        {
            var slot = Slot(0);
            var card = slot.cardManagerModel!.handCards![0]!;
            // The card now holds a child whose own child is the card again, so a reader or copier
            // that follows children blindly would never end.
            card.childCard = Card("Under", card);
            return Ours(Root(slot));
        },
        ["too deep"] = () =>
        {
            CardModel? stack = null;
            // Wraps each card in the next, giving a chain of 400 without a cycle; it has to be
            // refused for its depth alone.
            for (var i = 0; i < 400; i++) stack = Card("L", stack);
            var slot = Slot(0);
            slot.cardManagerModel!.handCards = [stack];
            return Ours(Root(slot));
        },
    };

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_file_is_moved_aside_and_the_save_starts_empty(string damage)
    {
        var bytes = Damages[damage]();
        // The constructor only sets the path, and no save has created the folder yet.
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(SaveFile, bytes);

        var manager = Restart();

        Assert.False(manager.HasSaveData);
        Assert.False(File.Exists(SaveFile));
        // Exactly one file is set aside, and with the same bytes, so the player's data is not
        // lost.
        var aside = Assert.Single(Directory.GetFiles(_dir, "gamesave.save.unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(_log.Of(LogType.Error), m => m.StartsWith("读取存档失败: ", StringComparison.Ordinal));
        // The warning has to give the new file name, so that the file can be found.
        Assert.Contains(_log.Of(LogType.Warning), m => m.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // The game goes on: the next save writes a good file.
        manager.SetBattleModel(Slot(4));
        Assert.True(manager.Save());
        Assert.Equal(4, Restart().GetBattleModel(4)!.saveId);
    }

    [Fact]
    public void A_second_unreadable_file_gets_a_name_of_its_own()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(SaveFile, [1]);
        Restart();
        File.WriteAllBytes(SaveFile, [2]);
        Restart();
        // Both restarts follow each other at once, so the name needs more than a coarse time to
        // keep the second file from replacing the first.
        Assert.Equal(2, Directory.GetFiles(_dir, "gamesave.save.unreadable-*").Length);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_reports_false_and_logs()
    {
        var manager = Restart();
        manager.SetBattleModel(Slot(0));
        Assert.True(manager.Save());
        var old = File.ReadAllBytes(SaveFile);
        // The new file cannot be created: its name is taken by a folder.
        Directory.CreateDirectory(SaveFile + ".tmp");

        manager.SetBattleModel(Slot(1));
        // The failure is reported by the return value and the log, not by an exception.
        Assert.False(manager.Save());

        // The data goes to the .tmp file first, so a failure there leaves the last good save as it
        // was.
        Assert.Equal(old, File.ReadAllBytes(SaveFile));
        Assert.Single(_log.Of(LogType.Error), m => m.StartsWith("保存存档失败: ", StringComparison.Ordinal));
        // The slot stays in memory, which is why the second Save below can write it without
        // setting it again.
        Assert.NotNull(manager.GetBattleModel(1));
        Directory.Delete(SaveFile + ".tmp");
        Assert.True(manager.Save());
        Assert.NotNull(Restart().GetBattleModel(1));
    }

    [Fact]
    public void Clear_deletes_the_save_file()
    {
        var manager = Restart();
        manager.SetBattleModel(Slot(0));
        manager.Save();
        manager.Clear();
        Assert.False(File.Exists(SaveFile));
        Assert.False(GameSaveManager.HasInstance);
    }

    /// <summary>The reference formatter's bytes with one class written under another name.</summary>
    private static byte[] Forged(GameSaveData graph, Type type, string name)
    {
#pragma warning disable SYSLIB0011
        using var ms = new MemoryStream();
        // The binder changes only the name written into the stream; the members of the class stay
        // as they are, so the name is what the reader has to refuse.
        new BinaryFormatter { Binder = new Rename(type, name) }.Serialize(ms, graph);
        return ms.ToArray();
#pragma warning restore SYSLIB0011
    }

    private sealed class Rename(Type type, string name) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            // For null the formatter writes its usual name, so every other class keeps its own;
            // the null assembly name works the same way.
            typeName = serializedType == type ? name : null;
        }

        /// <summary>
        /// Required by the base class, but this binder is only used for writing.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }

    /// <summary>Replaces the bytes that follow the first occurrence of a member name.</summary>
    private static byte[] Patched(byte[] bytes, string after, byte[] from, byte[] to)
    {
        // Adds a count of characters to a position in bytes, which fits because the names used are
        // plain ASCII.
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(after)) + after.Length;
        // Makes sure that the expected bytes stand there; if the layout of the stream changes, the
        // test fails here instead of damaging some other place.
        Assert.Equal(from, bytes[at..(at + from.Length)]);
        // Overwrites in place, so both arrays need the same length to leave the rest of the stream
        // where it was.
        to.CopyTo(bytes, at);
        return bytes;
    }
}
