/*
 * Applies sound, music and window choices at once, then redraws the buttons from the managers'
 * current values instead of keeping a copy here. Volume changes are also written to the settings
 * store. Opening the save slots is refused while a story runs, and returning to the title goes
 * through the shared confirm dialog, whose callback stops the running story before queuing the
 * title call.
 */
using Common.UI;
using Engine.Settings;
using Engine.UI;
using Manager;
using Story;
using Tools;

namespace Start;

/// <summary>The settings dialog: sound, music, window mode, save slots, back to title.</summary>
public sealed class SetPanel : TempAnimatorPanelBase
{
    public Button soundOnButton = null!, soundOffButton = null!, musicOnButton = null!, musicOffButton = null!;
    public Button windowModeButton = null!, saveButton = null!, backStartButton = null!, closeButton = null!, closeButton2 = null!;
    public Text windowModeText = null!;

    public override void Initialized()
    {
        base.Initialized();
        soundOnButton.OnClick.AddListener(() => SetSfx(1f));
        soundOffButton.OnClick.AddListener(() => SetSfx(0f));
        musicOnButton.OnClick.AddListener(() => SetBgm(0.5f));
        musicOffButton.OnClick.AddListener(() => SetBgm(0f));
        windowModeButton.OnClick.AddListener(ToggleWindowMode);
        saveButton.OnClick.AddListener(ChangeSave);
        backStartButton.OnClick.AddListener(AskBackStart);
        closeButton.OnClick.AddListener(Hide);
        closeButton2.OnClick.AddListener(Hide);
        Refresh();
    }

    public override void Clear()
    {
        // The volume buttons were given lambdas that no field keeps, so they cannot be removed one
        // by one; this drops every listener on these buttons, including any added elsewhere.
        foreach (var b in new[] { soundOnButton, soundOffButton, musicOnButton, musicOffButton, windowModeButton, saveButton, backStartButton, closeButton, closeButton2 })
            b.OnClick.RemoveAllListeners();
        Refresh();
    }

    protected override void OnShow() => Refresh();

    /// <summary>The chosen one of a pair of buttons is drawn lit.</summary>
    private static void Mark(Button button, bool chosen)
    {
        if (button.TargetGraphic != null) button.TargetGraphic.Color = chosen ? UiFactory.ChosenColor : UiFactory.ButtonColor;
    }

    /// <summary>
    /// Refresh comes last because it reads the volume back from the audio manager to choose the lit
    /// button.
    /// </summary>
    private void SetSfx(float v) { AudioManager.Main.SfxVolume = v; Store("Sfx", v); Refresh(); }
    private void SetBgm(float v) { AudioManager.Main.BgmVolume = v; Store("Bgm", v); Refresh(); }

    // The audio service only reads the master volumes; the panel keeps them.
    private static void Store(string key, float v)
    {
        SettingsStore.Main.SetFloat(key, v);
        SettingsStore.Main.Save();
    }

    private void ToggleWindowMode()
    {
        GameManager.Main.IsFullScreen = !GameManager.Main.IsFullScreen;
        Refresh();
    }

    private void ChangeSave()
    {
        // A save never captures a story in the middle.
        if (StoryManager.Main.IsRun)
        {
            GameManager.Main.ShowTip(LocalizationManager.Main.Text("Label_Set7"));
            return;
        }
        Hide();
        GameManager.Main.Save.Show();
    }

    private void AskBackStart()
    {
        var loc = LocalizationManager.Main;
        // Runs only on confirmation; the null cancel action leaves the story and this panel as
        // they were.
        GameManager.Main.Confirm.Load(loc.Text("Label_Set9"), loc.Text("Label_Set10"), () =>
        {
            // The battle manager's own sequences end too and its input lock falls; it stops the story.
            if (Game.BattleManager.HasInstance) Game.BattleManager.Main.Stop();
            else StoryManager.Main.Stop();
            // The stop must come before AddCommand: stopping the story empties its queue, which
            // would discard the new call, and AddCommand starts the queue itself only when no
            // story is running.
            Hide();
            StoryManager.Main.AddCommand(new List<string> { CodeBlocks.Call(CodeBlocks.BackStart) });
        }, null);
        GameManager.Main.Confirm.Show();
    }

    private void Refresh()
    {
        // Clear also ends in Refresh, so this can be reached with no game manager to read from.
        if (!GameManager.HasMain) return;
        var loc = LocalizationManager.Main;
        // The paired tests are complementary, so one button of each pair is lit: music at 0.5
        // lights the on button, at 0 the off button.
        Mark(soundOnButton, AudioManager.Main.SfxVolume > 0);
        Mark(soundOffButton, AudioManager.Main.SfxVolume <= 0);
        Mark(musicOnButton, AudioManager.Main.BgmVolume > 0);
        Mark(musicOffButton, AudioManager.Main.BgmVolume <= 0);
        windowModeText.Content = GameManager.Main.IsFullScreen ? loc.Text("Label_Set4") : loc.Text("Label_Set5");
    }
}

