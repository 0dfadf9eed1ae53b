using System.Numerics;

namespace Mofurin.Engine.Rendering;

/// <summary>An orthographic camera looking down the viewer axis at its object's position.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new Color(1f, 0.95f, 0.97f, 1f);

    public int pixelWidth => scene.screen.width;
    public int pixelHeight => scene.screen.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Screen pixels, origin at the top-left corner, to a world point on the stage plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float unitsPerPixel = 2f * orthographicSize / pixelHeight;
        Vector3 c = gameObject.position;
        return new Vector3(c.X + (screen.X - pixelWidth * 0.5f) * unitsPerPixel,
                           c.Y - (screen.Y - pixelHeight * 0.5f) * unitsPerPixel, 0f);
    }

    /// <summary>A world point to screen pixels, origin at the top-left corner.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        float pixelsPerUnit = pixelHeight / (2f * orthographicSize);
        Vector3 c = gameObject.position;
        return new Vector2(pixelWidth * 0.5f + (world.X - c.X) * pixelsPerUnit,
                           pixelHeight * 0.5f - (world.Y - c.Y) * pixelsPerUnit);
    }

    public float PixelsPerUnit => pixelHeight / (2f * orthographicSize);
}
