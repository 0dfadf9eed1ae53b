using Mofurin.Engine.UI;

namespace Mofurin.Engine.Rendering;

/// <summary>
/// Where a drawn thing falls in the frame, later on top: the stage's sprites and effects by sorting layer, order
/// and render queue (farther first); then the UI by render queue, panel depth and widget depth; then everything
/// whose render queue (4000 and up) puts it over the UI; ties in scene order (depth first). The renderer sorts by
/// it and a press goes to the topmost widget by it, so what the player sees on top is what the finger reaches.
/// </summary>
public struct DrawOrder
{
    /// <summary>Render queues from here up draw over the UI.</summary>
    public const int FrontQueue = 4000;

    /// <summary>0 the stage, 1 the UI, 2 what draws over the UI.</summary>
    public byte band;
    public int k1, k2, k3;
    public float z;
    /// <summary>Place in a depth-first walk of the scene (roots, then each object's components, then its children).</summary>
    public int seq;

    /// <summary>A sprite or effect of the stage; <paramref name="overUI"/> for one on the "GUI" layer.</summary>
    public static DrawOrder Stage(string sortingLayer, int sortingOrder, int renderQueue, float z, int seq, bool overUI = false)
        => new DrawOrder
        {
            band = (byte)(overUI || renderQueue >= FrontQueue ? 2 : 0),
            k1 = SortingLayers.IndexOf(sortingLayer), k2 = sortingOrder, k3 = renderQueue, z = z, seq = seq,
        };

    /// <summary>A widget, inside the panel whose depth it inherits.</summary>
    public static DrawOrder Widget(UIWidget w, int panelDepth, int seq)
        => new DrawOrder { band = (byte)(w.renderQueue >= FrontQueue ? 2 : 1), k1 = w.renderQueue, k2 = panelDepth, k3 = w.depth, z = 0f, seq = seq };

    /// <summary>The panel depth an object's widgets and children draw at: its own enabled panel's, else its parent's.</summary>
    public static int PanelDepth(GameObject go, int inherited)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIPanel panel && panel.enabled) inherited = panel.depth;
        return inherited;
    }

    /// <summary>Negative when <paramref name="a"/> draws before (under) <paramref name="b"/>.</summary>
    public static int Compare(in DrawOrder a, in DrawOrder b)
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
