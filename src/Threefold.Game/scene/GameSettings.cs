/*
 * Carries the scene's tuning values as plain public fields, whose initialisers double as the
 * defaults when no settings can be loaded.
 */
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>Tuning values authored with the scene, read from Resources/settings.json.</summary>
public sealed class GameSettings
{
    public int gridLevel0Col = 8;
    public int gridRow = 10;
    public float cellSize = 110;
    public bool isDevelopment;
    public string privacyPolicyUrl = "";
    public string shareText = "Sharing is Caring..";
    public AdUnits adUnits = new();
    /// <summary>How the desktop's stand-in advertising network behaves.</summary>
    public AdSettings ads = new();

    public sealed class AdUnits
    {
        public string banner = "";
        public string interstitial = "";
        public string rewarded = "";
        public string[] testDevices = [];
        public string keyword = "";
        public string colorBg = "";
    }

    /// <summary>
    /// A null from the asset load gives a new object holding the initial values above, so the
    /// caller never has to check for null.
    /// </summary>
    public static GameSettings Load() => Assets.Load<GameSettings>("settings") ?? new GameSettings();
}
