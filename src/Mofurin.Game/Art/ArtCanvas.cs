using System;
using System.Runtime.InteropServices;
using Mofurin.Engine.Media;
using SkiaSharp;

namespace Mofurin.Game.Art;

/// <summary>Drawing helpers shared by the painters: surfaces to pictures, the soft palette, text, rounded shapes.</summary>
public static class ArtCanvas
{
    /// <summary>Pixels per world unit of smooth stage art: 6.4 units span 1280 px, crisp at 1080 px wide.</summary>
    public const float PPU = 200f;

    /// <summary>Paints on a transparent premultiplied RGBA surface and returns it as a picture.</summary>
    public static Picture Draw(int w, int h, float ppu, Action<SKCanvas> paint, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        var bytes = new byte[w * h * 4];
        Marshal.Copy(bmp.GetPixels(), bytes, 0, bytes.Length);
        return new Picture(w, h, bytes) { pixelsPerUnit = ppu, pivotX = pivotX, pivotY = pivotY };
    }

    /// <summary>A picture sized in world units at the stage density (times the scale it is drawn at).</summary>
    public static Picture DrawWorld(float worldW, float worldH, Action<SKCanvas> paint, float ppu = PPU, float pivotX = 0.5f, float pivotY = 0.5f)
        => DrawScaled(worldW * ppu, worldH * ppu, ppu, paint, pivotX, pivotY);

    // the share of the full density the pictures of this thread are drawn at: a window that shows the stage small needs fewer pixels
    [ThreadStatic] static float drawScale;

    /// <summary>The scale pictures drawn on this thread are drawn at now (1 unless <see cref="AtScale"/> says otherwise).</summary>
    public static float Scale => drawScale > 0 ? drawScale : 1f;

    /// <summary>Draws a picture with every scaled drawing in it at <paramref name="scale"/> of the full density.</summary>
    public static Picture AtScale(float scale, Func<Picture> draw)
    {
        float before = drawScale;
        drawScale = scale;
        try { return draw(); }
        finally { drawScale = before; }
    }

