/*
 * Lets tests rewrite or delete configuration tables without touching the repository's own files. A
 * test calls Write or Delete first, then Start or a single service's Initialized, and reads the
 * outcome from the managers or from the captured log. Content root, world, settings store, log
 * switch and both managers are process-wide, so two fixtures alive at once would disturb each
 * other. The static helpers locate the repository's content, copy pictures from it and build
 * script blocks.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Assets;
using Engine.Settings;
using Manager;
using Story;

namespace Game.Tests.Config;

/// <summary>
/// A temporary content root holding copies of the repository's tables (and an empty script
/// folder), a seeded world, fresh settings and a log capture; everything is undone on dispose.
/// </summary>
public sealed class ConfigFixture : IDisposable
{
    public string Root { get; }
    public string Datas => Path.Combine(Root, "Datas");
    public List<(LogType Type, string Message)> Messages { get; } = new();
    public CountingSettings Settings { get; } = new();
    private readonly SettingsStore _oldSettings;
    private readonly bool _oldConsole;

    public ConfigFixture(int seed = 1234)
    {
        // Managers left over from earlier work would still hold their tables, so they go before
        // the new root is set up.
        ClearSingletons();
        Root = Path.Combine(Path.GetTempPath(), "lanternfall-config-" + Guid.NewGuid().ToString("N"));
        // Creates Datas along with Scripts, so the copying below has its target. The Scripts
        // folder has to exist even when empty, because loading fails without it.
        Directory.CreateDirectory(Path.Combine(Datas, "Scripts"));
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent, "Datas"), "*.json"))
            File.Copy(file, Path.Combine(Datas, Path.GetFileName(file)));
        CopyInterfacePictures(Root);
        ContentPaths.Root = Root;
        _ = new World(seed);
        // The old store is kept before it is replaced, so that Dispose can put it back.
        _oldSettings = SettingsStore.Main;
        SettingsStore.Main = Settings;
        _oldConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    /// <summary>The pictures the interface templates load themselves (title lettering, pointer); no others.</summary>
    public static void CopyInterfacePictures(string contentRoot)
    {
        var images = Path.Combine(contentRoot, "Images");
        Directory.CreateDirectory(images);
        foreach (var pattern in new[] { "Logo_*.png", "Cursor*_?.png" })
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent, "Images"), pattern))
            File.Copy(file, Path.Combine(images, Path.GetFileName(file)));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive's root. A "content" folder
    /// counts only if it contains Datas, so an unrelated one on the way is passed over.
    /// </summary>
    public static string RepositoryContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Datas"))) return candidate;
            }
            throw new DirectoryNotFoundException("content/Datas not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Copies the repository's icon atlas under a content root; the other pictures stay missing.</summary>
    public static void CopyIconAtlas(string contentRoot)
    {
        var atlases = Directory.CreateDirectory(Path.Combine(contentRoot, "SpriteAtlas")).FullName;
        // Copying does not overwrite, so a second call for the same root would throw.
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent, "SpriteAtlas"), "IconAtlas.*"))
            File.Copy(file, Path.Combine(atlases, Path.GetFileName(file)));
    }

    private void OnLog(LogType type, string message, string stackTrace) => Messages.Add((type, message));

    /// <summary>
    /// Evaluated anew on each enumeration, so clearing Messages also empties these views.
    /// </summary>
    public IEnumerable<string> Errors => Messages.Where(m => m.Type == LogType.Error).Select(m => m.Message);
    public IEnumerable<string> Warnings => Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Message);

    public void Write(string table, string json) => File.WriteAllText(Path.Combine(Datas, table + ".json"), json);
    public void Delete(string table) => File.Delete(Path.Combine(Datas, table + ".json"));

    /// <summary>Both services started as the start-up does: configuration, then the language.</summary>
    public GameInfoManager Start()
    {
        // Configuration has to come first. The task table is indexed during the second step, so a
        // repeated task key surfaces there and not here.
        GameInfoManager.Main.Initialized();
        LocalizationManager.Main.Initialized();
        return GameInfoManager.Main;
    }

    private static void ClearSingletons()
    {
        // Reading Main would create a manager just to clear it, hence the check.
        if (GameInfoManager.HasInstance) GameInfoManager.Main.Clear();
        if (LocalizationManager.HasInstance) LocalizationManager.Main.Clear();
        GameInfoManager.CardMeetStory = null;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this fixture alive and collecting
        // messages from later tests.
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _oldConsole;
        SettingsStore.Main = _oldSettings;
        ClearSingletons();
        ContentPaths.Root = RepositoryContent;
        // A file still in use must not fail a test that has passed, so the temporary folder may be
        // left behind.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>A block with the given label and line count, built without the script parser.</summary>
    public static VorakScriptBlock Block(string label, int lines = 1)
    {
        // No constructor or field initializer runs here, so fields not set below stay null or
        // zero. Zero lines gives an empty list, not null.
        var block = (VorakScriptBlock)RuntimeHelpers.GetUninitializedObject(typeof(VorakScriptBlock));
        block.label = label;
        block.labelInfo = "";
        block.lines = new List<VorakScriptLine>();
        for (var i = 0; i < lines; i++)
        {
            var line = (VorakScriptLine)RuntimeHelpers.GetUninitializedObject(typeof(VorakScriptLine));
            line.label = "pass";
            line.content = "";
            block.lines.Add(line);
        }
        return block;
    }
}

/// <summary>
/// Counts saves instead of writing them, so tests can check how often settings are saved without
/// touching the disk.
/// </summary>
public sealed class CountingSettings : SettingsStore
{
    public int Saves { get; private set; }
    public override void Save() => Saves++;
}
