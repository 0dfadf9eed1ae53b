using System;
using Microsoft.Xna.Framework;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Mofurin.Desktop.Rendering;

/// <summary>A drawn rectangle in window pixels: its centre, size and rotation (clockwise on screen, radians).</summary>
public struct ScreenQuad
{
    public NVector2 center;
    public float width, height, rotation;
    /// <summary>The pivot inside the rectangle, from its top-left corner, as fractions.</summary>
    public float pivotX, pivotY;

    /// <summary>The axis-aligned bounds: x, y of the top-left corner, width, height.</summary>
    public (float x, float y, float w, float h) Bounds()
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float lx = ((i & 1) - pivotX) * width, ly = ((i >> 1) - pivotY) * height;
            float x = center.X + lx * c - ly * s, y = center.Y + lx * s + ly * c;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return (minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>
/// From world units to window pixels: the stage through the main camera, the UI through a view that stays where
/// the camera started, so the interface keeps its place while the camera travels to the coin field or the book.
/// </summary>
public sealed class StageProjection
{
    public readonly Camera camera;
    public StageViewport viewport;

    public StageProjection(Camera camera, StageViewport viewport)
    {
        this.camera = camera;
        this.viewport = viewport;
    }

    public Rectangle StageRect => new Rectangle(viewport.x, viewport.y, viewport.width, viewport.height);
    public float PixelsPerUnit => camera.PixelsPerUnit;

    /// <summary>A world point on the stage to window pixels.</summary>
    public NVector2 WorldToWindow(NVector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new NVector2(viewport.x + p.X, viewport.y + p.Y);
    }

    /// <summary>Window pixels to a world point on the stage.</summary>
    public NVector3 WindowToWorld(NVector2 window) => camera.ScreenToWorldPoint(new NVector2(window.X - viewport.x, window.Y - viewport.y));

    /// <summary>A UI point to window pixels, through the camera's UI view (where a press on the UI is placed too).</summary>
    public NVector2 UIToWindow(NVector3 world)
    {
        var p = camera.UIToScreenPoint(world);
        return new NVector2(viewport.x + p.X, viewport.y + p.Y);
    }

    /// <summary>Where a widget is drawn: its rectangle around its object's position.</summary>
    public ScreenQuad WidgetQuad(UIWidget w)
    {
        var go = w.gameObject;
        NVector3 scale = go.lossyScale;
        float ppu = camera.PixelsPerUnit;
        return new ScreenQuad
        {
            center = UIToWindow(go.position),
            width = w.width * MathF.Abs(scale.X) * ppu, height = w.height * MathF.Abs(scale.Y) * ppu,
            rotation = -go.rotation * (MathF.PI / 180f),
            pivotX = 0.5f, pivotY = 0.5f,
        };
    }

    /// <summary>The text's size in real pixels, so it is rasterised crisp at the window's size.</summary>
    public int LabelPixelSize(UILabel label)
        => Math.Max(1, (int)MathF.Round(label.fontSize * MathF.Abs(label.gameObject.lossyScale.Y) * camera.PixelsPerUnit));

    /// <summary>A panel's clip region, shifted by its clip offset, in window pixels.</summary>
    public Rectangle PanelClip(UIPanel panel)
    {
        var go = panel.gameObject;
        var centre = panel.clipCenter + panel.clipOffset;
        var world = go.TransformPoint(new NVector3(centre.X, centre.Y, 0f));
        var scale = go.lossyScale;
        float ppu = camera.PixelsPerUnit;
        float w = panel.clipSize.X * MathF.Abs(scale.X) * ppu, h = panel.clipSize.Y * MathF.Abs(scale.Y) * ppu;
        var c = UIToWindow(world);
        int x0 = (int)MathF.Floor(c.X - w * 0.5f), y0 = (int)MathF.Floor(c.Y - h * 0.5f);
        return new Rectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(c.X + w * 0.5f) - x0), Math.Max(0, (int)MathF.Ceiling(c.Y + h * 0.5f) - y0));
    }
}
