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
    void SetSingleMapActive(bool active);
    void DisableRace(CardRace race);
    void RefreshTaskPanel();
    void RefreshNumber();
    void RefreshExp(int value);
    void ShowExp();
    /// <summary>World position of the experience counter's icon, where experience flies to.</summary>
    System.Numerics.Vector3 ExpIconPosition { get; }
    void HideExp();
    void ShowTask();
    void HideTask();
    void ShowUp();
    void HideUp();
    void ShowTaskPrinter(string text);
    void SetRewardRedPointActive(bool active);
    void ShowTip(string text);
    /// <summary>A line of the text log without a speaker.</summary>
    void WriteHistory(string text);
    /// <summary>The event strip's records, in strip order.</summary>
    EventModel[] GetEventData();
    void AddEvent(string key, int time, bool isSuper);
    /// <summary>Takes every badge off the strip without running its buff.</summary>
    void ClearEvents();
    void PlaySeasonEffect(string key);
    /// <summary>For each strip item in strip order, its key and the card keys its event buff consumes.</summary>
    IEnumerable<(string Key, IReadOnlyList<string> CrunchKeys)> GetCrunchKeys();
    /// <summary>Shows the map race's scenery, at once when fast.</summary>
    void SetMapRace(CardRace race, bool fast);
    /// <summary>Leaves the board for the title screen.</summary>
    void ReturnToTitle();
}

/// <summary>The board screen of the running table and the printer of the running frame.</summary>
public class BattleScreen : IBattleScreen
{
    private static PrinterMainPanel? Printer => GameManager.HasMain ? GameManager.Main.PrinterMain : null;
    private static LevelMainPanel? Level => BattleManager.HasInstance ? BattleManager.Main.Card?.LevelMain : null;
    private static LevelUIPanel? UI => Level?.UIPanel;
    private static IEnumerable<EventItem> Items => UI?.EventItems ?? [];

    public virtual bool HasEvent(string key) => Items.Any(e => e.Key == key);
    public virtual void SetSingleMapActive(bool active) => Level?.SetSingleMapActive(active);
    public virtual void DisableRace(CardRace race) { }
    // The task journal is not built yet.
    public virtual void RefreshTaskPanel() { }
    public virtual void RefreshNumber() => UI?.RefreshNumber();
    public virtual void RefreshExp(int value) => UI?.RefreshExp(value);
    public virtual void ShowExp() => UI?.ShowExp();
    public virtual System.Numerics.Vector3 ExpIconPosition => UI?.ExpIconTransform.Position ?? System.Numerics.Vector3.Zero;
    public virtual void HideExp() => UI?.HideExp();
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
    public virtual void WriteHistory(string text)
    {
        if (GameManager.HasMain) GameManager.Main.Backlog.WriteText("", text);
    }
    public virtual EventModel[] GetEventData() => UI?.GetEventModels().ToArray() ?? [];
    public virtual void AddEvent(string key, int time, bool isSuper) =>
        (UI ?? throw new InvalidOperationException("no event strip for the event " + key)).AddEvent(key, time, isSuper);
    public virtual void ClearEvents() => UI?.Clear();
    public virtual void PlaySeasonEffect(string key) => Level?.PlaySeasonEffect(key);
    public virtual IEnumerable<(string Key, IReadOnlyList<string> CrunchKeys)> GetCrunchKeys() =>
        Items.Select(e => (e.Key, (IReadOnlyList<string>)e.CrunchKeys));
    // The map scenery's fades are not built yet; the scenery stays as the board screen loaded it.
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
