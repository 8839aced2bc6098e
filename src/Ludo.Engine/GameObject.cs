using System.Numerics;

namespace Ludo.Host;

/// <summary>
/// A node of the scene tree. Coordinates are design units of the portrait canvas
/// (1080 x 1920 by default), origin at the canvas centre, y pointing up.
/// </summary>
public sealed class GameObject
{
    public string name;
    public readonly Transform transform;
    public readonly GameHost host;
    internal readonly List<Component> components = new();
    bool selfActive = true;
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>Creates an object under <paramref name="parent"/>, or a root of <paramref name="host"/>.</summary>
    public GameObject(GameHost host, string name, Transform? parent = null)
    {
        this.host = host;
        this.name = name;
        transform = new Transform(this);
        if (parent != null) transform.SetParent(parent, false);
        else host.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform parent) : this(parent.gameObject.host, name, parent) { }

    public bool activeSelf => selfActive;

    /// <summary>True when this object and all its parents are shown.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.selfActive || t.gameObject.destroyed) return false;
            return true;
        }
    }

    public bool IsDestroyed => destroyed;

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        bool wasActive = activeInHierarchy;
        selfActive = value;
        host.liveChanges++;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) host.PropagateActive(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        host.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in transform.children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => Path;
}

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    internal Transform? parentT;
    internal readonly List<Transform> children = new();
    Vector3 localPos;
    Vector3 localEuler;
    Vector3 localScl = Vector3.One;

    /// <summary>Width and height of a screen element in design units (zero for plain objects).</summary>
    public Vector2 size;

    internal Transform(GameObject go) { gameObject = go; }

    public Transform? parent => parentT;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public GameHost host => gameObject.host;

    public Vector3 localPosition { get => localPos; set => localPos = value; }
    public Vector3 localEulerAngles { get => localEuler; set => localEuler = value; }
    public Vector3 localScale { get => localScl; set => localScl = value; }


    public void SetAsLastSibling()
    {
        if (parentT == null) return;
        parentT.children.Remove(this);
        parentT.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentT == null) return;
        parentT.children.Remove(this);
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 world = position;
        Vector3 worldScale = lossyScale;
        float worldRotZ = worldEulerZ;
        bool wasActive = gameObject.activeInHierarchy;
        if (parentT != null) parentT.children.Remove(this);
        else host.RemoveRoot(gameObject);
        parentT = newParent;
        if (newParent != null) newParent.children.Add(this);
        else host.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = world;
            if (newParent != null)
            {
                var ps = newParent.lossyScale;
                localScl = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                localEuler.Z = worldRotZ - newParent.worldEulerZ;
            }
            else
            {
                localScl = worldScale;
                localEuler.Z = worldRotZ;
            }
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) host.PropagateActive(gameObject, nowActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Local-to-world matrix (2D affine in the x-y plane, z carried along).</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            var m = LocalMatrix();
            for (var t = parentT; t != null; t = t.parentT) m *= t.LocalMatrix();
            return m;
        }
    }

    Matrix3x2 LocalMatrix() =>
        Matrix3x2.CreateScale(localScl.X, localScl.Y)
        * Matrix3x2.CreateRotation(localEuler.Z * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(localPos.X, localPos.Y);

    /// <summary>World position; setting it solves for the local position.</summary>
    public Vector3 position
    {
        get
        {
            var p = Vector2.Transform(new Vector2(localPos.X, localPos.Y), ParentMatrix());
            float z = localPos.Z;
            for (var t = parentT; t != null; t = t.parentT) z += t.localPos.Z;
            return new Vector3(p, z);
        }
        set
        {
            var pm = ParentMatrix();
            float z = value.Z;
            for (var t = parentT; t != null; t = t.parentT) z -= t.localPos.Z;
            if (Matrix3x2.Invert(pm, out var inv))
            {
                var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
                localPos = new Vector3(p, z);
            }
            else localPos = new Vector3(value.X, value.Y, z);
        }
    }

    Matrix3x2 ParentMatrix() => parentT?.localToWorld ?? Matrix3x2.Identity;

    /// <summary>Product of the scales down the tree.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var t = parentT; t != null; t = t.parentT) s *= t.localScl;
            return s;
        }
    }

    /// <summary>Sum of the rotations about the axis out of the screen, in degrees.</summary>
    public float worldEulerZ
    {
        get
        {
            float r = localEuler.Z;
            for (var t = parentT; t != null; t = t.parentT) r += t.localEuler.Z;
            return r;
        }
    }

    /// <summary>World rotation as Euler angles: parents' x and y turns are not used by the 2D scene,
    /// so the world rotation is the local one with the parents' z turns added.</summary>
    public Vector3 eulerAngles
    {
        get => new(localEuler.X, localEuler.Y, worldEulerZ);
        set => localEuler = new Vector3(value.X, value.Y, value.Z - (parentT?.worldEulerZ ?? 0));
    }

    /// <summary>Unit vector of the local x axis in world space (for walking along a row).</summary>
    public Vector3 right
    {
        get
        {
            float a = worldEulerZ * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
    }

    /// <summary>Moves by <paramref name="delta"/> given in this object's own axes (unscaled).</summary>
    public void Translate(Vector3 delta)
    {
        var r = right;
        var up = new Vector3(-r.Y, r.X, 0);
        position += r * delta.X + up * delta.Y + new Vector3(0, 0, delta.Z);
    }

    /// <summary>Adds Euler angles to the local rotation, wrapped into [0, 360).</summary>
    public void Rotate(Vector3 euler)
    {
        localEuler = new Vector3(Wrap(localEuler.X + euler.X), Wrap(localEuler.Y + euler.Y), Wrap(localEuler.Z + euler.Z));
    }

    internal static float Wrap(float deg)
    {
        // A turn rarely leaves [-360, 720): there the remainder is exact without the library call
        // (subtracting 360 from a value in [360, 720) is exact in floating point).
        if (deg >= 0f && deg < 360f) return deg;
        if (deg >= 360f && deg < 720f) return deg - 360f;
        if (deg < 0f && deg > -360f) return deg + 360f;
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>Child by name, or by a relative path with '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.gameObject.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentT)
            if (t == other) return true;
        return false;
    }
}
