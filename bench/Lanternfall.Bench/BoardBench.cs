using Config;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Settings;
using Engine.Tweening;
using Game;
using Manager;

namespace Lanternfall.Bench;

/// <summary>Bytes allocated per frame by the headless host with a dealt board at rest: five places, a player card, a hand of six.</summary>
public static class BoardBench
{
    public static int Run()
    {
        Log.WriteToConsole = false;
        SettingsStore.Main = new SettingsStore();
        var host = new HeadlessHost(new World(seed: 1));
        GameInfoManager.Main.Initialized();
        LocalizationManager.Main.Initialized();
        ModuleAssetManager.Main.Initialized();
        StoryManager.Main.Initialized();
        SceneTemplate.Register();
        var scene = Engine.Templates.TemplateRegistry.Get("Scene")!.Instantiate(host.World);
        scene.Find("TopCanvas")!.SetActive(false);
        var level = scene.GetComponentInChildren<LevelMainPanel>(true)!;
        level.Initialized();
        level.Show();
        var table = new CardManager(level);
        table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = table };

        var places = new[] { "CityStreet", "Market", "ForestEdge", "Lab", "BlackTower" };
        for (var i = 0; i < places.Length; i++)
        {
            var card = table.InstantiateCard(places[i], CardStatusType.Place);
            card.Node.SetParent(level.PlaceContent);
            table.PlaceCards[i] = card;
            var point = level.PlaceContent.Find("Positions/" + i)!;
            card.SetTransformImmediate(level.PlaceContent.InverseTransformPoint(point.Position), 0, 1, true, true);
        }
        table.CreatePlayerCardFast("Player", 1);
        foreach (var key in new[] { "Money", "Score", "Sleep", "Fear", "Car", "RMeili" })
        {
            var card = table.InstantiateCard(key, CardStatusType.Hand);
            card.Node.SetParent(level.HandContent);
            table.HandCards.Add(card);
        }
        table.RefreshHandCardTransform(null, false, Ease.InQuad);
        // The pointer rests on the board between the cards.
        host.PointerMove(new System.Numerics.Vector2(200, 800));
        host.Step(240);

        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"cards: {places.Length + 1 + table.HandCards.Count}, frames: {frames} (headless, board at rest)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F0} bytes/frame");
        return 0;
    }
}
