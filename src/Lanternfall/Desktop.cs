namespace Lanternfall;

internal static class Desktop
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("the window host is not built in");
        return 1;
    }
}
