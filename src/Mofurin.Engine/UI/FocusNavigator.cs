using System;
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;

namespace Mofurin.Engine.UI;

/// <summary>A direction on the screen the focus moves in.</summary>
public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// What a game adds to the buttons for play without a pointer: the places of its world that a finger presses (they
/// need a hit area, whose centre is pressed), and the buttons that back out, the first one that can be pressed wins.
/// </summary>
public interface IFocusTargets
{
    /// <summary>Adds the world objects that can be pressed now.</summary>
    void AddWorldTargets(List<GameObject> into);
    /// <summary>Adds, most pressing first, the buttons that close a window or go back.</summary>
    void AddBackButtons(List<GameObject> into);
}

/// <summary>
/// Play without a pointer: a focus that rests on one of the controls a finger could press now (an enabled button
/// that is visible and on top where its centre is, or a world target of the game), moved to the nearest one in a
/// pressed direction, and a finger put down on it, held and lifted through the input's pointer, so a press takes the
/// very path a mouse press takes. When the focused control goes away the nearest control of its kind (by name)
/// takes the focus wherever it lies (the next coin of the field after one is collected); with none, the focus waits
/// where it was and takes a control that comes up near there (the lever after the coin), else the next direction
/// pressed finds one. A finger held down sweeps on to that next of its kind, as a finger swept over the field does.
/// </summary>
public sealed class FocusNavigator
{
    readonly Scene scene;
    readonly IFocusTargets targets;
    readonly UIPressRouter router = new UIPressRouter();
    readonly List<GameObject> candidates = new List<GameObject>();
    readonly List<GameObject> scratch = new List<GameObject>();
    Camera camera;
    GameObject focused;
    Vector2 lastPoint;
    bool shown, placed;
    // the name of the focused control that went away: the nearest of its kind takes the focus
    string lostKind;
    // the finger the keys hold down: where it went down, as a finger stays where it landed
    bool fingerDown;
    Vector2 fingerAt;

    /// <summary>How near, as a share of the stage's width, a control that comes up must be to take a lost focus by itself.</summary>
    public float snapShare = 0.3f;

