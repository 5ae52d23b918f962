/*
 * Hooks the close and back buttons to Hide in Initialized and unhooks the same two listeners in
 * Clear, so the calls belong in pairs.
 */
using Engine.UI;
using Tools;

namespace Game;

/// <summary>The save-slot dialog.</summary>
public sealed class SavePanel : TempAnimatorPanelBase
{
    public Button closeButton = null!, backButton = null!;

    public override void Initialized()
    {
        base.Initialized();
        closeButton.OnClick.AddListener(Hide);
        backButton.OnClick.AddListener(Hide);
    }

    public override void Clear()
    {
        closeButton.OnClick.RemoveListener(Hide);
        backButton.OnClick.RemoveListener(Hide);
    }
}
