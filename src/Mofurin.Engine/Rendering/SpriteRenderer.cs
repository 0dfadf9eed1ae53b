namespace Mofurin.Engine.Rendering;

/// <summary>Anything the host draws with a material: it carries the render queue.</summary>
public abstract class Renderer : Component
{
    /// <summary>Queue of the renderer's own material; higher draws later. The UI draws in queues below 4000.</summary>
    public int renderQueue = 3000;
    public string sortingLayerName = "Default";
    public int sortingOrder;
}

/// <summary>A picture found by its resource path, drawn at the object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Resource path of the picture ("Dots/007", "Image/pinOrange"); null draws nothing.</summary>
    public string sprite;
    public Color color = Color.white;
    /// <summary>A material that doubles the colour: mid grey (0.5, 0.5, 0.5) draws the picture as it is, so a tint can also brighten.</summary>
    public bool greyTinted;
    public bool flipX;
    /// <summary>Size in world units when the picture is missing or drawn to a fixed size (0 = the picture's own).</summary>
    public float width, height;

    /// <summary>The colour the picture is multiplied by when drawn.</summary>
    public Color drawnColor => greyTinted
        ? new Color(System.MathF.Min(1f, color.r * 2f), System.MathF.Min(1f, color.g * 2f), System.MathF.Min(1f, color.b * 2f), color.a)
        : color;
}

/// <summary>The sorting layers, bottom to top.</summary>
public static class SortingLayers
{
    public static readonly string[] Order = { "Back", "Default", "Field", "Front", "GUI" };

    public static int IndexOf(string layer)
    {
        for (int i = 0; i < Order.Length; i++) if (Order[i] == layer) return i;
        return 1;
    }
}
