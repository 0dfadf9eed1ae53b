/*
 * Turns a character's look into two 40 x 40 pictures: the outlined character and a warm white
 * silhouette one pixel larger. Draw picks the look, swaps in the wanted expression and calls
 * Paint, which fills a fresh Grid from InShape, measures the body once as a Frame, then layers
 * ears, shade, pattern, feet, face, paws and prop. Later layers cover earlier ones, so the order
 * of calls in Paint is the depth order. Outline and Lift need the finished pixels and so come
 * last; Backing is built from their result. An unknown shape, ear, eye, mouth or colour name
 * throws ArgumentException while drawing.
 */
using System;
using Mofurin.Engine.Media;
using SkiaSharp;

namespace Mofurin.Game.Art;

/// <summary>How a character stands in a comic panel.</summary>
public enum Pose { Stand, Wave, Cheer, Jump }

/// <summary>The face a character makes in a comic panel; Own is the face of its look.</summary>
public enum Expression { Own, Joy, Surprise, Sad, Angry, Sleepy }

/// <summary>
/// The characters: 40 x 40 pixel creatures drawn from their look (body colour and shape, ears, eyes, mouth, pattern,
/// signature prop), outlined in a darker shade of each part. Every part stays two pixels inside the picture so the
/// outline and the backing layer are never cut.
/// </summary>
public static partial class DotPainter
{
    /// <summary>
    /// Shapes, ears and faces are written in literal coordinates around the middle line x = 20, so
    /// this number cannot change without redrawing them.
    /// </summary>
    public const int SIZE = 40;
    /// <summary>A character stands 2 world units tall; drawn without smoothing.</summary>
    public const float PPU = 20f;
    /// <summary>Parts are drawn inside [INNER, SIZE - 1 - INNER]; the outline takes one pixel more, the backing another.</summary>
    public const int INNER = 3;

    // ---------- the vocabulary of looks.csv ----------

    public static readonly string[] ColourNames =
    {
        "white", "cream", "black", "grey", "silver", "pink", "peach", "coral", "red", "orange", "caramel", "tan", "brown", "cocoa",
        "yellow", "lemon", "gold", "mint", "green", "forest", "olive", "teal", "sky", "blue", "navy", "lavender", "purple",
    };

    /// <summary>
    /// Paired with ColourNames by index: "coral" is entry 7 in both. Insert, remove or reorder in
    /// the two arrays together, or every later name silently gets its neighbour's colour.
    /// </summary>
    static readonly SKColor[] ColourValues =
    {
        new SKColor(0xfd, 0xfb, 0xf8), new SKColor(0xff, 0xf0, 0xd2), new SKColor(0x4c, 0x45, 0x54), new SKColor(0xb4, 0xb4, 0xc0),
        new SKColor(0xd4, 0xdc, 0xe6), new SKColor(0xff, 0xbc, 0xd2), new SKColor(0xff, 0xd4, 0xbc), new SKColor(0xff, 0x9a, 0x90),
        new SKColor(0xf0, 0x66, 0x6e), new SKColor(0xff, 0xab, 0x5e), new SKColor(0xe0, 0xa0, 0x62), new SKColor(0xec, 0xcc, 0x9c),
        new SKColor(0xb8, 0x8a, 0x68), new SKColor(0x8e, 0x64, 0x50), new SKColor(0xff, 0xdc, 0x50), new SKColor(0xff, 0xf0, 0x9e),
        new SKColor(0xf4, 0xc2, 0x40), new SKColor(0xb6, 0xec, 0xcc), new SKColor(0x8c, 0xd4, 0x8a), new SKColor(0x4e, 0x9c, 0x62),
        new SKColor(0xb8, 0xc4, 0x70), new SKColor(0x7c, 0xd0, 0xc8), new SKColor(0xb2, 0xda, 0xff), new SKColor(0x78, 0xac, 0xf0),
        new SKColor(0x5c, 0x68, 0xa0), new SKColor(0xd8, 0xc4, 0xff), new SKColor(0xa8, 0x80, 0xdc),
    };

    /// <summary>
    /// A new name here also needs a case in InShape and in FaceOf, which throw for unknown shapes.
    /// Fluffy and HasFeet do not throw: an unlisted shape gets no fur but does get feet.
    /// </summary>
    public static readonly string[] Shapes =
    {
        "round", "small", "egg", "mochi", "flat", "pear", "loaf", "onigiri", "bean", "drop", "cone", "star", "cloud", "ghost",
        "dome", "pudding", "ring", "stack", "snowman", "mitten", "cup", "petals",
    };

    /// <summary>
    /// Each name has a case in DrawEars. Ears that hang in front of the body must be added to its
    /// isFront test too, or the body will cover them.
    /// </summary>
    public static readonly string[] Ears =
    {
        "none", "cat", "fox", "bunny", "lop", "bear", "mouse", "dog", "horns", "curls", "antenna", "antennae", "sprout", "stem",
        "greens", "leaves", "tuft", "wings", "fins", "owl",
    };

    /// <summary>
    /// Face relies on "happy", "big", "sad", "sharp" and "sleepy" staying in this list and in
    /// DrawFace's switch; renaming one breaks that expression for every character.
    /// </summary>
    public static readonly string[] Eyes =
    {
        "dot", "shiny", "big", "happy", "sleepy", "closed", "wink", "sparkle", "star", "sharp", "dizzy", "glow", "marble", "berry", "sad", "tiny",
    };

    public static readonly string[] Mouths = { "cat", "small", "smile", "open", "grin", "tongue", "wavy", "beak", "fang", "pout", "carrot", "none" };

    public static readonly string[] Patterns =
    {
        "plain", "belly", "spots", "stripes", "ridges", "tabby", "calico", "patch", "hood", "twotone", "freckles", "net", "swirl",
        "heart", "star", "rainbow", "bandage", "cheeks", "mask", "scales", "shine", "frosting", "crust", "clock", "slot", "window",
        "check", "grid", "crack", "kimono", "noodles", "bubbles", "dango", "rind", "filling",
    };

    public static SKColor Colour(string name)
    {
        // The match is exact, including case. A missing name gives -1 and is refused here, before
        // it can index the value table.
        int i = Array.IndexOf(ColourNames, name);
        if (i < 0) throw new ArgumentException("no such colour: " + name, nameof(name));
        return ColourValues[i];
    }

