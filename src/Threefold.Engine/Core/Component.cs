using System.Diagnostics.CodeAnalysis;

namespace Threefold.Engine;

/// <summary>
/// Base of everything that lives on a scene object. Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the object is active in the hierarchy
/// (at once when it is added to an active object of a running scene; at the end of the build
/// for an authored scene; on first activation for an object that starts inactive).</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled and active in the
/// hierarchy; <see cref="OnDisabled"/> each time it stops being so. Both run only on real
/// changes. When a subtree changes state, objects are visited parent first, children in sibling
/// order, and each object's components in the order they were added; a component is created
/// and then enabled before the next component is visited.</item>
/// <item><see cref="OnFirstFrame"/> once, before the component's first fixed step or frame.</item>
/// <item><see cref="IFixedStepUpdate.OnFixedStep"/> on every fixed step and
/// <see cref="IFrameUpdate.OnFrame"/> every frame, while enabled, for a component that
/// implements them (in their order value, then in enable order).</item>
/// <item><see cref="OnDestroyed"/> once, when the object is destroyed (after the disable call),
/// only for components whose <see cref="OnCreated"/> ran.</item>
/// </list>
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>What the engine reaches by reflection on every component type: its constructors
    /// (copies of a template), its fields (their authored values) and its methods (delayed calls
    /// and routines by name). Named on this class, the trimmer keeps them on every type derived
    /// from it.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnabledInHierarchy;
    internal bool Destroyed;
    internal bool InFrameList, InFixedList, InStartQueue;
    /// <summary>Set once the component owns a delayed call or routine, so destroying the many
    /// components that never had one skips the scheduler.</summary>
    internal bool HasScheduled;

    /// <summary>The component's own switch. Changing it runs enable or disable when the owner is
    /// active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.MarkChanged();
            Owner?.Scene?.RefreshComponent(this);
        }
    }

    /// <summary>Whatever the host keeps for this component between frames (the renderer's record
    /// of how it last drew it); the engine never reads it.</summary>
    public object? HostState { get; set; }

    /// <summary>Marks the owner changed; setters of drawn values call it.</summary>
    protected void MarkChanged() => Owner?.MarkChanged();

    /// <summary>Sets a drawn value; only a real change marks the owner.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    /// <summary>As the general one, compared with == so that a NaN always counts as a change.</summary>
    protected void SetDrawn(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        MarkChanged();
    }

    /// <summary>The engine of the component's scene (a template's component has none).</summary>
    public Runtime Runtime => Owner?.Scene?.Runtime ?? throw new InvalidOperationException($"{this} is not in a scene");

    /// <summary>True when the component exists in a scene and has not been destroyed.</summary>
    public bool IsAlive => !Destroyed && Owner is { IsDestroyed: false };

    /// <summary>Enabled and active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledInHierarchy;

    /// <summary>The frame in which the component last became enabled and active.</summary>
    internal long EnabledFrame = -1;

    /// <summary>Switched on during the frame now running (by a click of this frame, a fixed step,
    /// anything): the frame's presses were made while what lay there before was shown, so they
    /// are not for it.</summary>
    public bool ShownThisFrame => EnabledInHierarchy && Owner?.Scene is { } scene && EnabledFrame >= scene.Runtime.Clock.Frame;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnDestroyed() { }

    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallDestroyed() => OnDestroyed();

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Calls the named parameterless method of this component after a delay in game
    /// time. Cancelled when the component is destroyed.</summary>
    public void CallLater(string methodName, float delaySeconds) =>
        Runtime.Scheduler.CallLater(this, methodName, delaySeconds);

    /// <summary>Starts a routine that advances once per frame; see <see cref="Scheduler"/>.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) =>
        Runtime.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts a routine by the name of a parameterless method returning an enumerator.</summary>
    public Routine StartRoutine(string methodName)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(GetType().FullName, methodName);
        return StartRoutine((System.Collections.IEnumerator)method.Invoke(this, null)!);
    }

    public void StopAllRoutines() => Runtime.Scheduler.StopRoutines(this);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
