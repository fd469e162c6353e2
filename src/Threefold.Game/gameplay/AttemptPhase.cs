namespace Pavo.GamePlay;

/// <summary>Where an attempt at a level stands.</summary>
public enum AttemptPhase
{
    Playing,
    /// <summary>The time ran out with a video ready; the player has not chosen yet.</summary>
    SecondChance,
    /// <summary>The player chose the video; its outcome is not known yet.</summary>
    WatchingVideo,
    Over,
}
