/*
 * Pairs a pointer action with its position, immutable and compared by value.
 */
using System.Numerics;

namespace Threefold.Engine;

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
