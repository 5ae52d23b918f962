/*
 * Each button passes its language code to the localization manager and then hides the dialog.
 */
using Engine.UI;
using Manager;
using Tools;

namespace Start;

/// <summary>The language dialog: one button per language.</summary>
public sealed class LocalizationPanel : TempAnimatorPanelBase
{
    public Button cnButton = null!, enButton = null!;

    public override void Initialized()
    {
        base.Initialized();
        cnButton.OnClick.AddListener(SetCn);
        enButton.OnClick.AddListener(SetEn);
    }

    public override void Clear()
    {
        // Removal works because SetCn and SetEn are named methods, giving delegates equal to those
        // added in Initialized.
        cnButton.OnClick.RemoveListener(SetCn);
        enButton.OnClick.RemoveListener(SetEn);
    }

    private void SetCn() { LocalizationManager.Main.SetLanguage("CN"); Hide(); }
    private void SetEn() { LocalizationManager.Main.SetLanguage("EN"); Hide(); }
}
