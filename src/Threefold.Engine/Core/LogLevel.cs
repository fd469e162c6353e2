namespace Threefold.Engine;

/// <summary>Debug lines are the game's inner trace: kept in the log file, not shown on a terminal.</summary>
public enum LogLevel { Info, Error, Debug }
