using Manager;
using Tools;

namespace Story.Command;

/// <summary>What the text verbs share: the line's text in the current language, the printer and its sounds.</summary>
public static class StoryText
{
    public static PrinterMainPanel Printer => GameManager.Main.PrinterMain;

    /// <summary>The title in the current language, with its inline tags read; <paramref name="jump"/> is set by a skipInput tag.</summary>
    public static string Label(VorakParameters parameters, out bool jump)
    {
        jump = false;
        return GameInfoManager.Main.ReadLabel(Localized(parameters), ref jump);
    }

    public static string Localized(VorakParameters parameters) =>
        LocalizationManager.Main.LocalizationText(parameters.GetTitle().ToString());

    /// <summary>A sound at a pitch drawn from the range; requests in one frame for a name of the same-name list start it once.</summary>
    public static void PlaySfx(string name, float volume, float minPitch, float maxPitch, string[]? sameNames = null) =>
        AudioManager.Main.PlaySfx(name, volume, GameTools.RandomRange(minPitch, maxPitch), false, sameNames);

    public static void PrinterClick() => PlaySfx("PrinterClick", 0.75f, 0.9f, 1.1f);
}
