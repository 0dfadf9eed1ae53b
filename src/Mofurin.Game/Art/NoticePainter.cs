using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The notifier's question: its panel, with the question written on it, and its two answers.</summary>
public static class NoticePainter
{
    const float U = PPU;

    /// <summary>The question's lines, as the panel shows them.</summary>
    public static readonly string[] QuestionLines = { "もふりんガチャから", "お知らせを送っても", "いいですか？" };
    public const string ReasonLine = "カプセルの入荷などをお知らせします";

    /// <summary>The notice in the question's place where no notification can reach the player, as the panel shows it.</summary>
    public static readonly string[] OffLines = { "このパソコンでは", "お知らせが", "とどきません" };
    public const string OffReasonLine = "お知らせはオフのまま遊べます";

    public static Picture Panel() => Sheet(QuestionLines, ReasonLine, crossed: false);
    public static Picture OffPanel() => Sheet(OffLines, OffReasonLine, crossed: true);

    static Picture Sheet(string[] lines, string reason, bool crossed) => DrawWorld(5.4f, 4.6f, c =>
    {
        float w = 5.4f * U, h = 4.6f * U;
        var r = new SKRect(14, 70, w - 14, h - 14);
        ArtCanvas.Panel(c, r, 56, new SKColor(0xff, 0xfb, 0xf4), new SKColor(0xff, 0xee, 0xf2), new SKColor(0xe0, 0x9a, 0xb4), 10);
        using (var dots = Fill(new SKColor(255, 255, 255, 90)))
            for (float x = r.Left + 40; x < r.Right - 30; x += 46) c.DrawCircle(x, r.Bottom - 30, 6, dots);
        // the ribbon carries the title, as every window of the game does
        var rb = new SKRect(w / 2 - 240, 10, w / 2 + 240, 126);
        ArtCanvas.Panel(c, rb, 56, new SKColor(0xff, 0xb0, 0xc8), new SKColor(0xf2, 0x88, 0xa8), new SKColor(0xd0, 0x60, 0x88), 7);
        TextFit(c, "おしらせ", w / 2, rb.MidY + 24, 68, rb.Width - 70, SKColors.White, new SKColor(0xd0, 0x60, 0x88), 12);
        Bell(c, w / 2, 235, 62, crossed);
        float y = 390;
        foreach (var line in lines)
        {
            TextFit(c, line, w / 2, y, 64, r.Width - 90, Ink, SKColors.White, 8);
            y += 84;
        }
        TextFit(c, reason, w / 2, y + 6, 38, r.Width - 110, new SKColor(0x9a, 0x7a, 0x80), SKColors.White, 6, bold: false);
    });

    // a little golden bell, so the question reads as the game's notice at a glance; crossed through where none can ring
    static void Bell(SKCanvas c, float cx, float cy, float s, bool crossed)
    {
        var gold = new SKColor(0xf6, 0xc3, 0x4a);
        var edge = new SKColor(0xc8, 0x8a, 0x3a);
        using var body = new SKPath();
        body.MoveTo(cx - s, cy + s * 0.7f);
        body.CubicTo(cx - s * 0.8f, cy + s * 0.2f, cx - s * 0.8f, cy - s * 0.9f, cx, cy - s * 0.95f);
        body.CubicTo(cx + s * 0.8f, cy - s * 0.9f, cx + s * 0.8f, cy + s * 0.2f, cx + s, cy + s * 0.7f);
        body.Close();
        using (var f = Radial(Lighter(gold, 0.6f), gold, cx - s * 0.3f, cy - s * 0.4f, s * 1.4f)) c.DrawPath(body, f);
        using (var e = Stroke(edge, 7)) c.DrawPath(body, e);
        using (var clapper = Fill(edge)) c.DrawCircle(cx, cy + s * 0.85f, s * 0.2f, clapper);
        using (var knob = Fill(edge)) c.DrawCircle(cx, cy - s * 1.02f, s * 0.14f, knob);
        Gloss(c, cx - s * 0.35f, cy - s * 0.35f, s * 0.14f, s * 0.3f, 170);
        using var wave = Stroke(new SKColor(0xff, 0xb0, 0xc8), 7);
        foreach (int side in new[] { -1, 1 })
        {
            if (!crossed) c.DrawArc(new SKRect(cx + side * s * 1.25f - s * 0.3f, cy - s * 0.55f, cx + side * s * 1.25f + s * 0.3f, cy + s * 0.35f), side < 0 ? 120 : -60, 120, false, wave);
        }
        if (!crossed) return;
        using var under = Stroke(SKColors.White, 22);
        using var bar = Stroke(new SKColor(0xb8, 0xa8, 0xc0), 12);
        c.DrawLine(cx - s * 1.1f, cy - s * 1.05f, cx + s * 1.1f, cy + s * 1.05f, under);
        c.DrawLine(cx - s * 1.1f, cy - s * 1.05f, cx + s * 1.1f, cy + s * 1.05f, bar);
    }

    /// <summary>An answer button: a round pill with its caption.</summary>
    public static Picture Answer(string label, bool yes) => DrawWorld(2.2f, 0.9f, c =>
    {
        var col = yes ? Pink : new SKColor(0xe6, 0xe0, 0xf0);
        float w = 2.2f * U, h = 0.9f * U;
        var r = new SKRect(8, 8, w - 8, h - 18);
        using (var sh = Fill(Darker(col, 0.35f))) c.DrawRoundRect(Offset(r, 0, 10), r.Height / 2, r.Height / 2, sh);
        using (var f = Vertical(Lighter(col, 0.5f), col, r.Top, r.Bottom)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
        using (var e = Stroke(Darker(col, 0.3f), 5)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, e);
        Gloss(c, r.MidX, r.Top + 16, r.Width * 0.36f, 7, 170);
        TextFit(c, label, w / 2, r.MidY + 20, 58, r.Width - 50, Ink, SKColors.White, 10);
    });
}
