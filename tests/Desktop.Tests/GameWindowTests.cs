/*
 * Starts the real game in the shared window and checks its log, the window size and the drawn
 * pixels. Each test calls the base class's StartGame with a window mode, which runs frames until
 * the first story is logged complete or 120 frames have passed, so the assertions read a game
 * already started. Captured pixels are addressed from the bottom-left corner.
 */
using Engine;
using Engine.Settings;
using Engine.Templates;
using Manager;

namespace Desktop.Tests;

/// <summary>The real start-up in the window: gate, services, interface, version label, window modes.</summary>
[Collection("Window")]
public sealed class GameWindowTests(WindowFixture fx) : GameInWindow(fx)
{
    [Fact]
    public void StartUpPassesTheGateBuildsThePanelsAndDrawsTheVersionLabel()
    {
        var game = StartGame(3);
        Assert.Contains(LogLines, m => m.StartsWith("登录成功", StringComparison.Ordinal));
        var steps = LogLines.Where(m => m.StartsWith("Initialized: ", StringComparison.Ordinal)).ToList();
        // The whole sequence is compared, so adding, dropping or reordering a start-up step fails
        // here.
        Assert.Equal(new[] { "ModuleAssetManager", "GameInfoManager", "LocalizationManager", "StoryManager",
            "AudioManager", "GameSaveManager", "AnalyticManager", "InitUI" }, steps.Select(s => s["Initialized: ".Length..]));
        Assert.NotNull(game.LevelMain);
        Assert.Contains("Story: Complete", LogLines);

        // Windowed on the 1920x1080 virtual screen: 80% at 16:9.
        Assert.Equal((1536, 864), Fx.Host.Display.CurrentSize);
        var shot = Fx.Capture("game-startup");
        var h = shot.Height;
        // The label "v" + version sits at x 10, y 5 from the top-left, 200 x 20.
        Assert.True(shot.Count(10, h - 25, 200, 20, Shot.Light) > 20, "the version label is drawn top left");
        // The band lower down must hold no light pixel, which shows that the count above comes
        // from the label and not from a light background.
        Assert.Equal(0, shot.Count(10, h - 200, 200, 100, Shot.Light));
    }

    [Fact]
    public void FullScreenModeCoversTheDisplay()
    {
        var game = StartGame(1);
        Assert.Equal((1920, 1080), Fx.Host.Display.CurrentSize);
        game.IsFullScreen = false;
        // The new size may take some frames to arrive; the loop gives it up to 30 and the
        // assertion after it decides.
        for (var i = 0; i < 30 && Fx.Host.Display.CurrentSize != (1536, 864); i++) Fx.Host.Run(1);
        Assert.Equal((1536, 864), Fx.Host.Display.CurrentSize);
        Assert.Equal(3, SettingsStore.Main.GetInt("WindowMode"));
    }

    [Theory]
    [InlineData("CN")]
    [InlineData("EN")]
    public void TheTitleShowsTheLogoOfTheLanguage(string language)
    {
        var game = StartGame(1, language);
        var show = game.ChangeMainPanel(null, game.StartMain);
        // The test drives the frames the panel change may need, ten at most, instead of blocking
        // on its task.
        for (var i = 0; i < 10 && !show.IsCompleted; i++) Fx.Host.Run(1);
        game.StartMain.StartAnim(false);
        var logo = game.StartMain.content.Find("Logo")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal("Logo_" + language, Path.GetFileNameWithoutExtension(logo.Sprite!.Texture.SourcePath));

        var shot = Fx.Capture("title-" + language);
        // Gold lettering above the middle of the screen.
        static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 130 && c.B < 140;
        Assert.True(shot.Count(shot.Width / 2f - 300, shot.Height / 2f + 40, 600, 200, Gold) > 2000, "the lettering shows");
    }
}
