/*
 * Tries GlyphCheck.AssertGlyphs on pictures drawn in memory, with no window. Canvas makes a bitmap
 * and lets the test draw on it, then the test passes the bitmap with a rectangle, a text and the
 * ink colour to the check. Two tests expect a refusal and one expects a pass, so a change of the
 * check's thresholds shows here first.
 */
using Mofurin.Desktop.Text;
using Mofurin.Engine;
using SkiaSharp;
using Xunit;

namespace Mofurin.Tests.Window;

/// <summary>The screenshot check itself: it must pass real glyphs and refuse the empty boxes of a face without them.</summary>
public class GlyphCheckTests
{
    static readonly SKColor Ink = new SKColor(64, 26, 89);

    /// <summary>
    /// The background is 569 away from Ink, summed over the channels, far past the check's limit of
    /// 45, so only what draw adds counts as ink. The caller disposes the bitmap.
    /// </summary>
    static SKBitmap Canvas(System.Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(300, 60);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(255, 245, 248));
        draw(canvas);
        return bitmap;
    }

    [Fact]
    public void Empty_boxes_in_place_of_characters_are_refused()
    {
        using var shot = Canvas(c =>
        {
            using var pen = new SKPaint { Color = Ink, Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = false };
            // One box for each of the seven characters. The outlines hold enough ink to pass the
            // cover test, so the refusal has to come from comparing the cells, which the message
            // confirms.
            for (int i = 0; i < 7; i++) c.DrawRect(12 + i * 24, 14, 18, 26, pen);
        });
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => GlyphCheck.AssertGlyphs(shot, (8, 8, 180, 40), "日本語フォント", Ink, Ink));
        Assert.Contains("empty boxes", e.Message);
    }

    [Fact]
    public void A_blank_label_is_refused()
    {
        using var shot = Canvas(_ => { });
        // With no ink the cover is 0, so the check stops there, before it divides the label into
        // cells.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => GlyphCheck.AssertGlyphs(shot, (8, 8, 180, 40), "日本語フォント", Ink, Ink));
    }

    [Fact]
    public void Glyphs_drawn_with_the_Japanese_face_pass()
    {
        var font = JapaneseFont.Find();
        if (!font.coversJapanese) return;  // nothing to draw them with on this machine; the window test reports that
        var picture = new TextRasterizer(font).Rasterize("日本語フォント", new TextStyle(24, new Color(Ink.Red / 255f, Ink.Green / 255f, Ink.Blue / 255f), false, Color.white, null));
        using var shot = Canvas(c =>
        {
            var info = new SKImageInfo(picture.width, picture.height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var text = new SKBitmap();
            // The bitmap reads the managed array in place, so the array must stay pinned until
            // DrawBitmap has copied it to the canvas.
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(picture.rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                text.InstallPixels(info, handle.AddrOfPinnedObject(), picture.width * 4);
                c.DrawBitmap(text, 10, 10);
            }
            finally { handle.Free(); }
        });
        GlyphCheck.AssertGlyphs(shot, (10, 10, picture.width, picture.height), "日本語フォント", Ink, Ink);
    }
}
