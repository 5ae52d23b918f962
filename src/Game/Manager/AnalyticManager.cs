using Engine;
using Engine.Platform;
using Engine.Settings;
using Tools;

namespace Manager;

/// <summary>Reports play events; every failure is logged and dropped.</summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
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
}
