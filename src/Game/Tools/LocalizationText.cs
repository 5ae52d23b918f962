using Engine;
using Engine.UI;
using Manager;

namespace Tools;

/// <summary>Shows the text of <see cref="key"/> in the current language on the text element beside it, following every change.</summary>
public sealed class LocalizationText : Component
{
    public string key = "";
    private Text? _text;

    protected override void OnEnable()
    {
        Refresh();
        LocalizationManager.Main.onLanguageChange += Refresh;
    }

    protected override void OnDisable()
    {
        if (LocalizationManager.HasInstance) LocalizationManager.Main.onLanguageChange -= Refresh;
    }

    public void Refresh()
    {
        if (string.IsNullOrEmpty(key)) return;
        _text ??= GetComponent<Text>();
        if (_text != null) _text.Content = LocalizationManager.Main.Text(key);
    }
}
