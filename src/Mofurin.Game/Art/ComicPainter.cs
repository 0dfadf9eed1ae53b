using System;
using System.Collections.Generic;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>
/// Comic pages: a title line and four panels drawn from the story script (scenery of the panel's setting,
/// its cast as dots, the speaker's balloon with the line). Taller than the window so the viewer scrolls.
/// </summary>
public static class ComicPainter
{
    public const int WIDTH = 900, HEIGHT = 2520;
    const float TITLE_H = 200, GAP = 24, MARGIN = 30;

    public static Picture Draw(int episode, IReadOnlyList<StoryPanel> panels, IReadOnlyList<ArtItem> items, Func<int, Picture> dot)
    {
        return ArtCanvas.Draw(WIDTH, HEIGHT, PPU, c =>
        {
            using (var paper = Fill(new SKColor(0xff, 0xfb, 0xf4))) c.DrawRect(0, 0, WIDTH, HEIGHT, paper);
            string title = panels.Count > 0 && panels[0].title.Length > 0 ? panels[0].title : "";
            DrawTitle(c, episode, title);
            float panelH = (HEIGHT - TITLE_H - MARGIN - GAP * 3) / 4f;
            for (int i = 0; i < 4; i++)
            {
                var rect = new SKRect(MARGIN, TITLE_H + i * (panelH + GAP), WIDTH - MARGIN, TITLE_H + i * (panelH + GAP) + panelH);
                StoryPanel p = i < panels.Count ? panels[i] : Filler(episode, i, items);
                DrawPanel(c, rect, p, dot, episode * 4 + i);
            }
        });
    }

    /// <summary>A panel for an episode the script does not reach: its scenery and a character, without words.</summary>
    static StoryPanel Filler(int episode, int i, IReadOnlyList<ArtItem> items)
    {
        int no = items.Count > 0 ? items[(episode * 7 + i * 3) % items.Count].itemNo : 1;
        return new StoryPanel { episode = episode, panel = i + 1, cast = new[] { no }, setting = ArtCatalogue.Settings[(episode + i) % ArtCatalogue.Settings.Length] };
    }

    static void DrawTitle(SKCanvas c, int episode, string title)
    {
        var tag = new SKRect(MARGIN, 40, MARGIN + 220, 150);
        Panel(c, tag, 50, new SKColor(0xff, 0xc4, 0xd6), new SKColor(0xf2, 0x90, 0xb0), new SKColor(0xd0, 0x60, 0x88), 6);
        Text(c, "第" + episode + "話", tag.MidX, tag.MidY + 20, 58, SKColors.White, new SKColor(0xd0, 0x60, 0x88), 8);
        float x = tag.Right + 24, maxW = WIDTH - MARGIN - x;
        if (title.Length > 0)
        {
            float size = 66, w = Measure(title, size);
            if (w > maxW) size *= maxW / w;
            Text(c, title, x, tag.MidY + size * 0.36f, size, Ink, new SKColor(0xff, 0xe4, 0xec), 12, true, SKTextAlign.Left);
        }
        using var line = Stroke(new SKColor(0xf2, 0xa6, 0xbc), 6);
        c.DrawLine(MARGIN, 178, WIDTH - MARGIN, 178, line);
    }

    static void DrawPanel(SKCanvas c, SKRect r, StoryPanel p, Func<int, Picture> dot, int seed)
    {
        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(r, 28, 28); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        Scenery(c, r, p.setting, seed);
        // The cast stand on the panel's floor; the speaker first, on the left, the others face it.
        int n = Math.Min(p.cast.Length, 3);
        float size = n <= 2 ? 256 : 208;
        float floor = r.Bottom - 26;
        for (int k = 0; k < n; k++)
        {
            var pic = dot(p.cast[k]);
            if (pic == null) continue;
            float cx = n == 1 ? r.MidX : r.Left + r.Width * (0.22f + 0.56f * k / (n - 1));
            var dst = new SKRect(cx - size / 2, floor - size, cx + size / 2, floor);
            using (var shadow = Fill(new SKColor(0x6b, 0x4a, 0x4e, 40))) c.DrawOval(cx, floor - 8, size * 0.34f, 14, shadow);
            DrawDot(c, pic, dst, k > 0);
        }
        c.Restore();
        using (var frame = Stroke(Ink, 7)) c.DrawRoundRect(r, 28, 28, frame);
        if (p.line.Length > 0) Balloon(c, r, p, n);
    }

