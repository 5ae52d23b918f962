/*
 * Holds the text of the current language and swaps it as a whole when the language changes.
 * Initialized passes the stored choice to SetLanguage, which loads a table, records the language,
 * refills the dictionary and only then tells GameInfoManager and the subscribers. Text looks up by
 * key and LocalizationText by the Chinese line, both in that one dictionary, so a table must have
 * been loaded before either finds a translation.
 */
using System.Globalization;
using Config;
using Engine;
using Engine.Settings;
using Tools;

namespace Manager;

/// <summary>The text table of the current language, the remembered choice and the change notice.</summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string LanguagePrefKey = "Language";
    private const string _defaultLanguage = "CN";
    private readonly Dictionary<string, string> _textDict = new(StringComparer.Ordinal);

    public string CurrentLanguage { get; private set; } = _defaultLanguage;

    /// <summary>Raised after every successful language change, once the configuration is relocalised.</summary>
    public event Action? onLanguageChange;

    public void Initialized()
    {
        SetLanguage(SettingsStore.Main.GetString(LanguagePrefKey, _defaultLanguage));
    }

    public void SetLanguage(string language)
    {
        // Blank input means CN and outer spaces are cut, so " EN " reads
        // Datas/LocalizationConfig_EN.
        var code = string.IsNullOrWhiteSpace(language) ? _defaultLanguage : language.Trim();
        var path = "Datas/LocalizationConfig_" + code;
        LocalizationConfig? table = null;
        if (ConfigLoader.Exists(path))
        {
            try { table = ConfigLoader.LoadLocalizationConfig(path); }
            catch (InvalidDataException e) { Log.Error(e.Message); }
        }
        // Nothing has been changed yet, so when CN itself fails the old text stays and the return
        // ends the recursion. Any other code retries once with CN, which, if it loads, also
        // replaces the stored choice.
        if (table == null)
        {
            Log.Error("未找到本地化配置: " + path);
            if (code == _defaultLanguage) return;
            SetLanguage(_defaultLanguage);
            return;
        }

        CurrentLanguage = code;
        var store = SettingsStore.Main;
        if (store.GetString(LanguagePrefKey, _defaultLanguage) != code)
        {
            store.SetString(LanguagePrefKey, code);
            store.Save();
        }

        _textDict.Clear();
        foreach (var info in table.localizationInfos)
        {
            // Entries without a key are passed over; of two entries with the same key the later
            // wins.
            if (string.IsNullOrEmpty(info.key)) continue;
            _textDict[info.key] = info.value ?? "";
        }

        if (GameInfoManager.HasInstance) GameInfoManager.Main.RefreshLocalizationInfo();
        onLanguageChange?.Invoke();
    }

    /// <summary>The text of a key, composite-formatted with args when given; empty (with a warning) when missing.</summary>
    public string Text(string key, params object?[]? args)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (!_textDict.TryGetValue(key, out var text))
        {
            Log.Warning("本地化不存在: key=" + key);
            return "";
        }
        // Without args the text is not parsed, so literal braces come back unchanged.
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (Exception)
        {
            Log.Warning("本地化格式化失败: key=" + key + ", value=" + text);
            return text;
        }
    }

    /// <summary>Story text in the current language: keyed by the whole Chinese line, itself when untranslated.</summary>
    public string LocalizationText(string text)
    {
        if (CurrentLanguage == _defaultLanguage) return text;
        if (string.IsNullOrEmpty(text)) return "";
        return _textDict.TryGetValue(text, out var translated) ? translated : text;
    }

    public override void Clear()
    {
        _textDict.Clear();
        // Drops the subscribers; they must subscribe again to hear of later changes.
        onLanguageChange = null;
        base.Clear();
    }
}
