using System;
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Timing;

namespace Mofurin.Engine.Animation;

public enum AnimatedProperty { LocalPosition, LocalScale, LocalRotation, Color, Sprite }

internal struct Key
{
    public float time;
    public Vector4 value;
    public string sprite;
}

internal sealed class Track
{
    public string path;
    public AnimatedProperty property;
    public readonly List<Key> keys = new List<Key>();

    public void Add(Key k)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > k.time) i--;
        if (i > 0 && keys[i - 1].time == k.time) keys[i - 1] = k; else keys.Insert(i, k);
    }

    public Vector4 Sample(float t, out string sprite)
    {
        sprite = null;
        if (keys.Count == 0) return default;
        if (t <= keys[0].time) { sprite = keys[0].sprite; return keys[0].value; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            sprite = a.sprite;  // pictures switch at their key, they do not blend
            float span = b.time - a.time;
            float k = span <= 0f ? 1f : (t - a.time) / span;
            if (k >= 1f) sprite = b.sprite;
            return Vector4.Lerp(a.value, b.value, k);
        }
        var last = keys[keys.Count - 1];
        sprite = last.sprite;
        return last.value;
    }
}

/// <summary>A call of an operation of the object, by the name it registered, at a time of a clip.</summary>
public readonly struct ClipEvent
{
    public readonly float time;
    public readonly string operation;
    public ClipEvent(float time, string operation) { this.time = time; this.operation = operation; }
}

/// <summary>
/// A clip written in code: keyframes on the local position, scale, rotation, the sprite's colour and
/// picture of the object or of a child found by path, and events that call operations by name.
/// Keys blend linearly; pictures switch at their key. Build it once and share it between objects.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    public float length;
    public bool loop;
    internal readonly List<Track> tracks = new List<Track>();
    internal readonly List<ClipEvent> events = new List<ClipEvent>();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip cannot last less than 0 s (" + name + ")");
        this.name = name; this.length = length; this.loop = loop;
    }

    public IReadOnlyList<ClipEvent> Events => events;

    Track TrackOf(string path, AnimatedProperty property)
    {
        path ??= "";
        for (int i = 0; i < tracks.Count; i++) if (tracks[i].path == path && tracks[i].property == property) return tracks[i];
        var t = new Track { path = path, property = property };
        tracks.Add(t);
        return t;
    }

    AnimationClip Put(string path, AnimatedProperty p, float time, Vector4 v, string sprite = null)
    {
        if (time < 0f || time > length) throw new ArgumentOutOfRangeException(nameof(time), $"key at {time} s lies outside clip '{name}' (0 to {length} s)");
        TrackOf(path, p).Add(new Key { time = time, value = v, sprite = sprite });
        return this;
    }

    public AnimationClip Position(float time, Vector3 local, string path = "") => Put(path, AnimatedProperty.LocalPosition, time, new Vector4(local, 0f));
    public AnimationClip Scale(float time, Vector3 local, string path = "") => Put(path, AnimatedProperty.LocalScale, time, new Vector4(local, 0f));
    public AnimationClip Rotation(float time, float degrees, string path = "") => Put(path, AnimatedProperty.LocalRotation, time, new Vector4(degrees, 0f, 0f, 0f));
    public AnimationClip Tint(float time, Color color, string path = "") => Put(path, AnimatedProperty.Color, time, new Vector4(color.r, color.g, color.b, color.a));
    public AnimationClip Sprite(float time, string sprite, string path = "") => Put(path, AnimatedProperty.Sprite, time, default, sprite);

    /// <summary>Calls the object's operation registered under this name when the clip passes the time.</summary>
    public AnimationClip Event(float time, string operation)
    {
        if (string.IsNullOrEmpty(operation)) throw new ArgumentException($"an event of clip '{name}' names no operation", nameof(operation));
        if (time < 0f || time > length) throw new ArgumentOutOfRangeException(nameof(time), $"event '{operation}' at {time} s lies outside clip '{name}' (0 to {length} s)");
        int i = events.Count;
        while (i > 0 && events[i - 1].time > time) i--;
        events.Insert(i, new ClipEvent(time, operation));
        return this;
    }
}

public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1f;
    internal AnimatorState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
}