    static void DrawDot(SKCanvas c, Picture pic, SKRect dst, bool mirror)
    {
        var info = new SKImageInfo(pic.width, pic.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var img = SKImage.FromPixelCopy(info, pic.rgba);
        c.Save();
        if (mirror) { c.Translate(dst.MidX, 0); c.Scale(-1, 1); c.Translate(-dst.MidX, 0); }
        using var paint = new SKPaint();
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        c.Restore();
    }

    static void Balloon(SKCanvas c, SKRect r, StoryPanel p, int castCount)
    {
        string[] lines = p.line.Split('#');
        float size = 42, lineH = 54;
        float maxW = 0;
        foreach (var l in lines) maxW = Math.Max(maxW, Measure(l, size, false));
        float limit = r.Width - 120;
        if (maxW > limit) { size *= limit / maxW; lineH *= limit / maxW; maxW = limit; }
        bool narration = p.speaker.Length == 0;
        float bw = maxW + 70, bh = lines.Length * lineH + 44;
        float bx = narration ? r.Left + 24 : Math.Clamp(r.Left + r.Width * (castCount <= 1 ? 0.5f : 0.22f) - bw / 2 + 60, r.Left + 20, r.Right - 20 - bw);
        float by = r.Top + (narration ? 24 : 56);
        var b = new SKRect(bx, by, bx + bw, by + bh);
        if (narration)
        {
            using (var f = Fill(new SKColor(0xff, 0xf4, 0xd8, 240))) c.DrawRect(b, f);
            using (var e = Stroke(Ink, 4)) c.DrawRect(b, e);
        }
        else
        {
            // Tail towards the speaker below.
            float tx = castCount <= 1 ? r.MidX : r.Left + r.Width * 0.22f;
            using var tail = new SKPath();
            tail.MoveTo(Math.Clamp(tx - 22, b.Left + 30, b.Right - 70), b.Bottom - 4);
            tail.LineTo(tx, b.Bottom + 54);
            tail.LineTo(Math.Clamp(tx + 26, b.Left + 70, b.Right - 30), b.Bottom - 4);
            using (var f = Fill(SKColors.White)) { c.DrawRoundRect(b, 40, 40, f); c.DrawPath(tail, f); }
            using (var e = Stroke(Ink, 5)) { c.DrawRoundRect(b, 40, 40, e); c.DrawPath(tail, e); }
            using (var f = Fill(SKColors.White)) c.DrawRect(Math.Clamp(tx - 18, b.Left + 34, b.Right - 66), b.Bottom - 8, 40, 7, f);
            // The speaker's name on a small tag over the balloon's corner.
            float nw = Measure(p.speaker, 32) + 40;
            var tag = new SKRect(b.Left + 16, b.Top - 30, b.Left + 16 + nw, b.Top + 16);
            using (var tf = Fill(new SKColor(0xff, 0xb7, 0xc9))) c.DrawRoundRect(tag, 22, 22, tf);
            using (var te = Stroke(Ink, 4)) c.DrawRoundRect(tag, 22, 22, te);
            Text(c, p.speaker, tag.MidX, tag.MidY + 11, 32, Ink, SKColors.White, 0);
        }
        float y = b.Top + 22 + lineH * 0.78f;
        foreach (var l in lines) { Text(c, l, b.Left + 35, y, size, Ink, SKColors.White, 0, false, SKTextAlign.Left); y += lineH; }
    }

    static void Scenery(SKCanvas c, SKRect r, string setting, int seed)
    {
        var rnd = new ArtRandom((ulong)seed);
        float floorY = r.Bottom - r.Height * 0.22f;
        (SKColor top, SKColor bottom, SKColor ground) = setting switch
        {
            "machine" => (new SKColor(0xff, 0xe4, 0xee), new SKColor(0xff, 0xf4, 0xe8), new SKColor(0xf6, 0xd4, 0xbc)),
            "field" => (new SKColor(0xc9, 0xec, 0xff), new SKColor(0xe8, 0xf8, 0xff), new SKColor(0xb5, 0xe3, 0xb0)),
            "forest" => (new SKColor(0xd8, 0xf0, 0xd0), new SKColor(0xee, 0xf8, 0xe4), new SKColor(0x9c, 0xcc, 0x94)),
            "sea" => (new SKColor(0xbc, 0xe6, 0xff), new SKColor(0xe4, 0xf6, 0xff), new SKColor(0xff, 0xec, 0xc4)),
            "sky" => (new SKColor(0x9c, 0xd4, 0xff), new SKColor(0xe0, 0xf2, 0xff), new SKColor(255, 255, 255)),
            "night" => (new SKColor(0x4c, 0x4c, 0x8c), new SKColor(0x8c, 0x7c, 0xc0), new SKColor(0x6c, 0x64, 0x9c)),
            "town" => (new SKColor(0xff, 0xe8, 0xd0), new SKColor(0xff, 0xf6, 0xec), new SKColor(0xe0, 0xd0, 0xc8)),
            "snow" => (new SKColor(0xdc, 0xe8, 0xf8), new SKColor(0xf4, 0xf8, 0xff), new SKColor(0xfc, 0xfc, 0xff)),
            "space" => (new SKColor(0x2c, 0x28, 0x50), new SKColor(0x4c, 0x3c, 0x7c), new SKColor(0x9c, 0x94, 0xb8)),
            _ => (new SKColor(0xff, 0xf0, 0xe4), new SKColor(0xff, 0xf8, 0xf0), new SKColor(0xe8, 0xc8, 0xa8)),
        };
        using (var g = Vertical(top, bottom, r.Top, floorY)) c.DrawRect(r.Left, r.Top, r.Width, floorY - r.Top, g);
        using (var gr = Fill(ground)) c.DrawRect(r.Left, floorY, r.Width, r.Bottom - floorY, gr);
        switch (setting)
        {
            case "room":
                using (var win = Fill(new SKColor(0xd8, 0xee, 0xff))) c.DrawRoundRect(new SKRect(r.Right - 230, r.Top + 60, r.Right - 70, r.Top + 220), 20, 20, win);
                using (var fr = Stroke(new SKColor(0xd8, 0xb8, 0x9c), 8)) { c.DrawRoundRect(new SKRect(r.Right - 230, r.Top + 60, r.Right - 70, r.Top + 220), 20, 20, fr); c.DrawLine(r.Right - 150, r.Top + 60, r.Right - 150, r.Top + 220, fr); }
                using (var rug = Fill(new SKColor(0xff, 0xc4, 0xd6, 160))) c.DrawOval(r.MidX, floorY + 50, r.Width * 0.36f, 34, rug);
                break;
            case "machine":
                using (var globe = Fill(new SKColor(255, 255, 255, 200))) c.DrawCircle(r.Right - 130, floorY - 190, 90, globe);
                using (var body = Fill(new SKColor(0xff, 0xb8, 0xcc))) c.DrawRoundRect(new SKRect(r.Right - 230, floorY - 120, r.Right - 30, floorY), 26, 26, body);
                for (int k = 0; k < 4; k++) using (var cap = Fill(StagePainter.CapsuleColours[k])) c.DrawCircle(r.Right - 165 + k * 38, floorY - 170 - (k % 2) * 30, 22, cap);
                break;
            case "field":
            case "forest":
                for (int k = 0; k < (setting == "forest" ? 5 : 2); k++)
                {
                    float x = r.Left + rnd.Float(30, r.Width - 30), h = rnd.Float(140, 230);
                    using var trunk = Fill(new SKColor(0xc8, 0xa0, 0x80)); c.DrawRoundRect(new SKRect(x - 12, floorY - h * 0.5f, x + 12, floorY), 8, 8, trunk);
                    using var leaves = Fill(new SKColor(0x9c, 0xd8, 0x98, 230)); using var fl = Fluff(x, floorY - h * 0.62f, 60, 50, 7, 28); c.DrawPath(fl, leaves);
                }
                break;
            case "sea":
                using (var sea = Fill(new SKColor(0x8c, 0xcc, 0xf0))) c.DrawRect(r.Left, floorY - 80, r.Width, 80, sea);
                using (var wave = Stroke(SKColors.White, 5)) for (float x = r.Left + 20; x < r.Right; x += 80) c.DrawArc(new SKRect(x, floorY - 70, x + 40, floorY - 50), 180, 180, false, wave);
                using (var sun = Fill(new SKColor(0xff, 0xe0, 0x80))) c.DrawCircle(r.Left + 120, r.Top + 110, 50, sun);
                break;
            case "sky":
                for (int k = 0; k < 4; k++) { using var cl = Fill(SKColors.White); using var fl = Fluff(r.Left + rnd.Float(60, r.Width - 60), r.Top + rnd.Float(60, r.Height * 0.55f), 70, 24, 6, 24); c.DrawPath(fl, cl); }
                break;
            case "night":
            case "space":
                for (int k = 0; k < 40; k++) { using var st = Fill(new SKColor(255, 255, 230, (byte)rnd.Range(120, 255))); c.DrawCircle(r.Left + rnd.Float(0, r.Width), r.Top + rnd.Float(0, floorY - r.Top), rnd.Float(1.5f, 4), st); }
                if (setting == "space") using (var planet = Fill(new SKColor(0xff, 0xb8, 0x90))) { c.DrawCircle(r.Right - 140, r.Top + 120, 60, planet); using var ring = Stroke(new SKColor(0xff, 0xe0, 0xb0), 8); c.DrawOval(r.Right - 140, r.Top + 120, 100, 24, ring); }
                else using (var moon = Fill(new SKColor(0xff, 0xf4, 0xc0))) c.DrawCircle(r.Right - 130, r.Top + 100, 46, moon);
                break;
            case "town":
                for (int k = 0; k < 4; k++)
                {
                    float x = r.Left + 20 + k * (r.Width / 4), hh = rnd.Float(150, 250);
                    using var house = Fill(new[] { Pink, Mint, Sky, Lemon }[k]); c.DrawRoundRect(new SKRect(x, floorY - hh, x + r.Width / 4 - 40, floorY), 16, 16, house);
                    using var win = Fill(new SKColor(255, 255, 255, 200)); c.DrawRoundRect(new SKRect(x + 30, floorY - hh + 40, x + 80, floorY - hh + 90), 8, 8, win);
                }
                break;
            case "snow":
                for (int k = 0; k < 50; k++) { using var fl = Fill(SKColors.White); c.DrawCircle(r.Left + rnd.Float(0, r.Width), r.Top + rnd.Float(0, r.Height), rnd.Float(3, 8), fl); }
                break;
        }
    }
}
