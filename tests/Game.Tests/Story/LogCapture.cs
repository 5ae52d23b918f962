/*
 * Subscribes to the static log event and keeps messages in order, so tests can count or list them.
 */
using Engine;

namespace Game.Tests.Story;

/// <summary>Collects log messages while alive and keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogType Type, string Message)> Messages = new();

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    private void OnMessage(LogType type, string message, string stackTrace) => Messages.Add((type, message));

    public int Count(LogType type, string message) => Messages.Count(m => m.Type == type && m.Message == message);

    /// <summary>
    /// The query is lazy, so reading it later includes messages logged since.
    /// </summary>
    public IEnumerable<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Message);

    /// <summary>
    /// The event is static and would otherwise keep feeding this object.
    /// </summary>
    public void Dispose() => Log.MessageReceived -= OnMessage;
}
