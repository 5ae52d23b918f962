/*
 * Runs the game's start-up by adding a GameManager to a headless world and stepping frames until
 * the story waits for input. What happened on the way is checked mostly through the order of
 * captured log messages, then through the panel shown and the story's data. Services, paths,
 * settings and templates are static, so the constructor resets them before the run and Dispose
 * puts neutral values back for the tests that follow.
 */
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game.Tests.Config;
using Game.Tests.Story;
using Manager;
using Story;

namespace Game.Tests.StoryEngine;

/// <summary>The real start-up on the headless host, with the shipped content, up to the end of the opening story.</summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so data written by an earlier run
    /// cannot be found by this one.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "lanternfall-startup-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body, so it holds the context
    /// from before any host exists.
    /// </summary>
    private readonly SynchronizationContext? _oldContext = SynchronizationContext.Current;

    public StartUpTests()
    {
        ClearServices();
        Turn.ChapterPlay.ResetHooks();
        ContentPaths.Root = ConfigFixture.RepositoryContent;
        AppPaths.DataDir = Path.Combine(_temp, "data");
        AppPaths.ConfigDir = Path.Combine(_temp, "config");
        SettingsStore.Main = new FileSettingsStore();
        TemplateRegistry.Clear();
        Content.SceneTemplate.Register();
    }

    public void Dispose()
    {
        ClearServices();
        StoryManager.Host = new NullStoryHost();
        Turn.ChapterPlay.ResetHooks();
        TemplateRegistry.Clear();
        SettingsStore.Main = new SettingsStore();
        AppPaths.DataDir = null;
        AppPaths.ConfigDir = null;
        _log.Dispose();
        SynchronizationContext.SetSynchronizationContext(_oldContext);
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it passes here as a file still in use does.
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private static void ClearServices()
    {
        GameManager.ClearServices();
        GameInfoManager.CardMeetStory = null;
    }

    [Fact]
    public void TheGateOpensTheServicesStartInOrderAndTheOpeningStartsANewGameOnTheBoard()
    {
        var host = new HeadlessHost();
        host.World.CreateNode("GameManager").AddComponent<GameManager>();

        // Control returns at the first story line that waits for input, so everything checked
        // below has already happened by then.
        Assert.True(host.StepUntil(() => StoryManager.Main.IsWait, 60 * 30), "the new game reaches its first words");

        var messages = _log.Messages.Select(m => m.Message).ToList();
        Assert.Contains(messages, m => m.StartsWith("登录成功，当前用户 ID：", StringComparison.Ordinal));
        // The whole sequence is compared, so a missing, extra or reordered service fails the test.
        Assert.Equal(new[] { "ModuleAssetManager", "GameInfoManager", "LocalizationManager", "StoryManager",
                "AudioManager", "GameSaveManager", "AnalyticManager", "InitUI" },
            messages.Where(m => m.StartsWith("Initialized: ", StringComparison.Ordinal)).Select(m => m["Initialized: ".Length..]));
        // IndexOf matches the complete message, line break included, and gives -1 when it is
        // absent. The comparison below then fails too, since -1 is not greater than any index.
        var played = messages.IndexOf("Story LoadScriptAndPlay -> fromCard: \ncall ChapterTask.InitGame");
        Assert.True(played > messages.IndexOf("Initialized: InitUI"), "the first line is played after the interface is built");
        // An absent panel change gives -1, which cannot exceed played, so this checks both that
        // the change was logged and that it came later.
        Assert.True(messages.IndexOf("ChangeMainPanel Start.StartMainPanel -> Game.LevelMainPanel") > played);
        Assert.True(GameManager.Main.LevelMain.IsShow);

        // The new game's first night went through the opening's first-night branch.
        Assert.Equal(1, StoryManager.Main.GetStoryData("_nightsAwake"));
        Assert.Equal(1, StoryManager.Main.GetStoryData("_dreamDepth"));
        Assert.DoesNotContain(_log.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }
}
