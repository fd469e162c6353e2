namespace Threefold.Engine;

/// <summary>
/// The live scene: root objects, the lifecycle dispatch and the lists of components that take
/// per-frame and fixed-step calls. While a builder runs (<see cref="IsBuilding"/>), lifecycle
/// calls wait, so that every authored value is in place before any component is created; the
/// build ends by creating and enabling everything that is active, parent first.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    private readonly UpdateList _frameList = new();
    private readonly UpdateList _fixedList = new();
    private readonly List<Component> _startQueue = new();

    public string Name { get; }
    public bool IsBuilding { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>The engine the scene runs in; its objects reach their engine through it.</summary>
    public Runtime Runtime { get; }

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void BeginBuild() => IsBuilding = true;

    internal void EndBuild()
    {
        IsBuilding = false;
        foreach (var root in Roots.ToArray()) RefreshActivation(root);
    }

    internal void AddRoot(SceneObject obj)
    {
        Roots.Add(obj);
        obj.Transform.InvalidateWorld();
        Structure++;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        Roots.Remove(obj);
        Structure++;
    }

    /// <summary>
    /// Counts changes of what the layout pass collects: the tree's order and shape, and which
    /// components take part (a component switched on or off in the hierarchy). While it stays,
    /// the arrangers found last time are still the ones, in the same order.
    /// </summary>
    internal int Structure { get; private set; }

    internal void StructureChanged() => Structure++;

    /// <summary>The layout pass's arrangers, parent first, as found at <see cref="ArrangersFoundAt"/>.</summary>
    internal readonly List<LayoutArranger> Arrangers = new();
    internal int ArrangersFoundAt = -1;
    internal bool IsRootAttached(SceneObject obj) => Roots.Contains(obj);
    internal int RootIndex(SceneObject obj) => Roots.IndexOf(obj);

    internal void OnObjectAttached(SceneObject obj)
    {
        if (!IsBuilding) RefreshActivation(obj);
    }

    internal void OnComponentAdded(Component component)
    {
        if (IsBuilding) return;
        RefreshComponent(component);
    }

    private readonly Stack<List<SceneObject>> _changePool = new();

    /// <summary>Re-evaluates "active in hierarchy" for an object and its subtree and runs the
    /// resulting create, enable and disable calls. Every flag of the subtree is settled first,
    /// then the calls run parent first, so a callback that adds objects anywhere in the subtree
    /// (a board built while its screen is switched on) finds their parents already active.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (IsBuilding || IsUnloaded || obj.IsDestroyed) return;
        var changed = _changePool.Count > 0 ? _changePool.Pop() : new List<SceneObject>();
        try
        {
            CollectChanges(obj, changed);
            foreach (var o in changed)
            {
                var active = o.ActiveInHierarchyFlag;
                var comps = o.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                {
                    // A callback may have switched this object again; that call did the work.
                    if (o.IsDestroyed || o.ActiveInHierarchyFlag != active || o.ComputeActiveInHierarchy() != active) break;
                    RefreshComponent(comps[i]);
                }
            }
        }
        finally
        {
            changed.Clear();
            _changePool.Push(changed);
        }
    }

    private static void CollectChanges(SceneObject o, List<SceneObject> into)
    {
        var active = o.ComputeActiveInHierarchy();
        if (active == o.ActiveInHierarchyFlag) return;
        o.ActiveInHierarchyFlag = active;
        into.Add(o);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectChanges(children[i], into);
    }

    /// <summary>Brings one component's state in line with its switch and its object.</summary>
    internal void RefreshComponent(Component c)
    {
        if (IsBuilding || IsUnloaded || c.Destroyed || c.Owner.IsDestroyed) return;
        var objActive = c.Owner.ActiveInHierarchyFlag;
        if (objActive && !c.Created)
        {
            c.Created = true;
            c.CallCreated();
            if (c.Destroyed || c.Owner.IsDestroyed || !c.Owner.ActiveInHierarchyFlag) return;
        }
        var want = objActive && c.Enabled && c.Created;
        if (want == c.EnabledInHierarchy) return;
        c.EnabledInHierarchy = want;
        c.Owner.MarkChanged();
        if (want)
        {
            c.EnabledFrame = Runtime.Clock.Frame;
            Register(c);
            c.CallEnabled();
        }
        else
        {
            Unregister(c);
            // Routines end with their object's activity, not with the component's switch.
            if (!objActive) Runtime.Scheduler.StopRoutines(c);
            c.CallDisabled();
        }
    }

    private void Register(Component c)
    {
        Structure++;
        if (c is IFrameUpdate frame && !c.InFrameList) { c.InFrameList = true; _frameList.Add(c, frame.FrameOrder); }
        if (c is IFixedStepUpdate step && !c.InFixedList) { c.InFixedList = true; _fixedList.Add(c, step.FixedStepOrder); }
        if (!c.Started && !c.InStartQueue) { c.InStartQueue = true; _startQueue.Add(c); }
    }

    private void Unregister(Component c)
    {
        Structure++;
        if (c.InFrameList) { c.InFrameList = false; _frameList.Remove(c); }
        if (c.InFixedList) { c.InFixedList = false; _fixedList.Remove(c); }
    }

    internal void DestroyObject(SceneObject obj)
    {
        // Disable first, while the tree is intact, then the destroy calls, children first.
        var wasActive = obj.ActiveInHierarchyFlag;
        if (wasActive) DeactivateForDestroy(obj);
        DestroyCallbacks(obj);
        obj.Detach();
    }

    private void DeactivateForDestroy(SceneObject obj)
    {
        if (!obj.ActiveInHierarchyFlag) return;
        obj.ActiveInHierarchyFlag = false;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnabledInHierarchy) continue;
            c.EnabledInHierarchy = false;
            Unregister(c);
            Runtime.Scheduler.StopRoutines(c);
            c.CallDisabled();
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) DeactivateForDestroy(children[i]);
    }

    private void DestroyCallbacks(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) DestroyCallbacks(children[i]);
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.EnabledInHierarchy) { c.EnabledInHierarchy = false; Unregister(c); }
            Runtime.Scheduler.Forget(c);
            if (c.Created) c.CallDestroyed();
        }
        Runtime.Tweens.Forget(obj);
    }

    /// <summary>Runs the first-frame call of every component enabled since the last call.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.InStartQueue = false;
                if (c.Started || c.Destroyed) continue;
                if (!c.EnabledInHierarchy) continue; // waits until enabled again
                c.Started = true;
                c.CallFirstFrame();
            }
        }
    }

    internal void RunFixedStep() => _fixedList.Run(static c => ((IFixedStepUpdate)c).OnFixedStep());

    internal void RunFrame() => _frameList.Run(static c => ((IFrameUpdate)c).OnFrame());

    /// <summary>Disables and destroys every object; the scene is dead afterwards.</summary>
    internal void Unload()
    {
        foreach (var root in Roots.ToArray())
            if (!root.IsDestroyed) DestroyObject(root);
        Roots.Clear();
        foreach (var c in _startQueue) c.InStartQueue = false;
        _frameList.Clear();
        _fixedList.Clear();
        _startQueue.Clear();
        Arrangers.Clear();
        IsUnloaded = true;
    }

    // ---- lookups ----

    /// <summary>The first component of type T in the scene, active or not, in hierarchy order.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var root in Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public SceneObject? FindObject(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    public int CountObjects()
    {
        var n = 0;
        foreach (var r in Roots) n += Count(r);
        return n;

        static int Count(SceneObject o)
        {
            var k = 1;
            foreach (var c in o.ChildList) k += Count(c);
            return k;
        }
    }
}
