/*
 * Looks up Runtime.Current anew on each call and caches nothing, so a call reaches the store of
 * whichever engine is current at that moment, and an engine must be current before the first call.
 */
namespace Threefold.Engine;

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
