/*
 * Sends named play events, each with a dictionary of properties, to an exchangeable IAnalytics
 * backend. InitAnalytics prepares the backend and logs in with a guest id kept in the settings.
 * The event methods build a dictionary and pass it to Report, which adds the game version and
 * starts the tracking call without waiting for it.
 */
using Engine;
using Engine.Platform;
using Engine.Settings;
using Tools;

namespace Manager;

/// <summary>Reports play events; every failure is logged and dropped.</summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
    /// <summary>
    /// A replacement must be set before InitAnalytics runs, since only the backend found then is
    /// initialised and logged in.
    /// </summary>
    public IAnalytics Analytics { get; set; } = new LocalAnalytics();

    public async Task InitAnalytics()
    {
        try
        {
            var deploy = DeploymentConfig.Load();
            await Analytics.InitializeAsync(deploy.AnalyticsKey ?? "", deploy.AnalyticsChannel ?? "local");
            var id = SettingsStore.Main.GetString("Guest_User_ID", "");
            if (string.IsNullOrEmpty(id))
            {
                // Saved before the login, so the same id is used next time even if this login
                // fails.
                id = Guid.NewGuid().ToString();
                SettingsStore.Main.SetString("Guest_User_ID", id);
                SettingsStore.Main.Save();
            }
            await Analytics.GuestLoginAsync(id);
        }
        catch (Exception e)
        {
            Log.Warning("打点失败: " + e.Message);
        }
    }
    public void OnUseCard(string fromKey, string toKey) =>
        Report("use_card", new() { ["from_key"] = fromKey, ["to_key"] = toKey });

    public void OnGetCard(string key, string fromKey) =>
        Report("get_card", new() { ["key"] = key, ["from_key"] = fromKey });

    public void OnSaleCard(string key, int score) =>
        Report("sale_card", new() { ["key"] = key, ["score"] = score });

    public void OnBagCard(string key, int num) =>
        Report("bag_card", new() { ["key"] = key, ["num"] = num });

    public void OnCompleteTask(string taskId, int taskStep, int taskRound, string fromKey, int score, int money, int devilry,
        int allRound, float time) =>
        Report("complete_task", new()
        {
            ["task_id"] = taskId, ["task_step"] = taskStep, ["task_round"] = taskRound, ["from_key"] = fromKey,
            ["score"] = score, ["money"] = money, ["devilry"] = devilry, ["all_round"] = allRound, ["time"] = time,
        });

    // A report never holds up or breaks the game: its failure, now or later, is logged and dropped.
    private void Report(string eventName, Dictionary<string, object?> properties)
    {
        // Writes into the dictionary it is given, so each caller passes a new one.
        properties["version"] = GameManager.Version;
        // The catch covers TrackAsync throwing directly; a task that fails later reaches the
        // OnlyOnFaulted continuation instead.
        try
        {
            Analytics.TrackAsync(eventName, properties).ContinueWith(
                t => Log.Warning("打点失败: " + t.Exception!.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Current);
        }
        catch (Exception e)
        {
            Log.Warning("打点失败: " + e.Message);
        }
    }
}
