using System.Collections;
using System.Reflection;
using Ex = System.Linq.Expressions.Expression;

namespace Ludo.Host;

// Copying a template: its subtree, its components and their members, with references inside the
// template pointing into the copy.
public partial class GameHost
{
    /// <summary>
    /// Copies a template with its subtree and components. Member values are copied; references to
    /// objects and components inside the template point into the copy; lists and arrays are new.
    /// The copy's lifecycle begins as the copy is made, as for any new object.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        WithTables((template, parent), static (host, s, map, copies) =>
        {
            using (host.Build())
            {
                var copy = host.CloneTree(s.template, s.parent, map, copies);
                foreach (var (src, dst) in copies) CopyMembers(src, dst, map);
                copy.transform.localPosition = s.template.transform.localPosition;
                return copy;
            }
        });

    // The working tables are kept for the next copy (a match copies its tokens each time it starts,
    // and a chip at every roll); a copy made while another is under way gets tables of its own.
    TResult WithTables<TState, TResult>(TState state, Func<GameHost, TState, Dictionary<object, object>, List<(Component src, Component dst)>, TResult> work)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = spareCopies ?? new List<(Component src, Component dst)>();
        spareMap = null;
        spareCopies = null;
        try
        {
            return work(this, state, map, copies);
        }
        finally
        {
            map.Clear();
            copies.Clear();
            spareMap = map;
            spareCopies = copies;
        }
    }

    /// <summary>
    /// Makes <paramref name="copy"/>, made earlier from <paramref name="template"/>, what a new copy
    /// would be now: the template's places, sizes, shown flags and member values, with references
    /// inside the template pointing into the copy. For pools of copies shown again and again. False,
    /// with nothing changed, when the two no longer have the same shape (objects and component types).
    /// </summary>
    public bool CopyOver(GameObject template, GameObject copy) =>
        WithTables((template, copy), static (_, s, map, copies) =>
        {
            if (!Pair(s.template, s.copy, map, copies)) return false;
            foreach (var (src, dst) in copies) CopyMembers(src, dst, map);
            foreach (var kv in map)
            {
                if (kv.Key is not GameObject from) continue;
                var to = (GameObject)kv.Value;
                to.name = from.name;
                CopyPlace(from.transform, to.transform);
                if (to.activeSelf != from.activeSelf) to.SetActive(from.activeSelf);
            }
            return true;
        });

    // The objects and components of two trees of the same shape, side by side; false when the shapes differ.
    static bool Pair(GameObject src, GameObject dst, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        if (dst.destroyed || src.components.Count != dst.components.Count || src.transform.children.Count != dst.transform.children.Count) return false;
        map[src] = dst;
        map[src.transform] = dst.transform;
        for (int i = 0; i < src.components.Count; i++)
        {
            var (a, b) = (src.components[i], dst.components[i]);
            if (a.GetType() != b.GetType()) return false;
            map[a] = b;
            copies.Add((a, b));
        }
        for (int i = 0; i < src.transform.children.Count; i++)
            if (!Pair(src.transform.children[i].gameObject, dst.transform.children[i].gameObject, map, copies)) return false;
        return true;
    }

    static void CopyPlace(Transform from, Transform to)
    {
        to.localPosition = from.localPosition;
        to.localEulerAngles = from.localEulerAngles;
        to.localScale = from.localScale;
        to.size = from.size;
    }

    Dictionary<object, object>? spareMap;
    List<(Component src, Component dst)>? spareCopies;

    GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var dst = new GameObject(this, src.name, parent);
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        CopyPlace(src.transform, dst.transform);
        foreach (var c in src.components)
        {
            var nc = FactoryOf(c.GetType())();
            map[c] = nc;
            copies.Add((c, nc));
            nc.gameObject = dst;
            dst.components.Add(nc);
            OnComponentAdded(nc);
        }
        foreach (var child in src.transform.children)
            CloneTree(child.gameObject, dst.transform, map, copies);
        return dst;
    }

    // A compiled constructor call per component type: a match copies a value chip at every roll.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<Component>> factoryCache = new();

    static Func<Component> FactoryOf(Type t) =>
        factoryCache.TryGetValue(t, out var f) ? f : factoryCache.GetOrAdd(t, static t =>
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) return () => (Component)Activator.CreateInstance(t, true)!;
            return Ex.Lambda<Func<Component>>(Ex.Convert(Ex.New(ctor), typeof(Component))).Compile();
        });

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var known)) return known;
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        CopierOf(src.GetType())(src, dst, map);
        if (src.enabled != dst.enabled) dst.enabled = src.enabled;
    }

    // Read without a lock (hosts on many threads copy templates); made under one.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> copierCache = new();

    /// <summary>
    /// A compiled copy of every member of one component type, made once per type: plain reflection
    /// boxes each value and, through its emitted accessors, keeps the collector and finaliser busy.
    /// </summary>
    static Action<Component, Component, Dictionary<object, object>> CopierOf(Type t)
    {
        if (copierCache.TryGetValue(t, out var known)) return known;
        lock (copierCache)
        {
            if (copierCache.TryGetValue(t, out var c)) return c;
            var src = Ex.Parameter(typeof(Component), "src");
            var dst = Ex.Parameter(typeof(Component), "dst");
            var map = Ex.Parameter(typeof(Dictionary<object, object>), "map");
            var s = Ex.Variable(t, "s");
            var d = Ex.Variable(t, "d");
            var body = new List<Ex>
            {
                Ex.Assign(s, Ex.Convert(src, t)),
                Ex.Assign(d, Ex.Convert(dst, t)),
            };
            var remap = typeof(GameHost).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
            var listeners = typeof(GameHost).GetMethod(nameof(CopyListeners), BindingFlags.Static | BindingFlags.NonPublic)!;
            foreach (var f in FieldsOf(t))
            {
                var from = Ex.Field(s, f);
                if (f.IsInitOnly)
                {
                    // Readonly notifications keep their own listener list; listeners aimed inside are copied.
                    if (f.FieldType == typeof(Notification))
                        body.Add(Ex.Call(listeners, from, Ex.Field(d, f), map));
                    continue;
                }
                Ex value = f.FieldType.IsValueType || f.FieldType == typeof(string)
                    ? from
                    : Ex.Convert(Ex.Call(remap, from, map), f.FieldType);
                body.Add(Ex.Assign(Ex.Field(d, f), value));
            }
            var block = Ex.Block(new[] { s, d }, body);
            c = Ex.Lambda<Action<Component, Component, Dictionary<object, object>>>(block, src, dst, map).Compile();
            copierCache[t] = c;
            return c;
        }
    }

    static void CopyListeners(Notification src, Notification dst, Dictionary<object, object> map)
    {
        if (src.Listeners is Delegate d)
            foreach (var one in d.GetInvocationList())
                if (RemapDelegate(one, map) is Action a) dst.Add(a);
    }

    static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case string: return v;
            case Delegate d: return RemapDelegate(d, map);
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return v;
        }
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var one = p;
            if (p.Target != null && map.TryGetValue(p.Target, out var nt))
                one = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
            result = Delegate.Combine(result, one);
        }
        return result;
    }
}
