using Common.UI;
using Engine.UI;
using Manager;
using Tools;

namespace Start;

/// <summary>The settings dialog: sound, music, window mode, save slots, back to title.</summary>
public sealed class SetPanel : TempAnimatorPanelBase
{
    public Button soundOnButton = null!, soundOffButton = null!, musicOnButton = null!, musicOffButton = null!;
    public Button windowModeButton = null!, saveButton = null!, backStartButton = null!, closeButton = null!, closeButton2 = null!;
    public Text soundText = null!, musicText = null!, windowModeText = null!;

    public override void Initialized()
    {
        base.Initialized();
        soundOnButton.OnClick.AddListener(() => SetSfx(1f));
        soundOffButton.OnClick.AddListener(() => SetSfx(0f));
        musicOnButton.OnClick.AddListener(() => SetBgm(0.5f));
        musicOffButton.OnClick.AddListener(() => SetBgm(0f));
        windowModeButton.OnClick.AddListener(ToggleWindowMode);
        saveButton.OnClick.AddListener(() => GameManager.Main.Save.Show());
        backStartButton.OnClick.AddListener(AskBackStart);
        closeButton.OnClick.AddListener(Hide);
        closeButton2.OnClick.AddListener(Hide);
        Refresh();
    }

    public override void Clear()
    {
        foreach (var b in new[] { soundOnButton, soundOffButton, musicOnButton, musicOffButton, windowModeButton, saveButton, backStartButton, closeButton, closeButton2 })
            b.OnClick.RemoveAllListeners();
        Refresh();
    }

    protected override void OnShow() => Refresh();

    private static void SetSfx(float v) { AudioManager.Main.SfxVolume = v; }
    private static void SetBgm(float v) { AudioManager.Main.BgmVolume = v; }

    private void ToggleWindowMode()
    {
        GameManager.Main.IsFullScreen = !GameManager.Main.IsFullScreen;
        Refresh();
    }

    private void AskBackStart()
    {
        var loc = LocalizationManager.Main;
        GameManager.Main.Confirm.Load(loc.Text("Label_Set6"), loc.Text("Label_Set7"), () =>
        {
            StoryManager.Main.Stop();
            Hide();
            StoryManager.Main.AddCommand(new List<string> { "call ChapterTask.BackStart" });
        }, null);
        GameManager.Main.Confirm.Show();
    }

    private void Refresh()
    {
        if (!GameManager.HasMain) return;
        var loc = LocalizationManager.Main;
        soundText.Content = AudioManager.Main.SfxVolume > 0 ? loc.Text("Label_Set1") : loc.Text("Label_Set2");
        musicText.Content = AudioManager.Main.BgmVolume > 0 ? loc.Text("Label_Set1") : loc.Text("Label_Set2");
        windowModeText.Content = GameManager.Main.IsFullScreen ? loc.Text("Label_Set4") : loc.Text("Label_Set5");
    }
}
