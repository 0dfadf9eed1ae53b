using System;
using System.Collections.Generic;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Input;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Timing;
using Mofurin.Engine.Tweening;

namespace Mofurin.Engine;

/// <summary>A step that the scene runs at a fixed place of every frame (physics, particles, animators).</summary>
public interface IFrameSystem
{
    void Step(float scaledDelta);
}

/// <summary>
/// The scene of named objects and the order of one frame:
/// input sampled (the pointer's edges; a press to the UI first) -> components' steps -> delayed calls due -> routines -> tweens -> systems (physics) -> destroyed objects removed -> end of frame.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new List<GameObject>();
    readonly List<Component> live = new List<Component>();
    readonly List<Component> pendingAwake = new List<Component>();
    readonly List<Component> pendingStart = new List<Component>();
    readonly List<GameObject> destroyQueue = new List<GameObject>();
    readonly List<IFrameSystem> systems = new List<IFrameSystem>();
    long nextOrder;
    bool liveDirty;
    bool begun;

    public readonly FrameClock time = new FrameClock();
    internal readonly Scheduler scheduler;
    internal readonly RoutineRunner routines;
    public readonly TweenRunner tweens;
    public readonly InputState input = new InputState();
    public readonly ScreenInfo screen = new ScreenInfo();
    /// <summary>Pictures made while the game runs (downloaded icons), drawn by their paths.</summary>
    public readonly Media.LivePictures livePictures = new Media.LivePictures();
    public Services services;
    public readonly AudioMixer audio = new AudioMixer();
    /// <summary>The 2D world of capsules and coins.</summary>
    public readonly Physics2DWorld physics2D;
    /// <summary>The chain world (the book's hinged key holders), the game's 3D physics kept in the screen plane.</summary>
    public readonly ChainWorld physics;
    public readonly AnimatorRunner animators;
    public readonly ParticleRunner particles;

    public Scene(Services services)
    {
        this.services = services;
        scheduler = new Scheduler(time);
        audio.clock = time;
        routines = new RoutineRunner(time);
        tweens = new TweenRunner(this);
        AddSystem(physics2D = new Physics2DWorld(this));
        AddSystem(physics = new ChainWorld(this));
        AddSystem(animators = new AnimatorRunner(time));
        AddSystem(particles = new ParticleRunner());
    }

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject CreateObject(string name, GameObject parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.SetParent(parent, false);
        else roots.Add(go);
        return go;
    }

    /// <summary>Creates a deep copy of a template, named "&lt;template name&gt;(Clone)", under the template's parent unless one is given.</summary>
    public GameObject Instantiate(GameObject template, GameObject parent = null)
    {
        var map = new CloneMap();
        var copy = GameObject.CloneTree(this, template, null, map);
        copy.name = template.name + "(Clone)";
        copy.localPosition = template.position;
        copy.localRotation = template.rotation;
        copy.localScale = template.lossyScale;
        roots.Add(copy);
        RemapTree(copy, map);
        OrderTree(copy);  // before re-parenting can wake them
        if (parent != null) copy.SetParent(parent, true);
        RegisterTree(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, float rotation)
    {
        var copy = Instantiate(template);
        copy.position = position;
        copy.rotation = rotation;
        return copy;
    }

    static void RemapTree(GameObject go, CloneMap map)
    {
        for (int i = 0; i < go.components.Count; i++) go.components[i].RemapInternal(map);
        for (int i = 0; i < go.children.Count; i++) RemapTree(go.children[i], map);
    }

    void OrderTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) go.components[i].order = nextOrder++;
        for (int i = 0; i < go.children.Count; i++) OrderTree(go.children[i]);
    }

    void RegisterTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) Register(go.components[i]);
        for (int i = 0; i < go.children.Count; i++) RegisterTree(go.children[i]);
    }

    internal void OnComponentAdded(Component c)
    {
        c.order = nextOrder++;
        Register(c);
    }

    void Register(Component c)
    {
        if (c.awoken) return;
        if (c.gameObject.activeInHierarchy && begun) AwakeNow(c);
        else pendingAwake.Add(c);
    }

    void AwakeNow(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        c.Awake();
        pendingStart.Add(c);
        live.Add(c);
        liveDirty = true;
    }

    internal void WakeHierarchy(GameObject go)
    {
        if (!begun) return;
        for (int i = 0; i < go.components.Count; i++)
            if (!go.components[i].awoken) { pendingAwake.Remove(go.components[i]); AwakeNow(go.components[i]); }
        for (int i = 0; i < go.children.Count; i++)
            if (go.children[i].activeSelf) WakeHierarchy(go.children[i]);
    }

    /// <summary>Creates (awakes) every component of the built scene; their starts run before the first frame step.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        // an awake that activates an object wakes its components and takes them off the list: walk a copy, so a
        // component standing after them is not skipped
        var waiting = pendingAwake.ToArray();
        for (int i = 0; i < waiting.Length; i++)
            if (!waiting[i].awoken && waiting[i].gameObject.activeInHierarchy) AwakeNow(waiting[i]);
        pendingAwake.RemoveAll(static c => c.awoken);
    }

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (!begun) Begin();
        time.Advance();
        float dt = time.deltaTime;

        RunStarts();
        // before any component's step, so a press a widget took is already the UI's when the director looks
        input.Sample(this);
        if (liveDirty) SortLive();
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var c = live[i];
            if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            if (!c.started) continue;
            c.Update();
        }
        scheduler.RunDue(time.time);
        routines.StepFrame(time.time);
        tweens.Step(dt);
        for (int i = 0; i < systems.Count; i++) systems[i].Step(dt);
        FlushDestroyed();
        routines.StepEndOfFrame();
    }

    void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started) continue;
            c.started = true;
            c.Start();
        }
        pendingStart.Clear();
    }

    void SortLive()
    {
        live.RemoveAll(static c => c.destroyed);
        live.Sort(static (a, b) =>
        {
            int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return o != 0 ? o : a.order.CompareTo(b.order);
        });
        liveDirty = false;
    }

    /// <summary>Marks an object for removal at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes at once (used for scene teardown and tests).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go == null || go.destroyed) return;
        RemoveTree(go);
        if (go.parent != null) go.parent.children.Remove(go);
        else roots.Remove(go);
    }

    void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        liveDirty = true;
    }

    void RemoveTree(GameObject go)
    {
        go.destroyed = true;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            scheduler.CancelAll(c);
            routines.StopAll(c);
            if (c.awoken) c.OnDestroy();
        }
        tweens.StopAll(go);
        liveDirty = true;
        for (int i = 0; i < go.children.Count; i++) RemoveTree(go.children[i]);
    }

    /// <summary>The first object of the scene with this name, searching roots then depth first; active or not.</summary>
    public GameObject Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.destroyed) continue;
            if (r.name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Finds by a path from a root object ("root/child").</summary>
    public GameObject FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path.Substring(0, slash);
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].destroyed && roots[i].name == first)
                return slash < 0 ? roots[i] : roots[i].Find(path.Substring(slash + 1));
        return null;
    }

    public T FindComponent<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i].GetComponentInChildren<T>();
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>Visits every object of the scene, depth first, children in index order.</summary>
    public void Visit(Action<GameObject> visitor)
    {
        for (int i = 0; i < roots.Count; i++) VisitTree(roots[i], visitor);
    }

    static void VisitTree(GameObject go, Action<GameObject> visitor)
    {
        if (go.destroyed) return;
        visitor(go);
        for (int i = 0; i < go.children.Count; i++) VisitTree(go.children[i], visitor);
    }
}

/// <summary>The window's size in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 540;
    public int height = 960;
}
