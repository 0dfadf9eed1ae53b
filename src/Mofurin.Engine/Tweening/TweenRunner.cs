using System;
using System.Collections.Generic;
using System.Numerics;

namespace Mofurin.Engine.Tweening;

public enum TweenKind { MoveTo, MoveBy, ScaleTo, RotateTo, ShakePosition, ShakeRotation, PunchPosition, PunchScale, PunchRotation, Value }

/// <summary>Which axes a move or scale touches.</summary>
[Flags]
public enum Axis { X = 1, Y = 2, Z = 4, All = 7 }

/// <summary>One tween. Its parameters are fixed when it is asked for; the start value is taken when its delay has passed.</summary>
public sealed class Tween
{
    public const float DefaultTime = 1f;
    public const Ease DefaultEase = Ease.easeOutExpo;

    public TweenKind kind;
    public GameObject target;
    public Vector3 amount;           // target, offset, amplitude or (from, to, 0) for a value tween
    public Axis axis = Axis.All;
    public bool local;
    public float time = DefaultTime;
    public float delay;
    public Ease ease = DefaultEase;
    public Action<float> onUpdate;
    public Action onComplete;

    internal float waited, run;
    internal bool started, finished;
    internal bool listed;            // in the runner's list: a restart must not add it twice
    internal Vector3 from;
    internal float fromRotation;
    // a shake's offset now on the object: taken off again at the start of the next step, so a move or turn running at the same time keeps its course
    internal Vector3 shakeOffset;
    internal float shakeTurn;

    public bool isRunning => started && !finished;
    public bool isFinished => finished;

    internal bool SameParameters(Tween o) =>
        kind == o.kind && target == o.target && amount == o.amount && axis == o.axis && local == o.local
        && time == o.time && delay == o.delay && ease == o.ease
        && Equals(onUpdate, o.onUpdate) && Equals(onComplete, o.onComplete);
}

/// <summary>
/// Runs tweens on scaled time. A move or scale tween that starts while one of the same kind runs on the
/// same object replaces it, unless every parameter is identical, in which case the newcomer is dropped.
/// Value tweens never replace each other.
/// </summary>
public sealed class TweenRunner
{
    readonly Scene scene;
    readonly List<Tween> tweens = new List<Tween>();
    readonly Random shakeRandom = new Random(12345);  // visual jitter only: keeps the game's own random sequence untouched

    internal TweenRunner(Scene scene) { this.scene = scene; }

    public int Count => tweens.Count;

    public Tween Add(Tween t)
    {
        t.listed = true;
        tweens.Add(t);
        return t;
    }

    /// <summary>
    /// Runs a tween again from its delay with the same parameters, its start value taken anew: a loop that repeats
    /// a wobble asks for nothing new. A tween still running starts over from where its object is now.
    /// </summary>
    public Tween Restart(Tween t)
    {
        if (t.started && !t.finished) TakeOffShake(t);
        t.waited = t.run = 0f;
        t.started = t.finished = false;
        if (!t.listed) Add(t);
        return t;
    }

    static void TakeOffShake(Tween t)
    {
        if (t.target == null || t.target.isDestroyed) return;
        if (t.kind == TweenKind.ShakePosition) { t.target.localPosition -= t.shakeOffset; t.shakeOffset = Vector3.Zero; }
        else if (t.kind == TweenKind.ShakeRotation) { t.target.localRotation -= t.shakeTurn; t.shakeTurn = 0f; }
    }

