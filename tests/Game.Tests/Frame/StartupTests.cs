/*
 * Follows the game from its creation to quitting: window mode, login, compliance gate, start-up,
 * debug console and clean-up. CreateGame only adds the game object, while StartGame also steps
 * until the interface exists. Login results and compliance codes are queued on the offline
 * platform before either is called. Much of the evidence is the captured log, whose entries carry
 * the frame number, so both order and timing can be checked.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Manager;
using Start;
using Tools;

namespace Game.Tests.Frame;

public sealed class StartupTests
{
    /// <summary>
    /// Matches only the start and the end of the message, so whatever stands between them does not
    /// matter. The count shows that the first line was played once, or not at all.
    /// </summary>
    private static int FirstLinePlays(FrameFixture f) =>
        f.Logs.Count(l => l.Message.StartsWith("Story LoadScriptAndPlay -> fromCard: ", StringComparison.Ordinal)
            && l.Message.EndsWith("call ChapterTask.InitGame", StringComparison.Ordinal));

    /// <summary>
    /// The windowed sizes are four fifths of the largest 16:9 area that fits the screen, cut to
    /// whole pixels. 2560x1080 is limited by its height and gives 1536x864; 1280x1024 is limited by
    /// its width to 1280x720 and gives 1024x576. For 1366x768 the height becomes 614, and 614 * 16
    /// / 9 gives 1091.
    /// </summary>
    [Theory]
    // stored mode, native size → window size, full-screen window
    [InlineData(null, 1920, 1080, 1920, 1080, true)]
    [InlineData(1, 2560, 1440, 2560, 1440, true)]
    [InlineData(3, 1920, 1080, 1536, 864, false)]
    [InlineData(3, 2560, 1080, 1536, 864, false)]
    [InlineData(3, 1366, 768, 1091, 614, false)]
    [InlineData(3, 1280, 1024, 1024, 576, false)]
    [InlineData(2, 1920, 1080, 1536, 864, false)]
    [InlineData(0, 1280, 1024, 1024, 576, false)]
    public void The_stored_window_mode_is_applied_when_the_game_is_created(int? stored, int w, int h, int expectedW, int expectedH, bool full)
    {
        using var f = new FrameFixture(w, h);
        // Stored before the game is created, because creation reads it. A null case leaves the key
        // absent, which counts as full screen.
        if (stored is { } s) f.Settings.SetInt("WindowMode", s);

        f.CreateGame();

        Assert.Equal((expectedW, expectedH), f.Host.Display.CurrentSize);
        Assert.Equal(full, f.Host.Display.IsFullScreenWindow);
        // The mode is written back in one of two forms, so a stored 0 or 2 becomes 3.
        Assert.Equal(full ? 1 : 3, f.Settings.GetInt("WindowMode"));
        Assert.True(f.Settings.Saves >= 1);
        if (!full) Assert.Equal("SetWindowed", f.Host.Display.Calls[^1]);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void IsFullScreen_reads_the_stored_mode(int? stored, bool expected)
    {
        using var f = new FrameFixture();
        var game = f.CreateGame();
        // Creation has already stored a mode, so the key is removed first; otherwise the null case
        // would read that value.
        f.Settings.DeleteKey("WindowMode");
        if (stored is { } s) f.Settings.SetInt("WindowMode", s);

        Assert.Equal(expected, game.IsFullScreen);
    }

    [Fact]
    public void A_cancelled_login_is_retried_on_each_following_frame_until_it_succeeds()
    {
        using var f = new FrameFixture();
        // Only three results are queued, so the fourth attempt gets the platform's normal answer
        // and succeeds.
        for (var i = 0; i < 3; i++) f.Platform.QueueLoginResult(LoginOutcome.Cancel);

        f.StartGame();

        var attempts = f.Logs.Where(l => l.Message == "用户取消登录" || l.Message.StartsWith("登录成功，当前用户 ID：", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, attempts.Count);
        Assert.Equal(3, attempts.Count(a => a.Message == "用户取消登录"));
        Assert.Equal("登录成功，当前用户 ID：" + f.Platform.Account.UnionId, attempts[3].Message);
        // One attempt a frame: no pause between them, and no attempt made from inside the previous one.
        for (var i = 1; i < 4; i++) Assert.Equal(attempts[i - 1].Frame + 1, attempts[i].Frame);
    }

    [Fact]
    public void A_failed_login_is_logged_with_its_error_and_retried()
    {
        using var f = new FrameFixture();
        f.Platform.QueueLoginResult(LoginOutcome.Fail, new InvalidOperationException("network down"));

        f.StartGame();

        // Assert.Single also proves that the failure is logged once and not again by the retry.
        var failure = Assert.Single(f.Logs, l => l.Message.StartsWith("登录失败，出现异常：", StringComparison.Ordinal));
        Assert.Contains("network down", failure.Message);
        var success = Assert.Single(f.Logs, l => l.Message.StartsWith("登录成功", StringComparison.Ordinal));
        Assert.Equal(failure.Frame + 1, success.Frame);
    }

    [Fact]
    public void Only_compliance_code_500_opens_the_gate_and_only_the_first_one_counts()
    {
        using var f = new FrameFixture();
        f.Platform.QueueComplianceCode(1001); // re-checks the account
        f.Platform.QueueComplianceCode(1234); // ignored
        f.CreateGame();

        f.Host.Step(20);

        // One request is the game's own, the other the repeat caused by 1001. The repeat is
        // answered with 1234, which leads to no further request and leaves the gate shut.
        Assert.Equal(2, f.Platform.ComplianceRequests.Count);
        Assert.False(GameManager.HasMain);
        Assert.False(f.StartedUp);
        Assert.Null(f.World.FindRoot("Scene"));

        // Both queued codes are used up, so this request gets the answer that opens the gate.
        f.Platform.StartCompliance(f.Platform.Account.UnionId);
        Assert.True(f.Host.StepUntil(() => f.StartedUp, 5));
        Assert.Same(f.Game, GameManager.Main);

        // A second pass must not repeat the start-up: one interface, one scene and one first line
        // remain, and only a log entry tells of it.
        f.Platform.StartCompliance(f.Platform.Account.UnionId);
        f.Host.Step(5);

        Assert.Equal(1, f.Count("Initialized: InitUI"));
        Assert.Single(f.World.Roots, r => r.Name == "Scene");
        Assert.Equal(1, FirstLinePlays(f));
        Assert.Contains(f.Logs, l => l.Message.Contains("compliance passed again", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_runs_the_services_in_order_builds_the_interface_hidden_and_plays_the_first_line()
    {
        using var f = new FrameFixture();

        var game = f.StartGame();

        var steps = f.Messages(LogType.Log).Where(m => m.StartsWith("Initialized: ", StringComparison.Ordinal)).ToArray();
        // The exact list and its order are compared, so a service added to the start-up has to be
        // entered here at its place.
        Assert.Equal(new[]
        {
            "Initialized: ModuleAssetManager", "Initialized: GameInfoManager", "Initialized: LocalizationManager",
            "Initialized: StoryManager", "Initialized: AudioManager", "Initialized: GameSaveManager",
            "Initialized: AnalyticManager", "Initialized: InitUI",
        }, steps);
        Assert.Same(game, GameManager.Main);
        // The scene is built after the GameManager node exists, yet it has to stand first among
        // the roots.
        Assert.Equal("Scene", f.World.Roots[0].Name);
        Assert.False(game.StartMain.IsShow);
        Assert.False(game.LevelMain.IsShow);
        // The printer is up exactly while a story runs: here the first line's.
        Assert.Equal(StoryManager.Main.IsRun, game.PrinterMain.IsShow);
        Assert.False(game.Set.IsShow);
        Assert.False(f.Panel<ToolPanel>().IsShow);
        // Unlike the screens and dialogs above, the tip panel is up from the start.
        Assert.True(f.Panel<global::Story.TipPanel>().IsShow);
        Assert.Equal(1, FirstLinePlays(f));
        // The content root has no pictures: the fallback is made in code.
        Assert.NotNull(ModuleAssetManager.Main.FallbackImage.Texture.Pixels);
        Assert.DoesNotContain(f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("InitUI")]
    [InlineData("GameInfoManager")]
    public void A_failing_start_up_step_is_logged_and_shown_by_name_and_stops_the_start_up(string step)
    {
        // Each case breaks one step: without the scene template InitUI fails, and the unreadable
        // JSON written below makes GameInfoManager fail.
        using var f = new FrameFixture(registerScene: step != "InitUI");
        if (step == "GameInfoManager")
            File.WriteAllText(Path.Combine(Engine.Assets.ContentPaths.Root, "Datas", "CardInfoConfig.json"), "{ not json");
        var game = f.CreateGame();

        // Calls the handler directly, so an exception that escaped the start-up would be caught
        // here. The start-up runs within this call, and no frame is stepped before the checks.
        var thrown = Record.Exception(() => game.OnComplianceResult(500, ""));

        Assert.Null(thrown);
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains(step, StringComparison.Ordinal));
        // The error label hangs under the Overlay root, which has to exist even when building the
        // interface is what failed.
        var label = f.World.FindRoot("Overlay")!.FindDeep("StartupError")!.GetComponent<Text>()!;
        Assert.Contains(step, label.Content);
        Assert.DoesNotContain("Initialized: " + step, f.Messages(LogType.Log));
        // For the GameInfoManager case this shows that the later steps were not run after the
        // failure.
        Assert.DoesNotContain("Initialized: InitUI", f.Messages(LogType.Log));
        Assert.Equal(0, FirstLinePlays(f));

        // Quitting afterwards clears what exists and builds nothing that the start-up never reached.
        Assert.Null(Record.Exception(() => f.World.RequestQuit()));
        Assert.False(ModuleAssetManager.HasInstance);
    }

    [Fact]
    public void The_debug_console_opens_only_when_left_control_is_held_as_back_quote_goes_down()
    {
        using var f = new FrameFixture();
        f.StartGame();
        var console = f.Panel<ToolPanel>();

        f.Host.PressKey(Key.BackQuote);
        Assert.False(console.IsShow);

        // The wrong order: back quote goes down first and Control joins while it is held, which
        // must not open the console.
        f.Host.KeyDown(Key.BackQuote);
        f.Host.Step();
        f.Host.KeyDown(Key.LeftControl);
        f.Host.Step();
        Assert.False(console.IsShow);
        // Control stays down while back quote is released, so the next press is a fresh one with
        // the modifier already held.
        f.Host.KeyUp(Key.BackQuote);
        f.Host.Step();

        f.Host.PressKey(Key.BackQuote);
        Assert.True(console.IsShow);
    }

    [Fact]
    public void Before_the_gate_opens_the_chord_and_quitting_touch_nothing()
    {
        using var f = new FrameFixture();
        f.Platform.QueueComplianceCode(1234);
        f.CreateGame();
        f.Host.Step(3);

        // Presses the chord while no console exists; it must neither build one nor log an error.
        f.Host.KeyDown(Key.LeftControl);
        f.Host.Step();
        f.Host.PressKey(Key.BackQuote);
        var thrown = Record.Exception(() => f.World.RequestQuit());

        Assert.Null(thrown);
        Assert.True(f.World.QuitRequested);
        Assert.Null(f.World.FindObjectOfType<ToolPanel>(true));
        // HasInstance is asked because reading Main of a singleton would build the very instance
        // that must not exist.
        Assert.False(ModuleAssetManager.HasInstance);
        Assert.False(StoryManager.HasInstance);
        Assert.False(AudioManager.HasInstance);
        Assert.DoesNotContain(f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Quitting_while_the_title_screen_shows_clears_it_and_not_the_board_screen()
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        // Start-up leaves the title screen hidden, so the test switches to it; this makes it the
        // main panel that quitting has to clear.
        var show = game.ChangeMainPanel(null, game.StartMain);
        f.Host.Step();
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Contains("ChangeMainPanel  -> Start.StartMainPanel", f.Messages(LogType.Log));
        // The listener is the marker for the title screen: one after loading, none once it has
        // been cleared.
        Assert.Equal(1, game.StartMain.closeButton.OnClick.ListenerCount);
        game.LevelMain.line.SetPositions(new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.One }); // the board screen's clear would empty it

        f.World.RequestQuit();

        Assert.Equal(0, game.StartMain.closeButton.OnClick.ListenerCount);
        // Both points are still there, so quitting did not clear the board screen, which was not
        // the current one.
        Assert.Equal(2, game.LevelMain.line.PositionCount);
        Assert.False(GameInfoManager.HasInstance);
        Assert.False(LocalizationManager.HasInstance);
        // The save service survives quitting, unlike the two above; the fixture clears it between
        // tests.
        Assert.True(GameSaveManager.HasInstance);
    }
}
