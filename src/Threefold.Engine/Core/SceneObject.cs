namespace Threefold.Engine;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a parent, ordered children, a
/// transform and components. An object made with <see cref="CreateTemplate"/> belongs to no
/// scene; it only serves as the source of <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    internal readonly List<SceneObject> ChildList = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => ChildList;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsTemplate => Scene == null;

    internal bool ActiveInHierarchyFlag;
    internal bool HasTween;

    /// <summary>
    /// When the object last changed in a way that can change what is drawn: its placement, its
    /// active flag, its place among its siblings or its parent, or a drawn value of one of its
    /// components. A stamp of <see cref="ChangeStamp"/>: a renderer compares it with the stamp of
    /// its last drawing. Children are not marked; their drawing depends on their ancestors'.
    /// </summary>
    public long ChangedAt { get; private set; }

    /// <summary>
    /// The newest <see cref="ChangedAt"/> of the object and everything under it, or the stamp of
    /// the last removal of something from under it: a walk that compares it with the stamp of
    /// its last visit leaves out a whole subtree in which nothing changed.
    /// </summary>
    public long SubtreeChangedAt { get; private set; }

    /// <summary>
    /// When the object last changed in any way but its placement (a drawn value of a component,
    /// its active flag, its place among its siblings...): a drawing of it that moved only with
    /// the placement since then looks the same where it stands.
    /// </summary>
    public long LookChangedAt { get; private set; }

    /// <summary>Marks the object changed now (setters call this; so may a component whose
    /// own drawn value the engine cannot see).</summary>
    public void MarkChanged() => LookChangedAt = MarkMoved();

    /// <summary>Marks the object's placement changed now.</summary>
    internal long MarkMoved()
    {
        var stamp = ChangeStamp.Next();
        ChangedAt = stamp;
        for (var o = this; o != null; o = o.Parent) o.SubtreeChangedAt = stamp;
        return stamp;
    }

    /// <summary>Something left the subtree: the object itself is as it was.</summary>
    private void MarkSubtreeChanged()
    {
        var stamp = ChangeStamp.Next();
        for (var o = this; o != null; o = o.Parent) o.SubtreeChangedAt = stamp;
    }

    /// <summary>Whatever the host keeps for this object between frames (the renderer's record of
    /// the part of its drawing under it); the engine never reads it.</summary>
    public object? HostState { get; set; }

    // The last hover test's answer for this subtree: the topmost raycast target under a point,
    // good while nothing on the way from the root or under the object changed since.
    internal System.Numerics.Vector2 HitPoint;
    internal long HitAt = -1;
    internal Graphic? Hit;

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>Creates an object in the running scene, under <paramref name="parent"/> or at the
    /// root. Under a template parent the object becomes part of that template.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var scene = parent != null ? parent.Scene : Runtime.Current.Scene;
        var obj = new SceneObject(name, scene);
        if (parent != null) parent.AttachChild(obj, -1);
        else scene!.AddRoot(obj);
        scene?.OnObjectAttached(obj);
        return obj;
    }

    /// <summary>Creates a detached template object (it gets no lifecycle calls).</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => Scene != null && ActiveInHierarchyFlag && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        MarkChanged();
        Scene?.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (Parent == null ? Scene != null && Scene.IsRootAttached(this) : Parent.ActiveInHierarchyFlag);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("component already belongs to an object");
        component.Owner = this;
        _components.Add(component);
        MarkChanged();
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return;
        GetComponents(into);
        foreach (var child in ChildList) child.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- hierarchy ----

    public int SiblingIndex => Parent?.ChildList.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.ChildList ?? Scene?.Roots;
        if (list == null) return;
        var from = list.IndexOf(this);
        list.RemoveAt(from);
        var to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        if (to == from) return;
        MarkChanged();
        Scene?.StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the object under another parent (null: the scene root). With
    /// <paramref name="keepWorldPosition"/> the object stays where it is on screen; without it,
    /// it keeps its local placement and so lands at that placement inside the new parent.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent || IsDestroyed) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        if (parent != null && parent.Scene != Scene) throw new InvalidOperationException("cannot move an object between a template and a scene");

        var world = Transform.WorldPosition;
        var worldScale = Transform.WorldScale;
        Detach();
        if (parent != null) parent.AttachChild(this, -1);
        else Scene?.AddRoot(this);
        if (keepWorldPosition)
        {
            var parentScale = parent?.Transform.WorldScale ?? System.Numerics.Vector2.One;
            Transform.LocalScale = new System.Numerics.Vector2(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            Transform.WorldPosition = world;
        }
        Scene?.RefreshActivation(this);
    }

    internal void AttachChild(SceneObject child, int index)
    {
        child.Parent = this;
        child.Transform.InvalidateWorld();
        child.MarkChanged();
        if (index < 0 || index >= ChildList.Count) ChildList.Add(child);
        else ChildList.Insert(index, child);
        Scene?.StructureChanged();
    }

    internal void Detach()
    {
        if (Parent != null)
        {
            Parent.ChildList.Remove(this);
            Parent.MarkSubtreeChanged();
            Parent = null;
            Transform.InvalidateWorld();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        Scene?.StructureChanged();
    }

    /// <summary>Path from the root, for log lines and tests.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public SceneObject? FindChild(string name)
    {
        foreach (var c in ChildList) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    // ---- copying and destroying ----

    /// <summary>Copies <paramref name="template"/> (a template or a live object), its children and
    /// its components' authored values, under <paramref name="parent"/> in the running scene.
    /// References between parts of the copied tree point into the copy; references out of it
    /// stay. The copy keeps the template's local placement.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        ObjectCopier.Copy(template, parent);

    /// <summary>Makes the code that copies this template's components in the background, so
    /// that its first copy (a board's hundred tiles, a map's buttons) does not stop for it. The
    /// task ends when it is made; a copy made before then makes what it needs itself.</summary>
    public static Task PrepareCopies(SceneObject template) => ObjectCopier.PrepareAhead(template);

    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(templateComponent.Owner, parent);
        var index = 0;
        foreach (var c in templateComponent.Owner.Components)
        {
            if (c == templateComponent) break;
            index++;
        }
        return (T)copy.Components[index];
    }

    /// <summary>Destroys the object and its subtree at once: disable callbacks, then destroy
    /// callbacks, then the object leaves the tree, so a lookup in the same step no longer finds it.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null)
        {
            obj.Detach();
            obj.IsDestroyed = true;
            return;
        }
        obj.Scene.DestroyObject(obj);
    }

    internal void AdoptRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in ChildList) child.AdoptRecursive(scene);
    }

    internal List<Component> ComponentList => _components;

    public override string ToString() => Path;
}