/// <summary>A move from one state (or from any state) to another when every condition holds and the exit time has passed.</summary>
public sealed class AnimatorTransition
{
    public readonly string from, to;
    /// <summary>Part of the source clip (0 to 1, or more for loops) that must have played; below 0 means no wait.</summary>
    public float exitTime = -1f;
    internal readonly List<(string parameter, bool value)> conditions = new List<(string, bool)>();
    internal AnimatorTransition(string from, string to) { this.from = from; this.to = to; }

    public AnimatorTransition When(string parameter, bool value) { conditions.Add((parameter, value)); return this; }
    public AnimatorTransition AfterExitTime(float normalized) { exitTime = normalized; return this; }
}

/// <summary>States with clips and transitions on bool parameters; shared between the objects that use it.</summary>
public sealed class AnimatorController
{
    public const string AnyState = "Any State";

    internal readonly List<AnimatorState> states = new List<AnimatorState>();
    internal readonly List<AnimatorTransition> transitions = new List<AnimatorTransition>();
    internal readonly List<(string name, bool value)> parameters = new List<(string, bool)>();

    public AnimatorController Bool(string name, bool defaultValue = false)
    {
        for (int i = 0; i < parameters.Count; i++) if (parameters[i].name == name) { parameters[i] = (name, defaultValue); return this; }
        parameters.Add((name, defaultValue));
        return this;
    }

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public AnimatorState State(string name, AnimationClip clip)
    {
        if (FindState(name) != null) throw new ArgumentException($"the controller already has a state named '{name}'", nameof(name));
        var s = new AnimatorState(name, clip ?? new AnimationClip(name, 0f));
        states.Add(s);
        return s;
    }

    public AnimatorTransition Transition(string from, string to)
    {
        if (from != AnyState && FindState(from) == null) throw new ArgumentException($"no state named '{from}' to leave", nameof(from));
        if (FindState(to) == null) throw new ArgumentException($"no state named '{to}' to enter", nameof(to));
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        return t;
    }

    internal AnimatorState FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    /// <summary>An idle state and an active state, entered while the bool is true and left when it is false.</summary>
    public static AnimatorController Toggle(string parameter, AnimationClip whileTrue, AnimationClip idle = null)
    {
        var c = new AnimatorController().Bool(parameter);
        c.State("Idle", idle ?? new AnimationClip("Idle", 0f));
        c.State(whileTrue.name, whileTrue);
        c.Transition("Idle", whileTrue.name).When(parameter, true);
        c.Transition(whileTrue.name, "Idle").When(parameter, false);
        return c;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, on scaled time unless its <see cref="updateMode"/> says
/// unscaled (a clip that times a real wait, which the skip control must not shorten). Components register the operations
/// its clips' events call (<see cref="SetOperation"/>, in their Awake, so a template's copy registers its own).
/// On entering a state, what the new clip does not animate goes back to the value it had before any clip ran.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    Dictionary<string, bool> values = new Dictionary<string, bool>();
    Dictionary<string, Action> operations = new Dictionary<string, Action>();
    HashSet<string> reported;
    AnimatorState state;
    float stateTime;
    bool entered, holding, registered;
    AnimatorController bound;
    List<Binding> bindings = new List<Binding>();
    Dictionary<AnimationClip, int[]> clipBindings = new Dictionary<AnimationClip, int[]>();

    sealed class Binding
    {
        public GameObject target;
        public SpriteRenderer renderer;
        public AnimatedProperty property;
        public string path;
        public Vector4 defaultValue;
        public string defaultSprite;
    }

    public string currentStateName => state?.name;
    /// <summary>Time in the current state over its clip's length (past 1 for a loop that has gone round).</summary>
    public float normalizedTime => state == null || state.clip.length <= 0f ? 1f : stateTime / state.clip.length;

    protected internal override void Awake()
    {
        scene.animators.Add(this);
        registered = true;
    }

    protected internal override void OnDestroy()
    {
        if (registered) scene.animators.Remove(this);
        registered = false;
    }

    protected override void OnCloned(CloneMap map)
    {
        values = new Dictionary<string, bool>(values);
        operations = new Dictionary<string, Action>();  // the copy's components register their own in Awake
        clipBindings = new Dictionary<AnimationClip, int[]>();
        bindings = new List<Binding>();
        reported = null; state = null; bound = null; entered = holding = registered = false; stateTime = 0f;
    }

    public void SetOperation(string name, Action operation) => operations[name] = operation;

    public void SetBool(string name, bool value)
    {
        if (!HasParameter(name)) { Report("has no bool parameter named '" + name + "'"); return; }
        values[name] = value;
    }

    public bool GetBool(string name)
    {
        if (values.TryGetValue(name, out bool v)) return v;
        if (runtimeAnimatorController != null)
            foreach (var p in runtimeAnimatorController.parameters) if (p.name == name) return p.value;
        return false;
    }

    bool HasParameter(string name)
    {
        if (runtimeAnimatorController == null) return false;
        var ps = runtimeAnimatorController.parameters;
        for (int i = 0; i < ps.Count; i++) if (ps[i].name == name) return true;
        return false;
    }

    /// <summary>Enters a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (runtimeAnimatorController == null) return;
        if (bound != runtimeAnimatorController) Bind();
        var s = runtimeAnimatorController.FindState(stateName);
        if (s == null) { Report("has no state named '" + stateName + "'"); return; }
        Enter(s);
    }

