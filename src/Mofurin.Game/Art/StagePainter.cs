using System;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The stage: the capsule machine and its parts, capsules, coins, the coin field, backgrounds and their dwellers.</summary>
public static class StagePainter
{
    const float U = PPU; // pixels per unit

    /// <summary>Capsule colours by kind: orange, red, purple, green, blue, yellow (pastel, with a deeper rim).</summary>
    public static readonly SKColor[] CapsuleColours =
    {
        new SKColor(0xff, 0xb8, 0x7a), new SKColor(0xff, 0x8f, 0x9e), new SKColor(0xc7, 0x9c, 0xf2),
        new SKColor(0x8e, 0xdc, 0xa6), new SKColor(0x8c, 0xc4, 0xf7), new SKColor(0xff, 0xdc, 0x6e),
    };

    public static Picture Globe() => DrawWorld(4.3f, 4.3f, c =>
    {
        float s = 4.3f * U, r = s / 2 - 8;
        var ctr = new SKPoint(s / 2, s / 2);
        // Faint sky-blue glass with a brighter rim, so capsules inside show through.
        using (var glass = Radial(new SKColor(0xf4, 0xfb, 0xff, 12), new SKColor(0xc8, 0xe6, 0xff, 60), ctr.X - r * 0.3f, ctr.Y - r * 0.3f, r * 1.3f))
            c.DrawCircle(ctr, r, glass);
        using (var rim = Stroke(new SKColor(255, 255, 255, 200), 10)) c.DrawCircle(ctr, r - 5, rim);
        using (var edge = Stroke(new SKColor(0x9f, 0xc8, 0xe8, 220), 6)) c.DrawCircle(ctr, r, edge);
        Gloss(c, ctr.X - r * 0.45f, ctr.Y - r * 0.5f, r * 0.28f, r * 0.14f, 170);
        Gloss(c, ctr.X + r * 0.55f, ctr.Y + r * 0.35f, r * 0.07f, r * 0.16f, 90);
        using (var arc = Stroke(new SKColor(255, 255, 255, 140), 14))
            c.DrawArc(new SKRect(ctr.X - r * 0.8f, ctr.Y - r * 0.8f, ctr.X + r * 0.8f, ctr.Y + r * 0.8f), 200, 50, false, arc);
    });

    public static Picture Body() => DrawWorld(4.8f, 3.6f, c =>
    {
        float w = 4.8f * U, h = 3.6f * U;
        // Top collar that meets the globe.
        var collar = new SKRect(w * 0.16f, 0, w * 0.84f, h * 0.16f);
        Panel(c, collar, collar.Height / 2, new SKColor(0xff, 0xe3, 0xec), new SKColor(0xff, 0xc4, 0xd6), new SKColor(0xd9, 0x82, 0xa0), 6);
        var body = new SKRect(10, h * 0.1f, w - 10, h - 14);
        Panel(c, body, 80, new SKColor(0xff, 0xd2, 0xe0), new SKColor(0xff, 0xaa, 0xc4), new SKColor(0xd9, 0x7a, 0x9a), 8);
        // Cream name band low on the body, clear of the globe that stands on top.
        var band = new SKRect(body.Left + 26, body.Bottom - 128, body.Right - 26, body.Bottom - 40);
        using (var b = Fill(new SKColor(0xff, 0xf6, 0xea))) c.DrawRoundRect(band, 44, 44, b);
        using (var be = Stroke(new SKColor(0xf2, 0xb0, 0xc4), 4)) c.DrawRoundRect(band, 44, 44, be);
        using (var dot = Fill(new SKColor(0xff, 0xc9, 0xd8)))
            for (float x = band.Left + 34; x < band.Right - 20; x += band.Width - 68) c.DrawCircle(x, band.MidY, 12, dot);
        Text(c, "もふりんガチャ", w / 2, band.MidY + 20, 58, new SKColor(0xe8, 0x6d, 0x94), SKColors.White, 12);
        // Polka dots over the upper body.
        using (var pd = Fill(new SKColor(255, 255, 255, 70)))
            for (int row = 0; row < 3; row++) for (float x = body.Left + 60 + (row % 2) * 45; x < body.Right - 40; x += 90) c.DrawCircle(x, body.Top + 90 + row * 70, 10, pd);
        // Feet.
        using (var f = Fill(new SKColor(0xd9, 0x7a, 0x9a))) { c.DrawRoundRect(new SKRect(w * 0.12f, h - 26, w * 0.28f, h), 12, 12, f); c.DrawRoundRect(new SKRect(w * 0.72f, h - 26, w * 0.88f, h), 12, 12, f); }
        // Little hearts on the sides.
        using (var hp = Fill(new SKColor(255, 255, 255, 150)))
        {
            using var h1 = Heart(body.Left + 56, body.MidY + 40, 40); c.DrawPath(h1, hp);
            using var h2 = Heart(body.Right - 56, body.MidY + 40, 40); c.DrawPath(h2, hp);
        }
        Gloss(c, body.Left + 90, body.Top + 150, 40, 16, 120);
    });

