using Engine.Assets;

namespace Desktop.Tests;

/// <summary>
/// The game's content in a temporary folder, its opening kept on the title screen instead of starting
/// a new game, so that a test can build its own screen; undone on dispose.
/// </summary>
public sealed class TitleOpening : IDisposable
{
    private readonly string _previous = ContentPaths.Root;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "lanternfall-title-" + Guid.NewGuid().ToString("N"));

    public TitleOpening()
    {
        var root = Path.Combine(_temp, "content");
        Copy(_previous, root);
        var chapter = Path.Combine(root, "Datas", "Scripts", "ChapterTask.txt");
        const string start = "@call ChapterTask.FirstGame";
        var text = File.ReadAllText(chapter);
        if (!text.Contains(start, StringComparison.Ordinal)) throw new InvalidOperationException("the opening no longer calls " + start);
        File.WriteAllText(chapter, text.Replace(start, "@pass", StringComparison.Ordinal));
        ContentPaths.Root = root;
        AssetStore.Clear();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        ContentPaths.Root = _previous;
        AssetStore.Clear();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
