using System;
using System.Numerics;
using Mofurin.Engine.Rendering;

namespace Mofurin.Engine.UI;

/// <summary>
/// Finds the widget a press lands on: the topmost, by the order the renderer draws in, of the widgets under the
/// pointer that take presses (a button's widgets, and blockers). Inactive objects, disabled widgets and what a
/// clipping panel cuts away are passed over, as they are not seen there. A walk of the scene with reused state:
/// a press allocates nothing.
/// </summary>
internal sealed class UIPressRouter
{
    Camera camera;
    // the walk's state
    Vector3 point;
    GameObject passOver;
    int seq;
    UIWidget best;
    DrawOrder bestOrder;

    /// <summary>
    /// The object whose widget takes a press at these screen pixels (from the stage's top-left corner), or null when
    /// no widget there takes presses and the press is the world's. <paramref name="leaveAside"/> and what it holds
    /// are passed over, to ask what lies under a control.
    /// </summary>
    public GameObject Pick(Scene scene, Vector2 screen, GameObject leaveAside = null)
    {
        // the UI is shown through the stage camera, the scene's camera; with none, nothing is drawn to be pressed
        if (camera == null || camera.gameObject.isDestroyed) camera = scene.FindComponent<Camera>();
        if (camera == null) return null;
        // outside the stage (the side bars) nothing of the stage is drawn
        if (screen.X < 0f || screen.Y < 0f || screen.X > camera.pixelWidth || screen.Y > camera.pixelHeight) return null;
        point = camera.ScreenToUIPoint(screen);
        seq = 0;
        best = null;
        passOver = leaveAside;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 0);
        var taker = best == null ? null : best.gameObject;
        best = null;
        passOver = null;
        return taker;
    }

    /// <summary>
    /// Gives the press to the object that took it: its buttons call their handlers if enabled (interactable). A
    /// greyed-out button still took the press: the player tapped a button they can see, and the machine behind it
    /// must not answer instead.
    /// </summary>
    public static void Press(GameObject taker)
    {
        var components = taker.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIButton b && b.enabled) b.Press();
            else if (components[i] is UIButtonStd s && s.enabled) s.Press();
        }
    }

    void Visit(GameObject go, int panelDepth)
    {
        if (!go.activeSelf || go.isDestroyed || go == passOver) return;
        var components = go.components;
        panelDepth = DrawOrder.PanelDepth(go, panelDepth);
        bool button = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled) continue;
            // nothing inside a clipping panel is drawn outside its region
            if (c is UIPanel panel && panel.clipping && !InsideClip(panel)) return;
            if (c is UIButton || c is UIButtonStd) button = true;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIWidget w || !w.enabled) continue;
            int at = seq++;
            if (!(button || w.blocksPresses) || !Contains(w)) continue;
            var order = DrawOrder.Widget(w, panelDepth, at);
            if (best == null || DrawOrder.Compare(order, bestOrder) > 0) { best = w; bestOrder = order; }
        }
        for (int i = 0; i < go.children.Count; i++) Visit(go.children[i], panelDepth);
    }

    /// <summary>The widget's rectangle (width x height times the lossy scale, turned with its object) holds the point.</summary>
    bool Contains(UIWidget w)
    {
        var go = w.gameObject;
        Vector3 scale = go.lossyScale, centre = go.position;
        // a widget squashed to nothing (a window closed to scale 0) is not seen and takes no press, even dead on its centre
        if (w.width * scale.X == 0f || w.height * scale.Y == 0f) return false;
        float dx = point.X - centre.X, dy = point.Y - centre.Y;
        float turn = go.rotation;
        if (turn != 0f)
        {
            float rad = -turn * (MathF.PI / 180f), c = MathF.Cos(rad), s = MathF.Sin(rad);
            (dx, dy) = (dx * c - dy * s, dx * s + dy * c);
        }
        return MathF.Abs(dx) <= w.width * MathF.Abs(scale.X) * 0.5f && MathF.Abs(dy) <= w.height * MathF.Abs(scale.Y) * 0.5f;
    }

    /// <summary>The panel's clip region (moved by its clip offset), as the renderer cuts it, holds the point.</summary>
    bool InsideClip(UIPanel panel)
    {
        var go = panel.gameObject;
        var centre = panel.clipCenter + panel.clipOffset;
        var at = go.TransformPoint(new Vector3(centre.X, centre.Y, 0f));
        var scale = go.lossyScale;
        return MathF.Abs(point.X - at.X) <= panel.clipSize.X * MathF.Abs(scale.X) * 0.5f
            && MathF.Abs(point.Y - at.Y) <= panel.clipSize.Y * MathF.Abs(scale.Y) * 0.5f;
    }
}
