namespace Threefold.Engine;

/// <summary>Debug lines are the game's inner trace: kept in the log file, not shown on a terminal.</summary>
public enum LogLevel { Info, Error, Debug }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log: information and error lines, handed to every sink.</summary>
public sealed class Logger
{
    private readonly List<Action<LogLine>> _sinks = new();

    public void AddSink(Action<LogLine> sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(Action<LogLine> sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        Action<LogLine>[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        var line = new LogLine(level, text);
        foreach (var s in sinks) s(line);
    }
}

/// <summary>Shortcuts to the running engine's log.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);
    public static void Info(object? value) => Info(value?.ToString() ?? "");
    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
    public static void Debug(string text) => Runtime.Current.Log.Write(LogLevel.Debug, text);
    public static void Debug(object? value) => Debug(value?.ToString() ?? "");
}
