using System.Globalization;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>
/// Everything the game remembers between runs, read from and written to the preferences on
/// every access (nothing is cached here). A few writes save at once; the rest wait for the next
/// save or an orderly exit.
/// </summary>
public class DataManager : Manager
{
    public const string kStarCollected = "StarCollected";
    public const string kIsLevelUnlocked = "IsLevelUnlocked";
    public const string KIsInfoApeared = "KIsInfoApeared";

    private const string kGameLevel = "GameLevel";
    private const string kCurrentLevel = "CurrentLevel";
    private const string kUndoPower = "UndoPower";
    private const string kHintPower = "HintPower";
    private const string kReshapePower = "ReshapePower";
    private const string kMusicStatus = "MusicStatus";
    private const string kSoundState = "SoundState";
    private const string kIsVibrationOn = "IsVibrationOn";
    /// <summary>The picture set last chosen; files from before it was kept simply lack it.</summary>
    private const string kCategory = "Category";
    public const string KCategory = kCategory;
    // Settings of the desktop game, beside the switches above.
    private const string kMusicVolume = "MusicVolume";
    private const string kSoundVolume = "SoundVolume";
    private const string kReducedMotion = "ReducedMotion";
    private const string kHighContrast = "HighContrast";

    /// <summary>The board's geometry, from the settings.</summary>
    public Pavo.Rules.BoardGeometry Board = Pavo.Rules.BoardGeometry.Shipped;
    public int GridLevel0Col => Board.Columns;
    public int GridRow => Board.Rows;

    protected override void OnCreated()
    {
        base.OnCreated();
        Pavo.UI.Motion.Apply(this);
    }

    /// <summary>True when the last press on the level map ended as a tap; in memory only.</summary>
    [RuntimeState] public bool IsTouchDetect;

    public int GameLevel { get => Prefs.GetInt(kGameLevel, 1); set => Prefs.SetInt(kGameLevel, value); }

    public int CurrentLevel
    {
        get => Prefs.GetInt(kCurrentLevel, 1);
        set
        {
            Prefs.SetInt(kCurrentLevel, value);
            Prefs.Save();
        }
    }

    // A count below zero (an edited or damaged file) means none left: shown as 0, refilled to 5.
    public int UNDO { get => Math.Max(0, Prefs.GetInt(kUndoPower, 10)); set => Prefs.SetInt(kUndoPower, value); }
    public int HINT { get => Math.Max(0, Prefs.GetInt(kHintPower, 10)); set => Prefs.SetInt(kHintPower, value); }
    public int RESHAPE { get => Math.Max(0, Prefs.GetInt(kReshapePower, 10)); set => Prefs.SetInt(kReshapePower, value); }

    /// <summary>The category chosen on the category screen, as its <c>CATEGORY</c> value. A stored
    /// value that names no category is reported once and replaced by the first category.</summary>
    public int Category
    {
        get
        {
            var value = Prefs.GetInt(kCategory, 0);
            if (Enum.IsDefined((CATEGORY)value)) return value;
            Log.Error($"Stored value '{kCategory}' = {value.ToString(CultureInfo.InvariantCulture)} names no picture set; using the first one.");
            Prefs.SetInt(kCategory, 0);
            return 0;
        }
        set => Prefs.SetInt(kCategory, value);
    }

    /// <summary>True: the background music is muted.</summary>
    public bool IsMusicOn { get => Prefs.GetBool(kMusicStatus, false); set => Prefs.SetBool(kMusicStatus, value); }
    /// <summary>True: sound effects play.</summary>
    public bool IsSoundOn { get => Prefs.GetBool(kSoundState, true); set => Prefs.SetBool(kSoundState, value); }
    /// <summary>True: tile taps do not vibrate.</summary>
    public bool IsVibrationOn { get => Prefs.GetBool(kIsVibrationOn, false); set => Prefs.SetBool(kIsVibrationOn, value); }

