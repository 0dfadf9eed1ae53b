using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The promotion icon's own pictures: the plate it sits on and the picture shown until (or instead of) a fetched one.</summary>
public static class IconAdPainter
{
    const float U = PPU;

    /// <summary>A cream plate with a pink rim, a little larger than the icon, so the icon reads as a button.</summary>
    public static Picture Frame() => DrawWorld(1.1f, 1.1f, c =>
    {
        float s = 1.1f * U;
        var r = new SKRect(6, 6, s - 6, s - 6);
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0x6b, 0x4a, 0x4e, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawRoundRect(Offset(r, 0, 4), 40, 40, sh);
        Panel(c, r, 40, Cream, new SKColor(0xff, 0xe6, 0xee), DeepPink, 6);
    });

    /// <summary>The stand-in icon: a capsule on soft stripes with "おすすめ".</summary>
    public static Picture Default() => DrawWorld(1f, 1f, c =>
    {
        float s = U;
        var r = new SKRect(4, 4, s - 4, s - 4);
        // the corners as round as a fetched picture's
        float k = 0.18f * s;
        c.Save();
        c.ClipRoundRect(new SKRoundRect(r, k, k), antialias: true);
        using (var g = Vertical(new SKColor(0xff, 0xe4, 0xee), new SKColor(0xe4, 0xf2, 0xff), r.Top, r.Bottom)) c.DrawRect(r, g);
        using (var stripe = Fill(new SKColor(255, 255, 255, 110)))
            for (float x = 20; x < s; x += 44) c.DrawRect(x, r.Top, 18, r.Height, stripe);
        c.Restore();
        var col = StagePainter.CapsuleColours[2];
        using (var cap = Fill(col)) c.DrawCircle(s / 2, s * 0.42f, s * 0.24f, cap);
        using (var top = Fill(new SKColor(255, 255, 255, 235))) c.DrawArc(new SKRect(s * 0.26f, s * 0.18f, s * 0.74f, s * 0.66f), 180, 180, true, top);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawCircle(s / 2, s * 0.42f, s * 0.24f, e);
        Text(c, "おすすめ", s / 2, s * 0.9f, 34, DeepPink, SKColors.White, 6);
    });
}
