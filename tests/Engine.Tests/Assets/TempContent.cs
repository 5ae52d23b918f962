/*
 * Redirects the engine's static content root, asset cache and log to a private temporary folder
 * for the life of one object. The constructor saves the earlier settings and Dispose puts them
 * back, so instances must not overlap in time and have to be disposed, normally with a using
 * declaration.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A temporary content root (with a sibling folder outside it) and a record of the log.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string _previousRoot;
    private readonly bool _previousConsole;
    public readonly List<(LogType Type, string Message)> Logs = new();

    public TempContent()
    {
        Base = Path.Combine(Path.GetTempPath(), "lf-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "content");
        Directory.CreateDirectory(Root);
        _previousRoot = ContentPaths.Root;
        ContentPaths.Root = Root;
        // Cached assets are dropped on entry and again in Dispose, so nothing loaded under one
        // root is served under another.
        AssetStore.Clear();
        _previousConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    public string Base { get; }
    public string Root { get; }

    /// <summary>
    /// Evaluated anew on each enumeration, so it also shows errors logged after it was obtained.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    private void OnLog(LogType type, string message, string stack) => Logs.Add((type, message));

    /// <summary>Writes a file under the root (or anywhere, for an absolute path) and returns its full path.</summary>
    public string Write(string relative, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Combine(Root, relative));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string WritePng(string relative, int w, int h) => Write(relative, PngWriter.Encode(w, h, new byte[w * h * 4]));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _previousConsole;
        ContentPaths.Root = _previousRoot;
        AssetStore.Clear();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(Base, true); } catch (IOException) { }
    }
}
