/*
 * Hands each line to the sinks in the order they were added, on the writing thread.
 */
namespace Threefold.Engine;

/// <summary>The engine's log: information and error lines, handed to every sink.</summary>
public sealed class Logger
{
    private readonly List<Action<LogLine>> _sinks = new();

    public void AddSink(Action<LogLine> sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(Action<LogLine> sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        Action<LogLine>[] sinks;
        // Sinks run from a copy, outside the lock, so one may add or remove sinks; that counts
        // from the next write.
        lock (_sinks) sinks = _sinks.ToArray();
        var line = new LogLine(level, text);
        foreach (var s in sinks) s(line);
    }
}
