/*
 * Paints the one pattern a look names onto a character's grid of dots, as a single switch with a
 * case for each name. Positions hang on the frame's eye row, top and bottom, so a pattern follows
 * bodies of different heights, and on the line between columns 19 and 20 as the middle. Cases that
 * use g.Paint mostly sweep whole rows and leave any clipping to it; "crust", "dango", "rind" and
 * "filling" write with g.Set and ask g.Body first. Within a case later dots go over earlier ones,
 * so the order of the loops matters.
 */
using System;
using SkiaSharp;

namespace Mofurin.Game.Art;

public static partial class DotPainter
{
    static void DrawPattern(Grid g, Frame f, string pattern, SKColor body, SKColor accent)
    {
        int ey = f.eyeY, top = f.top, bottom = f.bottom;
        SKColor soft = ArtCanvas.Mix(accent, body, 0.35f), dark = ArtCanvas.Darker(body, 0.3f);
        switch (pattern)
        {
            case "plain": break;
            case "belly":
                // An ellipse around x = 20, 3.5 above the row bottom, tested at the middle of each
                // dot (hence the + 0.5). With bottom = 33, the last row is 4 below the centre and
                // still gets columns 17 to 22. Starting at ey + 3 keeps the eye row free on short
                // bodies.
                for (int y = ey + 3; y <= bottom; y++) for (int x = 0; x < SIZE; x++)
                    if (Sq((x + 0.5f - 20) / 6f) + Sq((y + 0.5f - (bottom - 3.5f)) / 4.6f) <= 1) g.Paint(x, y, ArtCanvas.Mix(ArtCanvas.Lighter(accent, 0.35f), body, 0.2f));
                break;
            case "spots":
                // The pairs are offsets from column 20 and the eye row to the upper left dot of a
                // 2 by 2 spot: (-6, 6) fills columns 14 and 15 in rows ey + 6 and ey + 7.
                foreach (var (sx, sy) in new[] { (-6, 6), (5, 4), (7, 8), (-3, 9), (2, -5), (-7, 1) })
                {
                    int x = 20 + sx, y = ey + sy;
                    g.Paint(x, y, soft); g.Paint(x + 1, y, soft); g.Paint(x, y + 1, soft); g.Paint(x + 1, y + 1, soft);
                }
                break;
            case "stripes":
                for (int y = ey + 4; y <= bottom; y++)
                    if ((y - ey) % 4 < 2) for (int x = 0; x < SIZE; x++) g.Paint(x, y, soft);
                break;
            case "ridges":
                for (int y = top + 2; y <= bottom; y++)
                    foreach (int x in new[] { 12, 16, 23, 27 })
                        if (Math.Abs(y - ey) > 2 || x < 14 || x > 25) g.Paint(x, y, soft);
                break;
            case "tabby":
                // Three forehead marks, each two dots wide, at columns 16, 19 and 22; the middle
                // one is three dots long and its neighbours two.
                for (int i = -1; i <= 1; i++) for (int j = 0; j < 3 - Math.Abs(i); j++) { g.Paint(19 + i * 3, top + 2 + j, soft); g.Paint(20 + i * 3, top + 2 + j, soft); }
                for (int s = 0; s < 2; s++) for (int k = 0; k < 2; k++)
                {
                    // The cheek marks start from the outline of their own row, so they follow the
                    // shape: three dots each, one dot in from LeftAt and ending one before
                    // RightAt.
                    int y = ey + 4 + k * 3, x0 = s == 0 ? f.LeftAt(y) + 1 : f.RightAt(y) - 3;
                    for (int x = x0; x <= x0 + 2; x++) g.Paint(x, y, soft);
                }
                break;
            case "calico":
            {
                SKColor black = new SKColor(0x5a, 0x4a, 0x50);
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                {
                    if (Sq((x + 0.5f - 13.5f) / 4.4f) + Sq((y + 0.5f - (top + 3.5f)) / 4f) <= 1) g.Paint(x, y, accent);
                    if (Sq((x + 0.5f - 26.5f) / 3.4f) + Sq((y + 0.5f - (ey + 7f)) / 3.2f) <= 1) g.Paint(x, y, black);
                    if (Sq((x + 0.5f - 25f) / 2.4f) + Sq((y + 0.5f - (top + 2.5f)) / 2f) <= 1) g.Paint(x, y, black);
                }
                break;
            }
            case "patch":
                g.Ellipse(20 - f.gap - 1, ey + 0.5f, 3.2f, 2.8f, soft);
                break;
            case "hood":
                // The hood is solid down to ey - 3; every third dot in the next row gives it a
                // scalloped hem.
                for (int y = 0; y < ey - 2; y++) for (int x = 0; x < SIZE; x++) g.Paint(x, y, soft);
                for (int x = 0; x < SIZE; x++) if ((x % 3) == 1) g.Paint(x, ey - 2, soft);
                break;
            case "twotone":
                for (int y = ey + 5; y <= bottom; y++) for (int x = 0; x < SIZE; x++) g.Paint(x, y, soft);
                break;
            case "freckles":
                for (int y = top + 1; y <= bottom; y++) for (int x = 0; x < SIZE; x++)
                    if ((x * 7 + y * 5) % 13 == 0 && (y < ey - 1 || y > ey + 4 || x < 20 - f.gap - 4 || x > 20 + f.gap + 3)) g.Paint(x, y, accent);
                break;
            case "net":
            {
                SKColor line = ArtCanvas.Mix(accent, body, 0.25f);
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                    if (((x + y) % 5 == 0 || (x - y + 40) % 5 == 0) && (y < ey - 1 || y > ey + 4)) g.Paint(x, y, line);
                break;
            }
            case "swirl":
            {
                int cx = 20, cy = Math.Min(ey + 8, bottom - 4);
                var pts = new (int, int)[] { (0, 0), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (2, -1), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (-1, 2), (-2, 2), (-2, 1), (-2, 0), (-2, -1), (-2, -2), (-1, -2), (0, -2), (1, -2), (2, -2), (3, -2) };
                for (int i = 0; i < pts.Length; i++)
                    if (i % 4 != 3 || i < 4) g.Paint(cx + pts[i].Item1 * (i >= 9 ? 1 : 1), cy + pts[i].Item2, accent);
                break;
            }
            case "heart":
            {
                // The heart is four rows tall and goes on the forehead only if it ends above the
                // eye row: top = 8 and ey = 18 give rows 11 to 14, while top = 12 sends it below
                // the eyes to row 23.
                int hy = top + 3 > ey - 4 ? ey + 5 : top + 3;
                foreach (var (x, y) in new[] { (18, 0), (19, 0), (21, 0), (22, 0), (17, 1), (18, 1), (19, 1), (20, 1), (21, 1), (22, 1), (18, 2), (19, 2), (20, 2), (21, 2), (19, 3), (20, 3) })
                    g.Paint(x - 0, hy + y, accent);
                break;
            }
            case "star":
            {
                // The star reaches one row below sy, so bottom - 3 keeps it off the last row of a
                // short body.
                int sy = Math.Min(ey + 7, bottom - 3);
                foreach (var (x, y) in new[] { (19, -2), (20, -2), (17, -1), (18, -1), (19, -1), (20, -1), (21, -1), (22, -1), (18, 0), (19, 0), (20, 0), (21, 0), (18, 1), (21, 1) })
                    g.Paint(x, sy + y, accent);
                break;
            }
            case "rainbow":
            {
                SKColor[] bow = { new SKColor(0xff, 0x9a, 0xa8), new SKColor(0xff, 0xc0, 0x80), new SKColor(0xff, 0xe8, 0x88), new SKColor(0xa8, 0xe8, 0xa0), new SKColor(0xa0, 0xd0, 0xff), new SKColor(0xc8, 0xb0, 0xff) };
                // Each colour takes two rows; from the thirteenth row on, the Min holds the last
                // colour instead of running past the array.
                for (int y = ey + 4; y <= bottom; y++) for (int x = 0; x < SIZE; x++) g.Paint(x, y, bow[Math.Min(bow.Length - 1, (y - ey - 4) / 2)]);
                break;
            }
            case "bandage":
                // Wrapped strips: a light band with a shaded line under it, slanting, clear of the eyes.
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                {
                    // A step down adds 2 and three columns to the right add 1, so a band climbs
                    // one row in six columns. Down a column k runs 0, 2, 4, 6, 1, 3, 5: an accent
                    // dot, a shaded one right under it and another three rows further.
                    int k = (y * 2 + x / 3) % 7;
                    if (y >= ey - 1 && y <= ey + 2) continue;
                    if (k == 0) g.Paint(x, y, accent); else if (k == 1 || k == 2) g.Paint(x, y, ArtCanvas.Darker(body, 0.22f));
                }
                break;
            case "cheeks":
                for (int s = 0; s < 2; s++)
                {
                    // The two sides mirror each other: with a gap of 4 they cover columns 11 to 13
                    // and 26 to 28. The light dot is set after the rectangle, at the end nearer
                    // the nose.
                    int bx = s == 0 ? 20 - f.gap - 5 : 20 + f.gap + 2;
                    g.Rect(bx, ey + 2, bx + 2, ey + 3, accent);
                    g.Set(s == 0 ? bx + 2 : bx, ey + 2, ArtCanvas.Lighter(accent, 0.5f));
                }
                break;
            case "mask":
                g.Pair(20 - f.gap - 1, ey + 0.8f, 3f, 2.2f, soft);
                break;
            case "scales":
                for (int y = ey + 4; y <= bottom; y++) for (int x = 0; x < SIZE; x++)
                    if (y % 3 == 0 && ((x + (y / 3 % 2) * 2) % 4 == 0)) { g.Paint(x, y, soft); g.Paint(x + 1, y + 1, soft); g.Paint(x - 1, y + 1, soft); }
                break;
            case "shine":
            {
                // Measured from the outline at that row, so the highlight stays on the upper left
                // of wide and narrow heads alike.
                int hx = f.LeftAt(top + 4) + 3;
                g.Paint(hx, top + 3, White); g.Paint(hx + 1, top + 3, White); g.Paint(hx, top + 4, White); g.Paint(hx + 2, top + 2, White);
                g.Paint(hx, top + 6, ArtCanvas.Lighter(body, 0.7f));
                break;
            }
            case "frosting":
            {
                SKColor[] sprinkles = { White, new SKColor(0xff, 0xe0, 0x60), new SKColor(0x8c, 0xd0, 0xff), new SKColor(0x9c, 0xe8, 0xa8) };
                // The icing ends two rows above the eyes, or three below the top if that is lower;
                // the drips add up to two rows in a pattern of four columns (0, 2, 1, 0).
                int edge = Math.Max(top + 3, ey - 2);
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                {
                    int drip = (x % 4 == 1) ? 2 : (x % 4 == 2 ? 1 : 0);
                    if (y <= edge + drip) g.Paint(x, y, accent);
                }
                // Sprinkles go on after the icing, which would hide them; the remainders scatter
                // them over rows top + 2 to top + 4.
                for (int i = 0; i < 7; i++) g.Paint(12 + i * 3 - (i % 2), top + 2 + (i * 5) % 3, sprinkles[i % sprinkles.Length]);
                break;
            }
            case "crust":
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                {
                    if (!g.Body(x, y)) continue;
                    // Neighbours are tested while dots are being recoloured, so this relies on Set
                    // leaving Body's answer as it was. The second layer looks two dots to the
                    // sides and up but not down, so the base has only the rim.
                    bool rim = !g.Body(x - 1, y) || !g.Body(x + 1, y) || !g.Body(x, y - 1) || !g.Body(x, y + 1);
                    bool near = !g.Body(x - 2, y) || !g.Body(x + 2, y) || !g.Body(x, y - 2);
                    if (rim) g.Set(x, y, ArtCanvas.Darker(accent, 0.15f)); else if (near) g.Set(x, y, accent);
                }
                break;
            case "clock":
            {
                // The face reaches four rows below cy, so bottom - 5 keeps it above the last row.
                int cy = Math.Min(ey + 8, bottom - 5);
                for (int y = cy - 4; y <= cy + 4; y++) for (int x = 15; x <= 24; x++)
                    if (Sq(x + 0.5f - 20) + Sq(y + 0.5f - (cy + 0.5f)) <= 4.6f * 4.6f) g.Paint(x, y, White);
                foreach (var (x, y) in new[] { (19, -3), (20, -3), (16, 0), (23, 0), (19, 3), (20, 3) }) g.Paint(x, cy + y, ArtCanvas.Darker(accent, 0.2f));
                g.Paint(20, cy - 1, Ink); g.Paint(20, cy, Ink); g.Paint(21, cy, Ink); g.Paint(22, cy + 1, Ink);
                break;
            }
            case "slot":
                g.Rect(16, top + 3, 23, top + 3, new SKColor(0x5a, 0x3a, 0x48));
                g.Rect(16, top + 4, 23, top + 4, ArtCanvas.Darker(body, 0.15f));
                break;
            case "window":
            {
                // The window is five rows tall and ends at least two rows above the bottom. Frame
                // and middle bar leave two panes, columns 17 to 18 and 21 to 22.
                int wy = Math.Min(ey + 5, bottom - 6);
                SKColor lit = new SKColor(0xff, 0xe8, 0x8a), frame = ArtCanvas.Darker(accent, 0.1f);
                for (int y = wy; y <= wy + 4; y++) for (int x = 16; x <= 23; x++)
                    g.Paint(x, y, (x == 16 || x == 23 || y == wy || y == wy + 4 || x == 19 || x == 20) ? frame : lit);
                break;
            }
            case "check":
                for (int y = ey + 4; y <= bottom; y++) for (int x = 0; x < SIZE; x++)
                    if (x % 4 == 0 || y % 4 == 0) g.Paint(x, y, (x % 4 == 0 && y % 4 == 0) ? ArtCanvas.Darker(accent, 0.2f) : soft);
                break;
            case "grid":
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                    if (((x - 10) % 5 == 0 || (y - top) % 5 == 0) && y > top) g.Paint(x, y, dark);
                break;
            case "crack":
            {
                int cy = top + Math.Max(4, (ey - top) / 2);
                for (int x = 0; x < SIZE; x++) g.Paint(x, cy + ((x / 2) % 2 == 0 ? 0 : -1), new SKColor(0x8a, 0x6a, 0x5a));
                // Only rows above the zigzag, which uses cy and cy - 1, are lightened, so the
                // crack drawn before stays whole.
                for (int y = top; y < cy - 1; y++) for (int x = 0; x < SIZE; x++) g.Paint(x, y, ArtCanvas.Lighter(body, 0.35f));
                for (int k = 0; k < 5; k++) g.Paint(12 + k * 4, ey + 5 + (k % 2) * 3, soft);
                break;
            }
            case "kimono":
            {
                SKColor obi = ArtCanvas.Darker(accent, 0.15f);
                // The two collar lines meet at columns 19 and 20 in row ey + 8 and cross in the
                // next, which the sash painted afterwards covers.
                for (int i = 0; i < 6; i++) { g.Paint(15 + i, ey + 4 + i, accent); g.Paint(24 - i, ey + 4 + i, accent); }
                for (int y = ey + 9; y <= ey + 10; y++) for (int x = 0; x < SIZE; x++) g.Paint(x, y, obi);
                break;
            }
            case "noodles":
                // Alternate pairs of columns sit one row lower, so the last strand starts no later
                // than bottom - 1.
                for (int row = ey + 4; row <= bottom - 1; row += 3)
                    for (int x = 0; x < SIZE; x++) g.Paint(x, row + ((x / 2) % 2), soft);
                break;
            case "bubbles":
                foreach (var (bx, by) in new[] { (-6, 5), (4, 6), (-1, 9), (6, -3), (-7, -4) })
                {
                    int x = 20 + bx, y = ey + by;
                    g.Paint(x, y, ArtCanvas.Lighter(body, 0.45f)); g.Paint(x + 1, y, ArtCanvas.Lighter(body, 0.45f)); g.Paint(x, y + 1, ArtCanvas.Lighter(body, 0.2f));
                }
                break;
            case "dango":
            {
                // Three colours, top to bottom: the body's own, white, then the accent (a tricoloured skewer).
                int third = (bottom - top + 1) / 3;
                // The top third keeps the body's colour, and the division's remainder goes to the
                // accent: rows 8 to 33 split into 8, 8 and 10.
                for (int y = top + third; y <= bottom; y++) for (int x = 0; x < SIZE; x++)
                {
                    if (!g.Body(x, y)) continue;
                    SKColor c = y < top + 2 * third ? new SKColor(0xfe, 0xfc, 0xf6) : accent;
                    g.Set(x, y, (!g.Body(x + 1, y + 1) || !g.Body(x, y + 2)) ? ArtCanvas.Darker(c, 0.2f) : c);
                }
                break;
            }
            case "rind":
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                {
                    if (!g.Body(x, y)) continue;
                    // The order of the tests matters: the bottom rows that take the rind would
                    // also pass the paler test below it. At the base this gives two rows of accent
                    // under two of white.
                    if (y >= bottom - 1 || !g.Body(x, y + 2)) g.Set(x, y, accent);
                    else if (y >= bottom - 3 || !g.Body(x, y + 3)) g.Set(x, y, new SKColor(0xfe, 0xf6, 0xe8));
                }
                foreach (var (sx, sy) in new[] { (-6, 4), (5, 5), (-2, 6), (8, 2), (-9, 2) }) g.Paint(20 + sx, ey + sy, Ink);
                break;
            case "filling":
                for (int y = ey + 4; y <= ey + 5; y++) for (int x = 0; x < SIZE; x++)
                    if (g.Body(x, y)) g.Set(x, y, y == ey + 4 ? accent : ArtCanvas.Darker(accent, 0.12f));
                break;
            // Parse checks a look's pattern against DotPainter.Patterns, not against these cases,
            // so a new pattern needs an entry there and a case here; a name without a case stops
            // the drawing.
            default: throw new ArgumentException("no such pattern: " + pattern);
        }
    }
}