    public static Picture CoinSlot() => DrawWorld(0.7f, 1.0f, c =>
    {
        var r = new SKRect(8, 8, 0.7f * U - 8, U - 8);
        Panel(c, r, 40, new SKColor(0xff, 0xf4, 0xe4), new SKColor(0xff, 0xdf, 0xc0), new SKColor(0xc9, 0x8a, 0x70), 6);
        using (var slit = Fill(new SKColor(0x6b, 0x4a, 0x4e))) c.DrawRoundRect(new SKRect(r.MidX - 8, r.Top + 34, r.MidX + 8, r.Bottom - 34), 8, 8, slit);
        using (var arrow = Fill(new SKColor(0xf2, 0x7f, 0xa3)))
        {
            using var p = new SKPath(); p.MoveTo(r.MidX - 16, r.Top + 14); p.LineTo(r.MidX + 16, r.Top + 14); p.LineTo(r.MidX, r.Top + 28); p.Close(); c.DrawPath(p, arrow);
        }
    });

    public static Picture LeverBase() => DrawWorld(1.3f, 1.3f, c =>
    {
        float s = 1.3f * U, r = s / 2 - 10;
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) }) c.DrawCircle(s / 2, s / 2 + 6, r, sh);
        using (var f = Radial(new SKColor(0xff, 0xfb, 0xf4), new SKColor(0xff, 0xd9, 0xa8), s / 2 - r * 0.3f, s / 2 - r * 0.3f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(new SKColor(0xd0, 0x98, 0x6a), 7)) c.DrawCircle(s / 2, s / 2, r, e);
        // Notches round the dial so its turn can be seen.
        using (var n = Stroke(new SKColor(0xe8, 0xb4, 0x86), 6))
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                c.DrawLine(s / 2 + MathF.Cos(a) * r * 0.72f, s / 2 + MathF.Sin(a) * r * 0.72f, s / 2 + MathF.Cos(a) * r * 0.86f, s / 2 + MathF.Sin(a) * r * 0.86f, n);
            }
    });

    static void LeverShape(SKCanvas c, float s, SKPaint bar, SKPaint knob)
    {
        c.DrawRoundRect(new SKRect(s * 0.12f, s / 2 - 22, s * 0.88f, s / 2 + 22), 22, 22, bar);
        c.DrawCircle(s * 0.12f + 14, s / 2, 30, knob);
        c.DrawCircle(s * 0.88f - 14, s / 2, 30, knob);
    }

    public static Picture Lever() => DrawWorld(1.3f, 1.3f, c =>
    {
        float s = 1.3f * U;
        using var bar = Vertical(new SKColor(0xff, 0x9d, 0xba), new SKColor(0xef, 0x6f, 0x97), s / 2 - 22, s / 2 + 22);
        using var knob = Radial(new SKColor(0xff, 0xe6, 0xee), new SKColor(0xff, 0x8e, 0xb0), s * 0.5f, s / 2 - 10, 40);
        LeverShape(c, s, bar, knob);
        using (var e = Stroke(new SKColor(0xc9, 0x5a, 0x80), 5)) c.DrawRoundRect(new SKRect(s * 0.12f, s / 2 - 22, s * 0.88f, s / 2 + 22), 22, 22, e);
        using (var hub = Fill(new SKColor(0xff, 0xf4, 0xe4))) c.DrawCircle(s / 2, s / 2, 16, hub);
        Gloss(c, s / 2, s / 2 - 10, s * 0.28f, 6, 160);
    });

    public static Picture LeverShadow() => DrawWorld(1.3f, 1.3f, c =>
    {
        float s = 1.3f * U;
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) };
        c.Translate(6, 12);
        LeverShape(c, s, p, p);
    });

    public static Picture Outlet() => DrawWorld(1.4f, 1.0f, c =>
    {
        var r = new SKRect(8, 8, 1.4f * U - 8, U - 8);
        Panel(c, r, 50, new SKColor(0xff, 0xf1, 0xe0), new SKColor(0xff, 0xe0, 0xc8), new SKColor(0xd0, 0x90, 0x78), 7);
        var hole = Inset(r, 26); hole.Top += 20;
        using (var h = Vertical(new SKColor(0x8a, 0x60, 0x66), new SKColor(0xc0, 0x90, 0x90), hole.Top, hole.Bottom)) c.DrawRoundRect(hole, 34, 34, h);
        using (var flap = Stroke(new SKColor(255, 255, 255, 160), 6)) c.DrawLine(hole.Left + 20, hole.Top + 12, hole.Right - 20, hole.Top + 12, flap);
    });

    public static Picture SideBack() => DrawWorld(0.64f, 0.64f, c =>
    {
        float s = 0.64f * U;
        c.Clear(new SKColor(0xfb, 0xe4, 0xec));
        // soft polka dots, one whole and four quarters, so the tile repeats without a seam
        using var dot = Fill(new SKColor(0xff, 0xf6, 0xf8));
        c.DrawCircle(s / 2, s / 2, s * 0.12f, dot);
        foreach (var (x, y) in new[] { (0f, 0f), (s, 0f), (0f, s), (s, s) }) c.DrawCircle(x, y, s * 0.12f, dot);
    });

    public static Picture Sara() => DrawWorld(0.9f, 0.9f, c =>
    {
        float s = 0.9f * U, m = s / 2;
        Panel(c, new SKRect(6, 6, s - 6, s - 6), s / 2 - 6, new SKColor(0xff, 0xfb, 0xf2), new SKColor(0xff, 0xef, 0xdc), new SKColor(0xc9, 0x9a, 0x7c), 5);
        // The needle turns clockwise from the top as the stock fills, 300° for a full machine: empty pink, then yellow, full mint.
        var arcRect = new SKRect(m - 58, m - 58, m + 58, m + 58);
        SKColor[] cols = { new SKColor(0xff, 0x9a, 0xae), new SKColor(0xff, 0xdc, 0x7a), new SKColor(0x9a, 0xe0, 0xb4) };
        for (int i = 0; i < 3; i++) using (var a = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = cols[i] }) c.DrawArc(arcRect, -90 + i * 100 + 2, 96, false, a);
        using (var tick = Stroke(new SKColor(0xc9, 0x9a, 0x7c), 4)) c.DrawLine(m, m - 72, m, m - 44, tick);
        using (var pin = Fill(new SKColor(0x6b, 0x4a, 0x4e))) c.DrawCircle(m, m, 10, pin);
    });

    public static Picture Hari() => DrawWorld(0.1f, 0.4f, c =>
    {
        float w = 0.1f * U, h = 0.4f * U;
        using var p = Fill(new SKColor(0xe8, 0x5f, 0x86));
        using var path = new SKPath();
        path.MoveTo(w / 2, 4); path.LineTo(w - 4, h - 10); path.LineTo(4, h - 10); path.Close();
        c.DrawPath(path, p);
        c.DrawCircle(w / 2, h - 10, 8, p);
    }, pivotY: 10f / (0.4f * PPU));

    public static Picture Coin(int kind) => DrawWorld(0.6f, 0.6f, c => PaintCoin(c, 0.6f * U, kind));

    static readonly SKColor[] CoinColours =
    {
        new SKColor(0xff, 0xd8, 0x5a), new SKColor(0x8c, 0xc8, 0xf5), new SKColor(0xff, 0xae, 0x6a), new SKColor(0xc6, 0x9e, 0xf0), new SKColor(0x7a, 0x6a, 0x86),
    };

    public static void PaintCoin(SKCanvas c, float s, int kind)
    {
        SKColor col = CoinColours[Math.Clamp(kind, 0, 4)];
        float r = s / 2 - 6;
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) }) c.DrawCircle(s / 2, s / 2 + 4, r, sh);
        using (var f = Radial(Lighter(col, 0.55f), col, s / 2 - r * 0.3f, s / 2 - r * 0.35f, r * 1.3f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(col, 0.35f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        using (var ring = Stroke(Lighter(col, 0.6f), 4)) c.DrawCircle(s / 2, s / 2, r * 0.72f, ring);
        // A paw print: the shop's coin.
        using (var paw = Fill(Darker(col, 0.28f)))
        {
            c.DrawOval(s / 2, s / 2 + r * 0.18f, r * 0.26f, r * 0.21f, paw);
            for (int i = 0; i < 4; i++)
            {
                float a = (-150 + i * 40) * MathF.PI / 180;
                c.DrawCircle(s / 2 + MathF.Cos(a) * r * 0.42f, s / 2 + r * 0.08f + MathF.Sin(a) * r * 0.42f, r * 0.1f, paw);
            }
        }
        Gloss(c, s / 2 - r * 0.35f, s / 2 - r * 0.45f, r * 0.28f, r * 0.12f, 170);
    }

    public static Picture SlotCoin() => DrawWorld(0.45f, 0.45f, c => PaintCoin(c, 0.45f * U, 0));

    public static Picture Capsule(int kind) => DrawWorld(0.72f, 0.72f, c =>
    {
        float s = 0.72f * U, r = s / 2 - 5;
        SKColor col = CapsuleColours[kind];
        c.Save();
        using (var clip = new SKPath()) { clip.AddCircle(s / 2, s / 2, r); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        // Clear top, coloured bottom, cream seam.
        // The clear half carries a wash of the capsule's colour, so a machine full of them reads colourful.
        using (var top = Vertical(Lighter(col, 0.78f).WithAlpha(245), Lighter(col, 0.5f).WithAlpha(245), 0, s / 2)) c.DrawRect(0, 0, s, s / 2, top);
        using (var bot = Vertical(col, Darker(col, 0.18f), s / 2, s)) c.DrawRect(0, s / 2, s, s / 2, bot);
        using (var seam = Fill(new SKColor(0xff, 0xfa, 0xf0))) c.DrawRect(0, s / 2 - 5, s, 10, seam);
        // A hint of the content through the clear half.
        using (var hint = Fill(Darker(col, 0.1f).WithAlpha(90))) c.DrawOval(s / 2, s / 2 - 6, r * 0.42f, r * 0.3f, hint);
        c.Restore();
        using (var e = Stroke(Darker(col, 0.35f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        Gloss(c, s / 2 - r * 0.38f, s / 2 - r * 0.5f, r * 0.32f, r * 0.14f, 220);
    });

    static void HalfShell(SKCanvas c, float s, SKColor top, SKColor bottom, SKColor edge, bool upper)
    {
        float h = 0.4f * U;
        using var path = new SKPath();
        if (upper) { path.AddArc(new SKRect(5, 5, s - 5, s - 5), 180, 180); path.LineTo(5, s / 2); }
        else { path.AddArc(new SKRect(5, h - s + 5 - 0, s - 5, h - 5), 0, 180); path.LineTo(s - 5, h - s / 2); }
        path.Close();
        using (var f = Vertical(top, bottom, upper ? 0 : h - s / 2, upper ? s / 2 : h)) c.DrawPath(path, f);
        using (var e = Stroke(edge, 5)) c.DrawPath(path, e);
    }

    public static Picture CapsuleUp() => DrawWorld(0.72f, 0.4f, c =>
    {
        float s = 0.72f * U;
        HalfShell(c, s, new SKColor(0xfa, 0xfd, 0xff, 230), new SKColor(0xdc, 0xee, 0xfa, 230), new SKColor(0x9f, 0xc0, 0xd8), true);
        Gloss(c, s / 2 - s * 0.15f, s * 0.16f, s * 0.12f, s * 0.05f, 220);
    }, pivotY: 0.1f);  // the seam at the object's origin, so the two halves at the same place close the capsule

    public static Picture CapsuleDown(int kind) => DrawWorld(0.72f, 0.4f, c =>
    {
        float s = 0.72f * U;
        SKColor col = CapsuleColours[kind];
        HalfShell(c, s, Lighter(col, 0.2f), Darker(col, 0.12f), Darker(col, 0.35f), false);
        using (var seam = Stroke(new SKColor(0xff, 0xfa, 0xf0), 6)) c.DrawLine(12, 0.4f * U - s / 2 + 6, s - 12, 0.4f * U - s / 2 + 6, seam);
    }, pivotY: 0.9f);

    /// <summary>One corner of the glow round the revealed picture; the four are the same bracket turned.</summary>
    public static Picture OutlineCorner(int i) => DrawWorld(1f, 1f, c =>
    {
        float s = U;
        c.Translate(s / 2, s / 2); c.RotateDegrees(90 * i); c.Translate(-s / 2, -s / 2);
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf4, 0xb0, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
        {
            using var p = new SKPath(); p.MoveTo(30, s - 40); p.LineTo(30, 30); p.LineTo(s - 40, 30); c.DrawPath(p, glow);
        }
        using (var line = Stroke(SKColors.White, 8)) { using var p = new SKPath(); p.MoveTo(30, s - 40); p.LineTo(30, 30); p.LineTo(s - 40, 30); c.DrawPath(p, line); }
        using (var star = Fill(new SKColor(0xff, 0xe0, 0x70))) { using var st = Star(30, 30, 22, 9); c.DrawPath(st, star); }
    });

    public const float FadeBackHeight = 12f;
    public static Picture FadeBack() => DrawWorld(6.4f, FadeBackHeight, c => c.Clear(SKColors.White), ppu: 10);

    public static Picture CoinField() => DrawWorld(6.4f, 7f, c =>
    {
        float w = 6.4f * 100, h = 7f * 100;
        using (var sky = Vertical(new SKColor(0xd7, 0xf2, 0xd8), new SKColor(0xb5, 0xe3, 0xb0), 0, h)) c.DrawRect(0, 0, w, h, sky);
        var r = new ArtRandom(77);
        // Soft clover patches and tiny flowers.
        for (int i = 0; i < 60; i++)
        {
            float x = r.Float(0, w), y = r.Float(0, h);
            using var p = Fill(new SKColor(0x9c, 0xd8, 0x98, 90)); c.DrawOval(x, y, r.Float(20, 50), r.Float(8, 16), p);
        }
        SKColor[] petals = { new SKColor(0xff, 0xff, 0xff), new SKColor(0xff, 0xcf, 0xdc), new SKColor(0xff, 0xef, 0x9a) };
        for (int i = 0; i < 46; i++)
        {
            float x = r.Float(10, w - 10), y = r.Float(10, h - 10);
            using var p = Fill(petals[i % 3]);
            for (int k = 0; k < 5; k++) { float a = k * MathF.PI * 2 / 5; c.DrawCircle(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5, 4, p); }
            using var ctr = Fill(new SKColor(0xff, 0xc8, 0x50)); c.DrawCircle(x, y, 3, ctr);
        }
        // A rounded fence along the top edge where the field meets the shop.
        using (var fence = Fill(new SKColor(0xff, 0xf6, 0xea)))
        using (var fenceEdge = Stroke(new SKColor(0xd8, 0xb8, 0x9c), 3))
            for (float x = 12; x < w; x += 44) { var post = new SKRect(x, 6, x + 26, 70); c.DrawRoundRect(post, 12, 12, fence); c.DrawRoundRect(post, 12, 12, fenceEdge); }
        using (var rail = Fill(new SKColor(0xff, 0xf6, 0xea))) c.DrawRoundRect(new SKRect(0, 30, w, 44), 6, 6, rail);
    }, ppu: 100);

    /// <summary>Backgrounds by progress: 0 the shop by day, 1 a candy-coloured evening, 2 a starry night.</summary>
    public static Picture Back(int i) => DrawWorld(6.4f, 12f, c =>
    {
        // laid out on a 640 x 1200 grid and drawn at twice that, so a 1080 x 1920 window shows it without upscaling
        c.Scale(2f);
        float w = 640, h = 1200;
        SKColor top, bottom;
        switch (i)
        {
            case 0: top = new SKColor(0xc9, 0xec, 0xff); bottom = new SKColor(0xff, 0xf0, 0xf4); break;
            case 1: top = new SKColor(0xff, 0xc8, 0xb4); bottom = new SKColor(0xe6, 0xc8, 0xf2); break;
            default: top = new SKColor(0x5a, 0x5c, 0x9e); bottom = new SKColor(0xb8, 0x9c, 0xd8); break;
        }
        using (var g = Vertical(top, bottom, 0, h)) c.DrawRect(0, 0, w, h, g);
        var r = new ArtRandom(100 + (ulong)i);
        if (i == 2)
            for (int k = 0; k < 70; k++)
            {
                using var st = Fill(new SKColor(255, 255, 240, (byte)r.Range(120, 255)));
                using var sp = Star(r.Float(0, w), r.Float(0, h * 0.6f), r.Float(3, 7), r.Float(1.2f, 2.5f));
                c.DrawPath(sp, st);
            }
        else
            for (int k = 0; k < 6; k++)
            {
                using var cl = Fill(new SKColor(255, 255, 255, 200));
                using var cp = Fluff(r.Float(40, w - 40), r.Float(230, h * 0.5f), r.Float(50, 80), r.Float(18, 26), 7, 22);
                c.DrawPath(cp, cl);
            }
        if (i == 2) using (var moon = Fill(new SKColor(0xff, 0xf6, 0xc8))) { c.DrawCircle(w * 0.8f, 250, 46, moon); using var bite = Fill(Mix(top, bottom, 0.2f)); c.DrawCircle(w * 0.8f + 20, 236, 40, bite); }
        // The shop: a striped awning across the top and a cosy wall with shelves of capsules.
        float awY = 40;
        SKColor stripeA = i == 2 ? new SKColor(0xc8, 0x9c, 0xd8) : new SKColor(0xff, 0xb7, 0xc9), stripeB = new SKColor(0xff, 0xf8, 0xee);
        for (int k = 0; k < 10; k++)
        {
            using var sp = Fill(k % 2 == 0 ? stripeA : stripeB);
            c.DrawRect(k * w / 10, awY, w / 10 + 1, 90, sp);
            c.DrawCircle(k * w / 10 + w / 20, awY + 90, w / 20, sp);
        }
        using (var shadow = Fill(new SKColor(0x6b, 0x4a, 0x4e, 30))) c.DrawRect(0, awY + 90 + w / 20, w, 10, shadow);
        // Shelves low on the wall on both sides of the machine.
        SKColor wood = i == 2 ? new SKColor(0xb0, 0x90, 0xb8) : new SKColor(0xf0, 0xd2, 0xb4);
        for (int side = 0; side < 2; side++)
        {
            float x0 = side == 0 ? 0 : w - 120;
            for (int row = 0; row < 3; row++)
            {
                float y = 380 + row * 150;
                using var shelf = Fill(wood); c.DrawRoundRect(new SKRect(x0 + 4, y, x0 + 116, y + 12), 6, 6, shelf);
                for (int m = 0; m < 3; m++)
                {
                    var col = CapsuleColours[(row * 3 + m + side) % 6];
                    // a little capsule: its coloured lower half under a clear dome, a rim between them
                    float cx = x0 + 24 + m * 36, cy = y - 16;
                    var ball = new SKRect(cx - 15, cy - 15, cx + 15, cy + 15);
                    using var cap = Fill(new SKColor(col.Red, col.Green, col.Blue, 200));
                    c.DrawArc(ball, 0, 180, true, cap);
                    using var dome = Fill(new SKColor(255, 255, 255, 150));
                    c.DrawArc(ball, 180, 180, true, dome);
                    using var rim = Stroke(new SKColor(255, 255, 255, 220), 2.5f);
                    c.DrawLine(cx - 14, cy, cx + 14, cy, rim);
                    using var edge = Stroke(new SKColor(col.Red, col.Green, col.Blue, 230), 1.5f);
                    c.DrawCircle(cx, cy, 15, edge);
                    using var shine = Fill(new SKColor(255, 255, 255, 200));
                    c.DrawOval(cx - 6, cy - 8, 4, 2.5f, shine);
                }
            }
        }
        // Floor: a soft checkered rug below the machine.
        float fy = h * 0.64f;
        using (var floor = Vertical(i == 2 ? new SKColor(0x9a, 0x86, 0xc0) : new SKColor(0xff, 0xe6, 0xd0), i == 2 ? new SKColor(0x80, 0x70, 0xa8) : new SKColor(0xf6, 0xd4, 0xbc), fy, h)) c.DrawRect(0, fy, w, h - fy, floor);
        using (var tile = Fill(new SKColor(255, 255, 255, 40)))
            for (int y = 0; y * 40 + fy < h; y++) for (int x = 0; x < 16; x++) if ((x + y) % 2 == 0) c.DrawRect(x * 40, fy + y * 40, 40, 40, tile);
    }, ppu: 200);

    /// <summary>Background dwellers: small fluffy silhouettes in soft colours.</summary>
    public static Picture BackChar(int i) => DrawWorld(0.9f, 0.9f, c =>
    {
        float s = 0.9f * U;
        SKColor col = new[] { Pink, Mint, Sky, Lemon, Lilac, Peach }[i % 6];
        using (var body = Fill(col))
        {
            using var fl = Fluff(s / 2, s * 0.58f, s * 0.3f, s * 0.26f, 10, s * 0.07f);
            c.DrawPath(fl, body);
            if (i % 3 == 0) { c.DrawCircle(s * 0.3f, s * 0.3f, s * 0.09f, body); c.DrawCircle(s * 0.7f, s * 0.3f, s * 0.09f, body); }
            else if (i % 3 == 1) { c.DrawOval(s * 0.38f, s * 0.2f, s * 0.05f, s * 0.14f, body); c.DrawOval(s * 0.62f, s * 0.2f, s * 0.05f, s * 0.14f, body); }
            else { using var ear = new SKPath(); ear.MoveTo(s * 0.25f, s * 0.42f); ear.LineTo(s * 0.3f, s * 0.2f); ear.LineTo(s * 0.42f, s * 0.36f); ear.MoveTo(s * 0.75f, s * 0.42f); ear.LineTo(s * 0.7f, s * 0.2f); ear.LineTo(s * 0.58f, s * 0.36f); c.DrawPath(ear, body); }
        }
        using (var eye = Fill(Ink)) { c.DrawCircle(s * 0.42f, s * 0.56f, 6, eye); c.DrawCircle(s * 0.58f, s * 0.56f, 6, eye); }
        using (var blush = Fill(new SKColor(0xff, 0x8f, 0xa8, 140))) { c.DrawOval(s * 0.33f, s * 0.64f, 9, 5, blush); c.DrawOval(s * 0.67f, s * 0.64f, 9, 5, blush); }
    });

    public static Picture BackBall() => DrawWorld(0.5f, 0.5f, c =>
    {
        float s = 0.5f * U, r = s / 2 - 4;
        using (var f = Radial(new SKColor(0xff, 0xf2, 0xf6), new SKColor(0xff, 0x9d, 0xb8), s / 2 - r * 0.3f, s / 2 - r * 0.3f, r * 1.3f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var band = Stroke(new SKColor(0xff, 0xf6, 0xc0), 8)) c.DrawArc(new SKRect(s / 2 - r, s / 2 - r * 0.4f, s / 2 + r, s / 2 + r * 0.4f), 0, 180, false, band);
        using (var e = Stroke(new SKColor(0xd9, 0x7a, 0x9a), 4)) c.DrawCircle(s / 2, s / 2, r, e);
    });

    public static Picture BackCloud() => DrawWorld(2f, 1f, c =>
    {
        using var p = Fill(new SKColor(255, 255, 255, 220));
        using var fl = Fluff(U, U * 0.55f, U * 0.7f, U * 0.25f, 8, U * 0.2f);
        c.DrawPath(fl, p);
    });
}
