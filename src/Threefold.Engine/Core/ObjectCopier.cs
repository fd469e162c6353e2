using System.Collections;
using System.Linq.Expressions;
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
    private static readonly Dictionary<Type, Action<Component, Component, Dictionary<object, object>>> CopierCache = new();
    private static readonly MethodInfo RedirectMethod = typeof(ObjectCopier).GetMethod(nameof(Redirect), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly Dictionary<Type, Func<Component>> Factories = new();
    [ThreadStatic] private static Dictionary<object, object>? t_map;

    public static SceneObject Copy(SceneObject template, SceneObject? parent)
    {
        // One map reused per thread: copies do not nest, and tiles are copied by the hundred.
        var map = t_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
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

    /// <summary>Compiles the factories and field copies of the template's component types on a
    /// background worker; a copy that needs one meanwhile waits for it or compiles it itself.</summary>
    public static Task PrepareAhead(SceneObject template)
    {
        var types = new HashSet<Type>();
        Collect(template, types);
        return Background.Run(() =>
        {
            foreach (var type in types)
            {
                FactoryFor(type);
                CopierFor(type);
            }
        });

        static void Collect(SceneObject o, HashSet<Type> into)
        {
            foreach (var c in o.ComponentList) into.Add(c.GetType());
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
            var copy = FactoryFor(c.GetType())();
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

    private static Func<Component> FactoryFor(Type type)
    {
        lock (Factories)
        {
            if (Factories.TryGetValue(type, out var make)) return make;
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                       ?? throw new MissingMethodException(type.FullName, ".ctor");
            make = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
            Factories[type] = make;
            return make;
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        CopierFor(src.GetType())(src, dst, map);
        if (src is ICopyHook hook) hook.AfterCopy(dst, o => Redirect(o, map));
    }

    /// <summary>A compiled copy of one type's authored fields: plain values are assigned
    /// directly, references go through <see cref="Redirect"/>. Tiles are copied by the hundred
    /// at every board build, so reflection per field would show.</summary>
    private static Action<Component, Component, Dictionary<object, object>> CopierFor(Type type)
    {
        lock (CopierCache)
        {
            if (CopierCache.TryGetValue(type, out var cached)) return cached;
            var src = Expression.Parameter(typeof(Component), "src");
            var dst = Expression.Parameter(typeof(Component), "dst");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var typedSrc = Expression.Variable(type, "s");
            var typedDst = Expression.Variable(type, "d");
            var body = new List<Expression>
            {
                Expression.Assign(typedSrc, Expression.Convert(src, type)),
                Expression.Assign(typedDst, Expression.Convert(dst, type)),
            };
            foreach (var f in FieldsOf(type))
            {
                Expression value = Expression.Field(typedSrc, f);
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    value = Expression.Convert(Expression.Call(RedirectMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(typedDst, f), value));
            }
            var lambda = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
                Expression.Block([typedSrc, typedDst], body), src, dst, map);
            cached = lambda.Compile();
            CopierCache[type] = cached;
            return cached;
        }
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
                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Redirect(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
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

    private static FieldInfo[] FieldsOf(Type type)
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

/// <summary>Lets a component finish its own copy (values that reflection cannot see).</summary>
public interface ICopyHook
{
    void AfterCopy(Component copy, Func<object?, object?> redirect);
}
