using System;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The book, windows, panels, opening pictures, tutorial prompts, buttons, house ads and particle sprites.</summary>
public static class UiPainter
{
    const float U = PPU;

    // ---------- book ----------

    /// <summary>The clear band at the top of the book's picture: the counters that stay at the stage's top lie above the page.</summary>
    public const float BookPageTopRoom = 0.45f;

    public static Picture BookPage() => DrawWorld(6.2f, 8.6f, c =>
    {
        var r = new SKRect(10, 10 + BookPageTopRoom * U, 6.2f * U - 10, 8.6f * U - 10);
        Panel(c, r, 60, new SKColor(0xff, 0xfb, 0xf3), new SKColor(0xff, 0xf0, 0xe0), new SKColor(0xd8, 0xa8, 0x8c), 10);
        // Stitched border and a faint gingham so the page feels like a cloth album.
        using (var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xf2, 0xa6, 0xbc), PathEffect = SKPathEffect.CreateDash(new[] { 18f, 12f }, 0) })
            c.DrawRoundRect(Inset(r, 28), 40, 40, st);
        using (var g = Fill(new SKColor(0xff, 0xc9, 0xd8, 28)))
            for (float x = r.Left + 50; x < r.Right - 50; x += 80) c.DrawRect(x, r.Top + 50, 40, r.Height - 100, g);
        // Top rail the chains hang from, where it was before the band was cleared.
        float railTop = 10 + 150;
        using (var rail = Vertical(new SKColor(0xf6, 0xd8, 0xb8), new SKColor(0xe0, 0xb8, 0x94), railTop, railTop + 20))
            c.DrawRoundRect(new SKRect(r.Left + 60, railTop, r.Right - 60, railTop + 22), 11, 11, rail);
    });

    public static Picture Chain() => DrawWorld(0.16f, 0.3f, c =>
    {
        var r = new SKRect(6, 4, 0.16f * U - 6, 0.3f * U - 4);
        using (var e = Stroke(new SKColor(0xc8, 0xb0, 0x90), 9)) c.DrawRoundRect(r, 12, 12, e);
        using (var l = Stroke(new SKColor(0xfa, 0xee, 0xd8), 4)) c.DrawRoundRect(r, 12, 12, l);
    });

    public static Picture KeyHolderFrame() => DrawWorld(1.1f, 1.3f, c =>
    {
        float w = 1.1f * U, h = 1.3f * U;
        var r = new SKRect(8, 26, w - 8, h - 8);
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) }) c.DrawRoundRect(Offset(r, 0, 5), 40, 40, sh);
        using (var f = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xff, 0xff, 120) }) c.DrawRoundRect(r, 40, 40, f);
        using (var e = Stroke(new SKColor(0xf5, 0xc6, 0x6a), 7)) c.DrawRoundRect(Inset(r, 3), 38, 38, e);
        using (var hi = Stroke(new SKColor(255, 255, 255, 200), 3)) c.DrawRoundRect(Inset(r, 9), 32, 32, hi);
        using (var ring = Stroke(new SKColor(0xf5, 0xc6, 0x6a), 7)) c.DrawCircle(w / 2, 18, 12, ring);
    });

    public static Picture Padlock() => DrawWorld(0.6f, 0.7f, c =>
    {
        float w = 0.6f * U, h = 0.7f * U;
        using (var sh = Stroke(new SKColor(0xb8, 0xa6, 0xc8), 12)) c.DrawArc(new SKRect(w * 0.24f, 12, w * 0.76f, h * 0.62f), 180, 180, false, sh);
        using (var shl = Stroke(new SKColor(0xd8, 0xcc, 0xe6), 5)) c.DrawArc(new SKRect(w * 0.24f, 12, w * 0.76f, h * 0.62f), 200, 60, false, shl);
        var body = new SKRect(8, h * 0.4f, w - 8, h - 6);
        Panel(c, body, 22, new SKColor(0xff, 0xe0, 0x8a), new SKColor(0xf2, 0xb8, 0x4a), new SKColor(0xc8, 0x8a, 0x3a), 5);
        using (var hole = Fill(new SKColor(0x8a, 0x5a, 0x3a))) { c.DrawCircle(w / 2, body.MidY - 4, 9, hole); c.DrawRect(w / 2 - 4, body.MidY, 8, 18, hole); }
    });

    public static Picture Medal() => DrawWorld(1f, 1.2f, c =>
    {
        float w = U, h = 1.2f * U;
        using (var rib = Fill(new SKColor(0xff, 0x9d, 0xb8)))
        {
            using var p = new SKPath(); p.MoveTo(w * 0.3f, 0); p.LineTo(w * 0.48f, 0); p.LineTo(w * 0.42f, h * 0.5f); p.LineTo(w * 0.22f, h * 0.45f); p.Close(); c.DrawPath(p, rib);
        }
        using (var rib2 = Fill(new SKColor(0x9d, 0xd0, 0xff)))
        {
            using var p = new SKPath(); p.MoveTo(w * 0.52f, 0); p.LineTo(w * 0.7f, 0); p.LineTo(w * 0.78f, h * 0.45f); p.LineTo(w * 0.58f, h * 0.5f); p.Close(); c.DrawPath(p, rib2);
        }
        float cy = h * 0.62f, r = w * 0.36f;
        using (var d = Radial(new SKColor(0xff, 0xf4, 0xb8), new SKColor(0xf2, 0xb4, 0x3a), w / 2 - r * 0.3f, cy - r * 0.3f, r * 1.3f)) c.DrawCircle(w / 2, cy, r, d);
        using (var e = Stroke(new SKColor(0xc8, 0x8a, 0x3a), 6)) c.DrawCircle(w / 2, cy, r, e);
        using (var s = Fill(SKColors.White)) { using var st = Star(w / 2, cy, r * 0.6f, r * 0.26f); c.DrawPath(st, s); }
        Text(c, "コンプ", w / 2, cy + r + 2, 30, new SKColor(0xe8, 0x6d, 0x94), SKColors.White, 8);
    });

    public static Picture LockPanel() => DrawWorld(3.6f, 1.2f, c =>
    {
        var r = new SKRect(8, 8, 3.6f * U - 8, 1.2f * U - 8);
        Panel(c, r, r.Height / 2, new SKColor(0xf4, 0xee, 0xff), new SKColor(0xe0, 0xd2, 0xf6), new SKColor(0xa8, 0x90, 0xcc), 7);
    });

    /// <summary>The game's icon at a size in pixels: a white mofurin peeking over a capsule on a pink tile.</summary>
    public static Picture AppIcon(int px) => Draw(px, px, px, c =>
    {
        float s = px;
        c.Scale(s / 512f);  // drawn on a 512 grid, so every size is the same picture
        var tile = new SKRect(16, 16, 496, 496);
        using (var bg = Vertical(new SKColor(0xff, 0xb6, 0xcb), new SKColor(0xff, 0xd9, 0xb8), tile.Top, tile.Bottom)) c.DrawRoundRect(tile, 112, 112, bg);
        using (var rim = Stroke(new SKColor(0xe0, 0x7a, 0x9a), 14)) c.DrawRoundRect(Inset(tile, 7), 106, 106, rim);
        var ink = new SKColor(0x5a, 0x3a, 0x48);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(Inset(tile, 14), 98), antialias: true);  // the capsule sits in the tile, cut by its rim
        // the capsule: a clear top over a mint bottom
        using (var lower = Fill(new SKColor(0x9a, 0xe0, 0xb4))) c.DrawArc(new SKRect(96, 236, 416, 556), 0, 180, true, lower);
        // the mofurin's ears, body and face
        using var fur = Fill(SKColors.White);
        using var line = Stroke(ink, 14);
        foreach (float x in new[] { 168f, 344f }) { c.DrawOval(x, 150, 46, 62, fur); c.DrawOval(x, 150, 46, 62, line); }
        c.DrawCircle(256, 270, 150, fur); c.DrawCircle(256, 270, 150, line);
        using (var eye = Fill(ink)) { c.DrawCircle(200, 262, 22, eye); c.DrawCircle(312, 262, 22, eye); }
        using (var blush = Fill(new SKColor(0xff, 0x9a, 0xb4, 200))) { c.DrawOval(168, 316, 30, 18, blush); c.DrawOval(344, 316, 30, 18, blush); }
        using (var mouth = Stroke(ink, 12)) { c.DrawArc(new SKRect(226, 276, 258, 316), 20, 140, false, mouth); c.DrawArc(new SKRect(254, 276, 286, 316), 20, 140, false, mouth); }
        // the capsule's rim in front of the body, and its clear dome's shine
        using (var band = Fill(new SKColor(0xff, 0xff, 0xff, 230))) c.DrawRect(96, 392, 320, 30, band);
        using (var bandLine = Stroke(new SKColor(0x6c, 0xb8, 0x8c), 12)) { c.DrawLine(96, 392, 416, 392, bandLine); }
        using (var lowerEdge = Stroke(new SKColor(0x6c, 0xb8, 0x8c), 14)) c.DrawArc(new SKRect(96, 236, 416, 556), 0, 180, false, lowerEdge);
        c.Restore();
        using (var rim = Stroke(new SKColor(0xe0, 0x7a, 0x9a), 14)) c.DrawRoundRect(Inset(tile, 7), 106, 106, rim);
    });

    public static Picture CounterPanel() => DrawWorld(1.7f, 0.66f, c =>
    {
        var r = new SKRect(6, 6, 1.7f * U - 6, 0.66f * U - 6);
        Panel(c, r, r.Height / 2, new SKColor(0xff, 0xfd, 0xf8, 0xee), new SKColor(0xff, 0xf1, 0xe6, 0xee), new SKColor(0xe6, 0xb8, 0xc4), 5);
    });

    public static Picture KeyIcon() => DrawWorld(0.5f, 0.5f, c =>
    {
        float s = 0.5f * U;
        using var gold = Stroke(new SKColor(0xf2, 0xb4, 0x3a), 12);
        c.DrawCircle(s * 0.32f, s * 0.36f, s * 0.17f, gold);
        c.DrawLine(s * 0.44f, s * 0.48f, s * 0.82f, s * 0.86f, gold);
        c.DrawLine(s * 0.66f, s * 0.7f, s * 0.76f, s * 0.6f, gold);
        using var hi = Stroke(new SKColor(0xff, 0xf0, 0xb8), 4);
        c.DrawCircle(s * 0.32f, s * 0.36f, s * 0.17f, hi);
    });

    public static Picture CapsuleIcon() => DrawWorld(0.5f, 0.5f, c =>
    {
        c.Scale(0.5f / 0.72f);
        var cap = StagePainter.Capsule(1);
        using var bmp = ToBitmap(cap);
        using var paint = new SKPaint { IsAntialias = true };
        // the capsule is drawn at the same scale as this icon: placed by its full-density size
        c.DrawBitmap(bmp, new SKRect(0, 0, cap.WorldWidth * PPU, cap.WorldHeight * PPU), paint);
    });

    static SKBitmap ToBitmap(Picture p)
    {
        var bmp = new SKBitmap(new SKImageInfo(p.width, p.height, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(p.rgba, 0, bmp.GetPixels(), p.rgba.Length);
        return bmp;
    }

    // ---------- windows ----------

    internal static void Window(SKCanvas c, float w, float h, SKColor top, SKColor bottom, SKColor edge, string ribbon = null)
    {
        var r = new SKRect(14, ribbon == null ? 14 : 70, w - 14, h - 14);
        Panel(c, r, 56, top, bottom, edge, 10);
        using (var dots = Fill(new SKColor(255, 255, 255, 90)))
            for (float x = r.Left + 40; x < r.Right - 30; x += 46) c.DrawCircle(x, r.Bottom - 30, 6, dots);
        if (ribbon != null)
        {
            // A wide ribbon with a large title: it has to read at a glance on a phone-sized window.
            var rb = new SKRect(w / 2 - 300, 10, w / 2 + 300, 126);
            Panel(c, rb, 56, new SKColor(0xff, 0xb0, 0xc8), new SKColor(0xf2, 0x88, 0xa8), new SKColor(0xd0, 0x60, 0x88), 7);
            TextFit(c, ribbon, w / 2, rb.MidY + 24, 68, rb.Width - 70, SKColors.White, new SKColor(0xd0, 0x60, 0x88), 12);
        }
    }

    /// <summary>The height of the item window's round stage (and of the character on it) over the window's centre.</summary>
    public const float ItemWindowPictureY = 1.68f;

    public static Picture ItemWindow() => DrawWorld(5.8f, 7.4f, c =>
    {
        float w = 5.8f * U, h = 7.4f * U;
        Window(c, w, h, new SKColor(0xff, 0xfb, 0xf4), new SKColor(0xff, 0xee, 0xf2), new SKColor(0xe0, 0x9a, 0xb4));
        // A round stage for the character and a card for the description, whose lines are centred however many there are.
        float spotY = h / 2 - ItemWindowPictureY * U;
        using (var spot = Radial(new SKColor(255, 255, 255, 255), new SKColor(0xff, 0xe4, 0xee, 255), w / 2, spotY, 260)) c.DrawCircle(w / 2, spotY, 250, spot);
        using (var ring = Stroke(new SKColor(0xff, 0xc4, 0xd6), 6)) c.DrawCircle(w / 2, spotY, 250, ring);
        Panel(c, new SKRect(70, h * 0.6f, w - 70, h * 0.795f), 36, new SKColor(0xff, 0xff, 0xff), new SKColor(0xff, 0xf4, 0xf7), new SKColor(0xf0, 0xd6, 0xdc), 3);
    });

    public static Picture MessageWindow() => DrawWorld(5.6f, 1.5f, c =>
    {
        float w = 5.6f * U, h = 1.5f * U;
        var r = new SKRect(12, 12, w - 12, h - 12);
        Panel(c, r, 60, new SKColor(0xff, 0xff, 0xff), new SKColor(0xf2, 0xf6, 0xff), new SKColor(0x9c, 0xb8, 0xe0), 9);
        using (var p = Fill(new SKColor(0xff, 0xc4, 0xd6))) { using var hp = Heart(r.Left + 50, r.Top + 50, 40); c.DrawPath(hp, p); using var hp2 = Heart(r.Right - 50, r.Bottom - 44, 30); c.DrawPath(hp2, p); }
    });

    public static Picture PresentPanel() => DrawWorld(5.6f, 5.6f, c =>
    {
        float w = 5.6f * U;
        Window(c, w, w, new SKColor(0xff, 0xfa, 0xe8), new SKColor(0xff, 0xe8, 0xd0), new SKColor(0xe0, 0xa8, 0x70), "プレゼント");
        var r = new ArtRandom(9);
        for (int i = 0; i < 14; i++)
        {
            using var p = Fill(new[] { Pink, Mint, Sky, Lemon, Lilac }[i % 5]);
            using var st = Star(r.Float(60, w - 60), r.Float(140, w - 60), 14, 6); c.DrawPath(st, p);
        }
    });

    public static Picture PresentBox() => PresentBox(false);

    /// <summary>The present box, shut with its lid and bow on, or open: its lid flown up to the side and light rising out of it.</summary>
    public static Picture PresentBox(bool open) => DrawWorld(2f, 2f, c =>
    {
        float s = 2 * U;
        var gold = new SKColor(0xd8, 0xa4, 0x3c);
        var box = new SKRect(s * 0.14f, s * 0.42f, s * 0.86f, s * 0.92f);
        if (open)
        {
            // the light rising out of the open box, behind everything else
            using (var rays = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.5f, box.Top), s * 0.42f, new[] { new SKColor(0xff, 0xfb, 0xe0, 250), new SKColor(0xff, 0xf0, 0xa8, 160), new SKColor(0xff, 0xf0, 0xa8, 0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawCircle(s * 0.5f, box.Top, s * 0.42f, rays);
            using (var beam = Fill(new SKColor(0xff, 0xf6, 0xc0, 170)))
                for (int k = -2; k <= 2; k++)
                {
                    using var p = new SKPath();
                    float a = k * 0.32f;
                    p.MoveTo(s * 0.5f + k * s * 0.05f, box.Top);
                    p.LineTo(s * 0.5f + MathF.Sin(a - 0.07f) * s * 0.4f, box.Top - MathF.Cos(a - 0.07f) * s * 0.4f);
                    p.LineTo(s * 0.5f + MathF.Sin(a + 0.07f) * s * 0.4f, box.Top - MathF.Cos(a + 0.07f) * s * 0.4f);
                    p.Close();
                    c.DrawPath(p, beam);
                }
        }
        Panel(c, box, 24, new SKColor(0xff, 0xc8, 0xd8), new SKColor(0xf2, 0x9a, 0xb8), new SKColor(0xd0, 0x6a, 0x90), 8);
        if (open)
        {
            // the open top: the box's inside, lit from within
            var inside = new SKRect(box.Left + 10, box.Top + 4, box.Right - 10, box.Top + s * 0.08f);
            using (var glow = Vertical(new SKColor(0xff, 0xf4, 0xc8), new SKColor(0xf6, 0xb8, 0xc8), inside.Top, inside.Bottom)) c.DrawRoundRect(inside, 14, 14, glow);
        }
        // polka dots on either side of the ribbon, clear of the rim
        using (var dot = Fill(new SKColor(255, 255, 255, 150)))
            foreach (float fx in new[] { 0.24f, 0.36f, 0.64f, 0.76f })
                for (int row = 0; row < 2; row++)
                {
                    bool inner = fx == 0.36f || fx == 0.64f;
                    c.DrawCircle(s * fx, box.Top + box.Height * (row == 0 ? (inner ? 0.52f : 0.3f) : (inner ? 0.88f : 0.7f)) - (row == 1 && inner ? box.Height * 0.1f : 0f), 13, dot);
                }
        using var rib = Fill(new SKColor(0xff, 0xf0, 0x9a));
        using var ribEdge = Stroke(gold, 5);
        var down = new SKRect(s * 0.44f, box.Top + (open ? s * 0.08f : 0f), s * 0.56f, box.Bottom - 6);
        c.DrawRect(down, rib); c.DrawLine(down.Left, down.Top, down.Left, down.Bottom, ribEdge); c.DrawLine(down.Right, down.Top, down.Right, down.Bottom, ribEdge);

        // the lid: on the box, or flown up and tipped over to the right, smaller for being farther
        var lid = new SKRect(s * 0.08f, s * 0.3f, s * 0.92f, s * 0.46f);
        c.Save();
        if (open)
        {
            c.Translate(s * 0.13f, -s * 0.1f);
            c.RotateDegrees(24, s * 0.5f, lid.MidY);
            c.Scale(0.72f, 0.72f, s * 0.5f, lid.MidY);
        }
        Panel(c, lid, 20, new SKColor(0xff, 0xd6, 0xe2), new SKColor(0xf6, 0xaa, 0xc4), new SKColor(0xd0, 0x6a, 0x90), 8);
        var band = new SKRect(s * 0.44f, lid.Top + 5, s * 0.56f, lid.Bottom - 5);
        c.DrawRect(band, rib); c.DrawLine(band.Left, band.Top, band.Left, band.Bottom, ribEdge); c.DrawLine(band.Right, band.Top, band.Right, band.Bottom, ribEdge);
        // the bow: two outlined loops with their inner shade, and the knot over them
        using var bow = Fill(new SKColor(0xff, 0xe0, 0x6a));
        using var shade = Fill(new SKColor(0xf2, 0xc4, 0x48));
        using var bowEdge = Stroke(gold, 6);
        foreach (int side in new[] { -1, 1 })
        {
            c.Save();
            c.RotateDegrees(side * 18, s * 0.5f, lid.Top - 4);
            var loop = new SKRect(s * 0.5f + (side < 0 ? -s * 0.22f : s * 0.02f), lid.Top - s * 0.13f, s * 0.5f + (side < 0 ? -s * 0.02f : s * 0.22f), lid.Top + s * 0.01f);
            c.DrawOval(loop, bow);
            var hole = new SKRect(loop.MidX - loop.Width * 0.2f, loop.MidY - loop.Height * 0.18f, loop.MidX + loop.Width * 0.2f, loop.MidY + loop.Height * 0.18f);
            c.DrawOval(hole, shade);
            c.DrawOval(loop, bowEdge);
            c.Restore();
        }
        var knot = new SKRect(s * 0.455f, lid.Top - s * 0.075f, s * 0.545f, lid.Top + s * 0.015f);
        c.DrawRoundRect(knot, 12, 12, bow); c.DrawRoundRect(knot, 12, 12, bowEdge);
        c.Restore();
    });

    /// <summary>
    /// The restock wait window, 5.9 x 6.2 centred 0.55 above the view's centre: the wait's line along the top and, below
    /// it, the slot the centre rectangle ad fills (5.5 x 4.6 around the view's centre), with a clock in it for a slot
    /// the network left empty.
    /// </summary>
    public static Picture WaitWindow() => DrawWorld(5.9f, 6.2f, c =>
    {
        float w = 5.9f * U, h = 6.2f * U;
        Window(c, w, h, new SKColor(0xf4, 0xfa, 0xff), new SKColor(0xe4, 0xf0, 0xff), new SKColor(0x90, 0xb4, 0xe0), "じゅんびちゅう");
        // world y to pixels: the window's top edge is at 0.85 + 3.1
        float Py(float y) => (3.95f - y) * U;
        Text(c, "カプセル補充まで", w / 2 - 0.85f * U, Py(2.85f) + 22, 46, Ink, SKColors.White, 8);
        var slot = new SKRect(w / 2 - 2.75f * U, Py(2.6f), w / 2 + 2.75f * U, Py(-2.0f));
        Panel(c, slot, 30, new SKColor(0xff, 0xff, 0xff), new SKColor(0xf2, 0xf7, 0xff), new SKColor(0xc4, 0xd8, 0xf0), 5);
        // A little clock so the wait reads without words, where no ad came.
        float cx = w / 2, cy = slot.MidY, r = 110;
        using (var f = Fill(new SKColor(0xf8, 0xfb, 0xff))) c.DrawCircle(cx, cy, r, f);
        using (var e = Stroke(new SKColor(0x90, 0xb4, 0xe0), 12)) c.DrawCircle(cx, cy, r, e);
        using (var hand = Stroke(Ink, 12)) { c.DrawLine(cx, cy, cx, cy - r * 0.66f, hand); c.DrawLine(cx, cy, cx + r * 0.46f, cy, hand); }
    });

    public static Picture CompPanel() => DrawWorld(5.8f, 5f, c =>
    {
        float w = 5.8f * U, h = 5f * U;
        Window(c, w, h, new SKColor(0xff, 0xfb, 0xe6), new SKColor(0xff, 0xec, 0xf4), new SKColor(0xe8, 0xb0, 0x50), "コンプリート");
        var r = new ArtRandom(21);
        for (int i = 0; i < 30; i++)
        {
            using var p = Fill(new[] { Pink, Mint, Sky, Lemon, Lilac, Peach }[i % 6]);
            c.Save(); c.Translate(r.Float(40, w - 40), r.Float(120, h - 40)); c.RotateDegrees(r.Float(0, 180));
            c.DrawRect(-10, -5, 20, 10, p); c.Restore();
        }
        Text(c, "おめでとう！", w / 2, h * 0.5f, 110, new SKColor(0xf2, 0x7f, 0xa3), SKColors.White, 18);
        Text(c, "ぜんぶ あつめたよ", w / 2, h * 0.5f + 120, 60, Ink, SKColors.White, 10);
    });

    public static Picture DemoBack() => DrawWorld(6.4f, 12f, c =>
    {
        using var g = Vertical(new SKColor(0x4a, 0x3c, 0x5c, 220), new SKColor(0x2c, 0x24, 0x3c, 230), 0, 1200);
        c.DrawRect(0, 0, 640, 1200, g);
    }, ppu: 100);

    // ---------- the story page picture and the pin ----------

    public static Picture Alien() => DrawWorld(2.6f, 2.6f, c =>
    {
        float s = 2.6f * U;
        // A folded letter from a little visitor, sealed with a star.
        var paper = new SKRect(s * 0.1f, s * 0.22f, s * 0.9f, s * 0.86f);
        c.Save(); c.RotateDegrees(-6, s / 2, s / 2);
        Panel(c, paper, 30, new SKColor(0xff, 0xfd, 0xf6), new SKColor(0xf6, 0xec, 0xdc), new SKColor(0xc8, 0xa8, 0x8c), 7);
        using (var line = Stroke(new SKColor(0xd8, 0xc8, 0xb8), 5))
            for (int i = 0; i < 4; i++) c.DrawLine(paper.Left + 50, paper.Top + 90 + i * 60, paper.Right - (i == 3 ? 170 : 50), paper.Top + 90 + i * 60, line);
        c.Restore();
        // The visitor peeking over the letter: round, pale green, with antennae.
        float cx = s * 0.68f, cy = s * 0.24f;
        using (var ant = Stroke(new SKColor(0x8c, 0xc8, 0x9c), 7)) { c.DrawLine(cx - 30, cy - 50, cx - 46, cy - 100, ant); c.DrawLine(cx + 30, cy - 50, cx + 46, cy - 100, ant); }
        using (var ball = Fill(new SKColor(0xff, 0xd8, 0x6a))) { c.DrawCircle(cx - 46, cy - 104, 14, ball); c.DrawCircle(cx + 46, cy - 104, 14, ball); }
        using (var head = Radial(new SKColor(0xdc, 0xff, 0xe4), new SKColor(0xa8, 0xe8, 0xbc), cx - 20, cy - 30, 110)) c.DrawOval(cx, cy, 100, 80, head);
        using (var e = Stroke(new SKColor(0x7c, 0xb8, 0x8c), 6)) c.DrawOval(cx, cy, 100, 80, e);
        using (var eye = Fill(Ink)) { c.DrawOval(cx - 34, cy - 4, 16, 22, eye); c.DrawOval(cx + 34, cy - 4, 16, 22, eye); }
        using (var hl = Fill(SKColors.White)) { c.DrawCircle(cx - 38, cy - 12, 6, hl); c.DrawCircle(cx + 30, cy - 12, 6, hl); }
        using (var bl = Fill(new SKColor(0xff, 0x9c, 0xb0, 150))) { c.DrawOval(cx - 64, cy + 26, 16, 9, bl); c.DrawOval(cx + 64, cy + 26, 16, 9, bl); }
        using (var hands = Fill(new SKColor(0xa8, 0xe8, 0xbc))) { c.DrawCircle(cx - 70, cy + 70, 22, hands); c.DrawCircle(cx + 70, cy + 70, 22, hands); }
        using (var seal = Fill(new SKColor(0xf2, 0x7f, 0xa3))) { using var st = Star(s * 0.3f, s * 0.74f, 50, 22); c.DrawPath(st, seal); }
    });

    public static Picture PinOrange() => DrawWorld(0.5f, 0.5f, c =>
    {
        float s = 0.5f * U;
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) }) c.DrawCircle(s / 2 + 3, s / 2 + 5, s * 0.36f, sh);
        using (var f = Radial(new SKColor(0xff, 0xe2, 0xb8), new SKColor(0xff, 0x9a, 0x4a), s * 0.4f, s * 0.38f, s * 0.45f)) c.DrawCircle(s / 2, s / 2, s * 0.36f, f);
        using (var e = Stroke(new SKColor(0xd0, 0x72, 0x30), 4)) c.DrawCircle(s / 2, s / 2, s * 0.36f, e);
        Gloss(c, s * 0.4f, s * 0.36f, s * 0.12f, s * 0.07f, 220);
    });

    // ---------- opening ----------

    public static Picture MakerLogo() => DrawWorld(4f, 2f, c =>
    {
        float w = 4 * U, h = 2 * U;
        using (var paw = Fill(new SKColor(0xff, 0xb7, 0xc9)))
        {
            c.DrawOval(w / 2, h * 0.42f, 46, 38, paw);
            for (int i = 0; i < 4; i++) { float a = (-150 + i * 40) * MathF.PI / 180; c.DrawCircle(w / 2 + MathF.Cos(a) * 72, h * 0.42f - 10 + MathF.Sin(a) * 66, 18, paw); }
        }
        Text(c, "もふもふ工房", w / 2, h * 0.86f, 66, new SKColor(0x8a, 0x6a, 0x70), SKColors.White, 6);
    });

    public static Picture TitleLogo() => DrawWorld(5.8f, 3f, c =>
    {
        float w = 5.8f * U, h = 3 * U;
        // A cloud plate behind the letters.
        using (var cl = Fill(new SKColor(255, 255, 255, 235))) { using var fl = Fluff(w / 2, h * 0.52f, w * 0.4f, h * 0.28f, 12, h * 0.13f); c.DrawPath(fl, cl); }
        using (var cle = Stroke(new SKColor(0xff, 0xc4, 0xd6), 8)) { using var fl = Fluff(w / 2, h * 0.52f, w * 0.4f, h * 0.28f, 12, h * 0.13f); c.DrawPath(fl, cle); }
        string title = "もふりん";
        SKColor[] cols = { new SKColor(0xf2, 0x7f, 0xa3), new SKColor(0xff, 0xa0, 0x5a), new SKColor(0x6c, 0xc4, 0x8c), new SKColor(0x6c, 0xa8, 0xe8) };
        float size = 170, x = w / 2 - Measure(title, size) / 2;
        for (int i = 0; i < title.Length; i++)
        {
            string ch = title[i].ToString();
            float cw = Measure(ch, size);
            float dy = (i % 2 == 0 ? -10 : 10);
            Text(c, ch, x + cw / 2, h * 0.5f + dy, size, cols[i % cols.Length], SKColors.White, 26);
            x += cw;
        }
        Text(c, "ガチャ", w / 2, h * 0.84f, 110, new SKColor(0x9a, 0x7c, 0xd8), SKColors.White, 22);
        using (var st = Fill(new SKColor(0xff, 0xd8, 0x50))) { using var s1 = Star(w * 0.12f, h * 0.22f, 34, 14); c.DrawPath(s1, st); using var s2 = Star(w * 0.88f, h * 0.78f, 28, 12); c.DrawPath(s2, st); }
    });

    /// <summary>The three pictures of the first start's prologue: the shop at night, a falling star, the machine waking.</summary>
    public static Picture Prologue(int i, string text) => DrawWorld(6.4f, 11.4f, c =>
    {
        float w = 640, h = 1140;
        SKColor top = i == 0 ? new SKColor(0x3c, 0x3c, 0x78) : i == 1 ? new SKColor(0x2c, 0x2c, 0x5c) : new SKColor(0xff, 0xc8, 0xd8);
        SKColor bottom = i == 0 ? new SKColor(0x9c, 0x8c, 0xc8) : i == 1 ? new SKColor(0x6c, 0x5c, 0xa8) : new SKColor(0xff, 0xf2, 0xe0);
        using (var g = Vertical(top, bottom, 0, h)) c.DrawRect(0, 0, w, h, g);
        var r = new ArtRandom(300 + (ulong)i);
        if (i < 2)
            for (int k = 0; k < 90; k++) { using var st = Fill(new SKColor(255, 255, 230, (byte)r.Range(100, 255))); c.DrawCircle(r.Float(0, w), r.Float(0, h * 0.7f), r.Float(1, 3), st); }
        if (i == 0)
        {
            // A capsule-shaped little spaceship flying off towards a blue star.
            using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0x9c, 0xd8, 0xff, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40) }) c.DrawCircle(w * 0.74f, 230, 120, glow);
            using (var star = Radial(new SKColor(0xe8, 0xf6, 0xff), new SKColor(0x6c, 0xb4, 0xf0), w * 0.72f, 215, 80)) c.DrawCircle(w * 0.74f, 230, 70, star);
            c.Save();
            c.RotateDegrees(-35, w * 0.34f, h * 0.56f);
            float sx = w * 0.34f, sy = h * 0.56f, sr = 90;
            // its trail of little sparks behind it
            using (var trail = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(sx, sy + sr), new SKPoint(sx, sy + sr + 200), new[] { new SKColor(0xff, 0xe0, 0x8a, 230), new SKColor(0xff, 0xb0, 0xc8, 0) }, SKShaderTileMode.Clamp) })
            {
                using var flame = new SKPath();
                flame.MoveTo(sx - 40, sy + sr - 10); flame.LineTo(sx, sy + sr + 210); flame.LineTo(sx + 40, sy + sr - 10); flame.Close();
                c.DrawPath(flame, trail);
            }
            var hull = new SKRect(sx - sr, sy - sr, sx + sr, sy + sr);
            using (var lower = Vertical(new SKColor(0xff, 0xb0, 0xc8), new SKColor(0xf0, 0x80, 0xa4), sy, sy + sr)) c.DrawArc(hull, 0, 180, true, lower);
            using (var dome = Fill(new SKColor(0xe8, 0xf4, 0xff, 220))) c.DrawArc(hull, 180, 180, true, dome);
            using (var rim = Fill(SKColors.White)) c.DrawRoundRect(new SKRect(sx - sr, sy - 9, sx + sr, sy + 9), 9, 9, rim);
            using (var edge = Stroke(new SKColor(0xb8, 0x6a, 0x88), 6)) c.DrawCircle(sx, sy, sr, edge);
            // a fluffy passenger looking out of the dome
            using (var fur = Fill(SKColors.White)) c.DrawCircle(sx, sy - 34, 34, fur);
            using (var eye = Fill(Ink)) { c.DrawCircle(sx - 12, sy - 38, 5, eye); c.DrawCircle(sx + 12, sy - 38, 5, eye); }
            using (var shine = Fill(new SKColor(255, 255, 255, 200))) c.DrawOval(sx - 42, sy - 58, 14, 8, shine);
            c.Restore();
        }
        else if (i == 1)
        {
            // A shooting star falling towards the shop.
            using (var trail = new SKPaint { IsAntialias = true, StrokeWidth = 26, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke, Shader = SKShader.CreateLinearGradient(new SKPoint(100, 120), new SKPoint(420, 520), new[] { new SKColor(255, 255, 255, 0), new SKColor(0xff, 0xf0, 0xa0, 240) }, SKShaderTileMode.Clamp) })
                c.DrawLine(100, 120, 420, 520, trail);
            using (var s = Fill(new SKColor(0xff, 0xe8, 0x70))) { using var st = Star(430, 530, 70, 30); c.DrawPath(st, s); }
            using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf4, 0xb0, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40) }) c.DrawCircle(430, 530, 110, glow);
        }
        else
        {
            // The machine glowing, capsules tumbling out.
            using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 50) }) c.DrawCircle(w / 2, h * 0.4f, 220, glow);
            using (var globe = Radial(new SKColor(255, 255, 255, 220), new SKColor(0xd8, 0xee, 0xff, 200), w / 2 - 50, h * 0.34f, 220)) c.DrawCircle(w / 2, h * 0.38f, 180, globe);
            var body = new SKRect(w / 2 - 200, h * 0.5f, w / 2 + 200, h * 0.72f);
            Panel(c, body, 50, new SKColor(0xff, 0xd2, 0xe0), new SKColor(0xff, 0xaa, 0xc4), new SKColor(0xd9, 0x7a, 0x9a), 6);
            for (int k = 0; k < 9; k++)
            {
                var col = StagePainter.CapsuleColours[k % 6];
                float x = r.Float(w / 2 - 140, w / 2 + 140), y = r.Float(h * 0.3f, h * 0.46f);
                using var cap = Fill(col); c.DrawCircle(x, y, 34, cap);
                using var capT = Fill(new SKColor(255, 255, 255, 200)); c.DrawArc(new SKRect(x - 34, y - 34, x + 34, y + 34), 180, 180, true, capT);
            }
        }
        // The soft band at the bottom that the prologue's words are shown on: the same on every picture, so a
        // crossfade leaves it still; the words are pictures of their own, one shown at a time.
        if (!string.IsNullOrEmpty(text))
        {
            using (var b = Fill(new SKColor(255, 255, 255, 210))) c.DrawRoundRect(new SKRect(30, h * 0.8f, w - 30, h - 40), 40, 40, b);
        }
    }, ppu: 100);  // shown for a few seconds once: drawn at its grid, it starts the game sooner and keeps less

    /// <summary>The band's size and its centre's height under the prologue picture's centre, in world units.</summary>
    public const float PrologueWordsWidth = 5.8f, PrologueWordsHeight = 1.88f, PrologueWordsBelow = 4.36f;

    /// <summary>A prologue picture's words, laid on the band its picture carries ("#" breaks a line).</summary>
    public static Picture PrologueWords(string text) => DrawWorld(PrologueWordsWidth, PrologueWordsHeight, c =>
    {
        var band = new SKRect(0, 0, PrologueWordsWidth * 100, PrologueWordsHeight * 100);
        if (string.IsNullOrEmpty(text)) return;
        var lines = text.Split('#');
        float y = band.MidY - (lines.Length - 1) * 24 + 14;
        // one size for the whole paragraph: the size its widest line fits at
        float size = 38f;
        foreach (var line in lines) size = MathF.Min(size, 38f * (band.Width - 60) / MathF.Max(1f, Measure(line, 38f, false)));
        foreach (var line in lines) { Text(c, line, band.MidX, y, size, Ink, SKColors.White, 0, false); y += 48; }
    }, ppu: 100);

    // ---------- tutorial prompts ----------

    static readonly string[] TutorialWords = { "コインを いれてね", "レバーを まわしてね", "カプセルを タップ！", "したの ひろばへ", "コインを ひろってね" };

    public static Picture TutorialPrompt(int i) => DrawWorld(3.4f, 1.4f, c =>
    {
        float w = 3.4f * U, h = 1.4f * U;
        var r = new SKRect(10, 10, w - 10, h - 50);
        Panel(c, r, r.Height / 2, new SKColor(0xff, 0xff, 0xff), new SKColor(0xff, 0xf0, 0xf6), new SKColor(0xf2, 0x7f, 0xa3), 8);
        // A speech tail pointing down at the thing to touch.
        using (var tail = Fill(new SKColor(0xff, 0xf0, 0xf6)))
        using (var tailE = Stroke(new SKColor(0xf2, 0x7f, 0xa3), 8))
        {
            using var p = new SKPath(); p.MoveTo(w / 2 - 30, r.Bottom - 6); p.LineTo(w / 2, h - 8); p.LineTo(w / 2 + 30, r.Bottom - 6);
            c.DrawPath(p, tail); c.DrawPath(p, tailE);
        }
        using (var fix = Fill(new SKColor(0xff, 0xf0, 0xf6))) c.DrawRect(w / 2 - 24, r.Bottom - 12, 48, 8, fix);
        TextFit(c, TutorialWords[i], w / 2, r.MidY + 24, 70, r.Width - 120, new SKColor(0xe8, 0x6d, 0x94), SKColors.White, 10);
    });

    // ---------- buttons ----------

    public static Picture Button(string path) => path switch
    {
        ArtPaths.BtnBook => RoundButton("ずかん", Pink, Icon.Book),
        ArtPaths.BtnCoin => RoundButton("ひろば", Mint, Icon.Coin),
        ArtPaths.BtnMachine => RoundButton("ガチャ", Sky, Icon.Machine),
        ArtPaths.BtnBonus => RoundButton("ボーナス", Lemon, Icon.Gift),
        ArtPaths.BtnPresent => RoundButton("プレゼント", Peach, Icon.Gift),
        ArtPaths.BtnFever => FeverButton(),
        ArtPaths.FeverNyanko => FeverNyanko(),
        ArtPaths.BtnG => RoundButton("かたむき", Lilac, Icon.Tilt),
        ArtPaths.BtnG2 => RoundButton("かたむき", new SKColor(0xd8, 0xd4, 0xdc), Icon.TiltOff),
        ArtPaths.BtnSkip => SkipButton(),
        ArtPaths.BtnShare => ShareButton(),
        ArtPaths.BtnPageL => ArrowButton(false, Pink),
        ArtPaths.BtnPageR => ArrowButton(true, Pink),
        ArtPaths.BtnPage => PlainRound(Lemon),
        ArtPaths.BtnGroupL => ArrowButton(false, Lilac),
        ArtPaths.BtnGroupR => ArrowButton(true, Lilac),
        ArtPaths.BtnClose => CloseButton(),
        ArtPaths.BtnHazure => PillButton("とじる", Mint, 2.4f),
        ArtPaths.BtnReview => PillButton("ひょうか", Lemon, 2.2f),
        ArtPaths.BtnStory => RoundButton("おはなし", Peach, Icon.Letter),
        ArtPaths.BtnOk => PillButton("OK", Pink, 2f),
        ArtPaths.BtnSound => SoundButton(),
        ArtPaths.BtnSoundDown => StepButton(false),
        ArtPaths.BtnSoundUp => StepButton(true),
        ArtPaths.BtnSoundMute => PillButton("", Sky, 3.2f),
        _ => null,
    };

    enum Icon { Book, Coin, Machine, Gift, Tilt, TiltOff, Letter, Share }

    /// <summary>The share button's words: the prompt over it already says "シェアする", so the button says what it does.</summary>
    public const string ShareButtonCaption = "みんなに みせる";

    // a pill with the share mark (three linked dots) before its words
    static Picture ShareButton() => DrawWorld(2.6f, 0.9f, c =>
    {
        float w = 2.6f * U, h = 0.9f * U;
        var r = new SKRect(8, 8, w - 8, h - 18);
        using (var sh = Fill(Darker(Sky, 0.35f))) c.DrawRoundRect(Offset(r, 0, 10), r.Height / 2, r.Height / 2, sh);
        using (var f = Vertical(Lighter(Sky, 0.5f), Sky, r.Top, r.Bottom)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
        using (var e = Stroke(Darker(Sky, 0.3f), 5)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, e);
        Gloss(c, r.MidX, r.Top + 16, r.Width * 0.36f, 7, 170);
        float iconX = r.Left + r.Height * 0.62f;
        DrawIcon(c, Icon.Share, iconX, r.MidY, r.Height * 0.3f, Darker(Sky, 0.45f));
        float textLeft = iconX + r.Height * 0.42f, textRight = r.Right - r.Height * 0.4f;
        TextFit(c, ShareButtonCaption, (textLeft + textRight) / 2, r.MidY + 18, 50, textRight - textLeft, Ink, SKColors.White, 10);
    });

    static Picture RoundButton(string label, SKColor col, Icon icon) => DrawWorld(1.2f, 1.2f, c =>
    {
        float s = 1.2f * U, r = s / 2 - 10;
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawCircle(s / 2, s / 2 + 8, r, sh);
        using (var f = Radial(Lighter(col, 0.6f), col, s / 2 - r * 0.3f, s / 2 - r * 0.4f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(col, 0.3f), 6)) c.DrawCircle(s / 2, s / 2, r, e);
        DrawIcon(c, icon, s / 2, s * 0.42f, r * 0.5f, Darker(col, 0.45f));
        // the label's width is held to the circle's chord at its height, so four letters clear the rim
        TextFit(c, label, s / 2, s * 0.79f, 40, r * 1.3f, Ink, SKColors.White, 8);
        Gloss(c, s / 2 - r * 0.3f, s / 2 - r * 0.62f, r * 0.35f, r * 0.1f, 180);
    });

    static void DrawIcon(SKCanvas c, Icon icon, float cx, float cy, float r, SKColor ink)
    {
        using var f = Fill(SKColors.White);
        using var e = Stroke(ink, 6);
        switch (icon)
        {
            case Icon.Book:
                { var b = new SKRect(cx - r, cy - r * 0.7f, cx + r, cy + r * 0.7f); c.DrawRoundRect(b, 10, 10, f); c.DrawRoundRect(b, 10, 10, e); c.DrawLine(cx, b.Top, cx, b.Bottom, e); }
                break;
            case Icon.Coin:
                StagePainter.PaintCoin(CenteredAt(c, cx - r, cy - r), r * 2, 0); c.Restore();
                break;
            case Icon.Machine:
                c.DrawCircle(cx, cy - r * 0.25f, r * 0.6f, f); c.DrawCircle(cx, cy - r * 0.25f, r * 0.6f, e);
                { var b = new SKRect(cx - r * 0.7f, cy + r * 0.2f, cx + r * 0.7f, cy + r * 0.85f); c.DrawRoundRect(b, 8, 8, f); c.DrawRoundRect(b, 8, 8, e); }
                break;
            case Icon.Gift:
                { var b = new SKRect(cx - r * 0.8f, cy - r * 0.3f, cx + r * 0.8f, cy + r * 0.8f); c.DrawRoundRect(b, 8, 8, f); c.DrawRoundRect(b, 8, 8, e); c.DrawLine(cx, b.Top, cx, b.Bottom, e); c.DrawOval(cx - r * 0.3f, cy - r * 0.5f, r * 0.3f, r * 0.2f, e); c.DrawOval(cx + r * 0.3f, cy - r * 0.5f, r * 0.3f, r * 0.2f, e); }
                break;
            case Icon.Tilt:
            case Icon.TiltOff:
                {
                    c.Save(); c.RotateDegrees(-18, cx, cy);
                    var b = new SKRect(cx - r * 0.5f, cy - r * 0.85f, cx + r * 0.5f, cy + r * 0.85f); c.DrawRoundRect(b, 10, 10, f); c.DrawRoundRect(b, 10, 10, e);
                    c.Restore();
                    if (icon == Icon.TiltOff) using (var x = Stroke(new SKColor(0xe0, 0x60, 0x70), 8)) c.DrawLine(cx - r, cy + r, cx + r, cy - r, x);
                }
                break;
            case Icon.Share:
                {
                    var top = new SKPoint(cx + r * 0.55f, cy - r * 0.6f); var left = new SKPoint(cx - r * 0.6f, cy); var bottom = new SKPoint(cx + r * 0.55f, cy + r * 0.6f);
                    c.DrawLine(left, top, e); c.DrawLine(left, bottom, e);
                    foreach (var p in new[] { top, left, bottom }) { c.DrawCircle(p, r * 0.32f, f); c.DrawCircle(p, r * 0.32f, e); }
                }
                break;
            case Icon.Letter:
                { var b = new SKRect(cx - r * 0.85f, cy - r * 0.55f, cx + r * 0.85f, cy + r * 0.65f); c.DrawRoundRect(b, 6, 6, f); c.DrawRoundRect(b, 6, 6, e); c.DrawLine(b.Left, b.Top, cx, cy + r * 0.1f, e); c.DrawLine(b.Right, b.Top, cx, cy + r * 0.1f, e); }
                break;
        }
    }

    static SKCanvas CenteredAt(SKCanvas c, float x, float y) { c.Save(); c.Translate(x, y); return c; }

    internal static Picture PillButton(string label, SKColor col, float width) => DrawWorld(width, 0.9f, c =>
    {
        float w = width * U, h = 0.9f * U;
        var r = new SKRect(8, 8, w - 8, h - 18);
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawRoundRect(Offset(r, 0, 10), r.Height / 2, r.Height / 2, sh);
        using (var f = Vertical(Lighter(col, 0.5f), col, r.Top, r.Bottom)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, e);
        Gloss(c, r.MidX, r.Top + 16, r.Width * 0.36f, 7, 170);
        TextFit(c, label, w / 2, r.MidY + 20, 58, r.Width - 50, Ink, SKColors.White, 10);
    });

    static Picture SkipButton() => DrawWorld(2.4f, 0.9f, c =>
    {
        float w = 2.4f * U, h = 0.9f * U;
        SKColor col = new SKColor(0xe6, 0xe0, 0xf4);
        var r = new SKRect(8, 8, w - 8, h - 18);
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawRoundRect(Offset(r, 0, 10), r.Height / 2, r.Height / 2, sh);
        using (var f = Vertical(Lighter(col, 0.5f), col, r.Top, r.Bottom)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, e);
        Text(c, "スキップ", r.Left + r.Width * 0.4f, r.MidY + 20, 58, Ink, SKColors.White, 10);
        // Two drawn fast-forward triangles: the fonts on hand may lack the arrow glyphs.
        using var tri = Fill(Ink);
        for (int k = 0; k < 2; k++)
        {
            float x = r.Right - 110 + k * 34;
            using var p = new SKPath(); p.MoveTo(x, r.MidY - 22); p.LineTo(x + 32, r.MidY); p.LineTo(x, r.MidY + 22); p.Close(); c.DrawPath(p, tri);
        }
    });

    static Picture ArrowButton(bool right, SKColor col) => DrawWorld(0.9f, 0.9f, c =>
    {
        float s = 0.9f * U, r = s / 2 - 8;
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawCircle(s / 2, s / 2 + 7, r, sh);
        using (var f = Radial(Lighter(col, 0.6f), col, s / 2, s / 2 - r * 0.4f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        using var a = Fill(SKColors.White);
        using var ae = Stroke(Darker(col, 0.45f), 5);
        using var p = new SKPath();
        float d = right ? 1 : -1;
        p.MoveTo(s / 2 + d * r * 0.45f, s / 2); p.LineTo(s / 2 - d * r * 0.3f, s / 2 - r * 0.45f); p.LineTo(s / 2 - d * r * 0.3f, s / 2 + r * 0.45f); p.Close();
        c.DrawPath(p, a); c.DrawPath(p, ae);
    });

    static Picture PlainRound(SKColor col) => DrawWorld(0.9f, 0.9f, c =>
    {
        float s = 0.9f * U, r = s / 2 - 8;
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawCircle(s / 2, s / 2 + 7, r, sh);
        using (var f = Radial(Lighter(col, 0.6f), col, s / 2, s / 2 - r * 0.4f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        Gloss(c, s / 2, s / 2 - r * 0.6f, r * 0.4f, r * 0.12f, 170);
    });

    /// <summary>
    /// The sound settings' window, 4.8 x 4.4: the ribbon titled "おと" and, on the panel, a soft row behind each of
    /// the two volumes (their centres 0.95 and 0.15 above the picture's centre).
    /// </summary>
    public static Picture SoundPanel() => DrawWorld(4.8f, 4.4f, c =>
    {
        float w = 4.8f * U, h = 4.4f * U;
        var r = new SKRect(14, 70, w - 14, h - 14);
        Panel(c, r, 56, new SKColor(0xff, 0xfb, 0xf4), new SKColor(0xff, 0xee, 0xf2), new SKColor(0xe0, 0x9a, 0xb4), 10);
        using (var dots = Fill(new SKColor(255, 255, 255, 90)))
            for (float x = r.Left + 40; x < r.Right - 30; x += 46) c.DrawCircle(x, r.Bottom - 30, 6, dots);
        var rb = new SKRect(w / 2 - 170, 10, w / 2 + 170, 126);
        Panel(c, rb, 56, new SKColor(0xff, 0xb0, 0xc8), new SKColor(0xf2, 0x88, 0xa8), new SKColor(0xd0, 0x60, 0x88), 7);
        TextFit(c, "おと", w / 2, rb.MidY + 24, 68, rb.Width - 70, SKColors.White, new SKColor(0xd0, 0x60, 0x88), 12);
        using var row = Fill(new SKColor(0xff, 0xe4, 0xec));
        foreach (float above in new[] { 0.95f, 0.15f })
        {
            float cy = h / 2 - above * U;
            c.DrawRoundRect(new SKRect(r.Left + 30, cy - 34, r.Right - 30, cy + 34), 34, 34, row);
        }
    });

    // the ♪ that opens the sound settings: a small lilac round with a white note
    static Picture SoundButton() => DrawWorld(0.8f, 0.8f, c =>
    {
        float s = 0.8f * U, r = s / 2 - 8;
        using (var sh = Fill(Darker(Lilac, 0.35f))) c.DrawCircle(s / 2, s / 2 + 6, r, sh);
        using (var f = Radial(Lighter(Lilac, 0.6f), Lilac, s / 2, s / 2 - r * 0.4f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(Lilac, 0.3f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        using var note = Fill(SKColors.White);
        using var stem = Stroke(SKColors.White, 7);
        c.DrawOval(s * 0.42f, s * 0.64f, s * 0.1f, s * 0.075f, note);
        c.DrawLine(s * 0.51f, s * 0.64f, s * 0.51f, s * 0.28f, stem);
        using var flag = new SKPath(); flag.MoveTo(s * 0.51f, s * 0.28f); flag.QuadTo(s * 0.64f, s * 0.33f, s * 0.62f, s * 0.46f); c.DrawPath(flag, stem);
        Gloss(c, s / 2, s / 2 - r * 0.6f, r * 0.4f, r * 0.12f, 150);
    });

    // a volume's step down or up: a lemon round with a drawn minus or plus
    static Picture StepButton(bool up) => DrawWorld(0.8f, 0.8f, c =>
    {
        float s = 0.8f * U, r = s / 2 - 8;
        using (var sh = Fill(Darker(Lemon, 0.35f))) c.DrawCircle(s / 2, s / 2 + 6, r, sh);
        using (var f = Radial(Lighter(Lemon, 0.6f), Lemon, s / 2, s / 2 - r * 0.4f, r * 1.4f)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(Darker(Lemon, 0.3f), 5)) c.DrawCircle(s / 2, s / 2, r, e);
        using var bar = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round, Color = Ink };
        c.DrawLine(s * 0.33f, s / 2, s * 0.67f, s / 2, bar);
        if (up) c.DrawLine(s / 2, s * 0.33f, s / 2, s * 0.67f, bar);
    });

    static Picture CloseButton() => DrawWorld(0.8f, 0.8f, c =>
    {
        float s = 0.8f * U, r = s / 2 - 8;
        using (var f = Fill(SKColors.White)) c.DrawCircle(s / 2, s / 2, r, f);
        using (var e = Stroke(new SKColor(0xf2, 0x7f, 0xa3), 8)) c.DrawCircle(s / 2, s / 2, r, e);
        using (var x = Stroke(new SKColor(0xf2, 0x7f, 0xa3), 12)) { c.DrawLine(s * 0.35f, s * 0.35f, s * 0.65f, s * 0.65f, x); c.DrawLine(s * 0.65f, s * 0.35f, s * 0.35f, s * 0.65f, x); }
    });

    static Picture FeverButton() => DrawWorld(2.2f, 1.2f, c =>
    {
        float w = 2.2f * U, h = 1.2f * U;
        var r = new SKRect(8, 8, w - 8, h - 18);
        using (var sh = Fill(new SKColor(0xd0, 0x60, 0x88))) c.DrawRoundRect(Offset(r, 0, 10), 50, 50, sh);
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0), new[] { new SKColor(0xff, 0x9d, 0xb8), new SKColor(0xff, 0xd2, 0x70), new SKColor(0x9c, 0xd8, 0xff) }, SKShaderTileMode.Clamp) })
            c.DrawRoundRect(r, 50, 50, f);
        using (var e = Stroke(SKColors.White, 6)) c.DrawRoundRect(Inset(r, 5), 46, 46, e);
        // centred under the cat that sits on the button's top edge
        TextFit(c, "フィーバー！", w * 0.5f, r.MidY + 40, 66, r.Width * 0.74f, new SKColor(0xe0, 0x4f, 0x7c), SKColors.White, 16);
    });

    static Picture FeverNyanko() => DrawWorld(0.9f, 0.9f, c =>
    {
        // A pink cat face that sits at the fever button's left end.
        float s = 0.9f * U;
        using var body = Fill(new SKColor(0xff, 0xe0, 0xea));
        using var edge = Stroke(new SKColor(0xe0, 0x82, 0xa4), 6);
        using var ear = new SKPath(); ear.MoveTo(s * 0.2f, s * 0.45f); ear.LineTo(s * 0.26f, s * 0.14f); ear.LineTo(s * 0.46f, s * 0.32f); ear.MoveTo(s * 0.8f, s * 0.45f); ear.LineTo(s * 0.74f, s * 0.14f); ear.LineTo(s * 0.54f, s * 0.32f);
        c.DrawPath(ear, body); c.DrawPath(ear, edge);
        c.DrawOval(s / 2, s * 0.56f, s * 0.36f, s * 0.3f, body); c.DrawOval(s / 2, s * 0.56f, s * 0.36f, s * 0.3f, edge);
        using (var eye = Stroke(Ink, 6)) { c.DrawArc(new SKRect(s * 0.3f, s * 0.46f, s * 0.42f, s * 0.56f), 200, 140, false, eye); c.DrawArc(new SKRect(s * 0.58f, s * 0.46f, s * 0.7f, s * 0.56f), 200, 140, false, eye); }
        using (var m = Stroke(new SKColor(0xb8, 0x60, 0x78), 4)) { c.DrawArc(new SKRect(s * 0.42f, s * 0.58f, s * 0.5f, s * 0.66f), 0, 180, false, m); c.DrawArc(new SKRect(s * 0.5f, s * 0.58f, s * 0.58f, s * 0.66f), 0, 180, false, m); }
        using (var bl = Fill(new SKColor(0xff, 0x9c, 0xb4, 170))) { c.DrawOval(s * 0.28f, s * 0.64f, 12, 7, bl); c.DrawOval(s * 0.72f, s * 0.64f, 12, 7, bl); }
    });

    // ---------- house ads and the rewarded video ----------

    // The house ads advertise the game's own seasonal events: one season a design, the next design a load.
    static readonly string[] bannerTitles = { "はるの もふりんまつり", "なつの ひんやりカプセル", "ふゆの ゆきだま もふりん" };
    static readonly string[] bannerLines = { "さくら色の なかまが まってるよ", "ソーダ色の もふりん あらわる", "ゆきの夜に ふわふわ ぎゅっ" };
    static readonly string[] rectTitles = { "はるの\nもふりんまつり", "なつの\nひんやりカプセル", "ふゆの\nゆきだまもふりん" };
    static readonly string[] rectLines = { "さくらカプセルで あたらしい なかまを", "ソーダ色の もふりんを あつめよう", "ゆきだまの なかに だれが いるかな" };
    static readonly SKColor[][] seasonColours =
    {
        new[] { new SKColor(0xff, 0xe6, 0xee), new SKColor(0xff, 0xf6, 0xe4), new SKColor(0xe8, 0x6d, 0x94), new SKColor(0xff, 0xb7, 0xc9) },  // spring: blossom
        new[] { new SKColor(0xd8, 0xf2, 0xff), new SKColor(0xe8, 0xff, 0xf4), new SKColor(0x3e, 0x94, 0xc8), new SKColor(0x8e, 0xd8, 0xf0) },  // summer: soda
        new[] { new SKColor(0xe6, 0xe2, 0xff), new SKColor(0xf6, 0xf4, 0xff), new SKColor(0x7a, 0x6a, 0xc8), new SKColor(0xc8, 0xbc, 0xf4) },  // winter: snow night
    };

    public static Picture Banner(int design) => DrawWorld(5.7f, 0.9f, c =>
    {
        float w = 5.7f * U, h = 0.9f * U;
        var col = seasonColours[design];
        var r = new SKRect(0, 0, w, h);
        using (var g = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), new[] { col[0], col[1] }, SKShaderTileMode.Clamp) }) c.DrawRect(r, g);
        SeasonConfetti(c, design, new SKRect(h, 0, w - 20, h), 14, (ulong)(300 + design));
        using (var e = Stroke(col[3], 6)) c.DrawRect(Inset(r, 3), e);
        MofurinFace(c, h * 0.56f, h * 0.54f, h * 0.36f, design);
        float mid = (h * 1.05f + w - 150) / 2;
        TextFit(c, bannerTitles[design], mid, h * 0.5f, 62, w - h * 1.2f - 170, col[2], SKColors.White, 10);
        TextFit(c, bannerLines[design], mid, h * 0.86f, 36, w - h * 1.2f - 170, Ink, SKColors.White, 6, false);
        AdBadge(c, w - 80, h * 0.5f, col[2]);
    });

    public static Picture Rectangle(int design) => DrawWorld(5.3f, 4.4f, c =>
    {
        float w = 5.3f * U, h = 4.4f * U;
        var col = seasonColours[design];
        var r = new SKRect(0, 0, w, h);
        using (var g = Vertical(col[0], col[1], 0, h)) c.DrawRect(r, g);
        SeasonScenery(c, design, w, h);
        SeasonConfetti(c, design, new SKRect(20, 20, w - 20, h * 0.62f), 26, (ulong)(500 + design));
        using (var e = Stroke(col[3], 10)) c.DrawRect(Inset(r, 5), e);
        string[] title = rectTitles[design].Split('\n');
        TextFit(c, title[0], w / 2, 130, 70, w - 200, Ink, SKColors.White, 12);
        TextFit(c, title[1], w / 2, 240, 104, w - 120, col[2], SKColors.White, 16);
        // three of the season's friends, the middle one largest, each peeking out of its capsule half
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.25f + 0.25f * i), y = h * 0.5f + (i == 1 ? -10 : 20), rr = i == 1 ? 120 : 92;
            var cap = StagePainter.CapsuleColours[(design * 2 + i) % 6];
            using (var half = Fill(cap)) c.DrawArc(new SKRect(x - rr * 1.1f, y - rr * 0.2f, x + rr * 1.1f, y + rr * 2f), 0, 180, true, half);
            MofurinFace(c, x, y, rr * 0.78f, design);
            using (var rim = Stroke(Darker(cap, 0.3f), 7)) c.DrawArc(new SKRect(x - rr * 1.1f, y - rr * 0.2f, x + rr * 1.1f, y + rr * 2f), 0, 180, true, rim);
        }
        TextFit(c, rectLines[design], w / 2, h * 0.8f, 46, w - 120, Ink, SKColors.White, 8, false);
        var btn = new SKRect(w / 2 - 240, h * 0.84f, w / 2 + 240, h * 0.84f + 110);
        Panel(c, btn, 55, Lighter(col[3], 0.3f), col[2], Darker(col[2], 0.2f), 7);
        TextFit(c, "いま すぐ ガチャ！", w / 2, btn.MidY + 22, 60, btn.Width - 60, SKColors.White, Darker(col[2], 0.2f), 10);
        AdBadge(c, w - 70, 50, col[2]);
    });

    // the small "AD" plate every house ad carries, so it never passes for the game's own screen
    static void AdBadge(SKCanvas c, float cx, float cy, SKColor colour)
    {
        var plate = new SKRect(cx - 46, cy - 26, cx + 46, cy + 26);
        using (var f = Fill(colour)) c.DrawRoundRect(plate, 14, 14, f);
        Text(c, "AD", cx, cy + 14, 38, SKColors.White, SKColors.White, 0);
    }

    // a mofurin's round fluffy face in the season's coat: spring pink, summer soda blue, winter snow white
    static void MofurinFace(SKCanvas c, float cx, float cy, float r, int design)
    {
        SKColor coat = design switch { 0 => new SKColor(0xff, 0xd2, 0xde), 1 => new SKColor(0xb8, 0xe6, 0xfa), _ => new SKColor(0xfc, 0xfc, 0xff) };
        SKColor edge = Darker(coat, 0.35f);
        using (var ears = Fill(coat))
        using (var earEdge = Stroke(edge, r * 0.06f))
            foreach (int side in new[] { -1, 1 })
            {
                using var ear = new SKPath();
                ear.MoveTo(cx + side * r * 0.75f, cy - r * 0.35f); ear.LineTo(cx + side * r * 0.62f, cy - r * 1.05f); ear.LineTo(cx + side * r * 0.2f, cy - r * 0.7f); ear.Close();
                c.DrawPath(ear, ears); c.DrawPath(ear, earEdge);
            }
        using (var fluff = Fluff(cx, cy, r * 0.82f, r * 0.72f, 9, r * 0.22f))
        {
            using (var f = Fill(coat)) c.DrawPath(fluff, f);
            using (var e = Stroke(edge, r * 0.06f)) c.DrawPath(fluff, e);
        }
        using (var eye = Fill(Ink)) { c.DrawCircle(cx - r * 0.3f, cy - r * 0.05f, r * 0.09f, eye); c.DrawCircle(cx + r * 0.3f, cy - r * 0.05f, r * 0.09f, eye); }
        using (var shine = Fill(SKColors.White)) { c.DrawCircle(cx - r * 0.27f, cy - r * 0.09f, r * 0.03f, shine); c.DrawCircle(cx + r * 0.33f, cy - r * 0.09f, r * 0.03f, shine); }
        using (var blush = Fill(new SKColor(0xff, 0x9c, 0xb4, 160))) { c.DrawOval(cx - r * 0.48f, cy + r * 0.16f, r * 0.13f, r * 0.08f, blush); c.DrawOval(cx + r * 0.48f, cy + r * 0.16f, r * 0.13f, r * 0.08f, blush); }
        using (var mouth = Stroke(new SKColor(0xb8, 0x60, 0x78), r * 0.05f))
        {
            c.DrawArc(new SKRect(cx - r * 0.14f, cy + r * 0.04f, cx, cy + r * 0.18f), 0, 180, false, mouth);
            c.DrawArc(new SKRect(cx, cy + r * 0.04f, cx + r * 0.14f, cy + r * 0.18f), 0, 180, false, mouth);
        }
        // the season's touch: a blossom on the ear, a drop of soda, a knitted cap's pompom
        if (design == 0) Blossom(c, cx + r * 0.6f, cy - r * 0.78f, r * 0.22f);
        else if (design == 1) { using var drop = Fill(new SKColor(0x8e, 0xd8, 0xf0, 220)); c.DrawCircle(cx - r * 0.72f, cy - r * 0.62f, r * 0.12f, drop); c.DrawCircle(cx - r * 0.9f, cy - r * 0.92f, r * 0.07f, drop); }
        else
        {
            using var cap = Fill(new SKColor(0xe8, 0x6d, 0x94));
            c.DrawArc(new SKRect(cx - r * 0.62f, cy - r * 1.02f, cx + r * 0.62f, cy - r * 0.18f), 180, 180, true, cap);
            using var band = Fill(SKColors.White); c.DrawRoundRect(new SKRect(cx - r * 0.66f, cy - r * 0.66f, cx + r * 0.66f, cy - r * 0.5f), r * 0.08f, r * 0.08f, band);
            c.DrawCircle(cx, cy - r * 1.06f, r * 0.14f, band);
        }
    }

    static void Blossom(SKCanvas c, float cx, float cy, float r)
    {
        using var petal = Fill(new SKColor(0xff, 0xb7, 0xc9));
        for (int k = 0; k < 5; k++)
        {
            float a = (k * 72 - 90) * MathF.PI / 180;
            c.DrawCircle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.45f, petal);
        }
        using var heart = Fill(new SKColor(0xff, 0xf0, 0x9a)); c.DrawCircle(cx, cy, r * 0.25f, heart);
    }

    // what falls through the season's air: petals, bubbles, snowflakes
    static void SeasonConfetti(SKCanvas c, int design, SKRect area, int count, ulong seed)
    {
        var rnd = new ArtRandom(seed);
        for (int i = 0; i < count; i++)
        {
            float x = rnd.Float(area.Left, area.Right), y = rnd.Float(area.Top, area.Bottom), s = rnd.Float(8, 18);
            if (design == 0) { using var p = Fill(new SKColor(0xff, 0xb7, 0xc9, 170)); c.DrawOval(x, y, s, s * 0.6f, p); }
            else if (design == 1) { using var p = Stroke(new SKColor(255, 255, 255, 200), 3); c.DrawCircle(x, y, s * 0.8f, p); }
            else
            {
                using var p = Stroke(new SKColor(255, 255, 255, 230), 3);
                for (int k = 0; k < 3; k++)
                {
                    float a = k * MathF.PI / 3;
                    c.DrawLine(x - MathF.Cos(a) * s, y - MathF.Sin(a) * s, x + MathF.Cos(a) * s, y + MathF.Sin(a) * s, p);
                }
            }
        }
    }

    // the ground the season's friends sit on: a blossom hill, the sea, a snowy field under stars
    static void SeasonScenery(SKCanvas c, int design, float w, float h)
    {
        SKColor ground = design switch { 0 => new SKColor(0xc8, 0xee, 0xb8), 1 => new SKColor(0x7c, 0xcc, 0xec), _ => new SKColor(0xff, 0xff, 0xff) };
        using (var hill = Fill(ground))
        {
            using var p = new SKPath();
            p.MoveTo(0, h * 0.66f); p.QuadTo(w * 0.3f, h * 0.58f, w * 0.55f, h * 0.64f); p.QuadTo(w * 0.8f, h * 0.7f, w, h * 0.6f);
            p.LineTo(w, h); p.LineTo(0, h); p.Close();
            c.DrawPath(p, hill);
        }
        if (design == 1)
        {
            using var sun = Fill(new SKColor(0xff, 0xe0, 0x6a)); c.DrawCircle(w * 0.86f, h * 0.34f, 56, sun);
            using var wave = Stroke(new SKColor(255, 255, 255, 200), 6);
            for (int k = 0; k < 4; k++) c.DrawArc(new SKRect(w * (0.1f + 0.22f * k), h * 0.68f, w * (0.22f + 0.22f * k), h * 0.74f), 180, 180, false, wave);
        }
        else if (design == 2)
        {
            using var star = Fill(new SKColor(0xff, 0xf2, 0xb0));
            var rnd = new ArtRandom(77);
            for (int k = 0; k < 8; k++) { using var st = Star(rnd.Float(40, w - 40), rnd.Float(270, h * 0.4f), 14, 6); c.DrawPath(st, star); }
        }
        else
        {
            var rnd = new ArtRandom(41);
            for (int k = 0; k < 6; k++) Blossom(c, rnd.Float(60, w - 60), rnd.Float(h * 0.7f, h * 0.78f), 20);
        }
    }

    /// <summary>Frames of the house video: a capsule bouncing closer, then opening to a shower of stars.</summary>
    public static Picture VideoFrame(int i) => DrawWorld(6.4f, 11.4f, c =>
    {
        float w = 640, h = 1140;
        using (var g = Vertical(new SKColor(0xc9, 0xec, 0xff), new SKColor(0xff, 0xe8, 0xf2), 0, h)) c.DrawRect(0, 0, w, h, g);
        float r = 90 + i * 40, cx = w / 2, cy = h * 0.45f;
        var col = StagePainter.CapsuleColours[(i * 2) % 6];
        if (i < 2)
        {
            using var cap = Fill(col); c.DrawCircle(cx, cy, r, cap);
            using var capT = Fill(new SKColor(255, 255, 255, 230)); c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180, true, capT);
            using var e = Stroke(Darker(col, 0.3f), 8); c.DrawCircle(cx, cy, r, e);
        }
        else
        {
            var rnd = new ArtRandom(90);
            for (int k = 0; k < 24; k++)
            {
                using var p = Fill(new[] { Pink, Mint, Sky, Lemon, Lilac }[k % 5]);
                float a = k * MathF.PI * 2 / 24, d = rnd.Float(120, 260);
                using var st = Star(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 26, 11); c.DrawPath(st, p);
            }
            using var heart = Fill(new SKColor(0xff, 0x9d, 0xb8)); using var hp = Heart(cx, cy, 160); c.DrawPath(hp, heart);
        }
        Text(c, i < 2 ? "なにが でるかな？" : "やったね！", w / 2, h * 0.78f, 56, new SKColor(0xe8, 0x6d, 0x94), SKColors.White, 10);
    }, ppu: 100);

    // ---------- particles ----------

    public static Picture StarParticle(int rarity) => DrawWorld(0.5f, 0.5f, c =>
    {
        float s = 0.5f * U;
        SKColor col = rarity switch { 1 => new SKColor(0x9c, 0xd0, 0xff), 2 => new SKColor(0xff, 0xd2, 0x50), 3 => new SKColor(0xff, 0x9a, 0xd0), _ => new SKColor(0xff, 0xf2, 0xb0) };
        using (var glow = new SKPaint { IsAntialias = true, Color = col.WithAlpha(140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) }) c.DrawCircle(s / 2, s / 2, s * 0.3f, glow);
        using (var f = Fill(col)) { using var st = Star(s / 2, s / 2, s * 0.42f, s * 0.18f, rarity >= 3 ? 6 : 5); c.DrawPath(st, f); }
        using (var hi = Fill(SKColors.White)) { using var st = Star(s / 2, s / 2, s * 0.2f, s * 0.08f, rarity >= 3 ? 6 : 5); c.DrawPath(st, hi); }
    });

    public static Picture Particle(string path) => path switch
    {
        ArtPaths.Puff => SoftBlob(new SKColor(255, 255, 255), 0.6f, true),
        ArtPaths.Smoke => SoftBlob(new SKColor(0xe8, 0xe0, 0xf0), 0.6f, true),
        ArtPaths.Firework => Burst(0.8f, new[] { Pink, Lemon, Sky, Mint, Lilac }, 12),
        ArtPaths.ChangeFlash => Glow(1f, new SKColor(255, 255, 255)),
        ArtPaths.UnlockBurst => Burst(0.8f, new[] { Gold, Lemon, SKColors.White }, 8),
        ArtPaths.CoinStar => DrawWorld(0.35f, 0.35f, c => { using var f = Fill(new SKColor(0xff, 0xe0, 0x60)); using var st = Star(35, 35, 32, 13); c.DrawPath(st, f); }),
        ArtPaths.SpawnSparkle => DrawWorld(0.35f, 0.35f, c =>
        {
            using var f = Fill(SKColors.White);
            using var p = new SKPath(); p.MoveTo(35, 2); p.QuadTo(38, 32, 68, 35); p.QuadTo(38, 38, 35, 68); p.QuadTo(32, 38, 2, 35); p.QuadTo(32, 32, 35, 2); p.Close();
            c.DrawPath(p, f);
        }),
        ArtPaths.Heart => DrawWorld(0.4f, 0.4f, c => { using var f = Fill(new SKColor(0xff, 0x9d, 0xb8)); using var hp = Heart(40, 42, 70); c.DrawPath(hp, f); }),
        _ => null,
    };

    static Picture SoftBlob(SKColor col, float size, bool fluffy) => DrawWorld(size, size, c =>
    {
        float s = size * U;
        using var p = new SKPaint { IsAntialias = true, Color = col.WithAlpha(220), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.04f) };
        using var fl = Fluff(s / 2, s / 2, s * 0.26f, s * 0.24f, 7, s * 0.13f);
        c.DrawPath(fl, p);
    });

    static Picture Burst(float size, SKColor[] cols, int rays) => DrawWorld(size, size, c =>
    {
        float s = size * U;
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.PI * 2 / rays;
            using var p = Stroke(cols[i % cols.Length], 10);
            c.DrawLine(s / 2 + MathF.Cos(a) * s * 0.14f, s / 2 + MathF.Sin(a) * s * 0.14f, s / 2 + MathF.Cos(a) * s * 0.4f, s / 2 + MathF.Sin(a) * s * 0.4f, p);
            using var d = Fill(cols[(i + 1) % cols.Length]);
            c.DrawCircle(s / 2 + MathF.Cos(a) * s * 0.45f, s / 2 + MathF.Sin(a) * s * 0.45f, 8, d);
        }
    });

    static Picture Glow(float size, SKColor col) => DrawWorld(size, size, c =>
    {
        float s = size * U;
        using var p = Radial(col.WithAlpha(255), col.WithAlpha(0), s / 2, s / 2, s / 2);
        c.DrawCircle(s / 2, s / 2, s / 2, p);
    });
}
