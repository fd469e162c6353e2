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

    public static GameSettings Load() => Assets.Load<GameSettings>("settings") ?? new GameSettings();
}
