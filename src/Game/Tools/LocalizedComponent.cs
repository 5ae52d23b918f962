using Engine;
using Manager;

namespace Tools;

/// <summary>A component that shows something of <see cref="key"/> in the current language and follows every change while enabled.</summary>
public abstract class LocalizedComponent : Component
{
    public string key = "";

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
        if (!string.IsNullOrEmpty(key)) Show(key);
    }

    protected abstract void Show(string key);
}
