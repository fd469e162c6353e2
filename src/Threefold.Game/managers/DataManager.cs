using System.Globalization;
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

    public int GridLevel0Col = 8;
    public int GridRow = 10;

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

    public int UNDO { get => Prefs.GetInt(kUndoPower, 10); set => Prefs.SetInt(kUndoPower, value); }
    public int HINT { get => Prefs.GetInt(kHintPower, 10); set => Prefs.SetInt(kHintPower, value); }
    public int RESHAPE { get => Prefs.GetInt(kReshapePower, 10); set => Prefs.SetInt(kReshapePower, value); }

    /// <summary>True: the background music is muted.</summary>
    public bool IsMusicOn { get => Prefs.GetBool(kMusicStatus, false); set => Prefs.SetBool(kMusicStatus, value); }
    /// <summary>True: sound effects play.</summary>
    public bool IsSoundOn { get => Prefs.GetBool(kSoundState, true); set => Prefs.SetBool(kSoundState, value); }
    /// <summary>True: tile taps do not vibrate.</summary>
    public bool IsVibrationOn { get => Prefs.GetBool(kIsVibrationOn, false); set => Prefs.SetBool(kIsVibrationOn, value); }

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

    public bool IsInfoApeared() => Prefs.GetBool(KIsInfoApeared, false);

    public void SetInfoAsApeared()
    {
        Prefs.SetBool(KIsInfoApeared, true);
        Prefs.Save();
    }
}
