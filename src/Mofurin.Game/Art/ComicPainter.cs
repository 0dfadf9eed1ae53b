/*
 * Paints one episode's comic page: a title strip above four panels stacked down a tall picture.
 * Draw first has Layout settle the geometry of the four panels, then paints from the stored
 * results. For each panel LayoutPanel finds the speaker, reads a mood from the line, stands the
 * cast on the floor and searches for a free spot for the balloon, shrinking the cast when there is
 * none. PanelLayout carries the outcome to DrawPanel and Balloon, which place nothing anew except
 * the balloon's tail and name tag. Some numbers live in two places and must change together:
 * Subject repeats coordinates from Scenery, and Opaque repeats the mirroring of DrawDot.
 */
using System;
using System.Collections.Generic;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>A character's picture by number in a pose and with a face.</summary>
public delegate Picture CastPicture(int itemNo, Pose pose, Expression face);

/// <summary>Where everything of one panel goes: the cast, their poses and faces, the balloon and the scene's subject.</summary>
public sealed class PanelLayout
{
    public SKRect panel;
    /// <summary>
    /// castRects, bodies, poses and faces run in parallel: index k in each stands for cast[k] of
    /// the story panel, for the first four of the cast at most.
    /// </summary>
    public SKRect[] castRects = Array.Empty<SKRect>();   // where each picture is drawn
    public SKRect[] bodies = Array.Empty<SKRect>();      // what of each picture is opaque (its face and body)
    public Pose[] poses = Array.Empty<Pose>();
    public Expression[] faces = Array.Empty<Expression>();
    /// <summary>
    /// It is -1 both for narration and for a named speaker who is not in the cast; Balloon tells
    /// the two apart by whether the panel's speaker text is empty.
    /// </summary>
    public int speaker = -1;                             // the cast member who speaks, or -1
    public SKRect balloon = SKRect.Empty;                // the balloon with its name tag; empty without words
    public SKRect subject = SKRect.Empty;                // the thing the scenery is about (the machine, the moon ...)
    /// <summary>
    /// Set by PlaceBalloon, between TEXT_SIZE and MIN_TEXT; it stays 0 in a panel without words.
    /// </summary>
    public float textSize;
    /// <summary>
    /// The spoken line cut at each '#', so the script decides the line breaks and nothing is
    /// wrapped here.
    /// </summary>
    public string[] lines = Array.Empty<string>();
}

/// <summary>
/// Comic pages: a title line and four panels drawn from the story script (scenery of the panel's setting, its cast as
/// dots with poses and faces that fit the line, the speaker's balloon kept clear of every face and of the scene's
/// subject). Taller than the window so the viewer scrolls.
/// </summary>
public static class ComicPainter
{
    public const int WIDTH = 900, HEIGHT = 2520;
    const float TITLE_H = 200, GAP = 24, MARGIN = 30;
    /// <summary>Every title is set in this one size; a long one breaks at a space onto a second line.</summary>
    public const float TITLE_SIZE = 54;
    /// <summary>
    /// The title starts 24 px right of the 220 px wide episode tag and may run to the right margin:
    /// from 274 to 870, which leaves 596 px for a line.
    /// </summary>
    public const float TITLE_LEFT = MARGIN + 220 + 24, TITLE_RIGHT = WIDTH - MARGIN;
    /// <summary>
    /// LINE_H belongs to TEXT_SIZE; at a smaller size the line height shrinks in proportion, so
    /// text at 30 gets 54 * 30 / 42, about 38.6 px.
    /// </summary>
    const float TEXT_SIZE = 42, LINE_H = 54, MIN_TEXT = 30;

