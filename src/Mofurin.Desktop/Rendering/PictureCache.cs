using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework.Graphics;
using Mofurin.Engine.Media;
using SkiaSharp;

namespace Mofurin.Desktop.Rendering;

/// <summary>A picture on the GPU: its texture and how the game places it.</summary>
public sealed class GpuPicture
{
    public Texture2D texture;
    public float worldWidth, worldHeight, pivotX = 0.5f, pivotY = 0.5f;
    public bool pointFilter;
    /// <summary>A stand-in for a picture the resources do not have.</summary>
    public bool placeholder;
    /// <summary>The version of the live picture uploaded (a fetched icon); 0 for the art's own.</summary>
    public int liveVersion;
}

/// <summary>Pictures by resource path, uploaded once: a byte copy of the premultiplied RGBA the art draws.</summary>
public sealed class PictureCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly PictureSource source;
    readonly Dictionary<string, GpuPicture> byPath = new Dictionary<string, GpuPicture>();
    readonly Dictionary<string, Picture> prepared = new Dictionary<string, Picture>();
    readonly LivePictures live;
    // a placeholder is one world unit square unless the sprite sets a size; this scale marks it
    const float PlaceholderPixelsPerUnit = 128f;

    public PictureCache(GraphicsDevice device, PictureSource source, LivePictures live = null)
    {
        this.device = device;
        this.source = source;
        this.live = live;
    }

    public GpuPicture Get(string path)
    {
        if (byPath.TryGetValue(path, out var known))
        {
            if (known.liveVersion == 0) return known;
            return Refresh(path, known);
        }
        if (live != null && live.TryGet(path, out var made, out int version))
        {
            var gpu0 = Make(made);
            gpu0.liveVersion = version;
            byPath[path] = gpu0;
            return gpu0;
        }
        if (!prepared.Remove(path, out var picture)) picture = source.Prepare(path);
        var gpu = Make(picture);
        gpu.placeholder = picture.pixelsPerUnit == PlaceholderPixelsPerUnit;
        byPath[path] = gpu;
        return gpu;
    }

    /// <summary>Drops the upload of a path whose picture has changed; the next draw asks for it again.</summary>
    public void Forget(string path)
    {
        prepared.Remove(path);
        if (byPath.Remove(path, out var old)) old.texture.Dispose();
    }

    GpuPicture Make(Picture picture)
    {
        uploadedBytes += picture.rgba.Length;
        return new GpuPicture
        {
            texture = Upload(picture.width, picture.height, picture.rgba),
            worldWidth = picture.WorldWidth, worldHeight = picture.WorldHeight,
            pivotX = picture.pivotX, pivotY = picture.pivotY, pointFilter = picture.pointFilter,
        };
    }

    /// <summary>Bytes of pictures uploaded so far: once uploaded a picture's bytes are the collector's.</summary>
    public long uploadedBytes;

    // a live picture replaced since it was uploaded: the old texture goes, so a rotating icon keeps one texture
    GpuPicture Refresh(string path, GpuPicture known)
    {
        if (!live.TryGet(path, out var made, out int version) || version == known.liveVersion) return known;
        known.texture.Dispose();
        var fresh = Make(made);
        fresh.liveVersion = version;
        byPath[path] = fresh;
        return fresh;
    }

    /// <summary>Whether the picture of a path is on the GPU.</summary>
    public bool IsUploaded(string path) => byPath.ContainsKey(path);

    /// <summary>Whether the picture of a path is uploaded or waiting to be.</summary>
    public bool Has(string path) => byPath.ContainsKey(path) || prepared.ContainsKey(path);

    /// <summary>Drops every upload of the art's own pictures (the live ones stay): they are drawn again when next shown.</summary>
    public void ForgetArt()
    {
        prepared.Clear();
        var drop = new List<string>();
        foreach (var kv in byPath) if (kv.Value.liveVersion == 0) drop.Add(kv.Key);
        foreach (var path in drop) { byPath[path].texture.Dispose(); byPath.Remove(path); }
    }

    /// <summary>Pictures made ahead on another thread (see <see cref="PictureSource.Prepare"/>), uploaded when first drawn.</summary>
    public void Adopt(Dictionary<string, Picture> ready)
    {
        foreach (var kv in ready) if (!byPath.ContainsKey(kv.Key)) prepared[kv.Key] = kv.Value;
    }

    public Texture2D Upload(int width, int height, byte[] rgba)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(rgba, 0, width * height * 4);
        return texture;
    }

    /// <summary>A rounded pastel box with the last name of the path, one world unit square unless the sprite sets a size.</summary>
    public static Picture Placeholder(string path)
    {
        const int size = 128;
        string label = path;
        int slash = path.LastIndexOf('/');
        if (slash >= 0 && slash < path.Length - 1) label = path.Substring(slash + 1);
        uint hash = 2166136261;
        foreach (char c in path) hash = (hash ^ c) * 16777619;
        var tint = SKColor.FromHsl(hash % 360, 60f, 82f, 230);
        var rgba = new byte[size * size * 4];
        unsafe
        {
            fixed (byte* px = rgba)
            {
                var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info, (IntPtr)px, size * 4);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                using var fill = new SKPaint { IsAntialias = true, Color = tint };
                canvas.DrawRoundRect(new SKRect(4, 4, size - 4, size - 4), 22, 22, fill);
                using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColor.FromHsl(hash % 360, 45f, 55f) };
                canvas.DrawRoundRect(new SKRect(4, 4, size - 4, size - 4), 22, 22, edge);
                using var font = new SKFont(SKTypeface.Default, 22);
                float w = font.MeasureText(label);
                if (w > size - 16) font.Size = 22f * (size - 16) / w;
                using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(60, 80, 120) };
                canvas.DrawText(label, size / 2f, size / 2f + font.Size * 0.35f, SKTextAlign.Center, font, ink);
                canvas.Flush();
            }
        }
        return new Picture(size, size, rgba) { pixelsPerUnit = PlaceholderPixelsPerUnit };
    }

    public void Dispose()
    {
        foreach (var p in byPath.Values) p.texture.Dispose();
        byPath.Clear();
    }
}
