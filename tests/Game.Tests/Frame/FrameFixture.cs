using Content;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Platform;
using Engine.Settings;
using Engine.Templates;
using Game.Tests.Config;
using Manager;

namespace Game.Tests.Frame;

/// <summary>
/// A headless world with the game's content copied to a temporary root (no pictures but the title's, so the fallback
/// picture has to be made in code), temporary data and configuration folders, in-memory settings, the
/// offline store platform and a log capture that notes the frame of each message. Undone on dispose.
/// Unless asked for the new game, the opening stays on the title screen instead of starting one.
/// </summary>
public sealed class FrameFixture : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "lf-frame-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousContent = ContentPaths.Root;
    private readonly SettingsStore _previousSettings = SettingsStore.Main;
    private readonly bool _previousConsole = Log.WriteToConsole;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public FrameFixture(int nativeWidth = 1920, int nativeHeight = 1080, bool registerScene = true, bool newGame = false)
    {
        ClearServices();
        TemplateRegistry.Clear();
        if (registerScene) SceneTemplate.Register();
        CopyDirectory(Path.Combine(ConfigFixture.RepositoryContent, "Datas"), Path.Combine(_temp, "content", "Datas"));
        if (!newGame) StayOnTitle(Path.Combine(_temp, "content", "Datas", "Scripts", "ChapterTask.txt"));
        // The board screen's counters show icons of the icon atlas; the other pictures stay missing.
        ConfigFixture.CopyIconAtlas(Path.Combine(_temp, "content"));
        ContentPaths.Root = Path.Combine(_temp, "content");
        AssetStore.Clear();
        ConfigFixture.CopyInterfacePictures(ContentPaths.Root);
        AppPaths.DataDir = Path.Combine(_temp, "data");
        AppPaths.ConfigDir = Path.Combine(_temp, "config");
        SettingsStore.Main = Settings;
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        World = new World(4321);
        Host = new HeadlessHost(World, nativeWidth, nativeHeight);
        // Tasks the test starts between frames resume in this world, not in one left over from another test.
        World.Scheduler.Install();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public OfflineStorePlatform Platform { get; } = new("test");
    public CountingSettings Settings { get; } = new();
    public GameManager? Game { get; private set; }
    public List<(LogType Type, string Message, int Frame)> Logs { get; } = new();

    private void OnLog(LogType type, string message, string stack) => Logs.Add((type, message, World.Time.FrameCount));

    public IEnumerable<string> Messages(LogType type) => Logs.Where(l => l.Type == type).Select(l => l.Message);
    public int Count(string message) => Logs.Count(l => l.Message == message);
    public bool StartedUp => Logs.Any(l => l.Message == "Initialized: InitUI");

    /// <summary>The long-lived game object, as the launcher adds it; only its creation has run.</summary>
    public GameManager CreateGame()
    {
        Game = World.CreateNode("GameManager").AddComponent<GameManager>();
        Game.StorePlatform = Platform;
        return Game;
    }

    /// <summary>Creates the game and steps until the gate has opened and the interface exists.</summary>
    public GameManager StartGame()
    {
        var game = CreateGame();
        Assert.True(Host.StepUntil(() => StartedUp, 30), "start-up did not finish: " + string.Join(" | ", Logs.Select(l => l.Message)));
        return game;
    }

    public T Panel<T>() where T : class => World.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    // The opening's call of the new game becomes a no-op line.
    private static void StayOnTitle(string chapterTask)
    {
        const string start = "@call ChapterTask.FirstGame";
        var text = File.ReadAllText(chapterTask);
        if (!text.Contains(start, StringComparison.Ordinal)) throw new InvalidOperationException("the opening no longer calls " + start);
        File.WriteAllText(chapterTask, text.Replace(start, "@pass", StringComparison.Ordinal));
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void ClearServices()
    {
        GameManager.ClearServices();
        // The game keeps the save service across a quit; tests start each one afresh.
        if (GameSaveManager.HasInstance) GameSaveManager.Main.Clear();
        GameInfoManager.CardMeetStory = null;
    }

    public void Dispose()
    {
        if (Game != null && !Game.Node.IsDestroyed) Game.Node.Destroy();
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _previousConsole;
        ClearServices();
        TemplateRegistry.Clear();
        AssetStore.Clear();
        ContentPaths.Root = _previousContent;
        AppPaths.DataDir = null;
        AppPaths.ConfigDir = null;
        SettingsStore.Main = _previousSettings;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        try { Directory.Delete(_temp, true); } catch (IOException) { /* a file still open; the temp folder is cleaned by the system */ }
    }
}
