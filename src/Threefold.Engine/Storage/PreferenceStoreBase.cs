namespace Threefold.Engine;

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
