using System;
using Mofurin.Engine.Media;
using SkiaSharp;

namespace Mofurin.Game.Art;

/// <summary>
/// The characters: 32 x 32 pixel creatures, each built from its number so it is always the same and never another's
/// twin (body colour, body shape and ears are a mixed-radix reading of the number), ornamented by rarity.
/// </summary>
public static class DotPainter
{
    public const int SIZE = 32;
    /// <summary>A character stands 2 world units tall; drawn without smoothing.</summary>
    public const float PPU = 16f;

    static readonly SKColor[] BodyColours =
    {
        new SKColor(0xff, 0xc4, 0xd6), // strawberry milk
        new SKColor(0xff, 0xd8, 0xb0), // apricot
        new SKColor(0xff, 0xee, 0x9e), // custard
        new SKColor(0xb8, 0xec, 0xc8), // mint
        new SKColor(0xb4, 0xdc, 0xff), // soda
        new SKColor(0xd8, 0xc4, 0xff), // lavender
        new SKColor(0xfb, 0xf4, 0xe8), // marshmallow
        new SKColor(0xc9, 0xd3, 0xe6), // cloud grey
        new SKColor(0xff, 0xb0, 0xa8), // coral
        new SKColor(0xdd, 0xf2, 0xa0), // melon
        new SKColor(0xd9, 0xb8, 0x9c), // cocoa
        new SKColor(0xa8, 0xe8, 0xf0), // ramune
    };

    static readonly SKColor[] Accents =
    {
        new SKColor(0xff, 0x7f, 0xa8), new SKColor(0xff, 0xa9, 0x4d), new SKColor(0x7f, 0xc8, 0xff),
        new SKColor(0x9d, 0x7d, 0xf0), new SKColor(0x5c, 0xc9, 0x8f), new SKColor(0xff, 0xd1, 0x3d),
        new SKColor(0xf0, 0x5f, 0x6a), new SKColor(0x8a, 0xd6, 0xd0),
    };

    static readonly SKColor EyeInk = new SKColor(0x4a, 0x30, 0x3c);
    static readonly SKColor Blush = new SKColor(0xff, 0x8f, 0xa8);
    static readonly SKColor White = new SKColor(0xff, 0xff, 0xff);
    static readonly SKColor GoldC = new SKColor(0xff, 0xd4, 0x4a);

    public const int SHAPES = 6, EARS = 9;

    /// <summary>The genes of a character: the parts it is built from.</summary>
    public readonly struct Genes
    {
        public readonly int colour, shape, ears, eyes, mouth, pattern, accessory, accent, rarity;
        public readonly bool blush, tail, feet, fluffy;

        public Genes(int itemNo, int rarity)
        {
            int k = Math.Max(0, itemNo - 1);
            colour = k % BodyColours.Length;
            shape = (k / BodyColours.Length) % SHAPES;
            int block = BodyColours.Length * SHAPES;
            // The ears shift with the rest of the number so neighbours in a block do not share them.
            ears = (k / block + (k % block) * 5) % EARS;
            var r = new ArtRandom((ulong)itemNo * 7919UL + 17);
            eyes = r.Range(0, 5);
            mouth = r.Range(0, 5);
            pattern = r.Range(0, 7);
            accessory = rarity >= 1 ? r.Range(1, 8) : (r.Chance(0.45f) ? r.Range(1, 8) : 0);
            accent = r.Range(0, Accents.Length);
            blush = r.Chance(0.7f);
            tail = r.Chance(0.4f);
            feet = r.Chance(0.6f);
            fluffy = r.Chance(0.6f);
            this.rarity = rarity;
        }
    }

