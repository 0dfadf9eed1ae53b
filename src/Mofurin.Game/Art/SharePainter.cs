using System;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The share panel, the review dialog, the about panel and their buttons, and the promotion button's face.</summary>
public static class SharePainter
{
    const float U = PPU;

    /// <summary>Every picture drawn here, by path.</summary>
    public static readonly (string path, Func<Picture> draw)[] Pictures =
    {
        (ArtPaths.SharePanel, SharePanel),
        (ArtPaths.ReviewWindow, ReviewWindow),
        (ArtPaths.BtnShareCopy, () => UiPainter.PillButton("コピー", Sky, 1.7f)),
        (ArtPaths.BtnShareOpen, () => UiPainter.PillButton("フォルダ", Mint, 1.7f)),
        (ArtPaths.BtnShareClose, () => UiPainter.PillButton("とじる", Pink, 1.7f)),
        (ArtPaths.BtnReviewPage, () => UiPainter.PillButton("ひょうかする", Lemon, 2.4f)),
        (ArtPaths.BtnMore, () => UiPainter.PillButton("ほかのゲーム", Lilac, 1.6f)),
        (ArtPaths.ShareLogo, ShareLogo),
        (ArtPaths.AboutWindow, AboutWindow),
    };

    // where the panel's parts sit, in world units from its centre (the builder places them on these)
    public const float PanelWidth = 5.9f, PanelHeight = 10.4f;
    public const float ShotCentreY = 2.0f, ShotRoomWidth = 2.7f, ShotRoomHeight = 4.8f;
    public const float CardTopY = -0.45f, CardBottomY = -3.45f;

    /// <summary>The share panel: a ribbon, a white frame for the screenshot, a card for the text.</summary>
    public static Picture SharePanel() => DrawWorld(PanelWidth, PanelHeight, c =>
    {
        float w = PanelWidth * U, h = PanelHeight * U;
        UiPainter.Window(c, w, h, new SKColor(0xf6, 0xfb, 0xff), new SKColor(0xff, 0xf0, 0xf5), new SKColor(0x9c, 0xb8, 0xe0), "シェア");
        float cy = (PanelHeight / 2 - ShotCentreY) * U;
        var frame = new SKRect(w / 2 - (ShotRoomWidth / 2 + 0.12f) * U, cy - (ShotRoomHeight / 2 + 0.12f) * U, w / 2 + (ShotRoomWidth / 2 + 0.12f) * U, cy + (ShotRoomHeight / 2 + 0.12f) * U);
        Panel(c, frame, 18, SKColors.White, new SKColor(0xf4, 0xf6, 0xff), new SKColor(0xc8, 0xd6, 0xf0), 4);
        var card = new SKRect(50, (PanelHeight / 2 - CardTopY) * U, w - 50, (PanelHeight / 2 - CardBottomY) * U);
        Panel(c, card, 30, SKColors.White, new SKColor(0xff, 0xf8, 0xfa), new SKColor(0xf0, 0xd6, 0xdc), 3);
        using var heart = Fill(new SKColor(0xff, 0xc4, 0xd6));
        using (var h1 = Heart(frame.Left - 40, frame.Top + 60, 28)) c.DrawPath(h1, heart);
        using (var h2 = Heart(frame.Right + 40, frame.Bottom - 60, 24)) c.DrawPath(h2, heart);
    });

    /// <summary>The game's name in its colours on a white plate, stamped where the share button was while the screenshot is taken.</summary>
    public static Picture ShareLogo() => DrawWorld(3.4f, 1.0f, c =>
    {
        float w = 3.4f * U, h = 1.0f * U;
        var plate = new SKRect(10, 10, w - 10, h - 14);
        Panel(c, plate, plate.Height / 2, SKColors.White, new SKColor(0xff, 0xf4, 0xf8), new SKColor(0xff, 0xc4, 0xd6), 6);
        string title = "もふりんガチャ";
        SKColor[] cols = { new SKColor(0xf2, 0x7f, 0xa3), new SKColor(0xff, 0xa0, 0x5a), new SKColor(0x6c, 0xc4, 0x8c), new SKColor(0x6c, 0xa8, 0xe8),
            new SKColor(0x9a, 0x7c, 0xd8), new SKColor(0x9a, 0x7c, 0xd8), new SKColor(0x9a, 0x7c, 0xd8) };
        float size = 96, total = Measure(title, size);
        if (total > plate.Width - 120) { size *= (plate.Width - 120) / total; total = Measure(title, size); }
        float x = w / 2 - total / 2;
        for (int i = 0; i < title.Length; i++)
        {
            string ch = title[i].ToString();
            float cw = Measure(ch, size);
            Text(c, ch, x + cw / 2, plate.MidY + size * 0.36f + (i < 4 && i % 2 == 1 ? 5 : 0), size, cols[i], SKColors.White, 14);
            x += cw;
        }
        using var st = Fill(new SKColor(0xff, 0xd8, 0x50));
        using (var s1 = Star(plate.Left + 44, plate.MidY, 22, 9)) c.DrawPath(s1, st);
        using (var s2 = Star(plate.Right - 44, plate.MidY, 22, 9)) c.DrawPath(s2, st);
    });

    /// <summary>The review dialog: a ribbon of thanks and hearts.</summary>
    public static Picture ReviewWindow() => DrawWorld(5.4f, 4.4f, c =>
    {
        float w = 5.4f * U, h = 4.4f * U;
        UiPainter.Window(c, w, h, new SKColor(0xff, 0xfb, 0xf0), new SKColor(0xff, 0xee, 0xf2), new SKColor(0xe0, 0x9a, 0xb4), "ありがとう");
        using var heart = Fill(new SKColor(0xff, 0xc4, 0xd6));
        using (var h1 = Heart(70, h * 0.45f, 30)) c.DrawPath(h1, heart);
        using (var h2 = Heart(w - 70, h * 0.45f, 30)) c.DrawPath(h2, heart);
    });

    // the about panel's three cards, top and bottom in world units from its centre (the builder puts each section on its card)
    public const float AboutCardWidth = 5.3f;
    public static readonly (float top, float bottom)[] AboutCards = { (2.95f, 1.2f), (0.95f, -0.95f), (-1.2f, -4.0f) };

    /// <summary>The about panel: a ribbon, and a white card under each of its three headings.</summary>
    public static Picture AboutWindow() => DrawWorld(PanelWidth, PanelHeight, c =>
    {
        float w = PanelWidth * U, h = PanelHeight * U;
        UiPainter.Window(c, w, h, new SKColor(0xfb, 0xf8, 0xff), new SKColor(0xff, 0xf0, 0xf5), new SKColor(0xb8, 0xa4, 0xe0), "このゲームについて");
        foreach (var (top, bottom) in AboutCards)
        {
            var card = new SKRect(w / 2 - AboutCardWidth / 2 * U, (PanelHeight / 2 - top) * U, w / 2 + AboutCardWidth / 2 * U, (PanelHeight / 2 - bottom) * U);
            Panel(c, card, 26, SKColors.White, new SKColor(0xfb, 0xf8, 0xff), new SKColor(0xe0, 0xd6, 0xf0), 3);
        }
        using var star = Fill(new SKColor(0xff, 0xd8, 0x50));
        using (var s1 = Star(70, (PanelHeight / 2 - 3.75f) * U, 26, 10)) c.DrawPath(s1, star);
        using (var s2 = Star(w - 70, (PanelHeight / 2 - 3.75f) * U, 26, 10)) c.DrawPath(s2, star);
    });
}
