using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threefold.Engine;

/// <summary>
/// Copies a template tree. A copied component is a new instance (its field initialisers run, so
/// run-time lists are its own), with the authored fields copied over: public fields and fields
/// marked <see cref="AuthoredAttribute"/>, walking up to the engine's base class. References to
/// objects and components inside the template are redirected to their copies; listener
/// delegates whose target is a component of the template are rebound to the copy.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    [ThreadStatic] private static Dictionary<object, object>? s_map;

    public static SceneObject Copy(SceneObject template, SceneObject? parent)
    {
        // One map reused per thread: copies do not nest, and tiles are copied by the hundred.
        var map = s_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        map.Clear();
        var scene = parent?.Scene ?? Runtime.Current.Scene;
        var building = scene.IsBuilding;

        // 1. The object tree and bare component instances.
        var root = CopyTree(template, map);
        // 2. Authored values, with references redirected.
        foreach (var (src, dst) in map)
            if (src is Component sc) CopyFields(sc, (Component)dst, map);

        // 3. Into the scene. Lifecycle runs once the tree is complete.
        root.AdoptRecursive(scene);
        if (parent != null) parent.AttachChild(root, -1);
        else scene.AddRoot(root);
        map.Clear();
        if (!building) scene.RefreshActivation(root);
        return root;
    }

    /// <summary>Finds the authored fields of the template's component types on a background
    /// worker; a copy that needs them meanwhile waits for it or finds them itself.</summary>
    public static Task PrepareAhead(SceneObject template)
    {
        var samples = new Dictionary<Type, Component>();
        Collect(template, samples);
        return Background.Run(() =>
        {
            foreach (var c in samples.Values) FieldsOf(c.GetType());
        });

        static void Collect(SceneObject o, Dictionary<Type, Component> into)
        {
            foreach (var c in o.ComponentList) into.TryAdd(c.GetType(), c);
            foreach (var child in o.ChildList) Collect(child, into);
        }
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateTemplate(src.Name);
        dst.Tag = src.Tag;
        dst.Transform.CopyFrom(src.Transform);
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            // Component's own annotation keeps every component type's constructors.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Enabled = c.Enabled;
            dst.AddComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.ChildList)
        {
            var childCopy = CopyTree(child, map);
            dst.AttachChild(childCopy, -1);
        }
        return dst;
    }

    /// <summary>Plain values are copied as they are, references go through <see cref="Redirect"/>.</summary>
    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) value = Redirect(value, map);
            f.SetValue(dst, value);
        }
        if (src is ICopyHook hook) hook.AfterCopy(dst, o => Redirect(o, map));
    }

    private static object? Redirect(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Delegate d:
                return RedirectDelegate(d, map);
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    if (elementType.IsValueType) return array.Clone();
                    var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(Redirect(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType:
                {
                    var copy = (IList)NewList(value.GetType());
                    foreach (var item in list) copy.Add(Redirect(item, map));
                    return copy;
                }
            case ICopyable copyable:
                return copyable.CopyWith(o => Redirect(o, map));
            default:
                return value;
        }
    }

    private static Delegate? RedirectDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var rebound = target != null && map.TryGetValue(target, out var newTarget)
                ? Delegate.CreateDelegate(part.GetType(), newTarget, part.Method)
                : part;
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    // A template's list was made by its field's initialiser, so its type's parameterless
    // constructor is in the program.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The list's own constructor built the template's list.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list's own constructor built the template's list.")]
    private static object NewList(Type type) => Activator.CreateInstance(type)!;

    // Component's annotation keeps the fields of every class derived from it, so each class met
    // on the way up to it keeps them too; the walk's base classes only lose the annotation's
    // name, not the fields.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class walked derives from the annotated Component.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked derives from the annotated Component.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    var authored = (f.IsPublic && f.GetCustomAttribute<RuntimeStateAttribute>() == null)
                                   || f.GetCustomAttribute<AuthoredAttribute>() != null;
                    if (authored && !f.IsInitOnly) list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}

/// <summary>A value held by a component field that knows how to copy itself into a template copy
/// (for instance a listener list).</summary>
public interface ICopyable
{
    object CopyWith(Func<object?, object?> redirect);
}
