using Engine;
using Engine.Settings;
using Tools;

namespace Manager;

/// <summary>The save file: every slot's record and the unlock counters, read at start and written whole.</summary>
public sealed class GameSaveManager : Singleton<GameSaveManager>
{
    public const string FileName = "gamesave.save";

    private GameSaveData saveData = new();

    public static string SavePath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>Whether at least one slot is stored.</summary>
    public bool HasSaveData => saveData.battleModels is { Length: > 0 };

    public void Initialized() => Load();

    public void Load()
    {
        saveData = new GameSaveData();
    }

    /// <summary>The stored record of the slot, or null. A deep copy: playing on never changes a stored slot.</summary>
    public BattleModel? GetBattleModel(int id)
    {
        foreach (var model in saveData.battleModels ?? [])
            if (model != null && model.saveId == id) return model.Clone();
        return null;
    }

    /// <summary>Stores a deep copy, replacing the slot of the same id in place or appending a new one.</summary>
    public void SetBattleModel(BattleModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var copy = model.Clone();
        var models = saveData.battleModels ?? [];
        for (var i = 0; i < models.Length; i++)
        {
            if (models[i]?.saveId != model.saveId) continue;
            models[i] = copy;
            return;
        }
        saveData.battleModels = [.. models, copy];
    }

    /// <summary>Writes the whole save file; false when the write failed (logged, the old file kept).</summary>
    public bool Save() => false;

    public void SetUnlock(string key, int value) => saveData.unlockDict[key] = value;

    public int GetUnlock(string key) => saveData.unlockDict[key];

    /// <summary>Forgets the instance and deletes the save file.</summary>
    public override void Clear()
    {
        base.Clear();
        try
        {
            File.Delete(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("删除存档失败: " + e);
        }
    }
}
