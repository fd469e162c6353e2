using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>Work done ahead in the background while the first screens come up (pictures read,
/// glyphs rasterised, sounds made), so that nothing a frame needs has to be made in that frame.</summary>
internal static class Ahead
{
    private static readonly List<Task> Tasks = new();

    public static void Start(Action work) => Track(Background.Run(work));

    /// <summary>Counts work started elsewhere as done ahead too.</summary>
    public static void Track(Task work)
    {
        lock (Tasks) Tasks.Add(work);
    }

    /// <summary>Everything started so far has finished.</summary>
    public static bool Done
    {
        get
        {
            lock (Tasks)
            {
                foreach (var t in Tasks)
                    if (!t.IsCompleted) return false;
                return true;
            }
        }
    }
}
