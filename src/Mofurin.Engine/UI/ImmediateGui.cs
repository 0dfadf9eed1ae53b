namespace Mofurin.Engine.UI;

/// <summary>A rectangle in GUI pixels: x, y from the top-left corner, width and height.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public override string ToString() => $"({x}, {y}, {width}, {height})";
}

/// <summary>Immediate-mode text drawing, valid during the host's GUI pass.</summary>
public interface IImmediateGui
{
    Color color { get; set; }
    void Label(Rect rect, string text);
}

/// <summary>The GUI of the pass being drawn; null outside it.</summary>
public static class Gui
{
    public static IImmediateGui current;
}
