using Threefold.Engine;

namespace Pavo.Views;

/// <summary>An overlay that stops game time once its opening animation has run, and starts it
/// again on every way out.</summary>
public abstract class TimeStoppingView : BaseView
{
    protected new void Init() => GameClock.TimeScale = 0;
    public void OnAnimComplete() => GameClock.TimeScale = 0;

    protected void HideSelf()
    {
        GameClock.TimeScale = 1;
        Hide();
    }

    /// <summary>Closes the overlay without anything else (the keyboard's Escape).</summary>
    public void OnClose() => HideSelf();
}
