/*
 * Starts the full game through FrameFixture and checks what each dialog does with a click or key.
 * Most tests show a panel, step ten frames so that its cross-fade ends, click at a button's place
 * on screen, and then read panel state, stored settings or the log. SettingsDuringAStory prepares
 * the case of a running story, which the save test needs. Where a dialog plays a script line, the
 * log entry is the evidence.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Manager;
using Start;
using Story;

namespace Game.Tests.Frame;

/// <summary>The confirmation, console and settings dialogs, driven by clicks and keys as a player would.</summary>
public sealed class DialogPanelTests
{
    /// <summary>
    /// Clicks at the button's position on screen, so layout and pointer handling are tested along
    /// with the handler. Tests that need only the handler call OnClick.Invoke instead.
    /// </summary>
    private static void Click(FrameFixture f, Button button)
    {
        f.Host.Click(f.Host.ScreenPointOf(button.Node));
        f.Host.Step(10); // past the 0.1 s cross-fade
    }

    /// <summary>
    /// Contains compares whole messages here, so the text after the fixed prefix must equal the
    /// given lines exactly.
    /// </summary>
    private static bool Played(FrameFixture f, string lines) =>
        f.Messages(LogType.Log).Contains("Story LoadScriptAndPlay -> fromCard: \n" + lines);

    private static (GameManager, SetPanel) SettingsDuringAStory(FrameFixture f)
    {
        var game = f.StartGame();
        StoryManager.Main.LoadScriptAndPlay(new VorakScriptBlock("T;wait 5").Lines, null);
        f.Host.Step();
        // Guards the premise: with no story running, the tests built on this helper would prove
        // nothing.
        Assert.True(StoryManager.Main.IsRun);
        game.Set.Show();
        f.Host.Step(10);
        return (game, game.Set);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_confirmation_runs_the_chosen_action_once_and_closes(bool confirm)
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        var panel = game.Confirm;
        var confirmed = 0;
        var cancelled = 0;
        panel.Load("Title", "Info", () => confirmed++, () => cancelled++);
        Assert.False(panel.IsShow); // loading alone shows nothing
        Assert.Equal("Title", panel.titleText.Content);
        Assert.Equal("Info", panel.infoText.Content);
        panel.Show();
        f.Host.Step(10);

        Click(f, confirm ? panel.leftButton : panel.rightButton);

        // With confirm true the left button is clicked and the counters must be (1, 0); with false
        // the right one gives (0, 1). Comparing both at once also catches an action that runs
        // twice or together with the other.
        Assert.Equal(confirm ? (1, 0) : (0, 1), (confirmed, cancelled));
        Assert.False(panel.IsShow);
    }

    [Fact]
    public void The_confirmation_backdrop_cancels_and_missing_actions_just_close()
    {
        using var f = new FrameFixture();
        var panel = f.StartGame().Confirm;
        var cancelled = 0;
        panel.Load("", "", null, () => cancelled++);
        panel.Show();
        f.Host.Step(10);
        f.Host.Click(new System.Numerics.Vector2(40, 40)); // beside the box
        Assert.Equal(1, cancelled);
        Assert.False(panel.IsShow);

        // With null for both actions, the confirm button must still close the panel and must not
        // throw.
        panel.Load("", "", null, null);
        panel.Show();
        panel.leftButton.OnClick.Invoke();
        Assert.False(panel.IsShow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_console_runs_the_typed_line_on_Enter_or_on_the_button_and_closes(bool enter)
    {
        using var f = new FrameFixture();
        f.StartGame();
        var console = f.Panel<ToolPanel>();
        f.Host.KeyDown(Key.LeftControl);
        f.Host.PressKey(Key.BackQuote);
        // Released before typing, so the text is entered without the modifier held.
        f.Host.KeyUp(Key.LeftControl);
        Assert.True(console.IsShow);
        // The test never clicks the field, so the typed text arrives only if opening the console
        // gives the field the focus.
        Assert.True(console.inputField.IsFocused);

        f.Host.TypeText("wait 0.25");
        if (enter) f.Host.PressKey(Key.Enter);
        else Click(f, console.submitButton);

        Assert.True(Played(f, "wait 0.25"), string.Join(" | ", f.Messages(LogType.Log)));
        Assert.False(console.IsShow);
        // The typed wait is itself a story line, so a story must still be running just after the
        // console has closed.
        Assert.True(StoryManager.Main.IsRun);
    }

    [Fact]
    public void The_console_leaves_a_margin_before_its_text()
    {
        using var f = new FrameFixture();
        f.StartGame();
        var console = f.Panel<ToolPanel>();
        var field = console.inputField.Node.GetWorldCorners();
        var text = console.inputField.TextComponent!.Node.GetWorldCorners();
        // Compares the same corner of both nodes, which gives the horizontal offset of the text
        // inside its field. A field starting at X 100 needs its text at 110 or more.
        Assert.True(text[0].X - field[0].X >= 10, $"text starts {text[0].X - field[0].X} units after the field");
    }

    [Fact]
    public void The_settings_buttons_set_the_volumes_and_the_window_mode_and_store_them()
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        var set = game.Set;
        set.Show();
        f.Host.Step(10);

        Click(f, set.soundOffButton);
        Assert.Equal(0f, AudioManager.Main.SfxVolume);
        // The default of -1 differs from the expected 0, so a key that was never stored fails the
        // check instead of passing as silence.
        Assert.Equal(0f, f.Settings.GetFloat("Sfx", -1));
        Click(f, set.soundOnButton);
        Assert.Equal(1f, AudioManager.Main.SfxVolume);
        Click(f, set.musicOffButton);
        Assert.Equal(0f, AudioManager.Main.BgmVolume);
        Click(f, set.musicOnButton);
        // Music comes back at half volume, while the sound button above restores the full 1.
        Assert.Equal(0.5f, AudioManager.Main.BgmVolume);
        Assert.Equal(0.5f, f.Settings.GetFloat("Bgm", -1));

        Assert.True(game.IsFullScreen);
        // The label names the mode in force, not the one a click would switch to: it reads full
        // screen here and window after the click.
        Assert.Equal("全屏", set.windowModeText.Content);
        Click(f, set.windowModeButton);
        Assert.False(game.IsFullScreen);
        Assert.False(f.Host.Display.IsFullScreenWindow);
        Assert.Equal("窗口", set.windowModeText.Content);

        Click(f, set.closeButton);
        Assert.False(set.IsShow);
        // A click beside the box closes it too.
        set.Show();
        f.Host.Step(10);
        f.Host.Click(new System.Numerics.Vector2(40, 40));
        Assert.False(set.IsShow);
    }

    [Fact]
    public void The_save_button_refuses_during_a_story_and_opens_the_slots_otherwise()
    {
        using var f = new FrameFixture();
        var (game, set) = SettingsDuringAStory(f);

        Click(f, set.saveButton);
        Assert.True(set.IsShow);
        Assert.False(game.Save.IsShow);
        // The refusal is looked up by its text anywhere in the world. ActiveInHierarchy keeps a
        // hidden copy of the message from counting.
        Assert.Contains(f.World.FindObjectsOfType<Text>(), t => t.Content == "剧情中不能存档。" && t.Node.ActiveInHierarchy);

        StoryManager.Main.Stop();
        // The story may need some frames to end after Stop, so the test waits up to 30 for it
        // before trying the same button again.
        f.Host.StepUntil(() => !StoryManager.Main.IsRun, 30);
        set.saveButton.OnClick.Invoke();
        Assert.False(set.IsShow);
        Assert.True(game.Save.IsShow);
    }

    [Fact]
    public void Back_to_title_asks_first_and_only_a_confirmation_stops_the_story_and_queues_the_return()
    {
        using var f = new FrameFixture();
        var (game, set) = SettingsDuringAStory(f);

        Click(f, set.backStartButton);
        Assert.True(game.Confirm.IsShow);
        Assert.Equal("返回标题", game.Confirm.titleText.Content);
        // The right button cancels: the settings stay open and no return to the title is logged.
        // The same path is then repeated with the left button, so only the answer differs between
        // the two halves.
        Click(f, game.Confirm.rightButton);
        Assert.True(set.IsShow);
        Assert.DoesNotContain(f.Messages(LogType.Log), m => m.Contains("call ChapterTask.BackStart", StringComparison.Ordinal));

        Click(f, set.backStartButton);
        Click(f, game.Confirm.leftButton);
        Assert.False(set.IsShow);
        Assert.False(game.Confirm.IsShow);
        Assert.Contains(f.Messages(LogType.Log), m => m.Contains("call ChapterTask.BackStart", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the file name without folder and extension, so a path ending in Cursor_1.png gives
    /// Cursor_1. It is null when there is no texture or the texture has no source path.
    /// </summary>
    private static string? CursorPicture() =>
        global::Tools.CustomCursor.CurrentTexture?.SourcePath is { } path ? Path.GetFileNameWithoutExtension(path) : null;

    [Fact]
    public void The_scene_carries_its_widgets_and_the_pointer_follows_press_and_card_drag()
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        var set = game.Set;
        set.Show();
        f.Host.Step(10);

        // Interface buttons are scale buttons: shrunk while held, back after release.
        Assert.IsType<global::Tools.ScaleButton>(set.soundOnButton);
        Assert.IsType<global::Tools.ScaleButton>(game.Confirm.leftButton);
        f.Host.PointerMove(f.Host.ScreenPointOf(set.saveButton.Node));
        f.Host.PointerDown();
        // Leaves time for the scale to settle, since it is compared with 0.9 to three decimals.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(0.9f, set.saveButton.Node.LocalScale.X, 3);
        Assert.Equal("CursorDown_1", CursorPicture());
        f.Host.PointerUp();
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1f, set.saveButton.Node.LocalScale.X, 3);

        // The 1080-high screen takes the medium pointer; a card drag shows the drag look until release.
        Assert.Equal("Cursor_1", CursorPicture());
        Assert.Equal(new System.Numerics.Vector2(2, 2), global::Tools.CustomCursor.CurrentHotSpot);
        // Asks for the drag look directly, without dragging a card. The press that follows must
        // not replace it with CursorDown_1; only the release brings Cursor_1 back.
        new DefaultCardPlayScreen().CursorDrag();
        Assert.Equal("CursorDrag_1", CursorPicture());
        f.Host.PointerDown();
        f.Host.Step();
        Assert.Equal("CursorDrag_1", CursorPicture());
        f.Host.PointerUp();
        f.Host.Step();
        Assert.Equal("Cursor_1", CursorPicture());

        Assert.NotNull(game.LevelMain.UIPanel.Node.GetComponent<global::Tools.SafeArea>());
        // The nodes are found by name here and below, so renaming UI or Logo in the scene breaks
        // this test.
        Assert.NotNull(game.PrinterMain.Node.Find("UI")!.GetComponent<global::Tools.SafeArea>());
        Assert.NotNull(game.StartMain.content.Find("Logo")!.GetComponent<global::Tools.MouseParallax>());
    }
}
