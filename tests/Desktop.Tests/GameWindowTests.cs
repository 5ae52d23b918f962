using Engine;
using Engine.Settings;
using Engine.Templates;
using Manager;

namespace Desktop.Tests;

/// <summary>The real start-up in the window: gate, services, interface, version label, window modes.</summary>
[Collection("Window")]
public sealed class GameWindowTests : IDisposable
{
    private readonly WindowFixture _fx;
    private readonly List<string> _log = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lanternfall-desktop-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(WindowFixture fx)
    {
        _fx = fx;
        _fx.Reset();
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        AppPaths.DataDir = _data;
        TemplateRegistry.Clear();
        Content.SceneTemplate.Register();
    }

    private void OnLog(LogType type, string message, string stack) => _log.Add(message);

    private GameManager StartGame(int windowMode)
    {
        SettingsStore.Main = new SettingsStore();
        SettingsStore.Main.SetInt("WindowMode", windowMode);
        var game = _fx.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (var i = 0; i < 120 && !_log.Contains("Story: Complete"); i++) _fx.Host.Run(1);
        return game;
    }

    [Fact]
    public void StartUpPassesTheGateBuildsThePanelsAndDrawsTheVersionLabel()
    {
        var game = StartGame(3);
        Assert.Contains(_log, m => m.StartsWith("登录成功", StringComparison.Ordinal));
        var steps = _log.Where(m => m.StartsWith("Initialized: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "ModuleAssetManager", "GameInfoManager", "LocalizationManager", "StoryManager",
            "AudioManager", "GameSaveManager", "AnalyticManager", "InitUI" }, steps.Select(s => s["Initialized: ".Length..]));
        Assert.NotNull(game.LevelMain);
        Assert.Contains("Story: Complete", _log);

        // Windowed on the 1920x1080 virtual screen: 80% at 16:9.
        Assert.Equal((1536, 864), _fx.Host.Display.CurrentSize);
        var shot = _fx.Capture("game-startup");
        var h = shot.Height;
        // The label "v" + version sits at x 10, y 5 from the top-left, 200 x 20.
        Assert.True(shot.Count(10, h - 25, 200, 20, Shot.Light) > 20, "the version label is drawn top left");
        Assert.Equal(0, shot.Count(10, h - 200, 200, 100, Shot.Light));
    }

    [Fact]
    public void FullScreenModeCoversTheDisplay()
    {
        var game = StartGame(1);
        Assert.Equal((1920, 1080), _fx.Host.Display.CurrentSize);
        game.IsFullScreen = false;
        for (var i = 0; i < 30 && _fx.Host.Display.CurrentSize != (1536, 864); i++) _fx.Host.Run(1);
        Assert.Equal((1536, 864), _fx.Host.Display.CurrentSize);
        Assert.Equal(3, SettingsStore.Main.GetInt("WindowMode"));
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        foreach (var root in _fx.World.Roots.ToArray()) root.Destroy();
        ModuleAssetManager.Main.Clear();
        GameInfoManager.Main.Clear();
        LocalizationManager.Main.Clear();
        StoryManager.Main.Clear();
        AudioManager.Main.Clear();
        AnalyticManager.Main.Clear();
        TemplateRegistry.Clear();
        _fx.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
