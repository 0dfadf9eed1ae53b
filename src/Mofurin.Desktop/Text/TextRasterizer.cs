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
    /// <summary>Where the lines of a text of several lines sit against each other.</summary>
    public readonly Engine.UI.TextAlignment alignment;

    public TextStyle(int pixelSize, Color top, bool gradient, Color bottom, Color? outline, Engine.UI.TextAlignment alignment = Engine.UI.TextAlignment.Center)
    {
        this.pixelSize = pixelSize;
        this.alignment = alignment;
        this.top = Pack(top);
        this.gradient = gradient;
        this.bottom = gradient ? Pack(bottom) : 0;
        hasOutline = outline.HasValue;
        this.outline = outline.HasValue ? Pack(outline.Value) : 0;
    }

    // the transparency of the label is applied when drawn, so fades do not re-rasterise
    static uint Pack(Color c) => (uint)(Byte(c.r) << 16 | Byte(c.g) << 8 | Byte(c.b));
    static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public bool Equals(TextStyle o) => pixelSize == o.pixelSize && top == o.top && bottom == o.bottom && outline == o.outline && gradient == o.gradient && hasOutline == o.hasOutline && alignment == o.alignment;
    public override bool Equals(object obj) => obj is TextStyle s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(pixelSize, top, bottom, outline, gradient, hasOutline, alignment);

    internal static SKColor Sk(uint rgb) => new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}

/// <summary>Draws a text, one line or several ("\n" breaks a line), into a premultiplied RGBA picture with Skia.</summary>
public sealed class TextRasterizer
{
    readonly JapaneseFont font;

    public TextRasterizer(JapaneseFont font) { this.font = font; }

    public JapaneseFont Font => font;

    /// <summary>Lines sit this far apart, in font sizes.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>
    /// The text drawn on a transparent picture just large enough; the first baseline sits at the font's ascent, each
    /// further line one spacing lower, placed against the others by the style's alignment.
    /// </summary>
    public Picture Rasterize(string text, in TextStyle style)
    {
        using var skFont = new SKFont(font.FaceFor(text), Math.Max(1, style.pixelSize)) { Edging = SKFontEdging.Antialias, Subpixel = true };
        skFont.GetFontMetrics(out var metrics);
        float pad = style.hasOutline ? MathF.Max(1f, style.pixelSize / 12f) + 1f : 1f;
        string[] lines = text.Split('\n');
        float width = 1f;
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) { widths[i] = skFont.MeasureText(lines[i]); width = MathF.Max(width, widths[i]); }
        float ascent = -metrics.Ascent, descent = metrics.Descent;
        float step = style.pixelSize * LineSpacing;
        int w = (int)MathF.Ceiling(width + pad * 2f);
        int h = (int)MathF.Ceiling(ascent + descent + step * (lines.Length - 1) + pad * 2f);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var rgba = new byte[w * h * 4];
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                using var stroke = style.hasOutline
                    ? new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = pad * 2f - 1f, StrokeJoin = SKStrokeJoin.Round, Color = TextStyle.Sk(style.outline) }
                    : null;
                using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = TextStyle.Sk(style.top) };
                if (style.gradient)
                    fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, pad), new SKPoint(0, h - pad),
                        new[] { TextStyle.Sk(style.top), TextStyle.Sk(style.bottom) }, SKShaderTileMode.Clamp);
                for (int i = 0; i < lines.Length; i++)
                {
                    if (lines[i].Length == 0) continue;
                    float x = pad + style.alignment switch
                    {
                        Engine.UI.TextAlignment.Left => 0f,
                        Engine.UI.TextAlignment.Right => width - widths[i],
                        _ => (width - widths[i]) * 0.5f,
                    };
                    float baseline = pad + ascent + step * i;
                    if (stroke != null) canvas.DrawText(lines[i], x, baseline, skFont, stroke);
                    canvas.DrawText(lines[i], x, baseline, skFont, fill);
                }
                canvas.Flush();
            }
        }
        return new Picture(w, h, rgba);
    }
}
