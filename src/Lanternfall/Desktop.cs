using Engine;
using Engine.Assets;
using Engine.Raylib;

namespace Lanternfall;

/// <summary>Runs the game in the window.</summary>
internal static class Desktop
{
    public static int Run(CommandLine options)
    {
        try
        {
            DesktopHost.EnsureDisplayAvailable();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var world = new World(options.Seed);
        using var host = new DesktopHost(world, new DesktopHostOptions
        {
            Title = "Lanternfall",
            Cursor = () => (Tools.CustomCursor.CurrentTexture, Tools.CustomCursor.CurrentHotSpot),
            ExtraFontText = FontTexts.OfContent(),
            Resizable = true,
        });
        var game = Launcher.CreateGame(world);
        Game.SaveThumbnailUtil.Capture = host.CaptureThumbnail;
        try
        {
            host.Run(options.Frames, options.Screenshot);
        }
        finally
        {
            Game.SaveThumbnailUtil.Capture = null;
        }
        if (options.Screenshot != null) Console.WriteLine("screenshot: " + Path.GetFullPath(options.Screenshot));
        return Launcher.ExitCode(game);
    }
}

/// <summary>What the font must hold: every text of the tables and scripts.</summary>
public static class FontTexts
{
    /// <summary>
    /// The texts of the ordinary files that read. A link that leads nowhere, a pipe or a file without
    /// read rights adds nothing here: the loader reports it, and the window still opens.
    /// </summary>
    public static IEnumerable<string> OfContent()
    {
        var datas = Path.Combine(ContentPaths.Root, "Datas");
        if (!Directory.Exists(datas)) yield break;
        foreach (var file in Directory.EnumerateFiles(datas, "*.*", SearchOption.AllDirectories))
        {
            if (!(file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".txt", StringComparison.Ordinal))) continue;
            if (!ContentPaths.IsRegularFile(file)) continue;
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            yield return text;
        }
    }
}
