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
/// The still picture: the last frame, kept, and the parts of it the frame changes. An item that moved, changed, came
/// or went, or changed its place in the order, damages the pixels it covered and covers; only the damaged rectangles
/// are drawn again, every item in order clipped to them, over the kept picture. A pixel outside them is what it was,
/// and the items there are as they were, so every pixel is what drawing every item in order gives.
/// </summary>
public sealed class StillLayer
{
    /// <summary>Damaged rectangles kept apart; more are merged into the nearest one.</summary>
    public const int MostRects = 4;

    Component[] sources = new Component[512], lastSources = new Component[512];
    Stroke[] strokes = new Stroke[512], lastStrokes = new Stroke[512];
    Rectangle[] bounds = new Rectangle[512], lastBounds = new Rectangle[512];
    int[] lastSeen = new int[512];
    // where each of the last frame's items stood in it: an item shown or hidden before another does not make it new
    readonly Dictionary<Component, int> lastIndex = new Dictionary<Component, int>(512);
    readonly Rectangle[] damage = new Rectangle[MostRects];
    int count, lastCount, damageCount, stamp, lastKnown;
    bool whole = true;
    Rectangle window;

    /// <summary>Items of the frame that were drawn again, and frames whose whole picture was drawn.</summary>
    public int redrawnItems { get; private set; }
    public int wholeRedraws { get; private set; }
    public int DamageCount => damageCount;
    public Rectangle Damage(int k) => damage[k];

    /// <summary>Starts a frame of <paramref name="n"/> items in a window of the given pixels.</summary>
    public void Begin(int n, Rectangle window)
    {
        if (n > strokes.Length)
        {
            int size = Math.Max(n, strokes.Length * 2);
            Array.Resize(ref sources, size); Array.Resize(ref lastSources, size);
            Array.Resize(ref strokes, size); Array.Resize(ref lastStrokes, size);
            Array.Resize(ref bounds, size); Array.Resize(ref lastBounds, size);
        }
        if (lastCount > lastSeen.Length) Array.Resize(ref lastSeen, Math.Max(lastCount, lastSeen.Length * 2));
        count = n;
        damageCount = 0;
        stamp++;
        lastKnown = -1;
        redrawnItems = 0;
        this.window = window;
    }

    public ref Stroke StrokeAt(int i) => ref strokes[i];
    public Rectangle BoundsOf(int i) => bounds[i];

    /// <summary>
    /// Item <paramref name="i"/> of the frame, in draw order, after its stroke is set; <paramref name="always"/> changes
    /// every frame (particles) over <paramref name="area"/>.
    /// </summary>
    public void Place(int i, Component source, bool always, Rectangle area)
    {
        var b = always ? area : strokes[i].Bounds();
        bounds[i] = b;
        sources[i] = source;
        if (!lastIndex.TryGetValue(source, out int j)) { Damage(b); return; }
        lastSeen[j] = stamp;
        // drawn before an item it followed: where they meet, the order changed
        bool reordered = j < lastKnown;
        lastKnown = Math.Max(lastKnown, j);
        if (always || reordered || !lastStrokes[j].Same(strokes[i])) { Damage(b); Damage(lastBounds[j]); }
    }

    void Damage(Rectangle r)
    {
        r = Rectangle.Intersect(r, window);
        if (r.IsEmpty) return;
        // merge it with every rectangle it meets, then keep it apart, or with the one it grows least when none is left
        for (int k = 0; k < damageCount; k++)
        {
            if (!damage[k].Intersects(r)) continue;
            r = Rectangle.Union(r, damage[k]);
            damage[k] = damage[--damageCount];
            k = -1;
        }
        if (damageCount < MostRects) { damage[damageCount++] = r; return; }
        int best = 0; long least = long.MaxValue;
        for (int k = 0; k < damageCount; k++)
        {
            var u = Rectangle.Union(damage[k], r);
            long grows = (long)u.Width * u.Height - (long)damage[k].Width * damage[k].Height;
            if (grows < least) { least = grows; best = k; }
        }
        var merged = Rectangle.Union(damage[best], r);
        damage[best] = damage[--damageCount];
        Damage(merged);
    }

    /// <summary>
    /// Ends the frame's comparison: what went since the last frame is damaged too; everything when
    /// <paramref name="wholeFrame"/> (the window, the stage or the backdrop changed) or the picture was forgotten.
    /// </summary>
    public void End(bool wholeFrame)
    {
        for (int j = 0; j < lastCount; j++) if (lastSeen[j] != stamp) Damage(lastBounds[j]);
        if (wholeFrame || whole) { damageCount = 1; damage[0] = window; wholeRedraws++; }
        whole = false;
        for (int k = 0; k < damageCount; k++)
            for (int i = 0; i < count; i++) if (bounds[i].Intersects(damage[k])) redrawnItems++;
        // the frame's strokes are the next frame's last ones
        (lastStrokes, strokes) = (strokes, lastStrokes);
        (lastSources, sources) = (sources, lastSources);
        (lastBounds, bounds) = (bounds, lastBounds);
        lastCount = count;
        if (lastCount > lastSeen.Length) Array.Resize(ref lastSeen, Math.Max(lastCount, lastSeen.Length * 2));
        lastIndex.Clear();
        for (int i = 0; i < count; i++) lastIndex[lastSources[i]] = i;
    }

    /// <summary>The stroke and pixels of item <paramref name="i"/> this frame (after <see cref="End"/>).</summary>
    public ref Stroke Planned(int i) => ref lastStrokes[i];
    public Rectangle PlannedBounds(int i) => lastBounds[i];

    /// <summary>Forgets the picture: the next frame is drawn whole.</summary>
    public void Forget() => whole = true;
}
