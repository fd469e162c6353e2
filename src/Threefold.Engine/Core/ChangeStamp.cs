namespace Threefold.Engine;

/// <summary>
/// A clock of changes: every change of something drawn takes the next stamp. Comparing an
/// object's <see cref="SceneObject.ChangedAt"/> with the stamp of a drawing tells, without
/// looking at any value, whether the drawing is still right. Main thread only, like the scene.
/// </summary>
public static class ChangeStamp
{
    private static long s_now;

    /// <summary>The latest stamp given out.</summary>
    public static long Now => s_now;

    internal static long Next() => ++s_now;
}
