using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Rendering;

public enum DrawKind : byte { Sprite, Widget, UISprite, Label, Particles }

/// <summary>One thing to draw, with the keys that place it in the frame.</summary>
public struct DrawItem
{
    public Component source;
    public DrawKind kind;
    /// <summary>Its place in the frame, the same order the UI's presses go by.</summary>
    public DrawOrder order;
    /// <summary>The clip rectangle in window pixels: the stage, or a clipping panel's region within it.</summary>
    public Rectangle clip;
}

/// <summary>
/// The frame's draw order (<see cref="DrawOrder"/>): the stage, then the UI, then what draws over the UI.
/// Inactive objects and disabled components are left out.
/// </summary>
public sealed class DrawList
{
    public const int FrontQueue = DrawOrder.FrontQueue;

    readonly StageProjection projection;
    readonly List<DrawItem> items = new List<DrawItem>(512);
    readonly Comparison<DrawItem> byDrawOrder = Compare;
    int seq;

    public DrawList(StageProjection projection) { this.projection = projection; }

    public List<DrawItem> Items => items;

    public void Build(Scene scene)
    {
        items.Clear();
        seq = 0;
        var roots = scene.Roots;
        var stage = projection.StageRect;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], stage, 0);
        items.Sort(byDrawOrder);
    }

    void Visit(GameObject go, Rectangle clip, int panelDepth)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        var components = go.Components;
        panelDepth = DrawOrder.PanelDepth(go, panelDepth);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIPanel panel && panel.enabled && panel.clipping) clip = Rectangle.Intersect(clip, projection.PanelClip(panel));
        var stage = projection.StageRect;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled) continue;
            if (c is SpriteRenderer sr)
            {
                if (sr.sprite == null) continue;
                items.Add(new DrawItem
                {
                    source = sr, kind = DrawKind.Sprite,
                    order = DrawOrder.Stage(sr.sortingLayerName, sr.sortingOrder, sr.renderQueue, go.position.Z, seq++), clip = stage,
                });
            }
            else if (c is ParticleSystem ps)
            {
                if (ps.particleCount == 0) continue;
                var r = go.GetComponent<ParticleSystemRenderer>();
                string layer = r?.sortingLayerName ?? "Default";
                int queue = r?.renderQueue ?? 3000;
                items.Add(new DrawItem
                {
                    source = ps, kind = DrawKind.Particles,
                    order = DrawOrder.Stage(layer, r?.sortingOrder ?? 0, queue, go.position.Z, seq++, overUI: layer == "GUI"), clip = stage,
                });
            }
            else if (c is UIWidget w)
            {
                // a window closed by its scale (zero width or height) hides its labels too, though text keeps its size
                var k = go.lossyScale;
                if (k.X == 0f || k.Y == 0f) continue;
                var kind = w is UILabel ? DrawKind.Label : w is UISprite ? DrawKind.UISprite : DrawKind.Widget;
                items.Add(new DrawItem
                {
                    source = w, kind = kind, order = DrawOrder.Widget(w, panelDepth, seq++), clip = clip,
                });
            }
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), clip, panelDepth);
    }

    static int Compare(DrawItem a, DrawItem b) => DrawOrder.Compare(a.order, b.order);
}
