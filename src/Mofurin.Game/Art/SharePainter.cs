using System;
using Mofurin.Engine.Media;
using SkiaSharp;
using static Mofurin.Game.Art.ArtCanvas;

namespace Mofurin.Game.Art;

/// <summary>The share panel, the review dialog and their buttons, and the promotion button's face.</summary>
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

    /// <summary>The review dialog: a ribbon of thanks and hearts.</summary>
    public static Picture ReviewWindow() => DrawWorld(5.4f, 4.4f, c =>
    {
        float w = 5.4f * U, h = 4.4f * U;
        UiPainter.Window(c, w, h, new SKColor(0xff, 0xfb, 0xf0), new SKColor(0xff, 0xee, 0xf2), new SKColor(0xe0, 0x9a, 0xb4), "ありがとう");
        using var heart = Fill(new SKColor(0xff, 0xc4, 0xd6));
        using (var h1 = Heart(70, h * 0.45f, 30)) c.DrawPath(h1, heart);
        using (var h2 = Heart(w - 70, h * 0.45f, 30)) c.DrawPath(h2, heart);
    });
}
