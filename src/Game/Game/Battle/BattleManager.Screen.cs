using Config;
using Engine.Async;
using Manager;
using Story;

namespace Game;

/// <summary>
/// The panels the battle manager drives: the board screen, its UI bar and the printer. The board screen
/// and its counters plug in here; until then, and on a host without panels, nothing is shown.
/// </summary>
public interface IBattleScreen
{
    bool HasEvent(string key);
    /// <summary>Takes the first event badge of that key off the strip; false when there is none.</summary>
    bool RemoveEvent(string key);
    void SetSingleMapActive(bool active);
    void DisableRace(CardRace race);
    void RefreshTaskPanel();
    void RefreshNumber();
    void RefreshExp(int value);
    void ShowExp();
    void HideExp();
    void ShowTask();
    void HideTask();
    void ShowUp();
    void HideUp();
    void ShowTaskPrinter(string text);
    void SetRewardRedPointActive(bool active);
    void ShowTip(string text);
    /// <summary>The event strip's records, in strip order.</summary>
    EventModel[] GetEventData();
    void AddEvent(string key, int time, bool isSuper);
    void PlaySeasonEffect(string key);
    /// <summary>Shows the map race's scenery, at once when fast.</summary>
    void SetMapRace(CardRace race, bool fast);
    /// <summary>Leaves the board for the title screen.</summary>
    void ReturnToTitle();
}

/// <summary>The printer of the running frame; the board screen's own parts are silent until they exist.</summary>
public class BattleScreen : IBattleScreen
{
    private static PrinterMainPanel? Printer => GameManager.HasMain ? GameManager.Main.PrinterMain : null;

    public virtual bool HasEvent(string key) => false;
    public virtual bool RemoveEvent(string key) => false;
    public virtual void SetSingleMapActive(bool active) { }
    public virtual void DisableRace(CardRace race) { }
    public virtual void RefreshTaskPanel() { }
    public virtual void RefreshNumber()
    {
        if (GameManager.HasMain) GameManager.Main.LevelMain.UIPanel?.RefreshNumber();
    }
    public virtual void RefreshExp(int value) { }
    public virtual void ShowExp() { }
    public virtual void HideExp() { }
    public virtual void ShowTask() => Printer?.ShowTask();
    public virtual void HideTask() => Printer?.HideTask();
    public virtual void ShowUp() => Printer?.ShowUp();
    public virtual void HideUp() => Printer?.HideUp();
    public virtual void ShowTaskPrinter(string text) => Printer?.ShowTaskPrinter(text);
    public virtual void SetRewardRedPointActive(bool active) => Printer?.SetRewardRedPointActive(active);
    public virtual void ShowTip(string text)
    {
        if (GameManager.HasMain) GameManager.Main.ShowTip(text);
    }
    public virtual EventModel[] GetEventData() => Array.Empty<EventModel>();
    public virtual void AddEvent(string key, int time, bool isSuper) =>
        throw new NotSupportedException("the event strip cannot take the event " + key + " yet");
    public virtual void PlaySeasonEffect(string key) { }
    public virtual void SetMapRace(CardRace race, bool fast) { }
    public virtual void ReturnToTitle()
    {
        if (!GameManager.HasMain) return;
        var main = GameManager.Main;
        if (!main.LevelMain.IsShow) return;
        ReturnToTitleAsync(main).Forget();
    }

    private static async Task ReturnToTitleAsync(GameManager main)
    {
        main.ClearCameraFilters();
        await main.ChangeMainPanel(main.LevelMain, main.StartMain);
        main.StartMain.StartAnim(true);
    }
}

public sealed partial class BattleManager
{
    /// <summary>The panels this manager shows its state on.</summary>
    public IBattleScreen Screen { get; set; } = new BattleScreen();
}
