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
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ContentDir != null) ContentPaths.Root = options.ContentDir;
if (options.DataDir != null) AppPaths.DataDir = Path.GetFullPath(options.DataDir);

return Launcher.Run(options);
