using Engine.UI;
using Manager;

namespace Tools;

/// <summary>Shows the text of <see cref="LocalizedComponent.key"/> in the current language on the text element beside it.</summary>
public sealed class LocalizationText : LocalizedComponent
{
    private Text? _text;

    protected override void Show(string key)
    {
        _text ??= GetComponent<Text>();
        if (_text != null) _text.Content = LocalizationManager.Main.Text(key);
    }
}
