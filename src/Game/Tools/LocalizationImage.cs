using Engine.UI;
using Manager;

namespace Tools;

/// <summary>Shows the picture key + "_" + the current language (Logo_EN in English) on the image beside it; a missing one shows the fallback picture.</summary>
public sealed class LocalizationImage : LocalizedComponent
{
    private Image? _image;

    protected override void Show(string key)
    {
        _image ??= GetComponent<Image>();
        if (_image != null) _image.Sprite = ModuleAssetManager.Main.LoadImage(key + "_" + LocalizationManager.Main.CurrentLanguage);
    }
}
