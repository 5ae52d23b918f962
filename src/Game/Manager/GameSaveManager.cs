using Engine;
using System.Globalization;
using Engine.Settings;
using Manager.Save;
using Tools;

namespace Manager;

/// <summary>The save file: every slot's record and the unlock counters, read at start and written whole.</summary>
public sealed class GameSaveManager : Singleton<GameSaveManager>
{
    public const string FileName = "gamesave.save";

    private GameSaveData saveData = new();

    public static string SavePath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>Whether at least one slot is stored.</summary>
    public bool HasSaveData => saveData.battleModels?.Any(m => m != null) == true;

    /// <summary>
    /// Reads the save file. A missing file is an empty save; an unreadable one is logged, moved aside
    /// under a new name (never deleted) and the save starts empty.
    /// </summary>
    public void Load()
    {
        saveData = new GameSaveData();
        var path = SavePath;
        if (!File.Exists(path)) return;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            saveData = NrbfReader.Read(stream);
        }
        catch (Exception e)
        {
            // Whatever the file holds, the game starts: the reader throws on anything it refuses.
            Log.Error("读取存档失败: " + e.Message);
            MoveAside(path);
        }
    }

    private static void MoveAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = path + ".unreadable-" + stamp;
            for (var n = 2; File.Exists(target); n++)
                target = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
            Log.Warning("无法读取的存档已移至 " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("移走存档失败: " + e);
        }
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
    public bool Save()
    {
        var path = SavePath;
        var temp = path + ".tmp";
        try
        {
            AppPaths.EnsureDataDir();
            // A new file beside the old one, on disk before it replaces the old: a crash leaves one whole file.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                NrbfWriter.Write(stream, saveData);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "保存存档失败: {0}", e));
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("删除临时存档失败: " + e.Message);
        }
    }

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
