using System.Numerics;

namespace Threefold.Engine;

/// <summary>Shortcuts to the tweens and delayed calls of an object's engine.</summary>
public static class Tween
{
    public static TweenHandle Move(SceneObject target, Vector2 worldPosition, float duration) =>
        EngineOf(target.Scene).Tweens.MoveTo(target, worldPosition, duration);

    /// <summary>Runs an action after a delay in game time.</summary>
    public static DelayedCall Delay(float seconds, Action action, object? owner = null) =>
        EngineOf((owner as Component)?.Owner?.Scene).Scheduler.After(seconds, action, owner);

    /// <summary>Without a scene at hand (no owner, or a template), the running engine.</summary>
    private static Runtime EngineOf(Scene? scene) => scene?.Runtime ?? Runtime.Current;
}
