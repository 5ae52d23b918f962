using Tools;

namespace Manager;

/// <summary>The save file. Reading and writing the records comes with the save format.</summary>
public sealed class GameSaveManager : Singleton<GameSaveManager>
{
    public bool HasSaveData { get; private set; }

    public void Load() { HasSaveData = false; }
}
