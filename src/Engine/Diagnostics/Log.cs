/*
 * Funnels each log call into Emit, which writes to the console first and then calls the
 * subscribers in turn on the caller's thread, so a slow handler delays the code that logs.
 */
namespace Engine;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The process-wide log stream: every message goes to the subscribers (the run log, tests) and,
/// unless muted, to the console.
/// </summary>
public static class Log
{
    public delegate void Handler(LogType type, string message, string stackTrace);

    public static event Handler? MessageReceived;
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Emit(LogType.Log, message, "");
    public static void Warning(string message) => Emit(LogType.Warning, message, "");
    public static void Error(string message) => Emit(LogType.Error, message, Environment.StackTrace);

    /// <summary>
    /// StackTrace is null for an exception that was never thrown; handlers then get an empty
    /// string.
    /// </summary>
    public static void Exception(Exception e) =>
        Emit(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Emit(LogType type, string message, string stackTrace)
    {
        if (WriteToConsole)
        {
            var prefix = type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };
            if (type == LogType.Log) Console.Out.WriteLine(prefix + message);
            else Console.Error.WriteLine(prefix + message);
        }
        // One snapshot serves the null check and the loop, so a handler that unsubscribes
        // meanwhile cannot break either.
        var handlers = MessageReceived;
        if (handlers == null) return;
        // Invoking handlers singly lets the later ones run after one throws.
        foreach (var h in handlers.GetInvocationList())
        {
            // The failure bypasses Emit, which would call the failing handler again and could
            // recurse without end.
            try { ((Handler)h)(type, message, stackTrace); }
            catch (System.Exception ex) { if (WriteToConsole) Console.Error.WriteLine("log subscriber failed: " + ex.Message); }
        }
    }
}
