/*
 * Turns the running game into a save record and writes it to a slot. GetSaveData collects the
 * state of the board, screen, story and audio, and Save awaits it before passing the record to
 * GameSaveManager.
 */
using Engine;
using Engine.Async;
using Manager;
using Story;
using Tools;

namespace Game;

public sealed partial class BattleManager
{
    /// <summary>Gathers the running game into a new record for slot id, with a picture of the board.</summary>
    public async Task<BattleModel> GetSaveData(int id)
    {
        var keys = new List<string>();
        var volumes = new List<float>();
        // Only looping sounds are recorded. The two lists grow together, so volumes[i] belongs to
        // keys[i].
        foreach (var sfx in AudioManager.Main.SfxAudios)
        {
            if (!sfx.IsLoop) continue;
            keys.Add(sfx.Path);
            volumes.Add(sfx.Volume);
        }
        var model = new BattleModel
        {
            saveId = id,
            lastKey = LastKey,
            cardManagerModel = Table.GetObjectData(),
            events = Screen.GetEventData(),
            storyData = Story.GetStoryDictData(),
            money = GetPlayerCardValue(MoneyKey),
            score = GetPlayerCardValue(ScoreKey),
            devilry = Devilry,
            bgmKey = AudioManager.Main.BgmAudioKey,
            bgmValue = AudioManager.Main.BgmAudioVolume,
            sfxKeys = keys.ToArray(),
            sfxValues = volumes.ToArray(),
        };
        // Red points and time are read after this await, so they date from when the picture is
        // done; the fields above date from before it.
        model.bytes = await SaveThumbnailUtil.CaptureCameraThumbnailAsync(384, 216);
        model.redPoints = Story.GetRedPointData();
        model.time = GameTime;
        return model;
    }

    /// <summary>Saves the running game into slot id and writes the save file.</summary>
    public async Task Save(int id)
    {
        var model = await GetSaveData(id);
        GameSaveManager.Main.SetBattleModel(model);
        // A failed write ends quietly, with no success line and no exception.
        if (!GameSaveManager.Main.Save()) return;
        Log.Info(string.Format("存档 成功 \n{0}", model));
    }
}
