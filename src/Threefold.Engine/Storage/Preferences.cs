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

/// <summary>Values held as ints or bools. A read of a key that holds the other type yields the
/// default and drops the stray value, so it is reported once and the next save leaves it out.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public int SaveCount { get; protected set; }
    public virtual bool OwnsSave => true;
    public virtual string? NotSaving => null;

    public int GetInt(string key, int defaultValue)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            if (v is int i) return i;
            Drop(key, v, "a whole number");
            return defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            if (v is bool b) return b;
            Drop(key, v, "true or false");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetBool(string key, bool value) => Set(key, value);

    private void Set(string key, object value)
    {
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            OnChanged();
        }
    }

    /// <summary>A value changed (called under the gate).</summary>
    protected virtual void OnChanged() { }
    public bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (Gate) return new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }

    public abstract void Save();

    private void Drop(string key, object value, string expected)
    {
        Values.Remove(key);
        OnChanged();
        OnTypeMismatch(key, expected, value);
    }

    /// <summary>A stored value was of the other type than the game reads it as.</summary>
    protected virtual void OnTypeMismatch(string key, string expected, object value) { }
}

/// <summary>Preferences that live only in memory; "saving" copies the values into
/// <see cref="Saved"/>, which is what a restarted game would read.</summary>
public sealed class MemoryPreferences : PreferenceStoreBase
{
    private Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public MemoryPreferences() { }

    public MemoryPreferences(IReadOnlyDictionary<string, object> initial)
    {
        foreach (var (k, v) in initial)
        {
            Values[k] = v;
            _saved[k] = v;
        }
    }

    /// <summary>The values as of the last save.</summary>
    public IReadOnlyDictionary<string, object> Saved { get { lock (Gate) return new Dictionary<string, object>(_saved); } }

    public override void Save()
    {
        lock (Gate)
        {
            _saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
            SaveCount++;
        }
    }

    /// <summary>What a new process would read: the saved values only.</summary>
    public MemoryPreferences Restarted() => new(Saved);
}

/// <summary>Shortcuts to the running engine's preferences.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue) => Runtime.Current.Preferences.GetInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => Runtime.Current.Preferences.GetBool(key, defaultValue);
    public static void SetInt(string key, int value) => Runtime.Current.Preferences.SetInt(key, value);
    public static void SetBool(string key, bool value) => Runtime.Current.Preferences.SetBool(key, value);
    public static bool HasKey(string key) => Runtime.Current.Preferences.HasKey(key);
    public static void Save() => Runtime.Current.Preferences.Save();
}
