using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// Base of every long-lived service. One process-wide registry maps a manager's exact class to
/// its single live instance; the scene's managers register when they are created and leave
/// when they are destroyed, so a scene reload swaps them cleanly.
/// </summary>
public abstract class Manager : Component
{
    private static Dictionary<Type, Manager>? s_managers;

    private static UiManager? m_uiManager;
    private static GamePlayManager? m_gamePlayManager;
    private static DataManager? m_dataManager;
    private static GridManager? m_gridManager;
    private static AudioManager? m_audioManager;
    private static AdManager? m_adManager;

    protected Manager() { }

    public static Dictionary<Type, Manager> Managers => s_managers ??= new Dictionary<Type, Manager>();

    public static T? GetManager<T>() where T : Manager =>
        Managers.TryGetValue(typeof(T), out var manager) ? (T)manager : null;

    public static UiManager? UiManager { get => Cached(ref m_uiManager); set => m_uiManager = value; }
    public static GamePlayManager? GamePlayManager { get => Cached(ref m_gamePlayManager); set => m_gamePlayManager = value; }
    public static DataManager? DataManager { get => Cached(ref m_dataManager); set => m_dataManager = value; }
    public static GridManager? GridManager { get => Cached(ref m_gridManager); set => m_gridManager = value; }
    public static AudioManager? AudioManager { get => Cached(ref m_audioManager); set => m_audioManager = value; }
    public static AdManager? AdManager { get => Cached(ref m_adManager); set => m_adManager = value; }

    private static T? Cached<T>(ref T? cache) where T : Manager
    {
        if (cache == null || !cache.IsAlive) cache = GetManager<T>();
        return cache;
    }

    protected override void OnCreated()
    {
        var key = GetType();
        if (Managers.ContainsKey(key))
        {
            Log.Error("Duplicate Managers Found. Make sure to not duplicate two managers");
            return;
        }
        Managers.Add(key, this);
    }

    protected override void OnDestroyed()
    {
        var key = GetType();
        Managers.Remove(key);
        ClearAllStaticReferences(key, key);
    }

    /// <summary>Empties every cached static reference of type <paramref name="compareType"/> that
    /// <paramref name="type"/> or one of its base classes declares.</summary>
    // Component's annotation keeps the fields of every class derived from it, so the base
    // classes met on the way up keep theirs too.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class walked derives from the annotated Component.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked derives from the annotated Component.")]
    private static void ClearAllStaticReferences(Type type, Type compareType)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (field.FieldType == compareType && !field.IsInitOnly)
                    field.SetValue(null, null);
        }
    }

    /// <summary>Forgets every registration, as a fresh process has none (the bootstrap, around
    /// each game).</summary>
    internal static void ResetForNewProcess()
    {
        s_managers = null;
        m_uiManager = null;
        m_gamePlayManager = null;
        m_dataManager = null;
        m_gridManager = null;
        m_audioManager = null;
        m_adManager = null;
    }
}
