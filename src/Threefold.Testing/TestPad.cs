using System.Numerics;
using Threefold.Engine;

namespace Threefold.Testing;

/// <summary>A controller under the test's hand: plugged in or not, buttons held, the stick.</summary>
public sealed class TestPad : IPadSource
{
    public PadState State { get; set; } = PadState.None;

    public PadState Read() => State;

    public void Plug() => State = State with { Connected = true };
    public void Unplug() => State = PadState.None;
    public void Hold(PadButtons buttons) => State = State with { Connected = true, Buttons = buttons };
    public void Lean(Vector2 stick) => State = State with { Connected = true, Stick = stick };
}
