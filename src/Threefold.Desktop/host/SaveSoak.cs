using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// The load of the kill test (--soak-saves): a counter stored and saved a few times a frame
/// through the game's own preferences file, so that a kill at any moment is likely to fall
/// inside a save. The counter only ever grows, so a file read after a kill shows whether the
/// old or the new values survived.
/// </summary>
internal sealed class SaveSoak(IPreferenceStore prefs) : IFrameObserver
{
    public const string CounterKey = "SoakSaves";
    private const int SavesPerFrame = 4;

    public void Stepped()
    {
        for (var i = 0; i < SavesPerFrame; i++)
        {
            prefs.SetInt(CounterKey, prefs.GetInt(CounterKey, 0) + 1);
            prefs.Save();
        }
    }
}
