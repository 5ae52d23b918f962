using Game;
using Manager;

namespace Story.Command;

/// <summary>Starts a task at its first step, or completes a step and opens the next one or ends the task.</summary>
[CommandAlias("task")]
public sealed class TaskCommand : BoardCommand
{
    [Title] public string Key { get; private set; } = "";
    [Param("step")] public int Step { get; private set; } = -1;
    [Param("next")] public int NextStep { get; private set; } = -1;
    [Param("complete")] public bool Complete { get; private set; }

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var battle = BattleManager.Main;
        var info = GameInfoManager.Main.GetTaskInfo(Key);
        if (Step == -1 && NextStep == -1)
        {
            if (info.infos.Length == 0) throw new InvalidOperationException("task " + Key + ": the task has no steps");
            battle.StartTask(Key, info.infos[0].id);
        }
        else
        {
            // Local: a line serves once, but its own parameters stay as they were read.
            var next = NextStep;
            if (!Complete && next == -1)
            {
                var index = Array.FindIndex(info.infos, s => s.id == Step);
                if (index >= 0 && index < info.infos.Length - 1) next = info.infos[index + 1].id;
            }
            battle.CompleteTaskId(Key, Step, next, StoryManager.Main.FromCard);
        }
        if (Key.Contains("Main", StringComparison.Ordinal) && !Key.Contains('_', StringComparison.Ordinal)) battle.Round = 0;
        await LongCommandWait(cancellationToken);
    }
}