    public static Picture Draw(int episode, IReadOnlyList<StoryPanel> panels, IReadOnlyList<ArtItem> items, CastPicture dot)
    {
        // The layouts are settled before any painting, and Layout makes its own fillers. The
        // painting loop below builds them again, which works because Filler gives the same panel
        // for the same episode and index.
        var layouts = Layout(episode, panels, items, dot);
        return ArtCanvas.DrawScaled(WIDTH, HEIGHT, PPU, c =>
        {
            using (var paper = Fill(new SKColor(0xff, 0xfb, 0xf4))) c.DrawRect(0, 0, WIDTH, HEIGHT, paper);
            string title = panels.Count > 0 && panels[0].title.Length > 0 ? panels[0].title : "";
            DrawTitle(c, episode, title);
            // The page has exactly four panels: a shorter script is filled up and panels past the
            // fourth are not drawn.
            for (int i = 0; i < 4; i++)
            {
                StoryPanel p = i < panels.Count ? panels[i] : Filler(episode, i, items);
                // episode * 4 + i gives each panel of each episode its own scenery seed, as i
                // stays within 0 to 3.
                DrawPanel(c, layouts[i], p, dot, episode * 4 + i);
            }
        });
    }

    static SKRect PanelRect(int i)
    {
        // What is left after the title strip, the bottom margin and three gaps is shared by four:
        // (2520 - 200 - 30 - 72) / 4 = 554.5 px. The last panel therefore ends at 2490, one margin
        // above the page's end.
        float panelH = (HEIGHT - TITLE_H - MARGIN - GAP * 3) / 4f;
        return new SKRect(MARGIN, TITLE_H + i * (panelH + GAP), WIDTH - MARGIN, TITLE_H + i * (panelH + GAP) + panelH);
    }

    /// <summary>The four panels' layouts of an episode (a panel the script lacks gets its filler).</summary>
    public static PanelLayout[] Layout(int episode, IReadOnlyList<StoryPanel> panels, IReadOnlyList<ArtItem> items, CastPicture dot)
    {
        var all = new PanelLayout[4];
        for (int i = 0; i < 4; i++)
            all[i] = LayoutPanel(PanelRect(i), i < panels.Count ? panels[i] : Filler(episode, i, items), items, dot);
        return all;
    }

    /// <summary>A panel for an episode the script does not reach: its scenery and a character, without words.</summary>
    static StoryPanel Filler(int episode, int i, IReadOnlyList<ArtItem> items)
    {
        // Steps of 7 per episode and 3 per panel vary the character: with ten items, episode 2
        // takes indexes 4, 7, 0 and 3. The episode must not be negative, since the remainder would
        // then be a negative index. Without items the number falls back to 1.
        int no = items.Count > 0 ? items[(episode * 7 + i * 3) % items.Count].itemNo : 1;
        return new StoryPanel { episode = episode, panel = i + 1, cast = new[] { no }, setting = ArtCatalogue.Settings[(episode + i) % ArtCatalogue.Settings.Length] };
    }

    /// <summary>The pose and face that fit a spoken line, read from its words and marks.</summary>
    public static (Pose pose, Expression face) Mood(string line)
    {
        // The tests run from specific to general and the first match wins, so their order is part
        // of the result. "やった！" cheers because its word is tested before the lone "！", which would
        // only wave, and "だめ！" is angry for the same reason. A null or empty line matches nothing
        // and keeps the character's own face.
        string l = line ?? "";
        bool Has(params string[] words) { foreach (var w in words) if (l.Contains(w, StringComparison.Ordinal)) return true; return false; }
        if (Has("ねむ", "あと 5ふん", "ふあぁ", "zz", "すやすや")) return (Pose.Stand, Expression.Sleepy);
        if (Has("！？", "えっ", "わあっ", "あっ", "しゃべった", "わあ！", "たいへん")) return (Pose.Jump, Expression.Surprise);
        if (Has("えーん", "どうしよう", "いやだ", "おそい", "とけちゃう", "およげない", "べたべた", "わからなく", "かえりたい", "いっちゃった")) return (Pose.Stand, Expression.Sad);
        if (Has("まてー", "むむ", "ぷんぷん", "こらー", "だめ！")) return (Pose.Stand, Expression.Angry);
        if (Has("やった", "ありがとう", "だいじょうぶ", "おいしい", "かんせい", "だー！", "ぴょん", "ドロン", "めだ！", "つめ！")) return (Pose.Cheer, Expression.Joy);
        if (Has("！")) return (Pose.Wave, Expression.Joy);
        if (Has("……")) return (Pose.Stand, Expression.Sad);
        if (Has("？")) return (Pose.Stand, Expression.Surprise);
        return (Pose.Stand, Expression.Own);
    }

