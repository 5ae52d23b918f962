/*
 * Fixes the invariant culture, parses the options, sets the content and data folders before
 * anything uses them, then returns Launcher.Run's exit code. Bad options or a refused data folder
 * exit with 2.
 */
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Settings;
using Lanternfall;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"lanternfall: {e.Message} (--help lists the options)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ContentDir != null) ContentPaths.Root = options.ContentDir;
if (options.DataDir != null) AppPaths.DataDir = Path.GetFullPath(options.DataDir);
// A content check skips this test, so it creates no data folder.
if (!options.CheckContent && DataFolder.Check(AppPaths.DataDir) is { } refusal)
{
    Console.Error.WriteLine("lanternfall: " + refusal);
    return 2;
}

return Launcher.Run(options);