    static readonly SKColor Ink = new SKColor(0x4a, 0x30, 0x3c);
    static readonly SKColor Blush = new SKColor(0xff, 0x8f, 0xa8);
    static readonly SKColor White = new SKColor(0xff, 0xff, 0xff);
    static readonly SKColor GoldC = new SKColor(0xff, 0xd4, 0x4a);
    static readonly SKColor InnerEar = new SKColor(0xff, 0xb3, 0xc4);
    static readonly SKColor MouthC = new SKColor(0x8a, 0x50, 0x5c);
    static readonly SKColor Leaf = new SKColor(0x7c, 0xd6, 0x8c);
    static readonly SKColor LeafDark = new SKColor(0x4f, 0xae, 0x62);

    /// <summary>Pixel grid with the body mask and the mask of parts drawn in front of the body.</summary>
    sealed class Grid
    {
        /// <summary>
        /// Row by row from the top, index y * SIZE + x, with straight alpha. A new array is all
        /// transparent, and alpha 0 is what the drawing code takes as empty.
        /// </summary>
        public readonly SKColor[] px = new SKColor[SIZE * SIZE];
        /// <summary>
        /// Holds the fur tufts added in Paint but not the petals of the "petals" shape. Shade,
        /// Paint and the blush ask this mask rather than px, so ears or props behind the body do
        /// not count as body.
        /// </summary>
        public readonly bool[] body = new bool[SIZE * SIZE];
        public bool In(int x, int y) => x >= 0 && y >= 0 && x < SIZE && y < SIZE;
        /// <summary>Sets a pixel; a translucent colour is laid over what is there, like glass.</summary>
        public void Set(int x, int y, SKColor c)
        {
            // Writes outside the picture are dropped, so drawing code may run over the edge
            // without checking.
            if (!In(x, y)) return;
            int i = y * SIZE + x;
            // An opaque colour, or any colour on an empty pixel, is stored as it is. Otherwise it
            // is mixed in by its alpha, about 0.5 for alpha 128, and the old alpha is kept. Set
            // therefore cannot erase a filled pixel.
            if (c.Alpha == 255 || px[i].Alpha == 0) px[i] = c;
            else px[i] = ArtCanvas.Mix(px[i], c.WithAlpha(255), c.Alpha / 255f).WithAlpha(px[i].Alpha);
        }
        public SKColor Get(int x, int y) => In(x, y) ? px[y * SIZE + x] : SKColors.Transparent;
        public bool Filled(int x, int y) => In(x, y) && px[y * SIZE + x].Alpha > 0;
        public bool Body(int x, int y) => In(x, y) && body[y * SIZE + x];
        public void Ellipse(float cx, float cy, float rx, float ry, SKColor c)
        {
            // The box is clipped to the picture and a little larger than the ellipse; the test on
            // pixel centres decides. A centre of (20, 20) with both radii 1 fills columns and rows
            // 19 and 20, as each centre lies 0.5 away on both axes. Both radii must be non-zero.
            for (int y = Math.Max(0, (int)(cy - ry - 1)); y < Math.Min(SIZE, (int)(cy + ry + 2)); y++)
                for (int x = Math.Max(0, (int)(cx - rx - 1)); x < Math.Min(SIZE, (int)(cx + rx + 2)); x++)
                {
                    float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                    if (dx * dx + dy * dy <= 1f) Set(x, y, c);
                }
        }
        /// <summary>The ellipse and its mirror image across the picture's middle.</summary>
        public void Pair(float cx, float cy, float rx, float ry, SKColor c) { Ellipse(cx, cy, rx, ry, c); Ellipse(SIZE - cx, cy, rx, ry, c); }
        /// <summary>
        /// Both corners are included, so 19 to 20 covers the two middle columns. A range whose end
        /// lies before its start draws nothing.
        /// </summary>
        public void Rect(int x0, int y0, int x1, int y1, SKColor c)
        {
            for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) Set(x, y, c);
        }
        /// <summary>A pixel and its mirror image.</summary>
        public void Both(int x, int y, SKColor c) { Set(x, y, c); Set(SIZE - 1 - x, y, c); }
        /// <summary>Paints only where the body is, one pixel in from its rim (patterns never spill over the outline).</summary>
        public void Paint(int x, int y, SKColor c)
        {
            // The pixel and its four direct neighbours must be body. Beyond the picture Body
            // answers false, so the border counts as rim.
            if (Body(x, y) && Body(x + 1, y) && Body(x - 1, y) && Body(x, y + 1) && Body(x, y - 1)) Set(x, y, c);
        }
    }

    /// <summary>Where the body lies, found from its mask: used to place the face, ears and props.</summary>
    readonly struct Frame
    {
        public readonly int top, bottom, left, right, eyeY, gap;
        public readonly int[] colTop, rowLeft, rowRight;
        public Frame(bool[] mask, int eyeY, int gap)
        {
            top = SIZE; bottom = 0; left = SIZE; right = 0;
            colTop = new int[SIZE]; rowLeft = new int[SIZE]; rowRight = new int[SIZE];
            // The start values mark emptiness: SIZE in colTop for a column without body, -1 in
            // rowRight for a row without body. The lookups below test for exactly these values, so
            // keep them in step.
            for (int i = 0; i < SIZE; i++) { colTop[i] = SIZE; rowLeft[i] = SIZE; rowRight[i] = -1; }
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    if (!mask[y * SIZE + x]) continue;
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x);
                    colTop[x] = Math.Min(colTop[x], y); rowLeft[y] = Math.Min(rowLeft[y], x); rowRight[y] = Math.Max(rowRight[y], x);
                }
            this.eyeY = eyeY; this.gap = gap;
        }
        public int MidY => (top + bottom) / 2;
        /// <summary>The body's right edge on row y (its widest nearby when the row is empty).</summary>
        public int RightAt(int y) { y = Math.Clamp(y, 0, SIZE - 1); return rowRight[y] >= 0 ? rowRight[y] : right; }
        /// <summary>
        /// Tests rowRight, not rowLeft, because one marker per row serves both edges. An empty row
        /// falls back to the leftmost column of the whole body.
        /// </summary>
        public int LeftAt(int y) { y = Math.Clamp(y, 0, SIZE - 1); return rowRight[y] >= 0 ? rowLeft[y] : left; }
        /// <summary>
        /// Gives the first body row in the column, so ears can be rooted on a curved head. A column
        /// beside the body falls back to the overall top.
        /// </summary>
        public int TopAt(int x) { x = Math.Clamp(x, 0, SIZE - 1); return colTop[x] < SIZE ? colTop[x] : top; }
    }

    static float Sq(float v) => v * v;

    /// <summary>
    /// Pulls the point into the rectangle shrunk by r and measures the distance to it: zero in the
    /// core, up to r at sides and corners. Both sides must be at least 2 * r long, or Math.Clamp
    /// gets a minimum above its maximum and throws.
    /// </summary>
    static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return Sq(x - cx) + Sq(y - cy) <= r * r;
    }

    /// <summary>
    /// Callers that pass ax, the distance from the middle line, with a non-zero cx get two mirrored
    /// circles from one test, as the cloud's side puffs do.
    /// </summary>
    static bool Circle(float x, float y, float cx, float cy, float r) => Sq(x - cx) + Sq(y - cy) <= r * r;

    /// <summary>Is the pixel centre (x, y) inside the body shape? Every shape is symmetric about x = 20.</summary>
    static bool InShape(string s, float x, float y)
    {
        // Folding x onto its distance from the middle makes a shape mirror itself. The cases that
        // use x directly must be balanced by their numbers; "mitten" is not, with its body from 13
        // to 28 and a thumb at 11 on the left.
        float ax = Math.Abs(x - 20);
        switch (s)
        {
            case "round": return Sq(ax / 10.6f) + Sq((y - 25.5f) / 10f) <= 1;
            case "small": return Sq(ax / 8.2f) + Sq((y - 28.2f) / 7.4f) <= 1;
            // The half width grows with y, from 8.4 at y = 24 to about 10.1 at y = 34, which makes
            // the egg heavier at the bottom.
            case "egg": { float rx = 8.4f + (y - 24) * 0.17f; return Sq(ax / rx) + Sq((y - 24.6f) / 11f) <= 1; }
            case "mochi": return y < 35.6f && Sq(ax / 13f) + Sq((y - 28f) / 8.4f) <= 1;
            // The cut at 35.6 makes row 35, with its centre at 35.5, the last one. Without it the
            // ellipse would still hold a few pixels on row 36, within about 2.7 of the middle, and
            // the body would stand one row lower.
            case "flat": return y < 35.6f && Sq(ax / 14f) + Sq((y - 31.2f) / 5.4f) <= 1;
            case "pear": return Circle(ax, y, 0, 20.5f, 7.2f) || Sq(ax / 11f) + Sq((y - 29f) / 6.6f) <= 1;
            case "loaf": return RoundRect(x, y, 9.8f, 16f, 30.2f, 35.6f, 6.2f);
            case "onigiri":
            {
                // A rounded triangle: within 3.8 px of the inset triangle (apex 20,19; base 32 wide 9 each side).
                float t = Math.Clamp((y - 19f) / 13f, 0, 1), half = 9f * t;
                float dx = Math.Max(0, ax - half), dy = y < 19f ? 19f - y : (y > 32f ? y - 32f : 0);
                // The factor 0.75 stretches the rounding sideways to 3.9 / sqrt(0.75), about 4.5
                // pixels, against 3.9 up and down. At y = 25.5, t is 0.5 and half is 4.5, so the
                // body reaches about 9 pixels to each side.
                return dx * dx * 0.75f + dy * dy <= 3.9f * 3.9f;
            }
            case "bean": return RoundRect(x, y, 12.8f, 12.6f, 27.2f, 35.6f, 7.2f);
            case "drop":
            {
                if (Circle(ax, y, 0, 27.4f, 8.4f)) return true;
                if (y < 14.5f || y > 27.4f) return false;
                // A quarter sine widens the tip from 0 at y = 14.5 to 8.4 at y = 27.4, the
                // circle's centre row, so the two parts meet at full width. Halfway, at y = 20.95,
                // it is about 5.9.
                return ax <= 8.4f * MathF.Sin(Math.Clamp((y - 14.5f) / 12.9f, 0, 1) * MathF.PI / 2);
            }
            case "cone":
            {
                if (y <= 22f) return Sq(ax / 10f) + Sq((y - 22f) / 7.5f) <= 1;
                if (y > 35.6f) return false;
                // The half width falls along a quarter cosine, and 0.6 keeps the tip blunt: at y =
                // 35.5 it is about 0.98 + 0.6 = 1.58, four pixels across instead of two.
                return ax <= 10f * MathF.Cos((y - 22f) / 14.4f * MathF.PI / 2) + 0.6f;
            }
            case "star":
            {
                float px = x - 20, py = y - 25.2f;
                float r = MathF.Sqrt(px * px + py * py);
                if (r < 5.6f) return true;
                if (r > 12.4f) return false;
                float a = MathF.Atan2(px, -py);  // 0 points straight up
                // Dividing by a fifth of a turn counts in arms, and 1.5 keeps the remainder
                // positive for angles left of the top. Straight up gives |0.5 - 0.5| * 2 = 0; 36
                // degrees gives |0 - 0.5| * 2 = 1.
                float arm = MathF.Abs(((a / (2 * MathF.PI / 5)) % 1 + 1.5f) % 1 - 0.5f) * 2; // 0 at an arm's middle, 1 between arms
                // The limit runs from 12.4 at an arm's middle to 5.2 between arms, but the core of
                // radius 5.6 accepted above fills the deepest part of each notch.
                return r <= 12.4f - arm * 7.2f;
            }
            case "cloud":
                // The last test fills the gaps under the puffs with a block. It has no lower end
                // of its own, so the cut at 35.6 is what stops it running down to the picture's
                // edge.
                return y < 35.6f && (Circle(ax, y, 0, 26f, 8.2f) || Circle(ax, y, 6.6f, 29.4f, 6.2f) || Circle(ax, y, 4.2f, 20.4f, 5.6f)
                    || (ax < 8.5f && y > 29f));
            case "ghost":
            {
                if (y <= 23f) return Circle(ax, y, 0, 23f, 10f);
                if (ax > 10f) return false;
                // The hem repeats every 5 pixels: lowest, at 35.0, for x = 10, 15, 20, 25 and 30,
                // and highest, at 33.4, midway between them. That gives ragged points along rows
                // 33 and 34.
                float wave = 33.4f + 1.6f * MathF.Abs(MathF.Cos((x - 10f) * MathF.PI / 5f));
                return y <= wave;
            }
            case "dome": return y <= 30.6f && Sq(ax / 11f) + Sq((y - 30.6f) / 14f) <= 1;
            case "pudding":
            {
                if (y < 17f || y > 35.6f) return false;
                // Each row is tested against a rounded rectangle of its own half width, 7.6 at y =
                // 17 and 11.3 at y = 35.5, which yields sloping sides with rounded corners.
                float half = 7.6f + (y - 17f) * 0.2f;
                return RoundRect(ax, y, -half, 17f, half, 35.6f, 3.4f);
            }
            case "ring":
            {
                bool outer = Sq(ax / 11.4f) + Sq((y - 26f) / 9.6f) <= 1;
                // The hole's centre is 2.4 below the ring's, leaving a thick band on top. FaceOf
                // puts the eyes on row 21 and so the mouth from row 24, above the hole, which
                // starts at 25.8.
                bool hole = Sq(ax / 3.4f) + Sq((y - 28.4f) / 2.6f) <= 1;
                return outer && !hole;
            }
            case "stack": return Circle(ax, y, 0, 31.3f, 4.6f) || Circle(ax, y, 0, 24.2f, 4.5f) || Circle(ax, y, 0, 17.2f, 4.6f);
            case "snowman": return Circle(ax, y, 0, 29.2f, 6.6f) || Circle(ax, y, 0, 19.4f, 5.4f);
            case "mitten": return RoundRect(x, y, 13f, 14.6f, 28f, 35.6f, 5.2f) || Circle(x, y, 11f, 25f, 3.2f);
            case "cup":
            {
                // From the bottom up: a foot of four rows, a stem of two rows four pixels wide,
                // then the bowl. The bowl narrows downwards to a half width of about 3.9 on its
                // last row, still more than the corner radius of 3 that RoundRect needs.
                if (y < 14f || y > 35.6f) return false;
                if (y > 32.4f) return ax <= 6.5f;
                if (y > 30f) return ax <= 1.6f;
                float half = 10.4f - (y - 14f) * 0.42f;
                return RoundRect(ax, y, -half, 14f, half, 30f, 3f);
            }
            case "petals":
            {
                float px = x - 20, py = y - 24f;
                float r = MathF.Sqrt(px * px + py * py);
                // Paint repeats this radius and the centre (20, 24) to tell petals from the heart.
                // Change the numbers in both places, or the accent colour and the body mask will
                // no longer fit the shape.
                if (r <= 7.6f) return true;
                for (int i = 0; i < 10; i++)
                {
                    // Ten petals stand 36 degrees apart, turned by 18 degrees so that the top
                    // falls between two of them and the flower stays symmetric.
                    float a = i * MathF.PI / 5 + MathF.PI / 10;
                    if (Circle(px, py, 9.4f * MathF.Sin(a), -9.4f * MathF.Cos(a), 3.1f)) return true;
                }
                return false;
            }
            default: throw new ArgumentException("no such shape: " + s);
        }
    }

    /// <summary>The eye row and half the distance between the eyes, by shape.</summary>
    static (int eyeY, int gap) FaceOf(string shape) => shape switch
    {
        "round" => (24, 3), "small" => (27, 3), "egg" => (23, 3), "mochi" => (27, 4), "flat" => (30, 4), "pear" => (20, 3),
        "loaf" => (24, 3), "onigiri" => (26, 3), "bean" => (21, 3), "drop" => (26, 3), "cone" => (20, 3), "star" => (24, 2),
        "cloud" => (25, 3), "ghost" => (22, 3), "dome" => (24, 3), "pudding" => (25, 3), "ring" => (21, 3), "stack" => (17, 1),
        "snowman" => (19, 2), "mitten" => (23, 3), "cup" => (20, 3), "petals" => (23, 2),
        _ => throw new ArgumentException("no such shape: " + shape),
    };

    /// <summary>Shapes whose upper rim is tufted with fur.</summary>
    static bool Fluffy(string shape) => shape is "round" or "small" or "egg" or "mochi" or "flat" or "pear" or "loaf" or "cloud" or "drop";

    /// <summary>Shapes that stand on two little feet.</summary>
    static bool HasFeet(string shape) => shape is not ("cone" or "star" or "ghost" or "dome" or "cup" or "petals" or "ring" or "flat");

    // ---------- drawing ----------

    /// <summary>A character and its backing, standing with the face of its look.</summary>
    public static (Picture picture, Picture backing) Draw(ArtItem item) => Draw(item, Pose.Stand, Expression.Own);

    /// <summary>
    /// The backing is made from the painted pixels, so pose, props and outline are part of its
    /// silhouette. The two pictures have the same size and line up when laid on each other.
    /// </summary>
    public static (Picture picture, Picture backing) Draw(ArtItem item, Pose pose, Expression expression)
    {
        // An item without a look of its own gets one composed from its number and rarity rank.
        var look = item.look ?? CharacterLook.Composed(item.itemNo, item.RarityRank);
        var px = Paint(Face(look, expression), pose);
        return (ToPicture(px), ToPicture(Backing(px)));
    }

    /// <summary>The pixels of a look (40 x 40, straight alpha), for tests and the comic.</summary>
    public static SKColor[] Pixels(CharacterLook look, Pose pose = Pose.Stand) => Paint(look, pose);

    /// <summary>
    /// Own, and any value not listed, keeps the look unchanged. The eyes chosen here also steer the
    /// blush in DrawFace: Angry sets "sharp" eyes and so loses it.
    /// </summary>
    static CharacterLook Face(CharacterLook look, Expression e) => e switch
    {
        Expression.Joy => look.WithFace("happy", "grin"),
        Expression.Surprise => look.WithFace("big", "open"),
        Expression.Sad => look.WithFace("sad", "wavy"),
        Expression.Angry => look.WithFace("sharp", "pout"),
        Expression.Sleepy => look.WithFace("sleepy", "small"),
        _ => look,
    };

    static SKColor[] Paint(CharacterLook look, Pose pose)
    {
        var g = new Grid();
        SKColor bodyC = Colour(look.body), accent = Colour(look.accent);
        var mask = new bool[SIZE * SIZE];
        // Half a pixel is added because InShape judges pixel centres. The Frame is measured from
        // this mask before fur is added, so tufts do not shift the ears or face.
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                mask[y * SIZE + x] = InShape(look.shape, x + 0.5f, y + 0.5f);
        var (eyeY, gap) = FaceOf(look.shape);
        var f = new Frame(mask, eyeY, gap);
        var prop = PropNamed(look.prop);

        // Behind the body: ears, wings, tails and the props that stand behind.
        if (prop.behind) DrawProp(g, f, prop, bodyC, accent);
        // DrawEars is called twice, here and after the body, and draws in only one of the two
        // calls. Ears drawn here may start inside the head, as the body then covers their roots
        // and no gap shows.
        DrawEars(g, f, look.ears, bodyC, accent, front: false);

        // The body, with fur tufts on its upper rim.
        // Petals take the accent colour round a body-coloured heart.
        for (int i = 0; i < mask.Length; i++)
            if (mask[i])
            {
                bool petal = look.shape == "petals" && Sq(i % SIZE + 0.5f - 20) + Sq(i / SIZE + 0.5f - 24) > 7.6f * 7.6f;
                // Written straight into the arrays, so whatever lies behind is replaced. Petals
                // are left out of the body mask, which keeps shade, patterns and blush on the
                // heart.
                g.px[i] = petal ? accent : bodyC; g.body[i] = !petal;
            }
        if (Fluffy(look.shape))
            for (int y = 0; y < f.eyeY; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    // Rows go from the top down, so the row below has no tufts yet when it is
                    // read. Going upwards, tufts would grow on tufts.
                    if (g.Body(x, y)) continue;
                    bool rim = g.Body(x, y + 1) && (g.Body(x + 1, y + 1) || g.Body(x - 1, y + 1));
                    // Picks one column in five and shifts it from row to row: on row 15 columns 15
                    // and 20, on row 16 columns 18 and 23. There is no chance in it, so a look
                    // comes out the same each time. Tufts join the body mask and are shaded with
                    // it.
                    if (rim && (x * 3 + y) % 5 == 0) { g.Set(x, y, bodyC); g.body[y * SIZE + x] = true; }
                }
        // Comes after the fur, so tufts are shaded too, and before the pattern, which would
        // otherwise be overpainted at the rim.
        Shade(g, f, bodyC);
        DrawPattern(g, f, look.pattern, bodyC, accent);
        if (HasFeet(look.shape))
        {
            SKColor foot = ArtCanvas.Darker(bodyC, 0.3f);
            // Feet recolour the body's lowest row instead of adding one. With fx = 4 they cover
            // columns 14 to 16 and 23 to 25; the two narrow shapes use 3, which moves them one
            // pixel inwards.
            int fx = look.shape is "stack" or "small" ? 3 : 4;
            for (int dx = 0; dx < 3; dx++) { g.Both(20 - fx - dx, f.bottom, foot); }
        }
        DrawEars(g, f, look.ears, bodyC, accent, front: true);
        DrawFace(g, f, look, bodyC, accent);
        DrawPaws(g, f, pose, bodyC);
        if (!prop.behind) DrawProp(g, f, prop, bodyC, accent);

        // Must follow every part, as it rims whatever is filled. Lifting afterwards keeps the
        // bounce marks free of an outline.
        Outline(g);
        if (pose == Pose.Jump) Lift(g);
        return g.px;
    }

    /// <summary>Cool shade on the lower right rim, light on the upper left: a soft round volume.</summary>
    static void Shade(Grid g, Frame f, SKColor bodyC)
    {
        SKColor dark = ArtCanvas.Darker(bodyC, 0.2f), light = ArtCanvas.Lighter(bodyC, 0.55f);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (!g.Body(x, y)) continue;
                // Looking two rows down makes the shade two pixels thick along the bottom. Shade
                // wins over light where a thin part would get both, and light stops above the eye
                // row.
                if (!g.Body(x + 1, y + 1) || !g.Body(x, y + 2)) g.Set(x, y, dark);
                else if (!g.Body(x - 1, y - 1) && y < f.eyeY) g.Set(x, y, light);
            }
    }

    static void DrawEars(Grid g, Frame f, string ears, SKColor body, SKColor accent, bool front)
    {
        bool isFront = ears is "dog" or "lop" or "curls";
        // A name outside the front list passes in the first call, so an unknown one reaches the
        // throw at the end of the switch.
        if (front != isFront) return;
        int t = f.top;
        SKColor darkB = ArtCanvas.Darker(body, 0.18f);
        switch (ears)
        {
            case "none": break;
            case "cat": Triangles(g, f, 6f, 5, 2.8f, 0.25f, body, InnerEar); break;
            case "fox": Triangles(g, f, 5.5f, 8, 2.8f, 0.2f, body, White); break;
            case "owl": Triangles(g, f, 6.5f, 4, 1.8f, 0.6f, darkB, darkB); break;
            case "bunny":
            {
                int baseY = f.TopAt(16) + 2;
                // Caps the length so the tip stays at INNER + 0.5 or lower. On "petals" the body
                // starts at row 12 in this column, so baseY is 14 and the ear is 10.5 long instead
                // of 12.5.
                float len = Math.Min(12.5f, baseY - INNER - 0.5f);
                g.Pair(16f, baseY - len / 2, 2.3f, len / 2, body);
                g.Pair(16f, baseY - len / 2 + 0.8f, 0.9f, len / 2 - 2f, InnerEar);
                break;
            }
            case "lop":
            {
                // Measured three rows below the crown, where the head is still narrow, so the ears
                // hang over its sides. Pair mirrors the left edge for the right ear.
                float side = f.LeftAt(f.top + 3) - 0.4f;
                g.Pair(side, t + 6.8f, 2.5f, 6f, ArtCanvas.Darker(body, 0.3f));
                g.Pair(side + 0.2f, t + 7.4f, 1f, 4f, InnerEar);
                break;
            }
            case "bear":
            {
                float cx = 13f, cy = f.TopAt(13) + 1.2f;
                g.Pair(cx, cy, 3.2f, 3.2f, body); g.Pair(cx, cy, 1.5f, 1.5f, InnerEar);
                break;
            }
            case "mouse":
            {
                float cx = 12f, cy = f.TopAt(12) + 0.5f;
                g.Pair(cx, cy, 4.3f, 4.3f, body); g.Pair(cx, cy + 0.3f, 2.4f, 2.4f, InnerEar);
                break;
            }
            case "dog":
            {
                float side = f.LeftAt(f.top + 4) + 1f;
                g.Pair(side, t + 5.5f, 2.6f, 4.6f, ArtCanvas.Darker(body, 0.28f));
                break;
            }
            case "horns":
            {
                SKColor horn = new SKColor(0xff, 0xec, 0xbc), tip = new SKColor(0xff, 0xcc, 0x84);
                for (int i = 0; i < 5; i++)
                {
                    // Integer division moves the horn outwards every second step: columns 14, 13,
                    // 13, 12, 12. The first three rows are two pixels wide, the last two a single
                    // pixel in the tip colour.
                    int hx = 14 - (i + 1) / 2, y = f.TopAt(14) + 1 - i;
                    g.Both(hx, y, i >= 3 ? tip : horn);
                    if (i < 3) g.Both(hx + 1, y, horn);
                }
                break;
            }
            case "curls":
            {
                SKColor horn = new SKColor(0xe8, 0xd2, 0xb0), groove = new SKColor(0xc8, 0xac, 0x88);
                float cx = f.LeftAt(f.eyeY - 2) + 1.5f, cy = f.eyeY - 2.5f;
                g.Pair(cx, cy, 3f, 3f, horn); g.Pair(cx, cy, 1.6f, 1.6f, groove); g.Pair(cx + 0.4f, cy + 0.4f, 0.7f, 0.7f, horn);
                break;
            }
            case "antenna":
                for (int i = 0; i <= 5; i++) g.Rect(19, t - i, 20, t - i, darkB);
                g.Ellipse(20f, t - 6.5f, 2.2f, 2.2f, accent);
                g.Set(19, t - 7, ArtCanvas.Lighter(accent, 0.6f));
                break;
            case "antennae":
                for (int i = 0; i <= 4; i++) g.Both(16 - (i + 1) / 2, f.TopAt(16) - i, darkB);
                g.Pair(13.5f, f.TopAt(16) - 5.5f, 1.8f, 1.8f, accent);
                break;
            case "sprout":
                for (int i = 0; i <= 3; i++) g.Rect(19, t - i, 20, t - i, LeafDark);
                g.Pair(16.8f, t - 4.2f, 3f, 1.6f, Leaf);
                break;
            case "stem":
            {
                SKColor stem = new SKColor(0x9c, 0x70, 0x50);
                for (int i = 0; i <= 3; i++) g.Set(i >= 2 ? 20 : 19, t - i, stem);
                g.Ellipse(23.4f, t - 2.6f, 2.8f, 1.5f, Leaf);
                g.Set(22, t - 3, LeafDark); g.Set(23, t - 3, LeafDark);
                break;
            }
            case "greens":
                g.Ellipse(20f, t - 3.4f, 1.7f, 4.6f, Leaf);
                g.Pair(16.6f, t - 2.2f, 1.6f, 3.6f, LeafDark);
                break;
            case "leaves":
                g.Pair(16f, t - 3.2f, 1.9f, 4.6f, Leaf);
                for (int i = -2; i <= 2; i++) g.Both(15, t - 3 + i, LeafDark);
                break;
            case "tuft":
                for (int i = -2; i <= 1; i++) { int h = i == -1 || i == 0 ? 3 : 1; for (int j = 1; j <= h; j++) g.Set(20 + i, t + 1 - j, body); }
                g.Set(18, t - 3, body); g.Set(21, t - 2, body);
                break;
            case "wings":
            {
                SKColor wing = new SKColor(0xff, 0xfb, 0xf4), tip = ArtCanvas.Lighter(accent, 0.3f);
                int wy = f.eyeY + 3, wx = f.LeftAt(wy);
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j <= 3 - i; j++) g.Both(wx - 1 - i, wy - j + i / 2, j == 3 - i ? tip : wing);
                g.Both(wx - 4, wy - 2, tip); g.Both(wx - 2, wy + 2, wing); g.Both(wx - 1, wy + 2, wing);
                break;
            }
            case "fins":
            {
                int fy = f.eyeY + 5;
                float fx = f.LeftAt(fy) - 0.5f;
                g.Pair(fx, fy + 0.5f, 2.6f, 1.5f, ArtCanvas.Darker(body, 0.15f));
                g.Pair(fx - 1.2f, fy + 1.5f, 1.4f, 1f, ArtCanvas.Darker(body, 0.15f));
                break;
            }
            default: throw new ArgumentException("no such ears: " + ears);
        }
    }

    /// <summary>Two pointed ears on the head, leaning outwards, with an inner colour.</summary>
    static void Triangles(Grid g, Frame f, float d, int height, float baseHalf, float lean, SKColor c, SKColor inner)
    {
        float cx = 20f - d;
        // The base sits two rows inside the head, where the body later hides it, and the height is
        // then cut so that the tip does not rise above row INNER.
        int baseY = f.TopAt((int)cx) + 2;
        height = Math.Min(height, baseY - INNER);
        for (int i = 0; i <= height; i++)
        {
            // Dividing by height + 1 keeps some width at the tip. For "cat", 2.8 at the base
            // becomes about 0.47 at i = 5, where the centre has leaned from 14 out to 12.75,
            // leaving one pixel in column 12.
            float half = baseHalf * (1f - (float)i / (height + 1)), x0 = cx - i * lean;
            for (int x = (int)(x0 - half - 1); x <= (int)(x0 + half + 1); x++)
            {
                if (Math.Abs(x + 0.5f - x0) > half + 0.25f) continue;
                // The inner colour skips the base row and the top two rows and stays a pixel off
                // both sides, so a border in the ear's own colour remains.
                bool inside = i >= 1 && i <= height - 2 && Math.Abs(x + 0.5f - x0) < half - 1f;
                g.Both(x, baseY - i, inside ? inner : c);
            }
        }
    }

    static void DrawPaws(Grid g, Frame f, Pose pose, SKColor body)
    {
        // Wave raises the right paw only and Cheer both; Stand and Jump draw none.
        if (pose != Pose.Wave && pose != Pose.Cheer) return;
        SKColor paw = ArtCanvas.Lighter(body, 0.15f);
        int py = f.eyeY + 1;
        // Taken from the body's right edge a few rows under the eyes, so the paw touches the side
        // of any shape. For Cheer the left paw is the mirror image, SIZE - rx.
        float rx = f.RightAt(py + 3) + 1.6f;
        g.Ellipse(rx, py - 0.5f, 1.9f, 1.9f, paw);
        g.Ellipse(rx - 0.6f, py + 1.8f, 1f, 1.4f, paw);
        if (pose == Pose.Cheer)
        {
            g.Ellipse(SIZE - rx, py - 0.5f, 1.9f, 1.9f, paw);
            g.Ellipse(SIZE - rx + 0.6f, py + 1.8f, 1f, 1.4f, paw);
        }
    }

    static void DrawFace(Grid g, Frame f, CharacterLook look, SKColor body, SKColor accent)
    {
        int ey = f.eyeY, gap = f.gap;
        // With a gap of 3 the eyes take columns 15 and 16, and 23 and 24, mirrored about the
        // middle.
        int lx = 20 - gap - 2, rx = 20 + gap;   // the left eye's left pixel, the right eye's left pixel
        // On these body colours the face uses a deeper ink and a pale pink mouth. A new dark
        // colour must be added here by name.
        bool darkBody = look.body is "black" or "navy" or "cocoa" or "forest" or "purple";
        SKColor ink = darkBody ? new SKColor(0x2a, 0x1c, 0x26) : Ink;
        for (int s = 0; s < 2; s++)
        {
            int x = s == 0 ? lx : rx;
            // Lets one line draw both eyes as mirror images. With a gap of 3, outer is column 15
            // then 24, and inner 16 then 23.
            int outer = s == 0 ? x : x + 1, inner = s == 0 ? x + 1 : x;  // outer pixel away from the middle
            switch (look.eyes)
            {
                case "dot": g.Rect(inner, ey, inner, ey + 1, ink); break;
                case "tiny": g.Set(inner, ey + 1, ink); break;
                case "shiny": g.Rect(x, ey - 1, x + 1, ey + 1, ink); g.Set(outer, ey - 1, White); break;
                // The order matters: the highlights recolour pixels the ink has just filled. The
                // extra ink pixel on the outer side widens the eye on its middle row.
                case "big": g.Rect(x, ey - 1, x + 1, ey + 1, ink); g.Set(outer + (s == 0 ? -1 : 1), ey, ink); g.Set(outer, ey - 1, White); g.Set(inner, ey + 1, new SKColor(0x8a, 0x6c, 0xa0)); break;
                case "sparkle": g.Rect(x, ey - 1, x + 1, ey + 1, ink); g.Set(outer, ey - 1, White); g.Set(inner, ey + 1, new SKColor(0x9a, 0x70, 0xd8)); g.Set(inner, ey, new SKColor(0xd0, 0xb8, 0xff)); break;
                // An arch three pixels wide that reaches one pixel further in than the eye. At the
                // smallest gap, 1 for "stack", the two arches end in columns 19 and 20 and just
                // touch.
                case "happy": g.Set(outer, ey + 1, ink); g.Set(x + (s == 0 ? 1 : 0), ey, ink); g.Set(inner + (s == 0 ? 1 : -1), ey + 1, ink); break;
                case "sleepy": g.Rect(x, ey + 1, x + 1, ey + 1, ink); g.Set(outer + (s == 0 ? -1 : 1), ey + 1, ink); break;
                case "closed": g.Set(outer, ey, ink); g.Set(x, ey + 1, ink); g.Set(x + 1, ey + 1, ink); g.Set(inner + (s == 0 ? 1 : -1), ey, ink); break;
                case "wink":
                    // Only the left eye is open; the right one is a three-row chevron, so this
                    // case is not mirrored.
                    if (s == 0) { g.Rect(x, ey - 1, x + 1, ey + 1, ink); g.Set(outer, ey - 1, White); }
                    else { g.Set(x, ey, ink); g.Set(x + 1, ey + 1, ink); g.Set(x, ey + 2, ink); }
                    break;
                case "star":
                {
                    SKColor st = new SKColor(0xf0, 0xa8, 0x20);
                    int cx = s == 0 ? x + 1 : x;
                    g.Set(cx, ey - 1, st); g.Set(cx - 1, ey, st); g.Set(cx, ey, st); g.Set(cx + 1, ey, st); g.Set(cx, ey + 1, st);
                    break;
                }
                case "sharp": g.Rect(x, ey, x + 1, ey + 1, ink); g.Set(inner, ey - 1, ink); break;
                case "dizzy":
                {
                    int cx = s == 0 ? x : x + 1;
                    g.Set(cx - 1, ey, ink); g.Set(cx + 1, ey, ink); g.Set(cx, ey - 1, ink); g.Set(cx, ey + 1, ink); g.Set(cx + 1, ey + 1, ink);
                    break;
                }
                case "glow":
                {
                    SKColor gl = new SKColor(0xff, 0xe6, 0x50);
                    g.Rect(x, ey - 1, x + 1, ey + 1, gl); g.Set(outer, ey - 1, White); g.Set(inner, ey + 1, new SKColor(0xe8, 0xb0, 0x20));
                    break;
                }
                case "marble":
                {
                    SKColor iris = ArtCanvas.Darker(accent, 0.1f);
                    g.Rect(x, ey - 1, x + 1, ey + 1, iris); g.Set(outer + (s == 0 ? -1 : 1), ey, iris); g.Set(outer, ey - 1, White); g.Set(inner, ey, ink);
                    break;
                }
                case "berry":
                {
                    SKColor red = new SKColor(0xe8, 0x3c, 0x50);
                    g.Rect(x, ey, x + 1, ey + 1, red); g.Set(outer, ey, new SKColor(0xff, 0xb0, 0xb8));
                    break;
                }
                case "sad":
                    g.Rect(x, ey, x + 1, ey + 1, ink); g.Set(inner, ey - 1, ink);
                    g.Set(outer, ey + 2, new SKColor(0x9c, 0xd4, 0xff)); // a tear
                    break;
                default: throw new ArgumentException("no such eyes: " + look.eyes);
            }
        }
        // The mouth hangs on the eye row, three rows below it, so changing a shape's eyeY in
        // FaceOf moves the whole face.
        int my = ey + 3;
        SKColor mc = darkBody ? new SKColor(0xff, 0xc0, 0xc8) : MouthC;
        switch (look.mouth)
        {
            case "cat": g.Both(17, my, mc); g.Both(18, my + 1, mc); g.Both(19, my, mc); break;
            case "small": g.Rect(19, my, 20, my, mc); break;
            case "smile": g.Both(18, my, mc); g.Both(19, my + 1, mc); break;
            // The lower row is drawn in the mouth colour and then recoloured for the tongue, which
            // must therefore come last.
            case "open": g.Rect(19, my, 20, my + 1, mc); g.Both(18, my, mc); g.Rect(19, my + 1, 20, my + 1, new SKColor(0xff, 0x86, 0x9a)); break;
            case "grin": g.Rect(17, my, 22, my, mc); g.Rect(18, my + 1, 21, my + 1, mc); g.Rect(19, my + 1, 20, my + 1, new SKColor(0xff, 0x86, 0x9a)); break;
            case "tongue": g.Rect(18, my, 21, my, mc); g.Rect(20, my + 1, 21, my + 1, new SKColor(0xff, 0x86, 0x9a)); break;
            // Set pixel by pixel because a zigzag is not symmetric: column 17 is low and column 22
            // high, where Both would make them equal.
            case "wavy": g.Set(17, my + 1, mc); g.Set(18, my, mc); g.Set(19, my + 1, mc); g.Set(20, my, mc); g.Set(21, my + 1, mc); g.Set(22, my, mc); break;
            case "beak": { SKColor b = new SKColor(0xff, 0xb0, 0x40); g.Rect(18, my - 1, 21, my - 1, b); g.Rect(19, my, 20, my, b); g.Set(19, my + 1, new SKColor(0xe0, 0x8c, 0x30)); g.Set(20, my + 1, new SKColor(0xe0, 0x8c, 0x30)); break; }
            case "fang": g.Both(17, my, mc); g.Both(18, my + 1, mc); g.Both(19, my, mc); g.Set(18, my + 2, White); g.Set(21, my + 2, White); break;
            case "pout": g.Rect(19, my, 20, my + 1, mc); g.Both(18, my, mc); g.Both(18, my + 1, mc); g.Rect(19, my, 20, my, new SKColor(0xff, 0x96, 0xa8)); break;
            // The nose begins two rows above the mouth line and points right as far as column 24;
            // a small mouth goes one row below that line.
            case "carrot": { SKColor o = new SKColor(0xff, 0x8c, 0x30); g.Rect(19, my - 2, 20, my - 1, o); g.Rect(21, my - 2, 23, my - 2, o); g.Set(24, my - 2, new SKColor(0xff, 0xb0, 0x60)); g.Rect(19, my + 1, 20, my + 1, mc); break; }
            case "none": break;
            default: throw new ArgumentException("no such mouth: " + look.mouth);
        }
        bool blush = look.eyes is not ("glow" or "sharp" or "tiny") && look.pattern is not ("cheeks" or "mask");
        if (blush)
        {
            // Blush sits on the body only, beside each eye.
            for (int s = 0; s < 2; s++)
            {
                int bx = s == 0 ? lx - 2 : rx + 2;
                // Each of the two pixels needs body under it and on its outer side, so on a narrow
                // shape the blush shrinks or vanishes instead of reaching the rim.
                for (int x = bx; x <= bx + 1; x++) if (g.Body(x, ey + 2) && g.Body(x + (s == 0 ? -1 : 1), ey + 2)) g.Set(x, ey + 2, Blush);
            }
        }
    }

    /// <summary>A soft coloured outline: each part rimmed in a darker shade of itself, never black.</summary>
    static void Outline(Grid g)
    {
        // Neighbours are read from a copy. Reading g.px would take fresh outline pixels for filled
        // ones and smear the outline across the picture.
        var copy = (SKColor[])g.px.Clone();
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (copy[y * SIZE + x].Alpha > 0) continue;
                SKColor n = SKColors.Transparent;
                // The first filled neighbour in the order below, above, right, left gives the
                // colour. Diagonals are not asked, which leaves corners open and the outline one
                // pixel thin.
                if (y + 1 < SIZE && copy[(y + 1) * SIZE + x].Alpha > 0) n = copy[(y + 1) * SIZE + x];
                else if (y > 0 && copy[(y - 1) * SIZE + x].Alpha > 0) n = copy[(y - 1) * SIZE + x];
                else if (x + 1 < SIZE && copy[y * SIZE + x + 1].Alpha > 0) n = copy[y * SIZE + x + 1];
                else if (x > 0 && copy[y * SIZE + x - 1].Alpha > 0) n = copy[y * SIZE + x - 1];
                if (n.Alpha == 0) continue;
                // The alpha is at least 160, above the 150 that Backing asks for, so even the rim
                // of a translucent part gets a backing.
                g.px[y * SIZE + x] = ArtCanvas.Mix(ArtCanvas.Darker(n.WithAlpha(255), 0.62f), new SKColor(0x6b, 0x4a, 0x5e), 0.35f).WithAlpha(Math.Max(n.Alpha, (byte)160));
            }
    }

    /// <summary>A jump: the whole character two pixels up, with two small bounce marks under it.</summary>
    static void Lift(Grid g)
    {
        int top = SIZE;
        // Pixels are stored row by row from the top, so the first filled one gives the highest
        // row.
        for (int i = 0; i < g.px.Length; i++) if (g.px[i].Alpha > 0) { top = i / SIZE; break; }
        // Leaves two empty rows above the character for the backing's extra pixel. A top at row 3
        // allows a lift of one; at row 2 or higher up nothing moves and no marks are drawn.
        int d = Math.Min(2, top - 2);
        if (d <= 0) return;
        // Array.Copy handles the overlap correctly. Only px moves, so the body mask no longer
        // matches afterwards, and nothing that reads it may run after this.
        Array.Copy(g.px, d * SIZE, g.px, 0, g.px.Length - d * SIZE);
        // Clears the rows left free at the bottom, which would otherwise repeat the last rows of
        // the character.
        Array.Fill(g.px, SKColors.Transparent, g.px.Length - d * SIZE, d * SIZE);
        SKColor mark = new SKColor(0xc8, 0xa8, 0xb8);
        g.Rect(13, SIZE - 3, 15, SIZE - 3, mark); g.Rect(24, SIZE - 3, 26, SIZE - 3, mark);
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
                    // All eight neighbours and the pixel itself count, so corners grow too. Faint
                    // pixels, with alpha 150 or less, cast no backing of their own.
                    if (nx >= 0 && ny >= 0 && nx < SIZE && ny < SIZE && px[ny * SIZE + nx].Alpha > 150) on = true;
                }
                if (on) back[y * SIZE + x] = cream;
            }
        return back;
    }

    /// <summary>
    /// Converts straight alpha to premultiplied bytes in the order red, green, blue, alpha. The
    /// division rounds down: red 200 at alpha 128 becomes 100. Opaque pixels keep their exact
    /// values.
    /// </summary>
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