    static PanelLayout LayoutPanel(SKRect r, StoryPanel p, IReadOnlyList<ArtItem> items, CastPicture dot)
    {
        var L = new PanelLayout { panel = r, subject = Subject(r, p.setting) };
        // At most four of the cast are laid out; further numbers in the script are ignored here
        // and in the drawing, which counts by castRects.
        int n = Math.Min(p.cast.Length, 4);
        L.speaker = -1;
        // The script gives the cast by number but the speaker by name, so the item list joins the
        // two: a cast member speaks when the item with its number bears exactly that name. The
        // first match ends both loops.
        for (int k = 0; k < n && L.speaker < 0 && p.speaker.Length > 0; k++)
            foreach (var it in items)
                if (it.itemNo == p.cast[k] && it.itemName == p.speaker) { L.speaker = k; break; }
        var (pose, face) = p.speaker.Length > 0 ? Mood(p.line) : (Pose.Stand, Expression.Own);
        L.poses = new Pose[n]; L.faces = new Expression[n];
        // Only the speaker takes the mood of the line; the others stand with their own face. With
        // speaker -1 no k matches, so a voice off the panel moves nobody.
        for (int k = 0; k < n; k++) { L.poses[k] = k == L.speaker ? pose : Pose.Stand; L.faces[k] = k == L.speaker ? face : Expression.Own; }
        L.lines = p.line.Length > 0 ? p.line.Split('#') : Array.Empty<string>();

        // The cast shrink until the balloon finds a place clear of them and of the subject.
        float size = n <= 2 ? 256 : n == 3 ? 208 : 176;
        // Up to six sizes are tried, each 0.9 of the one before: a cast of two goes from 256 down
        // to about 151 px. The cast must be placed again at each size, because PlaceBalloon tests
        // against the bodies that PlaceCast stores. A panel without words returns at the first,
        // largest size.
        for (int attempt = 0; attempt < 6; attempt++, size *= 0.9f)
        {
            PlaceCast(L, p, n, size, dot);
            if (L.lines.Length == 0 || PlaceBalloon(L, p.speaker.Length == 0)) return L;
        }
        // Nothing fitted: the balloon at its smallest over the top band (never reached by the shipped script).
        PlaceBalloon(L, p.speaker.Length == 0, force: true);
        // The cast keep the places of the last attempt, and the result of the forced call is not
        // needed, since it sets a balloon either way.
        return L;
    }

    /// <summary>
    /// Stands n characters on a common floor line, 26 px above the panel's lower edge, and records
    /// for each both the whole picture's rectangle and the smaller one its pixels really cover. It
    /// overwrites the results of an earlier attempt.
    /// </summary>
    static void PlaceCast(PanelLayout L, StoryPanel p, int n, float size, CastPicture dot)
    {
        var r = L.panel;
        float floor = r.Bottom - 26;
        L.castRects = new SKRect[n]; L.bodies = new SKRect[n];
        for (int k = 0; k < n; k++)
        {
            // The scene's subject keeps its side of the panel: the cast stand on the other.
            float span = L.subject.IsEmpty ? 0.56f : 0.4f, from = L.subject.IsEmpty || L.subject.MidX > r.MidX ? 0.22f : 0.38f;
            // A lone character takes its own branch, which also keeps n - 1 from being zero below.
            // Several are spread evenly from their first to their last fraction of the width:
            // three without a subject stand at 0.22, 0.5 and 0.78, and beside a subject on the
            // right at 0.22, 0.42 and 0.62.
            float cx = n == 1 ? (L.subject.IsEmpty ? r.MidX : r.Left + r.Width * (L.subject.MidX > r.MidX ? 0.3f : 0.7f))
                              : r.Left + r.Width * (from + span * k / (n - 1));
            var dst = new SKRect(cx - size / 2, floor - size, cx + size / 2, floor);
            L.castRects[k] = dst;
            var pic = dot(p.cast[k], L.poses[k], L.faces[k]);
            // The k > 0 here must agree with the mirroring in DrawPanel, or the balloon would
            // avoid the wrong side of a lopsided picture. A character without a picture gets an
            // empty body, which Clear passes over.
            L.bodies[k] = pic == null ? SKRect.Empty : Opaque(pic, dst, k > 0);
        }
    }

