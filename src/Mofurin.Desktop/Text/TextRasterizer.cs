/*
 * Turns a string and its look into a block of RGBA bytes, entirely on the CPU. TextStyle reduces
 * the colours to packed 24-bit values and compares by value, because TextCache uses it with the
 * text as a dictionary key. TextRasterizer keeps only the font between calls: each call picks a
 * face, measures every line, allocates a picture of that size and has Skia draw straight into its
 * array. Callers upload the result as a texture.
 */
using System;
using SkiaSharp;
using Mofurin.Engine;
using Mofurin.Engine.Media;

namespace Mofurin.Desktop.Text;

/// <summary>How a run of text looks once drawn: size in real pixels, fill (flat or a top-to-bottom gradient), outline.</summary>
public readonly struct TextStyle : IEquatable<TextStyle>
{
    public readonly int pixelSize;
    public readonly uint top, bottom, outline;
    public readonly bool gradient, hasOutline;

    public TextStyle(int pixelSize, Color top, bool gradient, Color bottom, Color? outline)
    {
        this.pixelSize = pixelSize;
        this.top = Pack(top);
        this.gradient = gradient;
        // Zero for a flat fill, so flat styles that differ only in the unused colour are equal and
        // share one cached texture.
        this.bottom = gradient ? Pack(bottom) : 0;
        // Kept apart from the colour because black also packs to 0: without the flag, a black
        // outline and no outline would compare equal.
        hasOutline = outline.HasValue;
        this.outline = outline.HasValue ? Pack(outline.Value) : 0;
    }

    // the transparency of the label is applied when drawn, so fades do not re-rasterise
    static uint Pack(Color c) => (uint)(Byte(c.r) << 16 | Byte(c.g) << 8 | Byte(c.b));
    static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public bool Equals(TextStyle o) => pixelSize == o.pixelSize && top == o.top && bottom == o.bottom && outline == o.outline && gradient == o.gradient && hasOutline == o.hasOutline;
    public override bool Equals(object obj) => obj is TextStyle s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(pixelSize, top, bottom, outline, gradient, hasOutline);

    internal static SKColor Sk(uint rgb) => new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}

/// <summary>Draws text into a premultiplied RGBA picture with Skia; a line break starts a new line, each centred.</summary>
public sealed class TextRasterizer
{
    readonly JapaneseFont font;

    public TextRasterizer(JapaneseFont font) { this.font = font; }

    public JapaneseFont Font => font;

    /// <summary>The text drawn on a transparent picture just large enough; the baseline sits at the font's ascent.</summary>
    public Picture Rasterize(string text, in TextStyle style)
    {
        // One face draws the whole text, so a single character missing from the font's own face
        // can move all of it to another.
        using var skFont = new SKFont(font.FaceFor(text), Math.Max(1, style.pixelSize)) { Edging = SKFontEdging.Antialias, Subpixel = true };
        skFont.GetFontMetrics(out var metrics);
        // Room for the outline's outer half. At size 32 the pad is about 3.67 and the stroke 6.33
        // wide, so 3.17 falls outside the glyph and half a pixel stays spare.
        float pad = style.hasOutline ? MathF.Max(1f, style.pixelSize / 12f) + 1f : 1f;
        string[] lines = text.Split('\n');
        float width = 1f;
        foreach (var line in lines) width = MathF.Max(width, skFont.MeasureText(line));
        // Skia gives the ascent as a negative number, upwards from the baseline.
        float ascent = -metrics.Ascent, descent = metrics.Descent;
        float spacing = MathF.Max(skFont.Spacing, ascent + descent);
        int w = (int)MathF.Ceiling(width + pad * 2f);
        int h = (int)MathF.Ceiling(ascent + descent + spacing * (lines.Length - 1) + pad * 2f);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var rgba = new byte[w * h * 4];
        unsafe
        {
            // Pinned so the collector cannot move the array while Skia writes to it; the surface
            // is disposed before the pin ends.
            fixed (byte* p = rgba)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                using var stroke = style.hasOutline
                    ? new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = pad * 2f - 1f, StrokeJoin = SKStrokeJoin.Round, Color = TextStyle.Sk(style.outline) }
                    : null;
                using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = TextStyle.Sk(style.top) };
                // Spans all the lines together, not each one.
                if (style.gradient)
                    fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, pad), new SKPoint(0, h - pad),
                        new[] { TextStyle.Sk(style.top), TextStyle.Sk(style.bottom) }, SKShaderTileMode.Clamp);
                for (int i = 0; i < lines.Length; i++)
                {
                    float baseline = pad + ascent + spacing * i;
                    float x = pad + (width - (lines.Length == 1 ? width : skFont.MeasureText(lines[i]))) * 0.5f;
                    // Outline first, so the fill covers the stroke's inner half.
                    if (stroke != null) canvas.DrawText(lines[i], x, baseline, skFont, stroke);
                    canvas.DrawText(lines[i], x, baseline, skFont, fill);
                }
                canvas.Flush();
            }
        }
        return new Picture(w, h, rgba);
    }
}
