/*
 * Polls raylib's gamepad slots in order on each Read and turns the first connected one into the
 * engine's PadState, translating buttons through a fixed table; nothing is remembered between
 * calls.
 */
using System.Numerics;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>The first controller the window knows of, read from raylib's state of this frame.</summary>
internal sealed class RaylibPad : IPadSource
{
    private const int Slots = 4;

    /// <summary>
    /// Read ORs together the right-hand flags of the pairs held down, so LeftFaceUp with
    /// RightFaceDown gives Up | A; a button without a pair is ignored.
    /// </summary>
    private static readonly (GamepadButton Raylib, PadButtons Ours)[] Map =
    [
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    public PadState Read()
    {
        for (var pad = 0; pad < Slots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var buttons = PadButtons.None;
            foreach (var (raylib, ours) in Map)
                if (Raylib.IsGamepadButtonDown(pad, raylib)) buttons |= ours;
            // The window's y grows downwards; the game's up is up.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            // Returning inside the loop lets the lowest connected slot win even when idle: with
            // pads in 1 and 2, only 1 is read.
            return new PadState(true, buttons, stick);
        }
        return PadState.None;
    }
}
