using Config;
using Content;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Game;
using Manager;

namespace Lanternfall.Bench;

/// <summary>
/// The board screen with a level dealt through the table's own operations: the player card and a
/// companion in a side slot, the first chapter's deck dealt into the five place slots, two tasks, a hand of six.
/// </summary>
public sealed class DealtBoard
{
    private readonly Action _frame;

    private DealtBoard(LevelMainPanel level, CardManager table, Action frame)
    {
        Level = level;
        Table = table;
        _frame = frame;
    }

    public LevelMainPanel Level { get; }
    public CardManager Table { get; }

    /// <summary>Cards on the board: hand, place slots, player slots, task stack and deck.</summary>
    public int CardCount =>
        Table.HandCards.Count + Table.PlaceCards.Count(c => c != null) + Table.PlayerCards.Count(c => c != null)
        + Table.TaskCards.Count + Table.PlaceCardBase.Count;

    /// <summary>Five place slots are dealt only while the car runs.</summary>
    private sealed class CarRunBattle : DefaultBattleHooks
    {
        public override bool HasEvent(string key) => key == "CarRun";
    }

    /// <summary>Builds the board screen in the world and deals it; <paramref name="frame"/> runs one frame of the host.</summary>
    public static DealtBoard Deal(World world, Action frame)
    {
        Log.WriteToConsole = false;
        SettingsStore.Main = new SettingsStore();
        GameInfoManager.Main.Initialized();
        LocalizationManager.Main.Initialized();
        ModuleAssetManager.Main.Initialized();
        StoryManager.Main.Initialized();
        SceneTemplate.Register();
        var scene = TemplateRegistry.Get("Scene")!.Instantiate(world);
        scene.Find("TopCanvas")!.SetActive(false);
        var level = scene.GetComponentInChildren<LevelMainPanel>(true)!;
        level.Initialized();
        level.Show();
        BattleHooks.Battle = new CarRunBattle();
        var table = new CardManager(level);
        table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = table };
        world.Random = new Random(7);

        var board = new DealtBoard(level, table, frame);
        var none = CancellationToken.None;
        board.Await(table.InitPlayer("Player", 1, none));
        table.CreatePlayerCard(2, "RMeili");
        board.Await(table.LoadCardInfos("Chapter1", none));
        for (var steps = 0; steps < 10 && table.GetSendData().canSend; steps++) board.Await(table.PlaceSend(none));
        board.Await(table.CreateTaskCard("TaskMain2", none));
        board.Await(table.CreateTaskCard("TaskMain1", none));
        var draw = GameInfoManager.Main.GameData.handCardDrawTime;
        foreach (var key in new[] { "Money", "Score", "Sleep", "Fear", "Car", "Illusion" })
        {
            table.GetHandCard(key);
            board.RunSeconds(world, draw);
        }
        board.RunSeconds(world, 1);
        return board;
    }

    private void Await(Task task)
    {
        for (var i = 0; i < 3000 && !task.IsCompleted; i++) _frame();
        if (!task.IsCompleted) throw new TimeoutException("A dealing step did not finish.");
        task.GetAwaiter().GetResult();
    }

    private void RunSeconds(World world, float seconds)
    {
        var end = world.Time.Time + seconds;
        for (var i = 0; i < 3000 && world.Time.Time < end; i++) _frame();
    }
}
