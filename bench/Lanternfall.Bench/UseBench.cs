using System.Diagnostics;
using System.Text.Json;
using Config;
using Content;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game;
using Manager;

namespace Lanternfall.Bench;

/// <summary>
/// One card use end to end on the headless host, through the real pointer path and the battle manager:
/// from the release of a hand card over a place card to the end of the story its block started, with
/// the tuned pauses at zero. A small content root of two cards keeps every use the same: the used card is
/// an ability that returns to the hand.
/// </summary>
public static class UseBench
{
    public static int Run(int uses)
    {
        var root = Path.Combine(Path.GetTempPath(), "lanternfall-use-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteContent(root);
            ContentPaths.Root = root;
            Log.WriteToConsole = false;
            AppPaths.DataDir = Path.Combine(root, "data");
            SettingsStore.Main = new SettingsStore();
            var host = new HeadlessHost(new World(seed: 1));
            GameInfoManager.Main.Initialized();
            LocalizationManager.Main.Initialized();
            ModuleAssetManager.Main.Initialized();
            StoryManager.Main.Initialized();
            ZeroWaits(GameInfoManager.Main.GameData);
            SceneTemplate.Register();
            var scene = TemplateRegistry.Get("Scene")!.Instantiate(host.World);
            scene.Find("TopCanvas")!.SetActive(false);
            var level = scene.GetComponentInChildren<LevelMainPanel>(true)!;
            level.Initialized();
            level.Load().GetAwaiter().GetResult();
            level.Show();
            var battle = BattleManager.Main;
            var table = battle.Card!;
            var rope = table.InstantiateCard("Rope", CardStatusType.Hand);
            rope.Node.SetParent(level.HandContent);
            table.HandCards.Add(rope);
            table.RefreshHandCardTransform(null, false, Engine.Tweening.Ease.InQuad);
            var gate = table.InstantiateCard("Gate", CardStatusType.Place);
            gate.Node.SetParent(level.PlaceContent);
            table.PlaceCards[2] = gate;
            var slot = level.PlaceContent.Find("Positions/2")!;
            gate.SetTransformImmediate(level.PlaceContent.InverseTransformPoint(slot.Position), 0, 1, true, true);
            host.Step(60);

            long frames = 0, bytes = 0, ticks = 0;
            for (var i = 0; i < uses + 20; i++)
            {
                // The card is back in its fan place before the next press.
                host.Step(60);
                host.PointerMove(host.ScreenPointOf(rope.frameImg.Node));
                host.Step(10);
                // Everything up to the press and the drag is the player's; the use starts at the release.
                var from = host.ScreenPointOf(rope.frameImg.Node);
                var to = host.ScreenPointOf(gate.frameImg.Node);
                host.PointerMove(from);
                host.PointerDown();
                host.Step();
                for (var s = 1; s <= 8; s++)
                {
                    host.PointerMove(System.Numerics.Vector2.Lerp(from, to, s / 8f));
                    host.Step();
                }
                var start = host.Frames;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.GetTimestamp();
                host.PointerUp();
                host.Step();
                if (!host.StepUntil(() => !battle.Wait && !StoryManager.Main.IsRun, 600))
                    throw new InvalidOperationException("a use did not end");
                if (i >= 20) // after a warm-up
                {
                    ticks += Stopwatch.GetTimestamp() - clock;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                    frames += host.Frames - start;
                }
                // The card settles back in the hand and the pointer leaves, so each use starts alike.
                host.PointerMove(new System.Numerics.Vector2(1700, 100));
                host.StepUntil(() => !rope.IsFixMoving, 600);
                host.Step(30);
            }
            if (StoryManager.Main.GetStoryData("used") != uses + 20)
                throw new InvalidOperationException("not every use ran its block: " + StoryManager.Main.GetStoryData("used") + " " + rope + " " + string.Join(",", table.HandCards));
            var ms = ticks * 1000.0 / Stopwatch.Frequency / uses;
            Console.WriteLine($"uses: {uses} (headless, pointer release to story end, pauses at zero)");
            Console.WriteLine($"time: {ms:F3} ms/use, frames: {frames / (double)uses:F1}/use, allocated: {bytes / (double)uses:F0} bytes/use");
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void ZeroWaits(GameDataConfig data)
    {
        data.commandWait = 0;
        data.longCommandWait = 0;
        data.handCardUseWait = 0;
        data.tempBagTime = 0;
    }

    private static void WriteContent(string root)
    {
        var repo = FindRepositoryContent();
        var datas = Directory.CreateDirectory(Path.Combine(root, "Datas")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "Datas"), "*.json")) File.Copy(file, Path.Combine(datas, Path.GetFileName(file)));
        var scripts = Directory.CreateDirectory(Path.Combine(datas, "Scripts")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "Datas", "Scripts"))) File.Copy(file, Path.Combine(scripts, Path.GetFileName(file)));
        var rows = new[]
        {
            // An ability with no countdown goes back to the hand ready for the next use.
            new CardInfo { key = "Rope", name = "Rope", cardType = CardType.Rolo, buffs = "ASPAbility", onEnd = "pass" },
            new CardInfo { key = "Gate", name = "Gate", cardType = CardType.Place, onEnd = "pass", commands = new[] { "Rope;set used=used+1" } },
        };
        File.WriteAllText(Path.Combine(datas, "CardInfoConfig.json"), JsonSerializer.Serialize(rows, new JsonSerializerOptions { IncludeFields = true }));
    }

    private static string FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Datas"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Datas not found above " + AppContext.BaseDirectory);
    }
}
