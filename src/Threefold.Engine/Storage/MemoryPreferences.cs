namespace Threefold.Engine;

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
