namespace Threefold.Engine;

/// <summary>The buttons of a game controller that the game answers, in the usual layout: the
/// face buttons by their place (A below, B right, X left, Y above).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1, Down = 2, Left = 4, Right = 8,
    A = 16, B = 32, X = 64, Y = 128,
    LeftShoulder = 256, RightShoulder = 512,
    Start = 1024,
}
