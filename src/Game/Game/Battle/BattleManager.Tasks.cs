using System.Globalization;
using Config;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    public bool IsStartTask(string key) => TaskUtil.IsStartTask(key);
    public bool IsCompleteTaskId(string key, int step) => TaskUtil.IsCompleteTaskId(key, step);
    public bool IsInTaskId(string key, int step) => TaskUtil.IsInTaskId(key, step);
    public int GetTaskId(string key) => TaskUtil.GetTaskId(key);

    /// <summary>Starts a task at its first step, unless it already runs.</summary>
    public void StartTask(string key, int nextTask)
    {
        if (TaskUtil.IsStartTask(key)) return;
        var info = GameInfoManager.Main.GetTaskInfo(key);
        LastKey = key;
        TaskUtil.StartTask(key);
        Screen.ShowTask();
        TaskUtil.StartTaskId(key, nextTask);
        Story.AddRedPoint(key);
        ShowTaskPrinter();
        Screen.ShowTip(LocalizationManager.Main.Text("Label_CardTip9", info.title));
        NeedSave = true;
        Screen.RefreshTaskPanel();
    }

    /// <summary>Finishes a step and starts the next one, or completes the task when nextTask is below 0.</summary>
    public void CompleteTaskId(string key, int step, int nextTask, CardObject? card)
    {
        if (TaskUtil.IsCompleteTaskId(key, step)) return;
        var info = GameInfoManager.Main.GetTaskInfo(key);
        LastKey = key;
        if (step != -1) TaskUtil.CompleteTaskId(key, step);
        var wasRunning = TaskUtil.IsStartTask(key);
        if (nextTask < 0)
        {
            TaskUtil.CompleteTask(key);
            Screen.ShowTip(LocalizationManager.Main.Text("Label_CardTip11", info.title));
            OnCompleteTask?.Invoke(key);
        }
        else
        {
            TaskUtil.StartTaskId(key, nextTask);
            Story.AddRedPoint(key);
            Screen.ShowTip(LocalizationManager.Main.Text("Label_CardTip10", info.title));
            ShowTaskPrinter();
        }
        if (wasRunning) AddExp(card, 1);
        NeedSave = true;
        Screen.RefreshTaskPanel();
        AnalyticManager.Main.OnCompleteTask(key, step, Round, card?.Key ?? "null", GetPlayerCardValue(ScoreKey),
            GetPlayerCardValue(MoneyKey), Devilry, AllRound, GameTime);
    }

    /// <summary>Shows the current step of the task last touched on the task printer.</summary>
    public void ShowTaskPrinter()
    {
        if (string.IsNullOrEmpty(LastKey)) return;
        if (!ShowTask) ShowTask = true;
        if (!TaskUtil.IsStartTask(LastKey)) return;
        // A running task between steps has nothing to show.
        var text = TaskUtil.GetTaskInfoById(LastKey, TaskUtil.GetTaskId(LastKey));
        if (text != null) Screen.ShowTaskPrinter(text);
    }

    /// <summary>Queues each unfinished task's block for its current step and the trigger.</summary>
    public void AddTaskCommand(string key)
    {
        foreach (var info in GameInfoManager.Main.GetAllTaskInfos())
        {
            if (TaskUtil.IsCompleteTask(info.key)) continue;
            var name = string.Format(CultureInfo.InvariantCulture, "ChapterTask.{0}_{1}_{2}", info.key, TaskUtil.GetTaskId(info.key), key);
            QueueBlock(Story.GetCallBlock(name, false));
        }
    }

    /// <summary>Queues the block that reacts to a change of that resource.</summary>
    public void AddPropCommand(string key) => QueueBlock(Story.GetCallBlock("ChapterTask." + key + "_Prop", false));

    // Each group of task lines starts by clearing the acting card.
    private static void QueueBlock(VorakScriptBlock? block)
    {
        if (block == null || !block.HasLine(null)) return;
        Story.AddSetFromCommand(null, false);
        Story.AddCommand(null, block.Lines, false);
    }
}