    /// <summary>Loudness of the music and of the sounds, 0 to 100 (%); the switches still mute.</summary>
    public int MusicVolume { get => Percent(kMusicVolume); set => Prefs.SetInt(kMusicVolume, Math.Clamp(value, 0, 100)); }
    public int SoundVolume { get => Percent(kSoundVolume); set => Prefs.SetInt(kSoundVolume, Math.Clamp(value, 0, 100)); }
    /// <summary>True: no shakes, confetti or pulsing, and tiles fly straight.</summary>
    public bool IsReducedMotion { get => Prefs.GetBool(kReducedMotion, false); set => Prefs.SetBool(kReducedMotion, value); }
    /// <summary>True: covered tiles are shaded a clear step darker per layer and free tiles are outlined.</summary>
    public bool IsHighContrast { get => Prefs.GetBool(kHighContrast, false); set => Prefs.SetBool(kHighContrast, value); }

    /// <summary>A stored percentage; one outside 0 to 100 is reported once and replaced by full.</summary>
    private int Percent(string key)
    {
        var value = Prefs.GetInt(key, 100);
        if (value is >= 0 and <= 100) return value;
        Log.Error($"Stored value '{key}' = {value.ToString(CultureInfo.InvariantCulture)} is not a percentage; using 100.");
        Prefs.SetInt(key, 100);
        return 100;
    }

    /// <summary>The keys that hold the player's progress (what a trial of a locked level must
    /// not change): the levels, the stars, the unlocks and the picture set.</summary>
    public static bool IsProgressKey(string key) =>
        key is kGameLevel or kCurrentLevel or kCategory ||
        key.StartsWith(kStarCollected, StringComparison.Ordinal) || key.StartsWith(kIsLevelUnlocked, StringComparison.Ordinal);

    public static string StarKey(int levelId, int star) =>
        kStarCollected + levelId.ToString(CultureInfo.InvariantCulture) + star.ToString(CultureInfo.InvariantCulture);

    public static string UnlockKey(int levelId) => kIsLevelUnlocked + levelId.ToString(CultureInfo.InvariantCulture);

    public bool IsStarCollected(int levelId, int star) => Prefs.GetBool(StarKey(levelId, star), false);

    public void SetStarAsColected(int levelId, int star)
    {
        Prefs.SetBool(StarKey(levelId, star), true);
        Prefs.Save();
    }

    public bool IsLevelUnlocked(int levelId) => Prefs.GetBool(UnlockKey(levelId), false);

    public void SetLevelAsUnlocked(int levelId) => Prefs.SetBool(UnlockKey(levelId), true);

    /// <summary>The stars of one result and the unlock it earns, saved together: a stop between
    /// two saves must not keep a star without its unlock.</summary>
    public void SaveResult(int levelId, int stars)
    {
        for (var i = 0; i < 3 && i < stars; i++)
            if (!IsStarCollected(levelId, i)) Prefs.SetBool(StarKey(levelId, i), true);
        if (stars >= 1) SetLevelAsUnlocked(levelId + 1);
        Prefs.Save();
    }

    /// <summary>Over levels 1 to <paramref name="levelCount"/>: the levels won (one star or
    /// more), the stars, and the levels with all three.</summary>
    public (int Won, int Stars, int Perfect) StarTotals(int levelCount)
    {
        int won = 0, stars = 0, perfect = 0;
        for (var level = 1; level <= levelCount; level++)
        {
            var n = 0;
            for (var k = 0; k < 3; k++)
                if (IsStarCollected(level, k)) n++;
            if (n > 0) won++;
            if (n == 3) perfect++;
            stars += n;
        }
        return (won, stars, perfect);
    }

    public bool IsInfoApeared() => Prefs.GetBool(KIsInfoApeared, false);

    public void SetInfoAsApeared()
    {
        Prefs.SetBool(KIsInfoApeared, true);
        Prefs.Save();
    }
}
