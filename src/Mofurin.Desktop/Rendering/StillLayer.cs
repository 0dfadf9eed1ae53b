using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Component = Mofurin.Engine.Component;

namespace Mofurin.Desktop.Rendering;

/// <summary>One textured quad as the sprite batch draws it; what a frame compares with the frame before.</summary>
public struct Stroke
{
    /// <summary>Null when the item draws nothing this frame (faded out, no text).</summary>
    public Texture2D texture;
    public SamplerState sampler;
    public Rectangle clip;
    public Vector2 position, origin, scale;
    public float rotation;
    public Color color;
    public SpriteEffects effects;

    public readonly bool Same(in Stroke o)
        => texture == o.texture && sampler == o.sampler && clip == o.clip && position == o.position && origin == o.origin
           && scale == o.scale && rotation == o.rotation && color == o.color && effects == o.effects;

    /// <summary>The window pixels it can touch: the rotated quad's box (either way of flipping), a pixel of filtering round it, inside its clip.</summary>
    public readonly Rectangle Bounds()
    {
        if (texture == null) return Rectangle.Empty;
        float w = texture.Width, h = texture.Height;
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int flip = 0; flip < 2; flip++)
        {
            float ox = flip == 0 ? origin.X : w - origin.X;
            for (int k = 0; k < 4; k++)
            {
                float lx = ((k & 1) == 0 ? -ox : w - ox) * scale.X, ly = ((k & 2) == 0 ? -origin.Y : h - origin.Y) * scale.Y;
                float x = position.X + lx * cos - ly * sin, y = position.Y + lx * sin + ly * cos;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        var box = new Rectangle((int)MathF.Floor(minX) - 2, (int)MathF.Floor(minY) - 2, (int)MathF.Ceiling(maxX - minX) + 5, (int)MathF.Ceiling(maxY - minY) + 5);
        return Rectangle.Intersect(box, clip);
    }
}

/// <summary>
/// Sorts the frame's draw items into still pictures and the rest. An item that has looked the same for half a second
/// is still; every other item "moves" and is drawn each frame. The base picture (the whole window) holds the still
/// items that nothing moving before them touches; a still item that something moving before it touches goes into an
/// upper picture, drawn right after the last moving item under it and over any still item before it that it
/// touches. Every pair of items that share a pixel is then drawn in its own order, so each pixel is what drawing
/// every item in order gives (to the rounding of a picture's 8 bits). What cannot find one of the few upper
/// pictures is drawn each frame as if it moved.
/// </summary>
public sealed class StillLayer
{
    /// <summary>Frames an item must stay the same to be drawn into a still picture.</summary>
    public const int SettleFrames = 15;
    /// <summary>Pictures over the base one.</summary>
    public const int Uppers = 3;
    public const int Moving = -1;

    Component[] sources = new Component[512], lastSources = new Component[512], cachedSources = new Component[512];
    Stroke[] strokes = new Stroke[512], lastStrokes = new Stroke[512], cachedStrokes = new Stroke[512];
    int[] sameFrames = new int[512], lastSame = new int[512];
    int[] layer = new int[512], cachedLayer = new int[512];
    // where each of the last frame's items stood in it: an item shown or hidden before another does not make it new
    readonly Dictionary<Component, int> lastIndex = new Dictionary<Component, int>(512);
    // the moving items so far this frame: their pixels and their place among the moving
    Rectangle[] moving = new Rectangle[64];
    int count, cachedCount = -1, movingCount;

    // the upper pictures: after which moving item each is drawn (1 = the first), the pixels it covers, its items' pixels
    readonly int[] upperAfter = new int[Uppers + 1];
    readonly Rectangle[] upperArea = new Rectangle[Uppers + 1];
    readonly List<Rectangle>[] upperItems = { null, new List<Rectangle>(64), new List<Rectangle>(64), new List<Rectangle>(64) };
    int uppers;

    public int pictureItems { get; private set; }
    public int redraws { get; private set; }
    public int upperCount => uppers;

    /// <summary>Starts a frame of <paramref name="n"/> items.</summary>
    public void Begin(int n)
    {
        if (n > strokes.Length)
        {
            int size = Math.Max(n, strokes.Length * 2);
            Array.Resize(ref sources, size); Array.Resize(ref lastSources, size); Array.Resize(ref cachedSources, size);
            Array.Resize(ref strokes, size); Array.Resize(ref lastStrokes, size); Array.Resize(ref cachedStrokes, size);
            Array.Resize(ref sameFrames, size); Array.Resize(ref lastSame, size);
            Array.Resize(ref layer, size); Array.Resize(ref cachedLayer, size);
        }
        count = n;
        movingCount = 0;
        pictureItems = 0;
        uppers = 0;
    }

