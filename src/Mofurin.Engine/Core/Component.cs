using System;
using System.Collections;

namespace Mofurin.Engine;

/// <summary>Behaviour attached to an object: created, started once after the scene is built, then stepped every frame.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; }
    public bool enabled = true;
    internal bool awoken, started, destroyed;
    internal long order;

    public Scene scene => gameObject.scene;
    public string name => gameObject.name;

    /// <summary>Frame-step order: lower runs first. The game core runs before the stage director, which runs before the rest.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Called once when the object is first active in the scene.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called once before the first frame step, after every component of the scene has been created.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called every frame while the object is active and the component enabled.</summary>
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>After a template copy: point references that lay inside the template at their copies; copy owned mutable state.</summary>
    protected virtual void OnCloned(CloneMap map) { }

    internal Component CloneInternal()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.destroyed = false;
        return c;
    }

    internal void RemapInternal(CloneMap map) => OnCloned(map);

    public bool isActiveAndEnabled => enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Calls the named operation after a delay in scaled seconds.</summary>
    public void Invoke(Action operation, float delay) => scene.scheduler.Add(this, operation, delay);
    public void CancelInvoke(Action operation) => scene.scheduler.Cancel(this, operation);
    public void CancelInvoke() => scene.scheduler.CancelAll(this);
    public bool IsInvoking(Action operation) => scene.scheduler.IsPending(this, operation);

    public Routine StartCoroutine(IEnumerator routine) => scene.routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => scene.routines.Stop(routine);
    public void StopAllCoroutines() => scene.routines.StopAll(this);

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