    /// <summary>The rectangle of a picture's opaque pixels once drawn into dst (mirrored when asked).</summary>
    static SKRect Opaque(Picture pic, SKRect dst, bool mirror)
    {
        // The bounds start inside out, so the first pixel with any alpha sets all four; if x1 is
        // still -1 after the scan, the picture is fully transparent.
        int x0 = pic.width, y0 = pic.height, x1 = -1, y1 = -1;
        for (int y = 0; y < pic.height; y++)
            for (int x = 0; x < pic.width; x++)
                if (pic.rgba[(y * pic.width + x) * 4 + 3] > 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        if (x1 < 0) return SKRect.Empty;
        float kx = dst.Width / pic.width, ky = dst.Height / pic.height;
        // The + 1 takes the far edge of the last opaque pixel instead of its near one, so a single
        // pixel still has a width.
        float l = dst.Left + x0 * kx, rr = dst.Left + (x1 + 1) * kx;
        // Mirroring about the middle of dst sends x to Left + Right - x, and the two edges trade
        // places: in a dst from 100 to 356, a body from 110 to 300 becomes 156 to 346.
        if (mirror) { float ml = dst.Left + dst.Right - rr, mr = dst.Left + dst.Right - l; l = ml; rr = mr; }
        return new SKRect(l, dst.Top + y0 * ky, rr, dst.Top + (y1 + 1) * ky);
    }

    /// <summary>Finds the balloon a place in the panel clear of every character and of the subject, nearest above the speaker.</summary>
    static bool PlaceBalloon(PanelLayout L, bool narration, bool force = false)
    {
        var r = L.panel;
        // Larger text wins over a better position: all places are tried at 42 before 40 is
        // considered, and so on down to 30.
        for (float size = TEXT_SIZE; size >= MIN_TEXT - 0.01f; size -= 2)
        {
            float lineH = LINE_H * size / TEXT_SIZE, maxW = 0;
            foreach (var l in L.lines) maxW = Math.Max(maxW, Measure(l, size, false));
            // The 70 and 44 are the text's padding, 35 px at each side and 22 above and below;
            // Balloon starts its text at the same offsets.
            float bw = maxW + 70, bh = L.lines.Length * lineH + 44;
            // A box too wide for the panel is no failure yet: a smaller text size may make it fit.
            if (bw > r.Width - 40) continue;
            float wantX = L.speaker >= 0 ? L.castRects[L.speaker].MidX : r.MidX;
            float topY = r.Top + (narration ? 22 : 44);   // room for the name tag over a speech balloon
            SKRect best = SKRect.Empty; float bestCost = float.MaxValue;
            for (float y = topY; y + bh <= r.Bottom - 20; y += 12)
                for (float x = r.Left + 20; x + bw <= r.Right - 20; x += 12)
                {
                    // y is the top of the balloon itself; the stored rectangle of a speech balloon
                    // starts 30 px higher, so the name tag is tested for collisions too.
                    var b = new SKRect(x, y - (narration ? 0 : 30), x + bw, y + bh);
                    // The 8 px added on each side keep a gap to faces and subject. With force this
                    // test is skipped, so any place inside the panel will do.
                    if (!force && !Clear(L, Inflate(b, 8))) continue;
                    // Moving down costs 2.5 times as much as moving sideways: one 12 px step down
                    // weighs as much as 30 px away from the speaker. On equal cost the earlier
                    // place stays, which is the higher one, then the one further left.
                    float cost = Math.Abs(x + bw / 2 - wantX) + (y - topY) * 2.5f;
                    if (cost < bestCost) { bestCost = cost; best = b; }
                }
            if (!best.IsEmpty) { L.balloon = best; L.textSize = size; return true; }
            // A forced search does not go on to smaller text once a size was narrow enough but too
            // tall; it drops to the fixed box below.
            if (force) break;
        }
        if (force)
        {
            L.textSize = MIN_TEXT;
            float w = 0; foreach (var l in L.lines) w = Math.Max(w, Measure(l, MIN_TEXT, false));
            // The last resort sits at the panel's top left with the smallest text, its width cut
            // to the panel's if need be.
            L.balloon = new SKRect(r.Left + 20, r.Top + 14, r.Left + 20 + Math.Min(w + 70, r.Width - 40), r.Top + 58 + L.lines.Length * LINE_H * MIN_TEXT / TEXT_SIZE);
        }
        return false;
    }

    /// <summary>
    /// Tests a box against the bodies, not the full picture rectangles, so a balloon may use the
    /// transparent corners of a character's picture.
    /// </summary>
    static bool Clear(PanelLayout L, SKRect b)
    {
        foreach (var body in L.bodies) if (!body.IsEmpty && body.IntersectsWith(b)) return false;
        return L.subject.IsEmpty || !L.subject.IntersectsWith(b);
    }

    static SKRect Inflate(SKRect r, float d) => new SKRect(r.Left - d, r.Top - d, r.Right + d, r.Bottom + d);

    /// <summary>The scenery's main thing by setting, which words must not hide.</summary>
    static SKRect Subject(SKRect r, string setting)
    {
        // Each rectangle is the outline of what Scenery paints at the same spot. The moon, for
        // one, is a circle of radius 46 around Right - 130, Top + 100, which gives Right - 176 to
        // Right - 84 and Top + 54 to Top + 146. Move one and the other must follow, floorY's 0.22
        // included. Other settings have no subject, so a balloon may cover a window or the sun.
        float floorY = r.Bottom - r.Height * 0.22f;
        return setting switch
        {
            "machine" => new SKRect(r.Right - 230, floorY - 280, r.Right - 30, floorY),
            "night" => new SKRect(r.Right - 176, r.Top + 54, r.Right - 84, r.Top + 146),
            "space" => new SKRect(r.Right - 240, r.Top + 60, r.Right - 40, r.Top + 180),
            _ => SKRect.Empty,
        };
    }

    /// <summary>The title's lines at its one size: broken at the space nearest the middle when it does not fit on one.</summary>
    public static string[] TitleLines(string title)
    {
        float maxW = TITLE_RIGHT - TITLE_LEFT;
        if (Measure(title, TITLE_SIZE) <= maxW) return new[] { title };
        int best = -1;
        // Distance counts in characters, not pixels, and on a tie the earlier space wins. "ab cd
        // ef" has its middle at 4 and spaces at 2 and 5, so it becomes "ab cd" and "ef". There are
        // never more than two lines, and a title without a space stays on one whatever its width.
        for (int i = 0; i < title.Length; i++)
            if (title[i] == ' ' && (best < 0 || Math.Abs(i - title.Length / 2) < Math.Abs(best - title.Length / 2))) best = i;
        return best < 0 ? new[] { title } : new[] { title.Substring(0, best), title.Substring(best + 1) };
    }

    static void DrawTitle(SKCanvas c, int episode, string title)
    {
        var tag = new SKRect(MARGIN, 40, MARGIN + 220, 150);
        Panel(c, tag, 50, new SKColor(0xff, 0xc4, 0xd6), new SKColor(0xf2, 0x90, 0xb0), new SKColor(0xd0, 0x60, 0x88), 6);
        Text(c, "第" + episode + "話", tag.MidX, tag.MidY + 20, 58, SKColors.White, new SKColor(0xd0, 0x60, 0x88), 8);
        if (title.Length > 0)
        {
            var lines = TitleLines(title);
            // The first baseline moves up by half a line height for each extra line, so the block
            // stays centred on the tag: one line sits at about 114, two at about 83 and 146, above
            // the rule at 178.
            float lineH = TITLE_SIZE * 1.18f, first = tag.MidY + TITLE_SIZE * 0.36f - (lines.Length - 1) * lineH / 2;
            for (int i = 0; i < lines.Length; i++)
                Text(c, lines[i], TITLE_LEFT, first + i * lineH, TITLE_SIZE, Ink, new SKColor(0xff, 0xe4, 0xec), 12, true, SKTextAlign.Left);
        }
        using var line = Stroke(new SKColor(0xf2, 0xa6, 0xbc), 6);
        c.DrawLine(MARGIN, 178, WIDTH - MARGIN, 178, line);
    }

    static void DrawPanel(SKCanvas c, PanelLayout L, StoryPanel p, CastPicture dot, int seed)
    {
        var r = L.panel;
        c.Save();
        // The rounded clip holds scenery and cast inside the panel. It is lifted before the frame
        // is drawn, as it would cut off the outer half of the frame's stroke.
        using (var clip = new SKPath()) { clip.AddRoundRect(r, 28, 28); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        Scenery(c, r, p.setting, seed);
        // The first of the cast faces right, the others face the first.
        for (int k = 0; k < L.castRects.Length; k++)
        {
            // The same number, pose and face as in PlaceCast are asked for, so that the picture
            // drawn is the one whose body the balloon was kept clear of.
            var pic = dot(p.cast[k], L.poses[k], L.faces[k]);
            if (pic == null) continue;
            var dst = L.castRects[k];
            // A jumping character gets a smaller shadow; its rectangle is not raised here.
            float lift = L.poses[k] == Pose.Jump ? 0.6f : 1f;
            using (var shadow = Fill(new SKColor(0x6b, 0x4a, 0x4e, 40))) c.DrawOval(dst.MidX, dst.Bottom - 8, dst.Width * 0.3f * lift, 14 * lift, shadow);
            DrawDot(c, pic, dst, k > 0);
        }
        c.Restore();
        using (var frame = Stroke(Ink, 7)) c.DrawRoundRect(r, 28, 28, frame);
        if (L.lines.Length > 0) Balloon(c, L, p);
    }

    static void DrawDot(SKCanvas c, Picture pic, SKRect dst, bool mirror)
    {
        // The pixels are taken as tightly packed rows of four bytes, red first and alpha last,
        // with the colours already multiplied by alpha. Opaque reads alpha at the same offset.
        var info = new SKImageInfo(pic.width, pic.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var img = SKImage.FromPixelCopy(info, pic.rgba);
        c.Save();
        if (mirror) { c.Translate(dst.MidX, 0); c.Scale(-1, 1); c.Translate(-dst.MidX, 0); }
        using var paint = new SKPaint();
        // Nearest sampling keeps the dots hard-edged when the picture is scaled to dst; smoothing
        // would blur them.
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        c.Restore();
    }

    static void Balloon(SKCanvas c, PanelLayout L, StoryPanel p)
    {
        bool narration = p.speaker.Length == 0;
        float size = L.textSize, lineH = LINE_H * size / TEXT_SIZE;
        // The balloon's box is below its name tag (30 px of the layout rectangle).
        var b = narration ? L.balloon : new SKRect(L.balloon.Left, L.balloon.Top + 30, L.balloon.Right, L.balloon.Bottom);
        if (narration)
        {
            using (var f = Fill(new SKColor(0xff, 0xf4, 0xd8, 240))) c.DrawRect(b, f);
            using (var e = Stroke(Ink, 4)) c.DrawRect(b, e);
        }
        else
        {
            // The tail points at the speaker's head (or, for a voice off the panel, down from the middle), stopping short of it.
            float tx, tipY;
            if (L.speaker >= 0)
            {
                var head = L.bodies[L.speaker];
                // The tail stays at least 40 px inside the balloon's sides, clear of the rounded
                // corners, even when the head is further out.
                tx = Math.Clamp(head.MidX, b.Left + 40, b.Right - 40);
                // Over a head the tail is up to 54 px long but ends 10 px above it: with the
                // balloon's bottom at 400 and the head at 430, the tip is at 420. If the head is
                // level with the balloon or higher, a short tail leaves from the end nearer to the
                // head.
                tipY = head.Top > b.Bottom ? Math.Min(b.Bottom + 54, head.Top - 10) : b.Bottom + 20;
                if (head.Top <= b.Bottom) tx = head.MidX < b.Left ? b.Left + 40 : head.MidX > b.Right ? b.Right - 40 : tx;
            }
            else { tx = b.MidX; tipY = b.Bottom + 34; }
            using var tail = new SKPath();
            // The path is left open: filling closes it, while the stroke draws only its two sides.
            // Math.Clamp throws if its limits cross, so the balloon must be at least 100 px wide,
            // that is, 30 px of text plus the padding.
            tail.MoveTo(Math.Clamp(tx - 22, b.Left + 30, b.Right - 70), b.Bottom - 4);
            tail.LineTo(tx, Math.Max(tipY, b.Bottom + 12));
            tail.LineTo(Math.Clamp(tx + 26, b.Left + 70, b.Right - 30), b.Bottom - 4);
            // Both fills come before both outlines, so that neither white shape hides the other's
            // line.
            using (var f = Fill(SKColors.White)) { c.DrawRoundRect(b, 40, 40, f); c.DrawPath(tail, f); }
            using (var e = Stroke(Ink, 5)) { c.DrawRoundRect(b, 40, 40, e); c.DrawPath(tail, e); }
            // A white strip goes on after the outlines to open the balloon's edge where the tail
            // joins it.
            using (var f = Fill(SKColors.White)) c.DrawRect(Math.Clamp(tx - 18, b.Left + 34, b.Right - 66), b.Bottom - 8, 40, 7, f);
            // The speaker's name on a small tag over the balloon's corner.
            float nw = Measure(p.speaker, 32) + 40;
            var tag = new SKRect(b.Left + 16, b.Top - 30, b.Left + 16 + nw, b.Top + 16);
            using (var tf = Fill(new SKColor(0xff, 0xb7, 0xc9))) c.DrawRoundRect(tag, 22, 22, tf);
            using (var te = Stroke(Ink, 4)) c.DrawRoundRect(tag, 22, 22, te);
            Text(c, p.speaker, tag.MidX, tag.MidY + 11, 32, Ink, SKColors.White, 0);
        }
        float y = b.Top + 22 + lineH * 0.78f;
        foreach (var l in L.lines) { Text(c, l, b.Left + 35, y, size, Ink, SKColors.White, 0, false, SKTextAlign.Left); y += lineH; }
    }

    static void Scenery(SKCanvas c, SKRect r, string setting, int seed)
    {
        // The scenery's random numbers come from this one generator in the order of the calls, so
        // an added or moved call changes the places and sizes of what is drawn after it.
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
        // The sky fades from the top to floorY, and the ground fills the remaining 22 percent. An
        // unknown setting gets the colours of "room" without its window and rug.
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
                // The body is painted after the globe and covers its lowest 20 px, so the globe
                // seems to sit in it. CapsuleColours must hold at least four colours for the loop
                // that follows.
                using (var body = Fill(new SKColor(0xff, 0xb8, 0xcc))) c.DrawRoundRect(new SKRect(r.Right - 230, floorY - 120, r.Right - 30, floorY), 26, 26, body);
                for (int k = 0; k < 4; k++) using (var cap = Fill(StagePainter.CapsuleColours[k])) c.DrawCircle(r.Right - 165 + k * 38, floorY - 170 - (k % 2) * 30, 22, cap);
                break;
            case "field":
            case "forest":
                for (int k = 0; k < (setting == "forest" ? 5 : 2); k++)
                {
                    // The trunk ends at half of h and the leaves are placed at 0.62 of it, so the
                    // leaves, painted later, hide the trunk's top.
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
                    // Each house has a quarter of the width less a 40 px gap: 170 of 210 px. The
                    // colour array below has one entry a house, so a fifth house needs a fifth
                    // colour.
                    float x = r.Left + 20 + k * (r.Width / 4), hh = rnd.Float(150, 250);
                    using var house = Fill(new[] { Pink, Mint, Sky, Lemon }[k]); c.DrawRoundRect(new SKRect(x, floorY - hh, x + r.Width / 4 - 40, floorY), 16, 16, house);
                    using var win = Fill(new SKColor(255, 255, 255, 200)); c.DrawRoundRect(new SKRect(x + 30, floorY - hh + 40, x + 80, floorY - hh + 90), 8, 8, win);
                }
                break;
            case "snow":
                // Flakes fall over the ground as well, but behind the characters, who are drawn
                // after the scenery.
                for (int k = 0; k < 50; k++) { using var fl = Fill(SKColors.White); c.DrawCircle(r.Left + rnd.Float(0, r.Width), r.Top + rnd.Float(0, r.Height), rnd.Float(3, 8), fl); }
                break;
        }
    }
}
