namespace Threefold.Engine;

/// <summary>Frames a game plays ahead at once (see <see cref="Runtime.RunAhead"/>).</summary>
public interface IRunAhead
{
    /// <summary>The length of the next frame to play, or null when the work is done.</summary>
    float? NextFrame();
}
