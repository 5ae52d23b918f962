using Content;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Settings;

namespace Lanternfall;

/// <summary>Builds the world and runs it in the window or on the manual clock.</summary>
public static class Launcher
{
    public static int Run(CommandLine options)
    {
        if (options.CheckContent) return Story.ContentCheck.Report(ContentPaths.Root, Console.Out);
        SettingsStore.Main = new FileSettingsStore();
        SceneTemplate.Register();
        return options.Headless ? RunHeadless(options) : Desktop.Run(options);
    }

    /// <summary>Adds the long-lived game object to the scene; the world's first frames start the game.</summary>
    public static GameManager CreateGame(World world)
    {
        var node = world.CreateNode("GameManager");
        return node.AddComponent<GameManager>();
    }

    /// <summary>1 when start-up failed, so a script can tell a refused start from a good run.</summary>
    public static int ExitCode(GameManager game)
    {
        if (!game.StartupFailed) return 0;
        Console.Error.WriteLine("The game did not start: a start-up step failed (see the log above).");
        return 1;
    }

    private static int RunHeadless(CommandLine options)
    {
        var world = new World(options.Seed);
        var host = new HeadlessHost(world);
        var game = CreateGame(world);
        var frames = options.Frames ?? 600;
        for (var i = 0; i < frames && !world.QuitRequested; i++) host.Step();
        Log.Info($"headless run ended after {world.Time.FrameCount} frames");
        return ExitCode(game);
    }
}
