using System;
using System.Collections.Generic;
using System.Numerics;

namespace Mofurin.Engine;

/// <summary>A named object of the scene: a transform in a parent/child tree, an active flag and components.</summary>
public sealed class GameObject
{
    public string name;
    public Scene scene { get; internal set; }

    GameObject _parent;
    internal readonly List<GameObject> children = new List<GameObject>();
    internal readonly List<Component> components = new List<Component>();

    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;

    // The world transform, kept until this object's or an ancestor's local values change. A stale object has only
    // stale descendants, so marking stops at the first one already stale. Forward: world = M local + t (x, y),
    // mz z + tz; inverse: local = N world + u, nz z + uz (an axis scaled to 0 is left unscaled on the way back).
    bool worldFresh;
    float m00, m01, m10, m11, mz, tx, ty, tz;
    float n00, n01, n10, n11, nz, ux, uy, uz;
    float worldRotation;
    Vector3 worldScale;

    /// <summary>Position relative to the parent, in world units.</summary>
    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Stale(); } }
    /// <summary>Rotation about the viewer axis relative to the parent, in degrees (counter-clockwise).</summary>
    public float localRotation { get => _localRotation; set { _localRotation = value; Stale(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Stale(); } }

    bool _activeSelf = true;
    internal bool destroyed;
    internal bool destroyQueued;

    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
    }

    public GameObject parent => _parent;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && !destroyed && (_parent == null || _parent.activeInHierarchy);
    public bool isDestroyed => destroyed;
    public int childCount => children.Count;
    public GameObject GetChild(int index) => children[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (value && activeInHierarchy) scene?.WakeHierarchy(this);
    }

    /// <summary>Re-parents the object; keeps its world placement unless asked not to.</summary>
    public void SetParent(GameObject newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        Vector3 wp = position; float wr = rotation; Vector3 ws = lossyScale;
        if (_parent != null) _parent.children.Remove(this);
        else scene?.roots.Remove(this);
        _parent = newParent;
        Stale();
        if (_parent != null) _parent.children.Add(this);
        else scene?.roots.Add(this);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            Vector3 ps = _parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        if (activeInHierarchy) scene?.WakeHierarchy(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    void Stale()
    {
        if (!worldFresh) return;
        worldFresh = false;
        for (int i = 0; i < children.Count; i++) children[i].Stale();
    }

    /// <summary>Brings the world transform up to date: the parent's first, then this level's on top of it.</summary>
    void Refresh()
    {
        if (worldFresh) return;
        float rad = _localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), sn = MathF.Sin(rad);
        Vector3 sc = _localScale, lp = _localPosition;
        // this level: scale, turn, then move
        float a00 = c * sc.X, a01 = -sn * sc.Y, a10 = sn * sc.X, a11 = c * sc.Y;
        float ix = sc.X == 0 ? 1f : 1f / sc.X, iy = sc.Y == 0 ? 1f : 1f / sc.Y, iz = sc.Z == 0 ? 1f : 1f / sc.Z;
        // its inverse: move back, turn back, unscale
        float b00 = c * ix, b01 = sn * ix, b10 = -sn * iy, b11 = c * iy;
        float bx = -(b00 * lp.X + b01 * lp.Y), by = -(b10 * lp.X + b11 * lp.Y);
        var p = _parent;
        if (p == null)
        {
            m00 = a00; m01 = a01; m10 = a10; m11 = a11; mz = sc.Z; tx = lp.X; ty = lp.Y; tz = lp.Z;
            n00 = b00; n01 = b01; n10 = b10; n11 = b11; nz = iz; ux = bx; uy = by; uz = -lp.Z * iz;
            worldRotation = _localRotation;
            worldScale = sc;
        }
        else
        {
            p.Refresh();
            m00 = p.m00 * a00 + p.m01 * a10; m01 = p.m00 * a01 + p.m01 * a11;
            m10 = p.m10 * a00 + p.m11 * a10; m11 = p.m10 * a01 + p.m11 * a11;
            tx = p.m00 * lp.X + p.m01 * lp.Y + p.tx; ty = p.m10 * lp.X + p.m11 * lp.Y + p.ty;
            mz = p.mz * sc.Z; tz = p.mz * lp.Z + p.tz;
            n00 = b00 * p.n00 + b01 * p.n10; n01 = b00 * p.n01 + b01 * p.n11;
            n10 = b10 * p.n00 + b11 * p.n10; n11 = b10 * p.n01 + b11 * p.n11;
            ux = b00 * p.ux + b01 * p.uy + bx; uy = b10 * p.ux + b11 * p.uy + by;
            nz = iz * p.nz; uz = iz * (p.uz - lp.Z);
            worldRotation = p.worldRotation + _localRotation;
            worldScale = new Vector3(p.worldScale.X * sc.X, p.worldScale.Y * sc.Y, p.worldScale.Z * sc.Z);
        }
        worldFresh = true;
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about the viewer axis, in degrees.</summary>
    public float rotation
    {
        get { if (_parent == null) return _localRotation; _parent.Refresh(); return _parent.worldRotation + _localRotation; }
        set { if (_parent == null) localRotation = value; else { _parent.Refresh(); localRotation = value - _parent.worldRotation; } }
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            _parent.Refresh();
            Vector3 p = _parent.worldScale;
            return new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        }
    }

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return new Vector3(m00 * local.X + m01 * local.Y + tx, m10 * local.X + m11 * local.Y + ty, mz * local.Z + tz);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        return new Vector3(n00 * world.X + n01 * world.Y + ux, n10 * world.X + n11 * world.Y + uy, nz * world.Z + uz);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        scene?.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public T GetComponentInChildren<T>() where T : class
    {
        T own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            T t = children[i].GetComponentInChildren<T>();
            if (t != null) return t;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Finds a descendant by a path of child names ("a/b/c").</summary>
    public GameObject Find(string path)
    {
        GameObject cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            string part = path.Substring(start, end - start);
            GameObject next = null;
            for (int i = 0; i < cur.children.Count; i++)
                if (!cur.children[i].destroyed && cur.children[i].name == part) { next = cur.children[i]; break; }
            cur = next;
            if (slash < 0) return cur;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>Finds an object by name anywhere below this one (depth first).</summary>
    public GameObject FindDeep(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.destroyed) continue;
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The path of names from the root down to this object ("root/child/grandchild").</summary>
    public string Path => _parent == null ? name : _parent.Path + "/" + name;

    internal static GameObject CloneTree(Scene scene, GameObject src, GameObject parent, CloneMap map)
    {
        var copy = new GameObject(scene, src.name)
        {
            localPosition = src.localPosition,
            localRotation = src.localRotation,
            localScale = src.localScale,
            _activeSelf = src._activeSelf,
            _parent = parent,
        };
        map.Add(src, copy);
        if (parent != null) parent.children.Add(copy);
        for (int i = 0; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var cc = c.CloneInternal();
            cc.gameObject = copy;
            copy.components.Add(cc);
            map.Add(c, cc);
        }
        for (int i = 0; i < src.children.Count; i++)
            if (!src.children[i].destroyed) CloneTree(scene, src.children[i], copy, map);
        return copy;
    }

    public override string ToString() => name;
}

/// <summary>Maps the objects and components of a template to those of its copy, so copied references point inside the copy.</summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
    internal void Add(object from, object to) => map[from] = to;
    /// <summary>The copy of an object or component of the template, or the original when it lies outside the template.</summary>
    public T Get<T>(T original) where T : class
        => original != null && map.TryGetValue(original, out var c) ? (T)c : original;

    /// <summary>A bound operation of a component inside the template, bound to that component's copy instead.</summary>
    public Action Rebind(Action operation)
    {
        if (operation == null) return null;
        Action result = null;
        foreach (Action d in operation.GetInvocationList())
        {
            object target = d.Target;
            object copy = target == null ? null : Get(target);
            result += copy == target ? d : (Action)Delegate.CreateDelegate(typeof(Action), copy, d.Method);
        }
        return result;
    }
}
