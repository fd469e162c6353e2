using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// The preferences during a trial of a locked level (a developer's --level): the progress it
/// makes (levels, stars, unlocks, the picture set) is kept in memory and read back from there,
/// so the trial plays as usual, while the stored progress stays as the player left it.
/// Everything else (settings, power-up counts) goes to the real store.
/// </summary>
public sealed class TrialPreferences(IPreferenceStore inner) : IPreferenceStore
{
    private readonly MemoryPreferences _held = new();

    /// <summary>The real store, which the trial leaves untouched for progress.</summary>
    public IPreferenceStore Inner => inner;

    private IPreferenceStore For(string key, bool writing) =>
        DataManager.IsProgressKey(key) && (writing || _held.HasKey(key)) ? _held : inner;

    public int GetInt(string key, int defaultValue) => For(key, false).GetInt(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => For(key, false).GetBool(key, defaultValue);
    public void SetInt(string key, int value) => For(key, true).SetInt(key, value);
    public void SetBool(string key, bool value) => For(key, true).SetBool(key, value);
    public bool HasKey(string key) => _held.HasKey(key) || inner.HasKey(key);
    public void Save() => inner.Save();
    public int SaveCount => inner.SaveCount;
    public bool OwnsSave => inner.OwnsSave;
    public string? NotSaving => inner.NotSaving;

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = new Dictionary<string, object>(inner.Snapshot(), StringComparer.Ordinal);
        foreach (var (k, v) in _held.Snapshot()) all[k] = v;
        return all;
    }
}
