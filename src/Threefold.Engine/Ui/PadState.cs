using System.Numerics;

namespace Threefold.Engine;

/// <summary>One reading of a controller: whether one is plugged in, the buttons held and the
/// left stick (x right, y up, each -1 to 1).</summary>
public readonly record struct PadState(bool Connected, PadButtons Buttons, Vector2 Stick)
{
    public static readonly PadState None = new(false, PadButtons.None, Vector2.Zero);
}
