/*
 * Reads and writes go to the clock of whichever engine is current at that moment; without one they
 * throw, except the constant fixed step.
 */
namespace Threefold.Engine;

/// <summary>Shortcuts for time, scenes and quitting.</summary>
public static class GameClock
{
    public static float TimeScale { get => Runtime.Current.Clock.TimeScale; set => Runtime.Current.Clock.TimeScale = value; }
    public static float Delta => Runtime.Current.Clock.Delta;
    public static float UnscaledDelta => Runtime.Current.Clock.UnscaledDelta;
    public static float FixedStep => Clock.FixedStep;
    public static double Time => Runtime.Current.Clock.Time;
}
