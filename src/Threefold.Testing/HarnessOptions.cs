using Pavo.Views;
using Threefold.Engine;

namespace Threefold.Testing;

public sealed class HarnessOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Preferences to start from (a game that already has progress); fresh when null.</summary>
    public IPreferenceStore? Preferences { get; init; }
    /// <summary>Open straight on this level's gameplay screen.</summary>
    public int? Level { get; init; }
    /// <summary>The level kept across a close (what a restarted game finds); fresh when null.</summary>
    public MemoryResumeStore? Resume { get; init; }
    /// <summary>The pictures for <see cref="Level"/>; null keeps the stored choice.</summary>
    public CATEGORY? Category { get; init; } = CATEGORY.Animals;
    /// <summary>A locked <see cref="Level"/> is a trial that stores no progress, as the
    /// desktop's --level opens it; else the level opens as if reached on the map.</summary>
    public bool TrialIfLocked { get; init; }
    /// <summary>Runs after the process-wide statics are reset and before the scene is built,
    /// e.g. to set a flag that a previous scene would have left (<c>Globals.backFromGamePlay</c>).</summary>
    public Action? BeforeStart { get; init; }
    /// <summary>Turn the simulated advertising network on; it answers only when the test calls
    /// <see cref="GameHarness.AnswerAds"/>.</summary>
    public bool AdsEnabled { get; init; }
    /// <summary>Share of advert loads that succeed while ads are on.</summary>
    public float AdFillRate { get; init; } = 1f;
    /// <summary>The local date the game starts on (yyyymmdd, at noon); the calendar then moves
    /// only when the test moves <see cref="GameHarness.Date"/>.</summary>
    public int Day { get; init; } = 20270101;
    /// <summary>The resource folder: a test's own (see <see cref="GameHarness.UseResources"/>),
    /// else the shipped one.</summary>
    public string? Resources { get; init; } = GameHarness.ResourcesInUse;
    /// <summary>The system's language setting the game sees; none: English.</summary>
    public string? SystemLocale { get; init; }
}
