using Pavo.Views;

namespace Pavo.SceneSetup;

/// <summary>How the game should start (the desktop's command line, or a test).</summary>
public sealed class GameStartOptions
{
    /// <summary>Open straight on this level's gameplay screen.</summary>
    public int? Level { get; init; }
    /// <summary>The pictures to open with; none keeps the player's stored choice.</summary>
    public CATEGORY? Category { get; init; }
    /// <summary>Let a demo player take the taps.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>A <see cref="Level"/> the player has not unlocked is played as a trial that
    /// stores no progress (a developer's start); else it is opened as the map would.</summary>
    public bool TrialIfLocked { get; init; }
}
