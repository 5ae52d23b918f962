using Engine;
using Engine.Settings;
using Engine.Templates;
using Manager;

namespace Desktop.Tests;

/// <summary>The real game started in the shared window, its log kept, and every service cleared after.</summary>
public abstract class GameInWindow : IDisposable
{
    protected readonly WindowFixture Fx;
    protected readonly List<string> LogLines = new();
    protected readonly List<string> ErrorLines = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lanternfall-desktop-" + Guid.NewGuid().ToString("N"));
    private readonly TitleOpening? _title;

    /// <param name="newGame">The opening starts the new game, as it does for the player; else it stays on the title screen.</param>
    protected GameInWindow(WindowFixture fx, bool newGame = false)
    {
        Fx = fx;
        if (!newGame) _title = new TitleOpening();
        Fx.Reset();
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        AppPaths.DataDir = _data;
        TemplateRegistry.Clear();
        Content.SceneTemplate.Register();
    }

    private void OnLog(LogType type, string message, string stack)
    {
        LogLines.Add(message);
        if (type is LogType.Error or LogType.Exception) ErrorLines.Add(message);
    }

    /// <summary>Starts the game with the stored window mode and language, and runs it through its first story.</summary>
    protected GameManager StartGame(int windowMode, string? language = null)
    {
        SettingsStore.Main = new SettingsStore();
        SettingsStore.Main.SetInt("WindowMode", windowMode);
        if (language != null) SettingsStore.Main.SetString(LocalizationManager.LanguagePrefKey, language);
        var game = Fx.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (var i = 0; i < 120 && !LogLines.Contains("Story: Complete"); i++) Fx.Host.Run(1);
        return game;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        foreach (var root in Fx.World.Roots.ToArray()) root.Destroy();
        GameManager.ClearServices();
        TemplateRegistry.Clear();
        Fx.Reset();
        Game.BattleTurn.Reset();
        Game.CardPlayHooks.Reset();
        Game.BattleHooks.Reset();
        Story.StoryBoard.Current = null;
        _title?.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
