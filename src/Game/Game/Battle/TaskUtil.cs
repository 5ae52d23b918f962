using System.Globalization;
using Manager;

namespace Game;

/// <summary>
/// Task progress lives in story variables so that it is saved with them and scripts can test it:
/// "_Task_{key}" and "_Task_{key}_{step}", 1 running, 2 complete. Only the exact values count.
/// </summary>
public static class TaskUtil
{
    private const int Running = 1;
    private const int Complete = 2;

    private static int Get(string key) => StoryManager.Main.GetStoryData(key);
    private static void Set(string key, int value) => StoryManager.Main.SetStoryData(key, value);

    private static string TaskKey(string key) => "_Task_" + key;
    private static string StepKey(string key, int step) => string.Format(CultureInfo.InvariantCulture, "_Task_{0}_{1}", key, step);

    public static bool IsStartTask(string key) => Get(TaskKey(key)) == Running;
    public static bool IsCompleteTask(string key) => Get(TaskKey(key)) == Complete;
    public static bool IsInTaskId(string key, int step) => Get(StepKey(key, step)) == Running;
    public static bool IsCompleteTaskId(string key, int step) => Get(StepKey(key, step)) == Complete;

    public static void StartTask(string key) => Set(TaskKey(key), Running);
    public static void CompleteTask(string key) => Set(TaskKey(key), Complete);
    public static void StartTaskId(string key, int step) => Set(StepKey(key, step), Running);
    public static void CompleteTaskId(string key, int step) => Set(StepKey(key, step), Complete);

    /// <summary>The first step, in the table's order, that is in progress; −1 when none is.</summary>
    public static int GetTaskId(string key)
    {
        foreach (var item in GameInfoManager.Main.GetTaskInfo(key).infos)
            if (IsInTaskId(key, item.id)) return item.id;
        return -1;
    }

    /// <summary>The text of the task's step with that id; null when the task has no such step.</summary>
    public static string? GetTaskInfoById(string key, int id)
    {
        foreach (var item in GameInfoManager.Main.GetTaskInfo(key).infos)
            if (item.id == id) return item.info;
        return null;
    }
}
