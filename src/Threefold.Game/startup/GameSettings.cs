using System.Globalization;
using System.Text.Json.Serialization;
using Pavo.Rules;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>Tuning values authored with the scene, read from Resources/settings.json.</summary>
public sealed class GameSettings
{
    /// <summary>Each layer is a column and a row smaller than the one below: a side of at least one per layer.</summary>
    public const int MinBoardSide = BoardGeometry.Layers;
    /// <summary>Far beyond any board that fits the screen; a typo must not build a million slots.</summary>
    public const int MaxBoardSide = 16;

    public int gridLevel0Col = BoardGeometry.Shipped.Columns;
    public int gridRow = BoardGeometry.Shipped.Rows;
    public float cellSize = BoardGeometry.Shipped.Cell;

    /// <summary>The three above as the board's geometry, once they are checked.</summary>
    [JsonIgnore]
    public BoardGeometry Board { get; private set; } = BoardGeometry.Shipped;
    public bool isDevelopment;
    /// <summary>Deal again a board the solver finds no clear for (a few times at most).</summary>
    public bool fairDeals = true;
    /// <summary>Empty: the statement shipped with the game is shown instead of a web page.</summary>
    public string privacyPolicyUrl = "";
    public string? shareText = "Sharing is Caring..";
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

    /// <summary>The settings of a resource folder, checked (once per game: <see cref="GameContent"/>).</summary>
    internal static GameSettings Read(AssetStore assets, Logger log)
    {
        var settings = assets.Load("settings", GameJson.Default.GameSettings, required: true) ?? new GameSettings();
        settings.Check(log);
        return settings;
    }

    /// <summary>Every value that would break the scene or the clock falls back to the shipped
    /// default, with one error line naming it.</summary>
    private void Check(Logger log)
    {
        var shipped = new GameSettings();
        gridLevel0Col = (int)InRange(log, nameof(gridLevel0Col), gridLevel0Col, MinBoardSide, MaxBoardSide, shipped.gridLevel0Col);
        gridRow = (int)InRange(log, nameof(gridRow), gridRow, MinBoardSide, MaxBoardSide, shipped.gridRow);
        cellSize = InRange(log, nameof(cellSize), cellSize, 20, 300, shipped.cellSize);
        Board = new BoardGeometry(gridLevel0Col, gridRow, cellSize);
        privacyPolicyUrl ??= "";
        adUnits ??= new AdUnits();
        adUnits.banner ??= "";
        adUnits.interstitial ??= "";
        adUnits.rewarded ??= "";
        adUnits.testDevices ??= [];
        adUnits.keyword ??= "";
        adUnits.colorBg ??= "";
        ads ??= new AdSettings();
        var shippedAds = new AdSettings();
        ads.StartSeconds = InRange(log, "ads.StartSeconds", ads.StartSeconds, 0, 600, shippedAds.StartSeconds);
        ads.LoadSeconds = InRange(log, "ads.LoadSeconds", ads.LoadSeconds, 0, 600, shippedAds.LoadSeconds);
        ads.VideoSeconds = InRange(log, "ads.VideoSeconds", ads.VideoSeconds, 0, 600, shippedAds.VideoSeconds);
        ads.InterstitialSeconds = InRange(log, "ads.InterstitialSeconds", ads.InterstitialSeconds, 0, 600, shippedAds.InterstitialSeconds);
        ads.FillRate = InRange(log, "ads.FillRate", ads.FillRate, 0, 1, shippedAds.FillRate);
    }

    private static float InRange(Logger log, string name, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        var inv = CultureInfo.InvariantCulture;
        log.Write(LogLevel.Error, $"settings.json: '{name}' is {value.ToString(inv)}, outside {min.ToString(inv)} to {max.ToString(inv)}; using {fallback.ToString(inv)}.");
        return fallback;
    }
}
