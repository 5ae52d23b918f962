namespace Lanternfall;

/// <summary>Checks the application data folder before the game starts to write into it.</summary>
public static class DataFolder
{
    /// <summary>
    /// Null when the folder exists (or was made) and takes files; a message when it cannot be a folder.
    /// A folder that exists but takes no files is only warned about: the game runs, without saving.
    /// </summary>
    public static string? Check(string dir)
    {
        if (File.Exists(dir)) return $"The data folder '{dir}' is a file, not a folder (see --data-dir).";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"The data folder '{dir}' cannot be made: {e.Message} (see --data-dir).";
        }
        var probe = Path.Combine(dir, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The data folder '{dir}' takes no files ({e.Message}): the game runs, but saves, logs and analytics are not written.");
        }
        return null;
    }
}
