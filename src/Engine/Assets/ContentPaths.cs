using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// Where content lives and how a key becomes a path under it. A key never leaves the content root.
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>The content root folder; found next to the program or up from it unless set.</summary>
    public static string Root
    {
        get => _root ??= Discover();
        set => _root = Path.GetFullPath(value);
    }

    private static string Discover()
    {
        var env = Environment.GetEnvironmentVariable("LANTERNFALL_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Datas"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The full path of folder/key + extension under the root, or null (with the reason) when the
    /// key is rooted, climbs with "..", or otherwise points outside the root.
    /// </summary>
    public static string? Resolve(string folder, string key, string extension, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrEmpty(key)) { refusal = "empty key"; return null; }
        if (key.IndexOf('\0') >= 0 || key.Contains('\\') || Path.IsPathRooted(key) || key.StartsWith('/'))
        { refusal = "rooted or malformed key"; return null; }
        foreach (var part in key.Split('/'))
            if (part == "..") { refusal = "key climbs out of its folder"; return null; }
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, folder, key + extension));
        if (!IsUnder(full, root)) { refusal = "key leaves the content root"; return null; }
        // A symbolic link inside the content folder must not lead out of it.
        string realFull, realRoot;
        try
        {
            realFull = RealPath(full);
            realRoot = RealPath(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = "its path cannot be resolved: " + e.Message;
            return null;
        }
        if (realFull != realRoot && !IsUnder(realFull, realRoot)) { refusal = "a link leads out of the content root"; return null; }
        return full;
    }

    private static bool IsUnder(string path, string root)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link along it followed; parts that do not exist are kept as they are.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var hops = 0;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget != null)
            {
                if (++hops > 40) throw new IOException($"too many links along \"{full}\"");
                var target = info.ResolveLinkTarget(returnFinalTarget: true)
                    ?? throw new IOException($"the link \"{next}\" cannot be followed");
                // The target's own folders may be links too.
                next = RealPath(target.FullName);
            }
            current = next;
        }
        return current;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// Whether the path is an ordinary file that can be read to its end: not a folder, a FIFO or a
    /// device, which would block or never end. A file that cannot be opened counts as ordinary, so
    /// that reading it reports why.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        const int readOnlyNonBlocking = 0x800; // O_RDONLY | O_NONBLOCK: opening a FIFO must not wait for a writer
        int fd;
        try { fd = OpenNative(path, readOnlyNonBlocking); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        if (fd < 0) return true;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        return stream.CanSeek;
    }
}
