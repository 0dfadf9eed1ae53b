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
    /// <summary>0 the stage, 1 the UI, 2 what draws over the UI (render queue 4000 and up, or the "GUI" layer for effects).</summary>
    public byte band;
    public int k1, k2, k3;
    public float z;
    public int seq;
    /// <summary>The clip rectangle in window pixels: the stage, or a clipping panel's region within it.</summary>
    public Rectangle clip;
}

/// <summary>
/// The frame's draw order: the stage's sprites and effects by sorting layer, order and render queue (farther first,
/// then scene order); then the UI by render queue, panel depth and widget depth; then everything whose render
/// queue (4000 and up) puts it over the UI. Inactive objects and disabled components are left out.
/// </summary>
public sealed class DrawList
{
    public const int FrontQueue = 4000;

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
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIPanel panel && panel.enabled)
            {
                panelDepth = panel.depth;
                if (panel.clipping) clip = Rectangle.Intersect(clip, projection.PanelClip(panel));
            }
        }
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
                    source = sr, kind = DrawKind.Sprite, band = (byte)(sr.renderQueue >= FrontQueue ? 2 : 0),
                    k1 = SortingLayers.IndexOf(sr.sortingLayerName), k2 = sr.sortingOrder, k3 = sr.renderQueue,
                    z = go.position.Z, seq = seq++, clip = stage,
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
                    source = ps, kind = DrawKind.Particles, band = (byte)(queue >= FrontQueue || layer == "GUI" ? 2 : 0),
                    k1 = SortingLayers.IndexOf(layer), k2 = r?.sortingOrder ?? 0, k3 = queue,
                    z = go.position.Z, seq = seq++, clip = stage,
                });
            }
            else if (c is UIWidget w)
            {
                var kind = w is UILabel ? DrawKind.Label : w is UISprite ? DrawKind.UISprite : DrawKind.Widget;
                items.Add(new DrawItem
                {
                    source = w, kind = kind, band = (byte)(w.renderQueue >= FrontQueue ? 2 : 1),
                    k1 = w.renderQueue, k2 = panelDepth, k3 = w.depth, z = 0f, seq = seq++, clip = clip,
                });
            }
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), clip, panelDepth);
    }

    static int Compare(DrawItem a, DrawItem b)
    {
        int d = a.band.CompareTo(b.band);
        if (d != 0) return d;
        if ((d = a.k1.CompareTo(b.k1)) != 0) return d;
        if ((d = a.k2.CompareTo(b.k2)) != 0) return d;
        if ((d = a.k3.CompareTo(b.k3)) != 0) return d;
        // farther from the camera first
        if ((d = b.z.CompareTo(a.z)) != 0) return d;
        return a.seq.CompareTo(b.seq);
    }
}
