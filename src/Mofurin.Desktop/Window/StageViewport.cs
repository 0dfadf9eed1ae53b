using System;

namespace Mofurin.Desktop.Window;

/// <summary>
/// Where the stage lies in the window. The camera always shows 6.4 world units across; a window wider than the
/// stage's widest shape (9:16, the shortest view whose bottom buttons stand clear of the banner) gets side bars
/// instead of losing the stage's top and bottom under the banner.
/// </summary>
public readonly struct StageViewport
{
    public const float WidestAspect = 9f / 16f;

    public readonly int x, y, width, height;
    public readonly int windowWidth, windowHeight;

    StageViewport(int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
        this.windowWidth = windowWidth; this.windowHeight = windowHeight;
    }

    public static StageViewport Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        if ((float)w / h <= WidestAspect) return new StageViewport(0, 0, w, h, w, h);
        int stageWidth = Math.Max(1, (int)MathF.Round(h * WidestAspect));
        return new StageViewport((w - stageWidth) / 2, 0, stageWidth, h, w, h);
    }

    public bool hasBars => width < windowWidth;
}