    /// <summary>Pixel grid with body mask.</summary>
    sealed class Grid
    {
        public readonly SKColor[] px = new SKColor[SIZE * SIZE];
        public readonly bool[] body = new bool[SIZE * SIZE];
        public bool In(int x, int y) => x >= 0 && y >= 0 && x < SIZE && y < SIZE;
        public void Set(int x, int y, SKColor c) { if (In(x, y)) px[y * SIZE + x] = c; }
        public SKColor Get(int x, int y) => In(x, y) ? px[y * SIZE + x] : SKColors.Transparent;
        public bool Filled(int x, int y) => In(x, y) && px[y * SIZE + x].Alpha > 0;
        public bool Body(int x, int y) => In(x, y) && body[y * SIZE + x];
        public void Ellipse(float cx, float cy, float rx, float ry, SKColor c)
        {
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                    if (dx * dx + dy * dy <= 1f) Set(x, y, c);
                }
        }
        public void Rect(int x0, int y0, int x1, int y1, SKColor c)
        {
            for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) Set(x, y, c);
        }
    }

    /// <summary>Is (x, y) inside body shape s? Pixel centres.</summary>
    static bool InShape(int s, float x, float y)
    {
        switch (s)
        {
            case 0: return Sq((x - 16) / 10.2f) + Sq((y - 19.5f) / 9.6f) <= 1;                       // round ball
            case 1: { float rx = 7.8f + (y - 18) * 0.16f; return Sq((x - 16) / rx) + Sq((y - 18.5f) / 11f) <= 1; } // egg
            case 2: return y < 29.5f && Sq((x - 16) / 12.3f) + Sq((y - 22f) / 8.2f) <= 1;           // mochi
            case 3: return Sq((x - 16) / 6.8f) + Sq((y - 14.5f) / 6.2f) <= 1 || Sq((x - 16) / 10.6f) + Sq((y - 22.5f) / 7f) <= 1; // pear
            case 4: return RoundRect(x, y, 6.5f, 11.5f, 25.5f, 29.5f, 6f);                           // loaf
            default: return Onigiri(x, y);                                                        // onigiri
        }
    }

    static float Sq(float v) => v * v;

    static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return Sq(x - cx) + Sq(y - cy) <= r * r;
    }

    static bool Onigiri(float x, float y)
    {
        // A rounded triangle: inside the inset triangle, or within 4 px of it.
        if (y > 29.5f) return false;
        float top = 13f, bottom = 25.5f, half = 7.5f;
        float t = Math.Clamp((y - top) / (bottom - top), 0, 1);
        float cy = Math.Clamp(y, top, bottom);
        float w = half * t;
        float dx = Math.Max(0, Math.Abs(x - 16) - w);
        float dy = y < top ? top - y : (y > bottom ? y - bottom : 0);
        return dx * dx * 0.8f + dy * dy <= 4.6f * 4.6f && !(y < top - 4.6f);
    }

    public static (Picture picture, Picture backing) Draw(ArtItem item)
    {
        var g = new Genes(item.itemNo, item.RarityRank);
        var grid = new Grid();
        SKColor bodyC = BodyColours[g.colour];
        SKColor accent = Accents[g.accent];
        SKColor dark = ArtCanvas.Darker(bodyC, 0.22f);

        // Body extent for placing parts.
        int top = SIZE, bottom = 0, left = SIZE, right = 0;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                if (InShape(g.shape, x + 0.5f, y + 0.5f))
                {
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x);
                }
        float midY = (top + bottom) / 2f;

        // Behind the body: tail and ears.
        if (g.tail) grid.Ellipse(right + 1.5f, bottom - 4, 2.6f, 2.6f, ArtCanvas.Lighter(bodyC, 0.35f));
        DrawEars(grid, g, top, left, right, midY, bodyC, accent);

        // The body itself, with fur tufts on its upper edge.
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                if (InShape(g.shape, x + 0.5f, y + 0.5f)) { grid.Set(x, y, bodyC); grid.body[y * SIZE + x] = true; }
        if (g.fluffy)
        {
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    if (grid.Body(x, y) || y > midY + 2) continue;
                    bool edge = grid.Body(x, y + 1) || grid.Body(x + 1, y) || grid.Body(x - 1, y);
                    if (edge && (x * 3 + y) % 5 == 0) { grid.Set(x, y, bodyC); grid.body[y * SIZE + x] = true; }
                }
        }

        // Soft shading: cool shade on the lower right, light on the upper left.
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (!grid.Body(x, y)) continue;
                if (!grid.Body(x + 1, y + 1) || !grid.Body(x, y + 2)) grid.Set(x, y, dark);
                else if (!grid.Body(x - 1, y - 1) && y < midY) grid.Set(x, y, ArtCanvas.Lighter(bodyC, 0.55f));
            }

        DrawPattern(grid, g, top, bottom, left, right, midY, bodyC, accent);
        if (g.feet)
        {
            SKColor footC = ArtCanvas.Darker(bodyC, 0.3f);
            grid.Rect(11, bottom, 13, bottom, footC); grid.Rect(18, bottom, 20, bottom, footC);
        }
        DrawFace(grid, g, (int)MathF.Round(midY + (g.shape == 2 ? 0 : 1)));
        DrawAccessory(grid, g, top, bottom, left, right, midY, accent);

        Outline(grid, bodyC);
        if (g.rarity >= 3) Aura(grid);
        if (g.rarity >= 1) Sparkles(grid, g, item.itemNo);

        return (ToPicture(grid.px), ToPicture(Backing(grid.px)));
    }

    static void DrawEars(Grid g, Genes ge, int top, int left, int right, float midY, SKColor body, SKColor accent)
    {
        SKColor inner = new SKColor(0xff, 0xb3, 0xc4);
        SKColor darkB = ArtCanvas.Darker(body, 0.15f);
        int t = top;
        switch (ge.ears)
        {
            case 0: // cat: triangles
                for (int s = -1; s <= 1; s += 2)
                    for (int i = 0; i < 6; i++)
                    {
                        int ex = 16 + s * 6, y = t + 2 - i;
                        int half = (5 - i) / 2 + (i < 1 ? 1 : 0);
                        for (int dx = -half; dx <= half; dx++) g.Set(ex + dx + s * (i / 3), y, body);
                        if (i < 3 && i > 0) g.Set(ex + s * (i / 3), y, inner);
                    }
                break;
            case 1: // bunny: long ears
                for (int s = -1; s <= 1; s += 2)
                {
                    // Tall bodies get shorter ears so the tips stay inside the picture.
                    float ry = Math.Min(6.2f, t - 4f), cyEar = t - 3.5f;
                    g.Ellipse(16 + s * 4, cyEar, 2.3f, ry, body);
                    g.Ellipse(16 + s * 4, cyEar + 0.5f, 0.9f, ry - 1.7f, inner);
                }
                break;
            case 2: // bear: round
                for (int s = -1; s <= 1; s += 2) { g.Ellipse(16 + s * 7, t + 1.5f, 3.3f, 3.3f, body); g.Ellipse(16 + s * 7, t + 1.5f, 1.6f, 1.6f, inner); }
                break;
            case 3: // little curled horns
                SKColor horn = new SKColor(0xff, 0xea, 0xb8), hornTip = new SKColor(0xff, 0xd2, 0x8a);
                for (int s = -1; s <= 1; s += 2)
                    for (int i = 0; i < 5; i++)
                    {
                        int hx = 16 + s * (4 + (i + 1) / 2);
                        g.Set(hx, t + 1 - i, i >= 3 ? hornTip : horn);
                        if (i < 3) g.Set(hx + s, t + 1 - i, horn);
                    }
                break;
            case 4: // antenna with a ball
                for (int i = 1; i <= 5; i++) g.Set(16, t - i + 1, darkB);
                g.Ellipse(16.5f, t - 5.5f, 1.8f, 1.8f, accent);
                break;
            case 5: // sprout
                SKColor leaf = new SKColor(0x7c, 0xd6, 0x8c);
                for (int i = 1; i <= 3; i++) g.Set(16, t - i + 1, new SKColor(0x5a, 0xb0, 0x6a));
                g.Ellipse(13.5f, t - 3f, 2.6f, 1.4f, leaf); g.Ellipse(18.5f, t - 3.5f, 2.6f, 1.4f, leaf);
                break;
            case 6: // droopy dog ears
                for (int s = -1; s <= 1; s += 2) g.Ellipse(16 + s * 9.5f, t + 6f, 2.6f, 4.8f, ArtCanvas.Darker(body, 0.25f));
                break;
            case 7: // fluffy tuft
                for (int i = -2; i <= 2; i++) { int h = 3 - Math.Abs(i); for (int j = 0; j < h + 1; j++) g.Set(16 + i, t - j, body); }
                g.Set(15, t - 4, body); g.Set(17, t - 3, body);
                break;
            default: // little feathered wings on the sides, tipped in the accent colour
                SKColor wing = new SKColor(0xff, 0xfb, 0xf4), tip = ArtCanvas.Lighter(accent, 0.35f);
                for (int s = -1; s <= 1; s += 2)
                {
                    int wx = s < 0 ? left : right;
                    int wy = (int)midY - 2;
                    for (int i = 0; i < 4; i++)
                        for (int j = 0; j <= 3 - i; j++) g.Set(wx + s * (i + 1), wy - j + i / 2, j == 3 - i ? tip : wing);
                    g.Set(wx + s * 4, wy - 2, tip); g.Set(wx + s * 2, wy + 2, wing); g.Set(wx + s * 1, wy + 2, wing);
                }
                break;
        }
    }

    static void DrawPattern(Grid g, Genes ge, int top, int bottom, int left, int right, float midY, SKColor body, SKColor accent)
    {
        SKColor light = ArtCanvas.Lighter(body, 0.6f);
        SKColor accentSoft = ArtCanvas.Mix(accent, body, 0.45f);
        void Paint(int x, int y, SKColor c) { if (g.Body(x, y) && g.Body(x + 1, y + 1) && g.Body(x - 1, y - 1)) g.Set(x, y, c); }
        switch (ge.pattern)
        {
            case 1: // belly
                for (int y = 0; y < SIZE; y++) for (int x = 0; x < SIZE; x++)
                    if (Sq((x + 0.5f - 16) / 5.5f) + Sq((y + 0.5f - (bottom - 4)) / 4.2f) <= 1) Paint(x, y, light);
                break;
            case 2: // stripes on the forehead
                for (int i = -1; i <= 1; i++) for (int j = 0; j < 3 - Math.Abs(i); j++) Paint(16 + i * 3, top + 2 + j, accentSoft);
                break;
            case 3: // spots
                Paint(left + 3, (int)midY + 4, accentSoft); Paint(left + 4, (int)midY + 4, accentSoft); Paint(left + 3, (int)midY + 5, accentSoft);
                Paint(right - 4, (int)midY + 2, accentSoft); Paint(right - 3, (int)midY + 2, accentSoft);
                Paint(right - 5, (int)midY + 6, accentSoft);
                break;
            case 4: // heart on the forehead
                int hy = top + 3;
                Paint(15, hy, accent); Paint(17, hy, accent); Paint(14, hy, accent); Paint(18, hy, accent);
                Paint(15, hy + 1, accent); Paint(16, hy + 1, accent); Paint(17, hy + 1, accent); Paint(16, hy + 2, accent);
                break;
            case 5: // a hood of the accent colour over the top
                for (int y = top; y < midY - 2; y++) for (int x = 0; x < SIZE; x++) Paint(x, y, accentSoft);
                break;
            case 6: // two-tone lower half
                for (int y = (int)midY + 3; y <= bottom; y++) for (int x = 0; x < SIZE; x++) Paint(x, y, light);
                break;
        }
    }

    static void DrawFace(Grid g, Genes ge, int ey)
    {
        int gap = ge.shape == 2 ? 4 : 3;
        int lx = 16 - gap - 1, rx = 16 + gap;
        for (int s = 0; s < 2; s++)
        {
            int x = s == 0 ? lx : rx;
            switch (ge.eyes)
            {
                case 0: g.Rect(x, ey - 1, x + 1, ey + 1, EyeInk); g.Set(x, ey - 1, White); break;          // shiny
                case 1: g.Rect(x, ey, x, ey + 1, EyeInk); break;                                           // dots
                case 2: g.Set(x - 1 + s, ey + 1, EyeInk); g.Set(x + s, ey, EyeInk); g.Set(x + 1 + s, ey + 1, EyeInk); break; // happy ^
                case 3: g.Rect(x - 1 + s, ey + 1, x + 1 + s, ey + 1, EyeInk); g.Set(x + s - 1 + 2 * s, ey, EyeInk); break;  // sleepy
                default: g.Rect(x, ey - 1, x + 1, ey + 1, EyeInk); g.Set(x + 1, ey - 1, White); g.Set(x, ey + 1, new SKColor(0x8a, 0x5c, 0x9e)); break; // sparkly
            }
        }
        int my = ey + 3;
        SKColor mouthC = new SKColor(0x8a, 0x50, 0x5c);
        switch (ge.mouth)
        {
            case 0: g.Set(14, my, mouthC); g.Set(15, my + 1, mouthC); g.Set(16, my, mouthC); g.Set(17, my + 1, mouthC); g.Set(18, my, mouthC); break; // ω
            case 1: g.Rect(15, my, 16, my, mouthC); break;
            case 2: g.Set(15, my, mouthC); g.Set(16, my + 1, mouthC); g.Set(17, my, mouthC); break;
            case 3: g.Rect(15, my, 17, my, mouthC); g.Set(16, my + 1, new SKColor(0xff, 0x86, 0x9a)); break;
            default: g.Set(16, my, mouthC); g.Set(15, my - 1, mouthC); g.Set(17, my - 1, mouthC); break;
        }
        if (ge.blush)
        {
            g.Rect(lx - 2, ey + 2, lx - 1, ey + 2, Blush);
            g.Rect(rx + 2, ey + 2, rx + 3, ey + 2, Blush);
        }
    }

    static void DrawAccessory(Grid g, Genes ge, int top, int bottom, int left, int right, float midY, SKColor accent)
    {
        int a = ge.rarity >= 3 ? 99 : ge.accessory;
        switch (a)
        {
            case 1: // ribbon bow by the ear
                { int bx = 22, by = top + 1; g.Rect(bx - 2, by - 1, bx - 1, by + 1, accent); g.Rect(bx + 1, by - 1, bx + 2, by + 1, accent); g.Set(bx, by, ArtCanvas.Darker(accent, 0.3f)); }
                break;
            case 2: // little beret
                g.Ellipse(16, top - 0.5f, 5.5f, 2.2f, accent); g.Set(16, top - 3, ArtCanvas.Darker(accent, 0.3f));
                break;
            case 3: // scarf
                { int sy = (int)midY + 4; for (int x = left + 1; x <= right - 1; x++) if (g.Body(x, sy)) { g.Set(x, sy, accent); g.Set(x, sy + 1, ArtCanvas.Darker(accent, 0.15f)); } g.Rect(20, sy + 2, 21, sy + 4, accent); }
                break;
            case 4: // flower
                { int fx = 10, fy = top + 1; SKColor petal = ArtCanvas.Lighter(accent, 0.3f); g.Set(fx - 1, fy, petal); g.Set(fx + 1, fy, petal); g.Set(fx, fy - 1, petal); g.Set(fx, fy + 1, petal); g.Set(fx, fy, GoldC); }
                break;
            case 5: // round glasses
                { int ey = (int)MathF.Round(midY + 1); SKColor fr = ArtCanvas.Darker(accent, 0.2f); foreach (int gx in new[] { 11, 19 }) { g.Set(gx, ey - 2, fr); g.Set(gx + 1, ey - 2, fr); g.Set(gx - 1, ey - 1, fr); g.Set(gx + 2, ey - 1, fr); g.Set(gx - 1, ey + 1, fr); g.Set(gx + 2, ey + 1, fr); g.Set(gx, ey + 2, fr); g.Set(gx + 1, ey + 2, fr); } g.Set(15, ey - 1, fr); g.Set(16, ey - 1, fr); }
                break;
            case 6: // bell collar
                { int sy = (int)midY + 5; for (int x = 10; x <= 22; x++) if (g.Body(x, sy)) g.Set(x, sy, new SKColor(0xf0, 0x6a, 0x7a)); g.Rect(15, sy + 1, 16, sy + 2, GoldC); g.Set(15, sy + 1, White); }
                break;
            case 7: // star hair clip
                { int sx = 21, sy = top + 2; g.Set(sx, sy - 1, GoldC); g.Set(sx - 1, sy, GoldC); g.Set(sx, sy, GoldC); g.Set(sx + 1, sy, GoldC); g.Set(sx - 1, sy + 1, GoldC); g.Set(sx + 1, sy + 1, GoldC); }
                break;
            case 99: // crown for the rarest
                {
                    int cy = top - 1; SKColor gold = GoldC, gem = new SKColor(0xff, 0x6f, 0x9c);
                    g.Rect(12, cy, 20, cy + 1, gold);
                    g.Set(12, cy - 1, gold); g.Set(12, cy - 2, gold); g.Set(16, cy - 1, gold); g.Set(16, cy - 2, gold); g.Set(16, cy - 3, gold); g.Set(20, cy - 1, gold); g.Set(20, cy - 2, gold);
                    g.Set(14, cy - 1, gold); g.Set(18, cy - 1, gold);
                    g.Set(16, cy, gem); g.Set(13, cy, new SKColor(0x7f, 0xd0, 0xff)); g.Set(19, cy, new SKColor(0x7f, 0xe0, 0xa0));
                }
                break;
        }
    }

    /// <summary>A soft coloured outline: each part is rimmed in a darker shade of itself rather than black.</summary>
    static void Outline(Grid g, SKColor body)
    {
        var copy = (SKColor[])g.px.Clone();
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (copy[y * SIZE + x].Alpha > 0) continue;
                SKColor n = SKColors.Transparent;
                if (y + 1 < SIZE && copy[(y + 1) * SIZE + x].Alpha > 0) n = copy[(y + 1) * SIZE + x];
                else if (y > 0 && copy[(y - 1) * SIZE + x].Alpha > 0) n = copy[(y - 1) * SIZE + x];
                else if (x + 1 < SIZE && copy[y * SIZE + x + 1].Alpha > 0) n = copy[y * SIZE + x + 1];
                else if (x > 0 && copy[y * SIZE + x - 1].Alpha > 0) n = copy[y * SIZE + x - 1];
                if (n.Alpha == 0) continue;
                g.px[y * SIZE + x] = ArtCanvas.Mix(ArtCanvas.Darker(n, 0.62f), new SKColor(0x6b, 0x4a, 0x5e), 0.35f);
            }
    }

    /// <summary>A rainbow halo one pixel out from the outline for "UR".</summary>
    static void Aura(Grid g)
    {
        SKColor[] bow = { new SKColor(0xff, 0x9a, 0xb8, 200), new SKColor(0xff, 0xd2, 0x7a, 200), new SKColor(0x9a, 0xe8, 0xb0, 200), new SKColor(0x9a, 0xcc, 0xff, 200), new SKColor(0xc8, 0xa8, 0xff, 200) };
        var copy = (SKColor[])g.px.Clone();
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (copy[y * SIZE + x].Alpha > 0) continue;
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++) for (int dx = -1; dx <= 1 && !near; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && ny >= 0 && nx < SIZE && ny < SIZE && copy[ny * SIZE + nx].Alpha > 0) near = true;
                }
                if (near) g.px[y * SIZE + x] = bow[((x + y) / 2) % bow.Length];
            }
    }

    static void Sparkles(Grid g, Genes ge, int seed)
    {
        var r = new ArtRandom((ulong)seed * 31 + 5);
        int n = ge.rarity + 1;
        SKColor core = ge.rarity >= 2 ? GoldC : White;
        int placed = 0;
        for (int tries = 0; tries < 60 && placed < n; tries++)
        {
            int x = r.Range(2, SIZE - 2), y = r.Range(2, SIZE - 2);
            bool free = true;
            for (int dy = -2; dy <= 2 && free; dy++) for (int dx = -2; dx <= 2 && free; dx++) if (g.Filled(x + dx, y + dy)) free = false;
            if (!free) continue;
            g.Set(x, y, core); g.Set(x - 1, y, White); g.Set(x + 1, y, White); g.Set(x, y - 1, White); g.Set(x, y + 1, White);
            if (ge.rarity >= 2) { g.Set(x, y - 2, new SKColor(255, 255, 255, 160)); g.Set(x, y + 2, new SKColor(255, 255, 255, 160)); }
            placed++;
        }
    }

    /// <summary>The backing: the character's shape grown by a pixel, in warm white, so a darkened picture keeps a rim.</summary>
    static SKColor[] Backing(SKColor[] px)
    {
        var back = new SKColor[px.Length];
        SKColor cream = new SKColor(0xff, 0xfa, 0xf2);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                bool on = false;
                for (int dy = -1; dy <= 1 && !on; dy++) for (int dx = -1; dx <= 1 && !on; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && ny >= 0 && nx < SIZE && ny < SIZE && px[ny * SIZE + nx].Alpha > 150) on = true;
                }
                if (on) back[y * SIZE + x] = cream;
            }
        return back;
    }

    static Picture ToPicture(SKColor[] px)
    {
        var bytes = new byte[SIZE * SIZE * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            int a = c.Alpha;
            bytes[i * 4] = (byte)(c.Red * a / 255);
            bytes[i * 4 + 1] = (byte)(c.Green * a / 255);
            bytes[i * 4 + 2] = (byte)(c.Blue * a / 255);
            bytes[i * 4 + 3] = (byte)a;
        }
        return new Picture(SIZE, SIZE, bytes) { pixelsPerUnit = PPU, pointFilter = true };
    }
}