    /// <summary>
    /// A picture painted in full-density pixels (<paramref name="w"/> x <paramref name="h"/> at <paramref name="ppu"/>) onto a
    /// surface of the drawing scale: the painter's coordinates stay those of the full picture, the pixels are fewer.
    /// </summary>
    public static Picture DrawScaled(float w, float h, float ppu, Action<SKCanvas> paint, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        float scale = Scale;
        if (scale == 1f) return Draw(Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)), ppu, paint, pivotX, pivotY);
        return Draw(Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)), ppu * scale, c =>
        {
            c.Scale(scale);
            paint(c);
        }, pivotX, pivotY);
    }

    // The shop's palette: soft pastels with a warm cocoa ink instead of black.
    public static readonly SKColor Ink = new SKColor(0x6b, 0x4a, 0x4e);
    public static readonly SKColor Cream = new SKColor(0xff, 0xf7, 0xec);
    public static readonly SKColor Pink = new SKColor(0xff, 0xb7, 0xc9);
    public static readonly SKColor DeepPink = new SKColor(0xf2, 0x7f, 0xa3);
    public static readonly SKColor Mint = new SKColor(0xa8, 0xe6, 0xcf);
    public static readonly SKColor Sky = new SKColor(0xa9, 0xd6, 0xf5);
    public static readonly SKColor Lemon = new SKColor(0xff, 0xe8, 0x8a);
    public static readonly SKColor Lilac = new SKColor(0xd3, 0xb8, 0xf0);
    public static readonly SKColor Peach = new SKColor(0xff, 0xcf, 0xa8);
    public static readonly SKColor Gold = new SKColor(0xf6, 0xc3, 0x4a);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new SKColor(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0x5a, 0x3a, 0x48, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new SKPaint { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor c, float w) => new SKPaint { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1) => new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKColor inner, SKColor outer, float cx, float cy, float r) => new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(1, r), new[] { inner, outer }, SKShaderTileMode.Clamp),
    };

    /// <summary>A rounded panel: soft drop shadow, fill gradient, a white inner rim and a cocoa outline.</summary>
    public static void Panel(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor edge, float edgeW)
    {
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, edgeW * 1.2f) })
            c.DrawRoundRect(Offset(r, 0, edgeW * 0.9f), radius, radius, sh);
        using (var f = Vertical(top, bottom, r.Top, r.Bottom)) c.DrawRoundRect(r, radius, radius, f);
        var inner = Inset(r, edgeW * 1.1f);
        using (var rim = Stroke(new SKColor(255, 255, 255, 150), edgeW * 0.6f)) c.DrawRoundRect(inner, radius - edgeW, radius - edgeW, rim);
        using (var e = Stroke(edge, edgeW)) c.DrawRoundRect(Inset(r, edgeW / 2), radius, radius, e);
    }

    public static SKRect Inset(SKRect r, float d) => new SKRect(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
    public static SKRect Offset(SKRect r, float dx, float dy) => new SKRect(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);

    /// <summary>A glossy highlight: a white ellipse fading out, for capsules, globes and buttons.</summary>
    public static void Gloss(SKCanvas c, float cx, float cy, float rx, float ry, byte alpha)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, alpha), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, Math.Min(rx, ry) * 0.25f)) };
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>A five-pointed star with rounded points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    /// <summary>A heart centred at (cx, cy), s wide.</summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.45f);
        p.CubicTo(cx - s * 0.9f, cy - s * 0.05f, cx - s * 0.45f, cy - s * 0.75f, cx, cy - s * 0.3f);
        p.CubicTo(cx + s * 0.45f, cy - s * 0.75f, cx + s * 0.9f, cy - s * 0.05f, cx, cy + s * 0.45f);
        p.Close();
        return p;
    }

    /// <summary>A fluffy cloud outline made of overlapping circles along an ellipse.</summary>
    public static SKPath Fluff(float cx, float cy, float rx, float ry, int bumps, float bumpR)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        for (int i = 0; i < bumps; i++)
        {
            float a = i * MathF.PI * 2 / bumps;
            path.AddCircle(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a), bumpR);
        }
        var simple = path.Simplify();
        if (simple == null) return path;
        path.Dispose();
        return simple;
    }

    // ---------- text ----------

    static readonly object fontLock = new object();
    static SKTypeface jpFace, jpBold;

    /// <summary>The system's Japanese face, a rounded one where installed; the default face when none is found.</summary>
    public static SKTypeface Japanese
    {
        get { lock (fontLock) { if (jpFace == null) jpFace = FindJapanese(false); return jpFace; } }
    }

    /// <summary>A heavier Japanese face for titles and buttons.</summary>
    public static SKTypeface JapaneseBold
    {
        get { lock (fontLock) { if (jpBold == null) jpBold = FindJapanese(true); return jpBold; } }
    }

    static SKTypeface FindJapanese(bool bold)
    {
        var fm = SKFontManager.Default;
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        // Rounded faces first: they suit the fluffy look.
        foreach (var family in new[] { "M PLUS Rounded 1c", "Rounded M+ 1c", "Kosugi Maru", "MotoyaLMaru", "Zen Maru Gothic", "Hiragino Maru Gothic ProN" })
        {
            var tf = fm.MatchFamily(family, style);
            if (tf != null && tf.FamilyName == family && tf.ContainsGlyph('あ')) return tf;
            tf?.Dispose();
        }
        var found = fm.MatchCharacter(null, style, new[] { "ja-JP" }, 'あ');
        return found ?? SKTypeface.Default;
    }

    /// <summary>Whether a Japanese face was found (text then reads; otherwise it is drawn with the default face).</summary>
    public static bool HasJapaneseFont => Japanese.ContainsGlyph('あ');

    /// <summary>A font of the Japanese face; bold text on a face with a single light weight is emboldened.</summary>
    public static SKFont Font(float size, bool bold = false)
    {
        var face = bold ? JapaneseBold : Japanese;
        return new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Embolden = bold && !face.IsBold };
    }

    /// <summary>Draws one line of text centred on x with a soft outline; returns its width.</summary>
    public static float Text(SKCanvas c, string text, float x, float baseline, float size, SKColor fill, SKColor outline, float outlineW, bool bold = true, SKTextAlign align = SKTextAlign.Center)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        using var font = Font(size, bold);
        float w = font.MeasureText(text);
        if (outlineW > 0)
            using (var o = new SKPaint { IsAntialias = true, Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = outlineW, StrokeJoin = SKStrokeJoin.Round })
                c.DrawText(text, x, baseline, align, font, o);
        using (var f = new SKPaint { IsAntialias = true, Color = fill })
            c.DrawText(text, x, baseline, align, font, f);
        return w;
    }

    /// <summary>Text that shrinks to fit a width.</summary>
    public static void TextFit(SKCanvas c, string text, float x, float baseline, float size, float maxW, SKColor fill, SKColor outline, float outlineW, bool bold = true)
    {
        if (string.IsNullOrEmpty(text)) return;
        using (var font = Font(size, bold))
        {
            float w = font.MeasureText(text);
            if (w > maxW) { outlineW *= maxW / w; size *= maxW / w; }
        }
        Text(c, text, x, baseline, size, fill, outline, outlineW, bold);
    }

    public static float Measure(string text, float size, bool bold = true)
    {
        using var font = Font(size, bold);
        return font.MeasureText(text ?? "");
    }

    /// <summary>A picture greyed and lightened, as a control that cannot be pressed now: its shape and art still read.</summary>
    public static Picture Faded(Picture source, float grey = 0.75f, float light = 0.35f)
    {
        var src = source.rgba;
        var bytes = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            // premultiplied: a mix of the channels and a pull towards the pixel's own alpha stay premultiplied
            float r = src[i], g = src[i + 1], b = src[i + 2], a = src[i + 3];
            float y = 0.3f * r + 0.59f * g + 0.11f * b;
            r += (y - r) * grey; g += (y - g) * grey; b += (y - b) * grey;
            r += (a - r) * light; g += (a - g) * light; b += (a - b) * light;
            bytes[i] = (byte)MathF.Round(r); bytes[i + 1] = (byte)MathF.Round(g); bytes[i + 2] = (byte)MathF.Round(b); bytes[i + 3] = (byte)a;
        }
        return new Picture(source.width, source.height, bytes)
        { pixelsPerUnit = source.pixelsPerUnit, pivotX = source.pivotX, pivotY = source.pivotY, pointFilter = source.pointFilter };
    }
}

/// <summary>A small deterministic random source (SplitMix64) so the same seed always draws the same picture.</summary>
public struct ArtRandom
{
    ulong state;
    public ArtRandom(ulong seed) { state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }
    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
    public int Range(int a, int b) => a + (int)(Next() % (ulong)(b - a));
    public float Float(float a, float b) => a + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (b - a);
    public bool Chance(float p) => Float(0, 1) < p;
}