    void Report(string what)
    {
        reported ??= new HashSet<string>();
        if (!reported.Add(what)) return;
        scene?.services?.log?.Log("Animator on '" + gameObject.Path + "' " + what);
    }

    void Bind()
    {
        bound = runtimeAnimatorController;
        bindings.Clear(); clipBindings.Clear();
        foreach (var s in bound.states)
        {
            if (clipBindings.ContainsKey(s.clip)) continue;
            var map = new int[s.clip.tracks.Count];
            for (int i = 0; i < s.clip.tracks.Count; i++) map[i] = BindingOf(s.clip.tracks[i]);
            clipBindings[s.clip] = map;
        }
        foreach (var p in bound.parameters) if (!values.ContainsKey(p.name)) values[p.name] = p.value;
        state = null; entered = false;
    }

    int BindingOf(Track t)
    {
        for (int i = 0; i < bindings.Count; i++) if (bindings[i].path == t.path && bindings[i].property == t.property) return i;
        var go = t.path.Length == 0 ? gameObject : gameObject.Find(t.path);
        if (go == null) Report("finds no child at '" + t.path + "'");
        var b = new Binding { target = go, path = t.path, property = t.property, renderer = go?.GetComponent<SpriteRenderer>() };
        if (go != null)
        {
            switch (t.property)
            {
                case AnimatedProperty.LocalPosition: b.defaultValue = new Vector4(go.localPosition, 0f); break;
                case AnimatedProperty.LocalScale: b.defaultValue = new Vector4(go.localScale, 0f); break;
                case AnimatedProperty.LocalRotation: b.defaultValue = new Vector4(go.localRotation, 0, 0, 0); break;
                case AnimatedProperty.Color:
                    var c = b.renderer?.color ?? Color.white; b.defaultValue = new Vector4(c.r, c.g, c.b, c.a); break;
                case AnimatedProperty.Sprite: b.defaultSprite = b.renderer?.sprite; break;
            }
        }
        bindings.Add(b);
        return bindings.Count - 1;
    }

    void Enter(AnimatorState s)
    {
        var prev = state;
        state = s; stateTime = 0f; entered = false; holding = false;
        if (prev == null || prev.clip == s.clip) return;
        // what the new clip leaves alone returns to its value from before the animator ran
        var mine = clipBindings[s.clip];
        for (int i = 0; i < bindings.Count; i++)
            if (Array.IndexOf(mine, i) < 0) Write(bindings[i], bindings[i].defaultValue, bindings[i].defaultSprite);
    }

    internal void Step(float dt)
    {
        var ctrl = runtimeAnimatorController;
        if (ctrl == null || ctrl.states.Count == 0) return;
        if (bound != ctrl) Bind();
        if (state == null) Enter(ctrl.states[0]);
        var next = FindTransition(ctrl);
        if (next != null) Enter(next);

        var clip = state.clip;
        float prevTime = entered ? stateTime : -1f;  // events at 0 fire on entering
        stateTime += dt * speed * state.speed;
        entered = true;
        FireEvents(clip, prevTime, stateTime);
        if (state.clip != clip) return;  // an event moved the animator on
        if (holding) return;
        float t = stateTime;
        if (clip.loop && clip.length > 0f) t %= clip.length;
        else if (t >= clip.length) { t = clip.length; holding = true; }  // a finished clip rests on its last frame
        Sample(clip, t);
    }

