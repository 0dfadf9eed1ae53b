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

    /// <summary>Position relative to the parent, in world units.</summary>
    public Vector3 localPosition;
    /// <summary>Rotation about the viewer axis relative to the parent, in degrees (counter-clockwise).</summary>
    public float localRotation;
    public Vector3 localScale = Vector3.One;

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

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about the viewer axis, in degrees.</summary>
    public float rotation
    {
        get => _parent == null ? localRotation : _parent.rotation + localRotation;
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent == null) return localScale;
            Vector3 p = _parent.lossyScale;
            return new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        }
    }

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 s = new Vector3(local.X * localScale.X, local.Y * localScale.Y, local.Z * localScale.Z);
        float rad = localRotation * (System.MathF.PI / 180f);
        float c = System.MathF.Cos(rad), sn = System.MathF.Sin(rad);
        Vector3 r = new Vector3(s.X * c - s.Y * sn, s.X * sn + s.Y * c, s.Z);
        Vector3 p = r + localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p -= localPosition;
        float rad = -localRotation * (System.MathF.PI / 180f);
        float c = System.MathF.Cos(rad), sn = System.MathF.Sin(rad);
        Vector3 r = new Vector3(p.X * c - p.Y * sn, p.X * sn + p.Y * c, p.Z);
        return new Vector3(Div(r.X, localScale.X), Div(r.Y, localScale.Y), Div(r.Z, localScale.Z));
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
