namespace Threefold.Engine;

/// <summary>Flash: the <see cref="TweenAnimation.Target"/> graphic brightens and back, for an
/// answer that must not move.</summary>
public enum TweenKind { Pulse, PopIn, Shake, Bob, Flash }