    AnimatorState FindTransition(AnimatorController ctrl)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < ctrl.transitions.Count; i++)
            {
                var tr = ctrl.transitions[i];
                bool any = tr.from == AnimatorController.AnyState;
                if (pass == 0 ? !any : any) continue;  // transitions from any state come first
                if (!any && tr.from != state.name) continue;
                if (any && tr.to == state.name) continue;
                if (tr.exitTime >= 0f && normalizedTime < tr.exitTime) continue;
                bool ok = true;
                for (int k = 0; k < tr.conditions.Count && ok; k++) ok = GetBool(tr.conditions[k].parameter) == tr.conditions[k].value;
                if (ok) return ctrl.FindState(tr.to);
            }
        }
        return null;
    }

    void FireEvents(AnimationClip clip, float from, float to)
    {
        var ev = clip.events;
        if (ev.Count == 0) return;
        float len = clip.length;
        if (!clip.loop || len <= 0f) { FireLap(clip, 0f, from, Math.Min(to, len)); return; }
        // a loop may go round within one step: each lap's events fire in order
        int first = (int)MathF.Floor(Math.Max(from, 0f) / len), last = (int)MathF.Floor(to / len);
        for (int k = first; k <= last; k++)
            if (!FireLap(clip, k * len, from, to)) return;
    }

    /// <summary>Fires the events of one lap that starts at <paramref name="lapStart"/> and fall in (from, to]; false when an event changed the state.</summary>
    bool FireLap(AnimationClip clip, float lapStart, float from, float to)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Count; i++)
        {
            float t = lapStart + ev[i].time;
            if (!(t > from && t <= to)) continue;
            if (operations.TryGetValue(ev[i].operation, out var op)) op();
            else Report("has no operation named '" + ev[i].operation + "' for clip '" + clip.name + "'");
            if (state.clip != clip || stateTime != to) return false;
        }
        return true;
    }

    void Sample(AnimationClip clip, float t)
    {
        var map = clipBindings[clip];
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var v = clip.tracks[i].Sample(t, out string sprite);
            Write(bindings[map[i]], v, sprite);
        }
    }

    static void Write(Binding b, Vector4 v, string sprite)
    {
        var go = b.target;
        if (go == null || go.isDestroyed) return;
        switch (b.property)
        {
            case AnimatedProperty.LocalPosition: go.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: go.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalRotation: go.localRotation = v.X; break;
            case AnimatedProperty.Color: if (b.renderer != null) b.renderer.color = new Color(v.X, v.Y, v.Z, v.W); break;
            case AnimatedProperty.Sprite: if (b.renderer != null) b.renderer.sprite = sprite; break;
        }
    }
}

/// <summary>The time an animator runs on: the game's scaled time, or the frame's own, which the time scale leaves alone.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Steps every animator of the scene once a frame, on scaled time or, for those that ask, unscaled.</summary>
public sealed class AnimatorRunner : IFrameSystem
{
    readonly List<Animator> animators = new List<Animator>();
    readonly FrameClock time;
    internal AnimatorRunner(FrameClock time) { this.time = time; }
    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    public void Step(float scaledDelta)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.isActiveAndEnabled) a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : scaledDelta);
        }
    }
}

/// <summary>The clips the game's objects share.</summary>
public static class AnimationClips
{
    /// <summary>A colour pulse, looping: white, then the flash colour at half the period, then white again.</summary>
    public static AnimationClip Flashing(Color flash, float period = 0.5f, string path = "")
        => new AnimationClip("Flashing", period, loop: true)
            .Tint(0f, Color.white, path)
            .Tint(period * 0.5f, flash, path)
            .Tint(period, Color.white, path);

    /// <summary>Grows from nothing past its size and settles back (a spawn pop).</summary>
    public static AnimationClip SpawnPop(Vector3 scale, float duration = 0.3f, float overshoot = 1.25f, string path = "")
        => new AnimationClip("SpawnPop", duration)
            .Scale(0f, Vector3.Zero, path)
            .Scale(duration * 0.6f, scale * overshoot, path)
            .Scale(duration, scale, path);

    /// <summary>Fades in from transparent while growing from 80 % to its size.</summary>
    public static AnimationClip Reveal(Vector3 scale, float duration = 0.5f, string path = "")
        => new AnimationClip("Reveal", duration)
            .Tint(0f, new Color(1f, 1f, 1f, 0f), path)
            .Tint(duration, Color.white, path)
            .Scale(0f, scale * 0.8f, path)
            .Scale(duration, scale, path);
}
