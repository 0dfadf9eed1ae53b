using System;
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
/// Decides which of the frame's draw items go into the still picture: those that have looked the same for half a
/// second and that nothing drawn before them, and not in the picture, touches this frame. Drawing the picture and
/// then every other item in order then gives each pixel exactly what drawing everything in order gives, because
/// wherever an item outside the picture lies, no item of the picture comes after it. An item leaves the picture at
/// once when it changes or something that changes comes under it, and comes back after half a second of neither.
/// </summary>
public sealed class StillLayer
{
    /// <summary>Frames an item must stay the same, and clear of what moves before it, to be drawn into the picture.</summary>
    public const int SettleFrames = 15;

    Component[] sources = new Component[512], lastSources = new Component[512], cachedSources = new Component[512];
    Stroke[] strokes = new Stroke[512], lastStrokes = new Stroke[512], cachedStrokes = new Stroke[512];
    int[] sameFrames = new int[512], clearFrames = new int[512], lastSame = new int[512], lastClear = new int[512];
    // where each of the last frame's items stood in it: an item shown or hidden before another does not make it new
    readonly System.Collections.Generic.Dictionary<Component, int> lastIndex = new System.Collections.Generic.Dictionary<Component, int>(512);
    bool[] inPicture = new bool[512], cachedIn = new bool[512];
    // the pixels of the items drawn after the picture: those that changed lately, and those only kept out by them
    Rectangle[] changing = new Rectangle[64], moving = new Rectangle[64];
    int count, lastCount, cachedCount = -1, changingCount, movingCount;
    public int pictureItems { get; private set; }
    public int redraws { get; private set; }

    /// <summary>Starts a frame of <paramref name="n"/> items.</summary>
    public void Begin(int n)
    {
        if (n > strokes.Length)
        {
            int size = Math.Max(n, strokes.Length * 2);
            Array.Resize(ref sources, size); Array.Resize(ref lastSources, size); Array.Resize(ref cachedSources, size);
            Array.Resize(ref strokes, size); Array.Resize(ref lastStrokes, size); Array.Resize(ref cachedStrokes, size);
            Array.Resize(ref sameFrames, size); Array.Resize(ref clearFrames, size); Array.Resize(ref lastSame, size); Array.Resize(ref lastClear, size);
            Array.Resize(ref inPicture, size); Array.Resize(ref cachedIn, size);
        }
        count = n;
        changingCount = movingCount = 0;
        pictureItems = 0;
    }

    public ref Stroke StrokeAt(int i) => ref strokes[i];
    public bool InPicture(int i) => inPicture[i];

    /// <summary>
    /// Item <paramref name="i"/> of the frame, in draw order, after its stroke is set; <paramref name="always"/> moves
    /// (particles) with <paramref name="area"/> as the pixels it touches. Decides whether it goes into the picture.
    /// </summary>
    public void Place(int i, Component source, bool always, Rectangle area)
    {
        ref var s = ref strokes[i];
        bool known = lastIndex.TryGetValue(source, out int j);
        bool same = !always && known && lastStrokes[j].Same(s);
        sameFrames[i] = same ? Math.Min(lastSame[j] + 1, SettleFrames) : 0;
        bool settled = sameFrames[i] >= SettleFrames;
        var bounds = always ? area : s.Bounds();
        // what changes before it keeps it out for half a second; what is only kept out itself, for this frame alone
        bool nearChange = Touches(changing, changingCount, bounds), underOut = nearChange || Touches(moving, movingCount, bounds);
        clearFrames[i] = known && !nearChange ? Math.Min(lastClear[j] + 1, SettleFrames) : 0;
        bool still = settled && clearFrames[i] >= SettleFrames && !underOut;
        inPicture[i] = still;
        sources[i] = source;
        if (still) { pictureItems++; return; }
        if (bounds.IsEmpty) return;
        if (!settled) Add(ref changing, ref changingCount, bounds);
        else Add(ref moving, ref movingCount, bounds);
    }

    static bool Touches(Rectangle[] list, int n, Rectangle bounds)
    {
        if (bounds.IsEmpty) return false;
        for (int k = 0; k < n; k++) if (list[k].Intersects(bounds)) return true;
        return false;
    }

    static void Add(ref Rectangle[] list, ref int n, Rectangle bounds)
    {
        if (n == list.Length) Array.Resize(ref list, list.Length * 2);
        list[n++] = bounds;
    }

    /// <summary>Ends the frame's planning: true when the picture must be drawn again for this frame's items.</summary>
    public bool NeedsRedraw(bool backgroundChanged)
    {
        bool same = !backgroundChanged && cachedCount >= 0;
        for (int i = 0; same && i < Math.Max(count, cachedCount); i++)
        {
            bool now = i < count && inPicture[i], then = i < cachedCount && cachedIn[i];
            if (now != then) same = false;
            else if (now && (cachedSources[i] != sources[i] || !cachedStrokes[i].Same(strokes[i]))) same = false;
        }
        // the frame's strokes are the next frame's last ones
        (lastStrokes, strokes) = (strokes, lastStrokes);
        (lastSources, sources) = (sources, lastSources);
        (lastSame, sameFrames) = (sameFrames, lastSame);
        (lastClear, clearFrames) = (clearFrames, lastClear);
        lastCount = count;
        lastIndex.Clear();
        for (int i = 0; i < count; i++) lastIndex[lastSources[i]] = i;
        if (same) return false;
        Array.Copy(lastStrokes, cachedStrokes, count);
        Array.Copy(lastSources, cachedSources, count);
        Array.Copy(inPicture, cachedIn, count);
        cachedCount = count;
        redraws++;
        return true;
    }

    /// <summary>The stroke of item <paramref name="i"/> this frame (after <see cref="NeedsRedraw"/>).</summary>
    public ref Stroke Planned(int i) => ref lastStrokes[i];

    /// <summary>Forgets the picture: the next frame that has still items draws it again.</summary>
    public void Forget() => cachedCount = -1;
}
