namespace Threefold.Engine;

/// <summary>
/// Persistent key-value preferences: integers and booleans by string key. <see cref="Save"/>
/// asks for every change to reach storage now; a store may also write changes on its own soon
/// after they are made (the desktop's file does, within a second).
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue);
    bool GetBool(string key, bool defaultValue);
    void SetInt(string key, int value);
    void SetBool(string key, bool value);
    bool HasKey(string key);
    /// <summary>Writes every pending change to storage.</summary>
    void Save();
    /// <summary>Number of saves that reached storage (for tests and diagnostics).</summary>
    int SaveCount { get; }
    /// <summary>False when another copy of the game owns the stored progress: this one plays
    /// without saving, so it never overwrites what that one saves.</summary>
    bool OwnsSave { get; }
    /// <summary>Why changes are not being saved, in a few words for the player; null while they are.</summary>
    string? NotSaving { get; }
    IReadOnlyDictionary<string, object> Snapshot();
}
