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

    // ---- the UI's view ----

    Vector3 uiCenter;
    bool uiCenterKnown;

    /// <summary>
    /// Where the UI is seen from: the camera's place when the scene began (or when first asked, if that is sooner),
    /// so the interface keeps its place on the screen while the camera travels to the coin field or the book.
    /// </summary>
    public Vector3 uiViewCenter
    {
        get
        {
            if (!uiCenterKnown) { uiCenter = gameObject.position; uiCenterKnown = true; }
            return uiCenter;
        }
    }

    protected internal override void Awake() => _ = uiViewCenter;

    /// <summary>A point of the UI (world units) to screen pixels, origin at the top-left corner.</summary>
    public Vector2 UIToScreenPoint(Vector3 ui)
    {
        float pixelsPerUnit = PixelsPerUnit;
        Vector3 c = uiViewCenter;
        return new Vector2(pixelWidth * 0.5f + (ui.X - c.X) * pixelsPerUnit,
                           pixelHeight * 0.5f - (ui.Y - c.Y) * pixelsPerUnit);
    }

    /// <summary>Screen pixels, origin at the top-left corner, to a point of the UI (world units).</summary>
    public Vector3 ScreenToUIPoint(Vector2 screen)
    {
        float unitsPerPixel = 2f * orthographicSize / pixelHeight;
        Vector3 c = uiViewCenter;
        return new Vector3(c.X + (screen.X - pixelWidth * 0.5f) * unitsPerPixel,
                           c.Y - (screen.Y - pixelHeight * 0.5f) * unitsPerPixel, 0f);
    }
}
