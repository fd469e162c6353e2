/// <summary>Process-wide values that outlive a scene reload.</summary>
public static class Globals
{
    /// <summary>Remaining seconds when the last level was completed.</summary>
    public static float seconds;

    /// <summary>Open the level map, not the main menu, at the next scene start.</summary>
    public static bool backFromGamePlay;

    /// <summary>Open the settings over the main menu at the next scene start (a new language
    /// rebuilds the scene under the card the player chose it on).</summary>
    public static bool reopenSettings;

    /// <summary>The values of a fresh process (the bootstrap, around each game).</summary>
    internal static void ResetForNewProcess()
    {
        seconds = 0;
        backFromGamePlay = false;
        reopenSettings = false;
    }
}