    public FocusNavigator(Scene scene, IFocusTargets targets)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.targets = targets ?? throw new ArgumentNullException(nameof(targets));
    }

    /// <summary>Whether the keys have been used since the pointer last was: the focus is shown (on a control, or waiting for one).</summary>
    public bool isShown => shown;

    /// <summary>The finger the keys hold is down.</summary>
    public bool isFingerDown => fingerDown;

    /// <summary>
    /// The focused control after this frame's changes: a control that went away hands the focus to the nearest of its
    /// kind, else leaves it waiting at its place for one of its kind or any control that comes up near there.
    /// </summary>
    public GameObject Current()
    {
        if (!shown) return null;
        if (focused != null && IsPressable(focused)) { lastPoint = ScreenPoint(focused); return focused; }
        NoteLost();
        // a finger held down keeps its place (or sweeps on, in Finger); the focus settles once it is lifted
        if (fingerDown) return null;
        Collect();
        var next = lostKind == null ? null : Nearest(lastPoint, null, float.MaxValue, lostKind);
        if (next == null) next = Nearest(lastPoint, null, snapShare * Math.Max(1, CameraOf().pixelWidth));
        if (next != null) Take(next);
        return focused;
    }

    void NoteLost()
    {
        if (focused == null || IsPressable(focused)) return;
        lostKind = focused.name;
        focused = null;
    }

    void Take(GameObject go)
    {
        focused = go;
        lastPoint = ScreenPoint(go);
        lostKind = null;
    }

    /// <summary>
    /// Moves the focus to the nearest control in the direction (by screen position, a step aside counting twice a
    /// step ahead); the first move after the pointer only shows the focus, on the control nearest where it last was.
    /// True when the focus rests on a control afterwards.
    /// </summary>
    public bool Move(FocusDirection direction)
    {
        if (fingerDown) return Current() != null;
        var from = Current();
        if (!shown || from == null)
        {
            shown = true;
            Collect();
            // the very first focus starts from the middle of the stage
            if (!placed) { placed = true; lastPoint = new Vector2(CameraOf().pixelWidth * 0.5f, CameraOf().pixelHeight * 0.5f); }
            var first = Nearest(lastPoint, null, float.MaxValue);
            if (first != null) Take(first);
            return first != null;
        }
        Collect();
        var next = Nearest(lastPoint, direction, float.MaxValue);
        if (next != null) Take(next);
        return true;
    }

    /// <summary>Puts the focus on a control (false if it cannot be pressed now).</summary>
    public bool FocusOn(GameObject go)
    {
        if (go == null || !IsPressable(go)) return false;
        shown = true;
        Take(go);
        return true;
    }

    /// <summary>The pointer was used: the focus is hidden until the next direction (a held finger of the keys stays down).</summary>
    public void Hide()
    {
        if (fingerDown) return;
        shown = false;
        focused = null;
        lostKind = null;
    }

    /// <summary>
    /// The keys' finger, told every frame after the mouse: <paramref name="pressed"/> when its key went down since
    /// the last frame, <paramref name="held"/> while it is down. It goes down on the focused control, stays there while
    /// held and lifts with the key; a press and lift both between two frames is a tap. When what it holds goes away
    /// (a coin collected) it slides to the nearest of its kind, one a frame. With no control focused a press only shows
    /// the focus. While the finger is up the pointer is left to the mouse.
    /// </summary>
    public void Finger(bool held, bool pressed)
    {
        var input = scene.input;
        if (!fingerDown)
        {
            if (!pressed) return;
            var on = Current();
            if (on == null) { Move(FocusDirection.Down); return; }
            fingerAt = ScreenPoint(on);
            if (held)
            {
                fingerDown = true;
                input.ReportPointer(true, fingerAt, presses: 1, pressPosition: fingerAt);
            }
            else input.ReportPointer(false, fingerAt, presses: 1, releases: 1, pressPosition: fingerAt);
            return;
        }
        if (held)
        {
            NoteLost();
            if (focused == null && lostKind != null)
            {
                Collect();
                var kin = Nearest(fingerAt, null, float.MaxValue, lostKind);
                if (kin != null) { Take(kin); fingerAt = lastPoint; }
            }
            input.ReportPointer(true, fingerAt);
            return;
        }
        fingerDown = false;
        input.ReportPointer(false, fingerAt, releases: 1);
    }

    /// <summary>
    /// Backs out: taps the first of the game's back buttons that can be pressed now, as a finger would; false when
    /// there is none (nothing to close, nowhere to go back to).
    /// </summary>
    public bool Back()
    {
        if (fingerDown) return false;
        scratch.Clear();
        targets.AddBackButtons(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (b == null || !IsPressable(b)) continue;
            var at = ScreenPoint(b);
            scene.input.ReportPointer(false, at, presses: 1, releases: 1, pressPosition: at);
            return true;
        }
        return false;
    }

    /// <summary>The controls that can be pressed now: the game's world targets, then the buttons in scene order.</summary>
    public IReadOnlyList<GameObject> Candidates()
    {
        Collect();
        return candidates;
    }

    void Collect()
    {
        candidates.Clear();
        scratch.Clear();
        targets.AddWorldTargets(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] != null && IsPressable(scratch[i])) candidates.Add(scratch[i]);
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) VisitButtons(roots[i]);
    }

    void VisitButtons(GameObject go)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        if (IsButton(go) && IsPressable(go)) candidates.Add(go);
        for (int i = 0; i < go.children.Count; i++) VisitButtons(go.children[i]);
    }

    static bool IsButton(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIButton || components[i] is UIButtonStd) return true;
        return false;
    }

    /// <summary>
    /// A press at the control's centre would reach it now: a button enabled, seen and topmost there; a world target
    /// active, inside the stage and not under a widget that takes presses.
    /// </summary>
    public bool IsPressable(GameObject go)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return false;
        bool button = false, pressable = false;
        UIWidget face = null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIButton b: button = true; pressable |= b.enabled && b.isEnabled && b.onClick != null; break;
                case UIButtonStd s: button = true; pressable |= s.enabled && s.interactable && s.onClick != null; break;
                case UIWidget w: if (face == null && w.enabled) face = w; break;
            }
        }
        var cam = CameraOf();
        if (cam == null) return false;
        var at = ScreenPoint(go);
        if (at.X < 0f || at.Y < 0f || at.X > cam.pixelWidth || at.Y > cam.pixelHeight) return false;
        if (button)
        {
            // a button faded out (a window still closed to nothing) is not there to be seen
            if (!pressable || face == null || !Seen(go, face)) return false;
            return router.Pick(scene, at) == go;
        }
        return HitArea(go) != null && router.Pick(scene, at) == null;
    }

    // a clear button laid over a picture (the present box) is seen by what is drawn in it, its hint; a group faded
    // out hides both
    static bool Seen(GameObject go, UIWidget face)
    {
        if (face.FinalAlpha() > 0.01f) return true;
        if (face.color.a > 0.01f) return false;
        var children = go.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].activeSelf || children[i].isDestroyed) continue;
            var w = children[i].GetComponent<UIWidget>();
            if (w != null && w.enabled && w.FinalAlpha() > 0.01f) return true;
        }
        return false;
    }

    /// <summary>
    /// Something of the interface that takes presses (a window, the sheet behind one, a button) lies at the control's
    /// centre, the control itself and what it holds left aside: whether a window has come over its place.
    /// </summary>
    public bool IsCovered(GameObject go)
    {
        if (CameraOf() == null) return false;
        return router.Pick(scene, ScreenPoint(go), go) != null;
    }

    /// <summary>Where a press on the control lands, in screen pixels from the stage's top-left corner: a widget's centre, a hit area's centre.</summary>
    public Vector2 ScreenPoint(GameObject go)
    {
        var cam = CameraOf();
        if (go.GetComponent<UIWidget>() != null) return cam.UIToScreenPoint(go.position);
        var area = HitArea(go);
        if (area == null) return cam.WorldToScreenPoint(go.position);
        area.GetWorldBounds(out var min, out var max);
        return cam.WorldToScreenPoint(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, 0f));
    }

    static PhysicsCollider HitArea(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is PhysicsCollider c && c.enabled) return c;
        return null;
    }

    Camera CameraOf()
    {
        if (camera == null || camera.gameObject.isDestroyed) camera = scene.FindComponent<Camera>();
        return camera;
    }

    /// <summary>The candidate nearest the point, in the direction if one is given, of the kind if one is given, within the distance.</summary>
    GameObject Nearest(Vector2 from, FocusDirection? direction, float limit, string kind = null)
    {
        GameObject best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == focused && direction != null) continue;
            if (kind != null && c.name != kind) continue;
            var d = ScreenPoint(c) - from;
            float score;
            if (direction == null) score = d.Length();
            else
            {
                // screen y grows downwards
                float ahead = direction switch
                {
                    FocusDirection.Right => d.X, FocusDirection.Left => -d.X,
                    FocusDirection.Down => d.Y, _ => -d.Y,
                };
                float aside = direction is FocusDirection.Left or FocusDirection.Right ? MathF.Abs(d.Y) : MathF.Abs(d.X);
                if (ahead < 1f) continue;
                score = ahead + 2f * aside;
            }
            if (score > limit || score >= bestScore) continue;
            best = c; bestScore = score;
        }
        return best;
    }
}
