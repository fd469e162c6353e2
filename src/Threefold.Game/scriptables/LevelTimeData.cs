using System.Text.Json.Serialization;

/// <summary>The star-time table: level number to its three thresholds.</summary>
public sealed class LevelTimeData
{
    public Dictionary<int, LevelDataConfig> star3Time = new();
    /// <summary>Levels whose entry was unusable and was dropped (already reported).</summary>
    [JsonIgnore] public HashSet<int> dropped = new();
}
