/*
 * Passes each line to the log of the engine current at the call, and throws when there is none.
 */
namespace Threefold.Engine;

/// <summary>Shortcuts to the running engine's log.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);
    /// <summary>
    /// A null value is logged as an empty text.
    /// </summary>
    public static void Info(object? value) => Info(value?.ToString() ?? "");
    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
    public static void Debug(string text) => Runtime.Current.Log.Write(LogLevel.Debug, text);
    public static void Debug(object? value) => Debug(value?.ToString() ?? "");
}
