using System;
using System.Linq;
using SkiaSharp;
using Xunit;

namespace Mofurin.Tests.Window;

/// <summary>
/// Tells drawn glyphs from the empty boxes a face without Japanese draws: boxes are all alike, glyphs of different
/// characters are not, and neither blank nor solid.
/// </summary>
public static class GlyphCheck
{
    /// <summary>Ink is what lies near the text's colours (a gradient from top to bottom), so nothing else drawn there counts.</summary>
    public static void AssertGlyphs(SKBitmap shot, (float x, float y, float w, float h) rect, string text, SKColor top, SKColor bottom)
    {
        int x0 = Math.Max(0, (int)rect.x), y0 = Math.Max(0, (int)rect.y);
        int x1 = Math.Min(shot.Width, (int)MathF.Ceiling(rect.x + rect.w)), y1 = Math.Min(shot.Height, (int)MathF.Ceiling(rect.y + rect.h));
        int w = x1 - x0, h = y1 - y0;
        Assert.True(w > 8 && h > 8, "the label's rectangle is too small to read: " + rect);

        var ink = new bool[w, h];
        int inked = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shot.GetPixel(x0 + x, y0 + y);
                if (ink[x, y] = NearGradient(c, top, bottom) < 45) inked++;
            }
        double cover = (double)inked / (w * h);
        Assert.True(cover > 0.03 && cover < 0.7, $"ink covers {cover:P0} of the label: not text");
        int[] inkPerColumn = Enumerable.Range(0, w).Select(x => Enumerable.Range(0, h).Count(y => ink[x, y])).ToArray();

        // one cell per character (Japanese characters are full width); distinct characters must look different
        var chars = text.ToCharArray();
        int n = chars.Length;
        int left = 0, right = w - 1;
        while (left < w && inkPerColumn[left] == 0) left++;
        while (right > left && inkPerColumn[right] == 0) right--;
        float cell = (right - left + 1) / (float)n;
        bool foundDistinctPair = false;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                if (chars[i] == chars[j]) continue;
                foundDistinctPair = true;
                int differ = 0, union = 0;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < (int)cell; x++)
                    {
                        bool a = ink[Math.Min(w - 1, left + (int)(i * cell) + x), y], b = ink[Math.Min(w - 1, left + (int)(j * cell) + x), y];
                        if (a || b) union++;
                        if (a != b) differ++;
                    }
                Assert.True(union > 0 && differ > union * 0.25,
                    $"the characters '{chars[i]}' and '{chars[j]}' of \"{text}\" are drawn alike ({differ} of {union} pixels differ): empty boxes, not glyphs");
            }
        Assert.True(foundDistinctPair, "the label needs two different characters to tell glyphs from boxes");
    }

    /// <summary>Distance (sum over channels) from a colour to the nearest colour of the gradient.</summary>
    static int NearGradient(SKColor c, SKColor top, SKColor bottom)
    {
        int best = int.MaxValue;
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            int r = (int)(top.Red + (bottom.Red - top.Red) * t), g = (int)(top.Green + (bottom.Green - top.Green) * t), b = (int)(top.Blue + (bottom.Blue - top.Blue) * t);
            best = Math.Min(best, Math.Abs(c.Red - r) + Math.Abs(c.Green - g) + Math.Abs(c.Blue - b));
        }
        return best;
    }
}
