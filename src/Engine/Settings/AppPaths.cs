using System.Diagnostics.CodeAnalysis;

namespace Engine.Settings;

/// <summary>
/// The user's folders: data (save file, logs, analytics events) and configuration (settings, deployment file).
/// Both follow the XDG base directories unless set (a --data-dir flag, tests); setting null restores the default.
/// </summary>
public static class AppPaths
{
    public const string AppFolder = "lanternfall";
    private static string? _dataDir;
    private static string? _configDir;

    [AllowNull]
    public static string DataDir
    {
        get => _dataDir ??= FromXdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
        set => _dataDir = value == null ? null : Path.GetFullPath(value);
    }

    [AllowNull]
    public static string ConfigDir
    {
        get => _configDir ??= FromXdg("XDG_CONFIG_HOME", ".config");
        set => _configDir = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>Creates the data folder when it is missing and returns it.</summary>
    public static string EnsureDataDir()
    {
        var dir = DataDir;
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FromXdg(string variable, string homeRelative)
    {
        // The XDG rules ignore relative values.
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        return Path.Combine(home, homeRelative, AppFolder);
    }
}
