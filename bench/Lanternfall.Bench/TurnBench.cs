/*
 * Measures the time, frames and allocated bytes of a turn change, over 200 turns unless the second
 * argument gives another count. Run starts a new game in a throwaway data folder, steps it until
 * the story waits, sets the pauses to zero and plays five warm-up turns. Each measured round then
 * calls ClearPlaces outside the clock and Turn inside it. The exit code is 2 for a bad count, 1
 * for a failed start, a wrong deal or a logged error, and 0 otherwise; a turn or card move that
 * does not end throws instead.
 */
using System.Diagnostics;
using System.Globalization;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game;
using Manager;

namespace Lanternfall.Bench;

/// <summary>
/// Whole turn changes of the first chapter on the headless host, from "nextturn" to the end of the
/// last "startTurnStory": the place row is sent back under the deck before each one, so every turn
/// deals three cards. Frames of a second each and the tuning pauses at zero, so waits cost no frames.
/// </summary>
public static class TurnBench
{
    public static int Run(string[] args)
    {
        var turns = 200;
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out turns) || turns < 1))
        {
            Console.Error.WriteLine($"Turn count must be a positive whole number, not '{args[1]}'.");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "lanternfall-turnbench-" + Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        // The folder name is new for each run, and both are set before the game starts, so saves
        // of an earlier run do not change what is measured.
        SettingsStore.Main = new SettingsStore();
        AppPaths.DataDir = data;
        var errors = 0;
        // Subscribed before the game starts, so an error logged during the start also turns the
        // exit code to 1.
        Log.MessageReceived += (type, _, _) => { if (type is LogType.Error or LogType.Exception) errors++; };
        try
        {
            var world = new World(seed: 1);
            var host = new HeadlessHost(world, 1920, 1080, frameTime: 1f);
            world.Scheduler.Install();
            TemplateRegistry.Clear();
            SceneTemplate.Register();
            world.CreateNode("GameManager").AddComponent<GameManager>().StorePlatform = new Engine.Platform.OfflineStorePlatform("bench");
            var story = StoryManager.Main;
            if (!Settle(host, () => StoryManager.HasInstance && StoryManager.Main.IsWait, 600))
            {
                Console.Error.WriteLine("the new game did not reach its first words");
                return 1;
            }
            story = StoryManager.Main;
            // Zeroed only now, so the opening up to its first wait still runs with its own pauses,
            // outside the measure.
            var tuning = GameInfoManager.Main.GameData;
            tuning.commandWait = tuning.longCommandWait = 0;
            tuning.placeStartSendWaitTime = tuning.placeStartAnimTime = tuning.placeStartMiddleAnimTime = 0;
            Settle(host, () => !story.IsRun, 600);

            for (var i = 0; i < 5; i++) Turn(host);
            long frames = 0, bytes = 0;
            var watch = new Stopwatch();
            for (var i = 0; i < turns; i++)
            {
                ClearPlaces(host);
                // Counts this thread's allocations only, and is read after ClearPlaces so that its
                // garbage stays out of the sum.
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                frames += Turn(host);
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (BattleManager.Main.Card!.PlaceCards.Count(c => c != null) != 3)
                {
                    Console.Error.WriteLine("a turn did not deal the place row");
                    return 1;
                }
            }
            Console.WriteLine($"turns: {turns} (headless, three cards dealt a turn, waits at zero), errors logged: {errors}");
            Console.WriteLine($"time: {watch.Elapsed.TotalMilliseconds / turns:F3} ms/turn, frames: {frames / (double)turns:F1} per turn");
            Console.WriteLine($"allocated: {bytes / (double)turns:F0} bytes/turn");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            AppPaths.DataDir = null;
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is passed over too.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // One turn change: from "nextturn" until the turn is counted and the story is over.
    private static int Turn(HeadlessHost host)
    {
        var story = StoryManager.Main;
        // Read before the command is queued, since the loop waits for the number to differ from
        // it. IsRun alone could end the loop before the command has been taken up.
        var round = story.GetStoryData("_all_round");
        story.AddCommand(new[] { "nextturn" });
        var frames = 0;
        while (story.IsRun || story.GetStoryData("_all_round") == round)
        {
            if (story.IsWait) story.ContinueWrite();
            host.Step();
            if (++frames > 600) throw new InvalidOperationException("a turn change did not end");
        }
        return frames;
    }

    // Outside the measure: the place row goes back under the deck, so the next turn deals again.
    private static void ClearPlaces(HeadlessHost host)
    {
        var table = BattleManager.Main.Card!;
        // ToArray starts each removal once, now; left lazy, the query would call RemovePlaceBase
        // again at every poll in Settle.
        var moves = table.PlaceCards.Where(c => c != null).Select(c => c!.RemovePlaceBase(false, false, true)).ToArray();
        if (!Settle(host, () => moves.All(m => m.IsCompleted), 60)) throw new InvalidOperationException("the place row did not go back");
        host.Step(3);
    }

    /// <summary>
    /// Checks before each step and once after the last, so 60 frames allow up to 61 checks. A
    /// condition that already holds costs no frame.
    /// </summary>
    private static bool Settle(HeadlessHost host, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }
}