    public Tween MoveTo(GameObject go, Vector3 position, float time = Tween.DefaultTime, float delay = 0f,
        Ease ease = Tween.DefaultEase, bool local = false, Axis axis = Axis.All, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.MoveTo, target = go, amount = position, time = time, delay = delay, ease = ease, local = local, axis = axis, onComplete = onComplete });

    public Tween MoveBy(GameObject go, Vector3 offset, float time = Tween.DefaultTime, float delay = 0f,
        Ease ease = Tween.DefaultEase, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.MoveBy, target = go, amount = offset, time = time, delay = delay, ease = ease, onComplete = onComplete });

    public Tween ScaleTo(GameObject go, Vector3 scale, float time = Tween.DefaultTime, float delay = 0f,
        Ease ease = Tween.DefaultEase, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.ScaleTo, target = go, amount = scale, time = time, delay = delay, ease = ease, onComplete = onComplete });

    /// <summary>Turns the object to a rotation about the viewer axis, in degrees, along the plain difference of angles.</summary>
    public Tween RotateTo(GameObject go, float degrees, float time = Tween.DefaultTime, float delay = 0f,
        Ease ease = Tween.DefaultEase, bool local = false, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.RotateTo, target = go, amount = new Vector3(0, 0, degrees), time = time, delay = delay, ease = ease, local = local, onComplete = onComplete });

    public Tween ShakePosition(GameObject go, Vector3 amplitude, float time = Tween.DefaultTime, float delay = 0f, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.ShakePosition, target = go, amount = amplitude, time = time, delay = delay, ease = Ease.linear, onComplete = onComplete });

    public Tween ShakeRotation(GameObject go, float amplitude, float time = Tween.DefaultTime, float delay = 0f, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.ShakeRotation, target = go, amount = new Vector3(0, 0, amplitude), time = time, delay = delay, ease = Ease.linear, onComplete = onComplete });

    public Tween PunchPosition(GameObject go, Vector3 amplitude, float time = Tween.DefaultTime, float delay = 0f, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.PunchPosition, target = go, amount = amplitude, time = time, delay = delay, ease = Ease.linear, onComplete = onComplete });

    public Tween PunchScale(GameObject go, Vector3 amplitude, float time = Tween.DefaultTime, float delay = 0f, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.PunchScale, target = go, amount = amplitude, time = time, delay = delay, ease = Ease.linear, onComplete = onComplete });

    public Tween PunchRotation(GameObject go, float amplitude, float time = Tween.DefaultTime, float delay = 0f, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.PunchRotation, target = go, amount = new Vector3(0, 0, amplitude), time = time, delay = delay, ease = Ease.linear, onComplete = onComplete });

    /// <summary>Runs a number from one value to another, handing each step's value to the callback.</summary>
    public Tween ValueTo(GameObject owner, float from, float to, Action<float> onUpdate, float time = Tween.DefaultTime,
        float delay = 0f, Ease ease = Tween.DefaultEase, Action onComplete = null)
        => Add(new Tween { kind = TweenKind.Value, target = owner, amount = new Vector3(from, to, 0), onUpdate = onUpdate, time = time, delay = delay, ease = ease, onComplete = onComplete });

    /// <summary>Waits, then calls the operation: a tween of nothing.</summary>
    public Tween Delay(GameObject owner, float delay, Action onComplete)
        => Add(new Tween { kind = TweenKind.Value, target = owner, amount = Vector3.Zero, time = 0f, delay = delay, ease = Ease.linear, onComplete = onComplete });

    public void StopAll(GameObject go)
    {
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].target == go) tweens[i].finished = true;
    }

    public int CountOn(GameObject go, TweenKind kind)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].target == go && tweens[i].kind == kind && !tweens[i].finished) n++;
        return n;
    }

    public bool IsTweening(GameObject go)
    {
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].target == go && !tweens[i].finished) return true;
        return false;
    }

    internal void Step(float dt)
    {
        // shakes lie on top of whatever else moves or turns the object: take last frame's off before the others run
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.finished || !t.started) continue;
            TakeOffShake(t);
        }
        int count = tweens.Count;  // tweens added by callbacks wait for the next frame
        // the shakes run after every other tween, so their offsets lie on this frame's values
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.finished || IsShake(t.kind) != (pass == 1)) continue;
                if (t.target == null || t.target.isDestroyed) { t.finished = true; continue; }
                if (!t.target.activeInHierarchy) continue;
                float step = dt;
                if (!t.started)
                {
                    t.waited += dt;
                    if (t.waited < t.delay) continue;
                    step = t.waited - t.delay;
                    if (!Begin(t)) continue;
                }
                t.run += step;
                float p = t.time <= 0f ? 1f : Math.Min(1f, t.run / t.time);
                Apply(t, p);
                if (p >= 1f)
                {
                    t.finished = true;
                    t.onComplete?.Invoke();
                }
            }
        }
        tweens.RemoveAll(static t =>
        {
            if (!t.finished) return false;
            t.listed = false;
            return true;
        });
    }

    static bool IsShake(TweenKind k) => k == TweenKind.ShakePosition || k == TweenKind.ShakeRotation;

    static bool Replaces(TweenKind k) => k == TweenKind.MoveTo || k == TweenKind.MoveBy || k == TweenKind.ScaleTo;

    // move-to and move-by are both moves: two of them on one object would fight over its position
    static int Group(TweenKind k) => k == TweenKind.MoveBy ? (int)TweenKind.MoveTo : (int)k;

    bool Begin(Tween t)
    {
        if (Replaces(t.kind))
        {
            for (int i = 0; i < tweens.Count; i++)
            {
                var o = tweens[i];
                if (o == t || o.finished || !o.started || o.target != t.target || Group(o.kind) != Group(t.kind)) continue;
                if (o.SameParameters(t)) { t.finished = true; return false; }
                o.finished = true;
            }
        }
        t.started = true;
        var go = t.target;
        switch (t.kind)
        {
            case TweenKind.MoveTo: t.from = t.local ? go.localPosition : go.position; break;
            case TweenKind.MoveBy: t.from = go.position; break;
            case TweenKind.ScaleTo: case TweenKind.PunchScale: t.from = go.localScale; break;
            case TweenKind.RotateTo: t.fromRotation = t.local ? go.localRotation : go.rotation; break;
            case TweenKind.ShakePosition: case TweenKind.PunchPosition: t.from = go.localPosition; break;
            case TweenKind.ShakeRotation: case TweenKind.PunchRotation: t.fromRotation = go.localRotation; break;
        }
        return true;
    }

    static Vector3 Masked(Vector3 current, Vector3 value, Axis axis) => new Vector3(
        (axis & Axis.X) != 0 ? value.X : current.X,
        (axis & Axis.Y) != 0 ? value.Y : current.Y,
        (axis & Axis.Z) != 0 ? value.Z : current.Z);

    void Apply(Tween t, float p)
    {
        var go = t.target;
        float e = Easing.Evaluate(t.ease, p);
        switch (t.kind)
        {
            case TweenKind.MoveTo:
            {
                Vector3 v = Masked(t.from, t.from + (t.amount - t.from) * e, t.axis);
                if (t.local) go.localPosition = v; else go.position = v;
                break;
            }
            case TweenKind.MoveBy:
                go.position = t.from + t.amount * e;
                break;
            case TweenKind.ScaleTo:
                go.localScale = Masked(t.from, t.from + (t.amount - t.from) * e, t.axis);
                break;
            case TweenKind.RotateTo:
            {
                float r = t.fromRotation + (t.amount.Z - t.fromRotation) * e;
                if (t.local) go.localRotation = r; else go.rotation = r;
                break;
            }
            case TweenKind.ShakePosition:
            {
                var offset = p >= 1f ? Vector3.Zero : new Vector3(Jitter(t.amount.X), Jitter(t.amount.Y), Jitter(t.amount.Z)) * (1f - p);
                go.localPosition += offset;
                t.shakeOffset = offset;
                break;
            }
            case TweenKind.ShakeRotation:
            {
                float turn = p >= 1f ? 0f : Jitter(t.amount.Z) * (1f - p);
                go.localRotation += turn;
                t.shakeTurn = turn;
                break;
            }
            case TweenKind.PunchPosition:
                go.localPosition = t.from + new Vector3(Easing.Punch(t.amount.X, p), Easing.Punch(t.amount.Y, p), Easing.Punch(t.amount.Z, p));
                break;
            case TweenKind.PunchScale:
                go.localScale = t.from + new Vector3(Easing.Punch(t.amount.X, p), Easing.Punch(t.amount.Y, p), Easing.Punch(t.amount.Z, p));
                break;
            case TweenKind.PunchRotation:
                go.localRotation = t.fromRotation + Easing.Punch(t.amount.Z, p);
                break;
            case TweenKind.Value:
                t.onUpdate?.Invoke(t.amount.X + (t.amount.Y - t.amount.X) * e);
                break;
        }
    }

    float Jitter(float amplitude) => amplitude == 0f ? 0f : (float)(shakeRandom.NextDouble() * 2 - 1) * amplitude;
}