    public ref Stroke StrokeAt(int i) => ref strokes[i];

    /// <summary>The picture item <paramref name="i"/> is drawn into: 0 the base, 1 to <see cref="Uppers"/> an upper one, <see cref="Moving"/> none.</summary>
    public int LayerOf(int i) => layer[i];

    /// <summary>After which moving item (1 = the first) upper picture <paramref name="k"/> is drawn, and the pixels it covers.</summary>
    public int UpperAfter(int k) => upperAfter[k];
    public Rectangle UpperArea(int k) => upperArea[k];

    /// <summary>
    /// Item <paramref name="i"/> of the frame, in draw order, after its stroke is set; <paramref name="always"/> moves
    /// (particles) with <paramref name="area"/> as the pixels it touches. Decides which picture it is drawn into.
    /// </summary>
    public void Place(int i, Component source, bool always, Rectangle area)
    {
        ref var s = ref strokes[i];
        bool known = lastIndex.TryGetValue(source, out int j);
        bool same = !always && known && lastStrokes[j].Same(s);
        sameFrames[i] = same ? Math.Min(lastSame[j] + 1, SettleFrames) : 0;
        sources[i] = source;
        var bounds = always ? area : s.Bounds();
        int k = sameFrames[i] >= SettleFrames ? Assign(bounds) : Moving;
        layer[i] = k;
        if (k != Moving) { pictureItems++; return; }
        if (movingCount == moving.Length) Array.Resize(ref moving, moving.Length * 2);
        moving[movingCount++] = bounds;  // empty bounds touch nothing but still count in the order
    }

    /// <summary>The picture a still item of these pixels goes into, or <see cref="Moving"/> when none is left for it.</summary>
    int Assign(Rectangle bounds)
    {
        if (bounds.IsEmpty) return 0;
        // after the last moving item under it
        int after = 0;
        for (int m = movingCount - 1; m >= 0; m--)
            if (moving[m].Intersects(bounds)) { after = m + 1; break; }
        // and over every still item before it that it touches
        for (int u = 1; u <= uppers; u++)
        {
            if (upperAfter[u] <= after || !upperArea[u].Intersects(bounds)) continue;
            var items = upperItems[u];
            for (int q = 0; q < items.Count; q++) if (items[q].Intersects(bounds)) { after = upperAfter[u]; break; }
        }
        if (after == 0) return 0;
        for (int u = 1; u <= uppers; u++)
            if (upperAfter[u] == after) { Join(u, bounds); return u; }
        if (uppers == Uppers) return Moving;
        uppers++;
        upperAfter[uppers] = after;
        upperArea[uppers] = Rectangle.Empty;
        upperItems[uppers].Clear();
        Join(uppers, bounds);
        return uppers;
    }

    void Join(int u, Rectangle bounds)
    {
        upperItems[u].Add(bounds);
        upperArea[u] = upperArea[u].IsEmpty ? bounds : Rectangle.Union(upperArea[u], bounds);
    }

    /// <summary>Ends the frame's planning: true when the pictures must be drawn again for this frame's items.</summary>
    public bool NeedsRedraw(bool backgroundChanged)
    {
        bool same = !backgroundChanged && cachedCount == count;
        for (int i = 0; same && i < count; i++)
        {
            if (layer[i] != cachedLayer[i]) same = false;
            else if (layer[i] != Moving && (cachedSources[i] != sources[i] || !cachedStrokes[i].Same(strokes[i]))) same = false;
        }
        // the frame's strokes are the next frame's last ones
        (lastStrokes, strokes) = (strokes, lastStrokes);
        (lastSources, sources) = (sources, lastSources);
        (lastSame, sameFrames) = (sameFrames, lastSame);
        lastIndex.Clear();
        for (int i = 0; i < count; i++) lastIndex[lastSources[i]] = i;
        if (same) return false;
        Array.Copy(lastStrokes, cachedStrokes, count);
        Array.Copy(lastSources, cachedSources, count);
        Array.Copy(layer, cachedLayer, count);
        cachedCount = count;
        redraws++;
        return true;
    }

    /// <summary>The stroke of item <paramref name="i"/> this frame (after <see cref="NeedsRedraw"/>).</summary>
    public ref Stroke Planned(int i) => ref lastStrokes[i];

    /// <summary>Forgets the pictures: the next frame that has still items draws them again.</summary>
    public void Forget() => cachedCount = -1;
}
