using Engine;
using Engine.Settings;
using Manager;

// Usage: SaveLoop <data folder>. Loads the save, then saves ten slots over and over, each save
// numbered on from the last one found; prints every number once its save is written.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveLoop <data folder>");
    return 2;
}
AppPaths.DataDir = args[0];
Log.WriteToConsole = false;
Log.MessageReceived += (type, message, _) =>
{
    if (type != LogType.Log) Console.Error.WriteLine(message);
};
var manager = GameSaveManager.Main;
manager.Load();
var n = manager.GetBattleModel(0)?.storyData["n"] ?? 0;
while (true)
{
    n++;
    for (var slot = 0; slot < 10; slot++) manager.SetBattleModel(SaveLoopSlot.Make(slot, n));
    if (!manager.Save()) return 1;
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}

/// <summary>A slot whose every byte follows from its number, so a torn file cannot pass for a whole one.</summary>
public static class SaveLoopSlot
{
    public const int ThumbnailSize = 100_000;

    public static BattleModel Make(int slot, int n)
    {
        var model = new BattleModel { saveId = slot, lastKey = "Task_" + n, bytes = new byte[ThumbnailSize] };
        model.storyData["n"] = n;
        for (var i = 0; i < model.bytes.Length; i++) model.bytes[i] = (byte)(i * 7 + n + slot);
        return model;
    }
}
