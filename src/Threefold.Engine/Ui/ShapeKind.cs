/*
 * Four shape choices; None is zero, so an unset field holds it.
 */
namespace Threefold.Engine;

public enum ShapeKind { None, Rectangle, Rounded, Circle }
