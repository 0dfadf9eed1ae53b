using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework.Graphics;

namespace Mofurin.Desktop.Text;

/// <summary>Text drawn once per (text, size, colours) into a texture; entries not drawn for a while are let go.</summary>
public sealed class TextCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly TextRasterizer rasterizer;
    readonly Dictionary<(string, TextStyle), Entry> entries = new Dictionary<(string, TextStyle), Entry>();
    readonly List<(string, TextStyle)> stale = new List<(string, TextStyle)>();
    long frame;

    /// <summary>Frames an entry may go undrawn before its texture is freed (a resize or a changed count makes old ones stale).</summary>
    public int keepFrames = 90;

    public sealed class Entry
    {
        public Texture2D texture;
        public long lastUsed;
    }

    public TextCache(GraphicsDevice device, TextRasterizer rasterizer)
    {
        this.device = device;
        this.rasterizer = rasterizer;
    }

    public int Count => entries.Count;

    public Texture2D Get(string text, in TextStyle style)
    {
        var key = (text, style);
        if (!entries.TryGetValue(key, out var e))
        {
            var picture = rasterizer.Rasterize(text, style);
            var texture = new Texture2D(device, picture.width, picture.height, false, SurfaceFormat.Color);
            texture.SetData(picture.rgba);
            e = new Entry { texture = texture };
            entries[key] = e;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    /// <summary>Once a frame, after drawing: frees the textures of text no longer shown.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        foreach (var kv in entries)
            if (frame - kv.Value.lastUsed > keepFrames) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            entries[stale[i]].texture.Dispose();
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>Drops everything, as after a resize where every size changes.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) e.texture.Dispose();
        entries.Clear();
    }

    public void Dispose() => Clear();
}
