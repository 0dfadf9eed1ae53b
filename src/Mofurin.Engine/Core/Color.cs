/*
 * Holds four float channels as a mutable value, so assignment copies; both equality operators go
 * through the typed Equals.
 */
namespace Mofurin.Engine;

/// <summary>A colour as (red, green, blue, alpha), each from 0 to 1.</summary>
public struct Color : System.IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// Stores channels unclamped; omitting alpha gives an opaque colour.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new Color(1, 1, 1, 1);
    public static Color black => new Color(0, 0, 0, 1);
    public static Color clear => new Color(0, 0, 0, 0);
    public static Color red => new Color(1, 0, 0, 1);

    /// <summary>
    /// Tints channel by channel, alpha included: alphas 0.5 and 0.5 give 0.25, while white changes
    /// nothing.
    /// </summary>
    public static Color operator *(Color x, Color y) => new Color(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Exact comparison without tolerance, so rounding differences count and a NaN channel equals
    /// nothing.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => System.HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
