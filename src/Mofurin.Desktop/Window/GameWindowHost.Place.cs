using Microsoft.Xna.Framework;

namespace Mofurin.Desktop.Window;

/// <summary>The window's place on the desktop and its frame times.</summary>
public sealed partial class GameWindowHost
{
    /// <summary>The frame intervals and work per frame of this run.</summary>
    public readonly FrameTimes frameTimes = new FrameTimes();
    readonly FramePacing pacing = new FramePacing(1000.0 / 30);

    // the position the window had before it went fullscreen, to remember in its place
    int windowedX, windowedY;
    bool hasWindowedPosition;

    void PlaceAtStart()
    {
        windowedX = options.x;
        windowedY = options.y;
        hasWindowedPosition = options.hasPosition;
        if (!options.hasPosition || graphics.IsFullScreen) return;
        // a display taken away since the last run must not leave the window where nobody can reach it
        if (!WindowPlacement.Reachable(options.x, options.y, graphics.PreferredBackBufferWidth, WindowPlacement.Displays()))
        {
            options.log?.Log($"the window's remembered position {options.x},{options.y} is off every display: the system places it");
            hasWindowedPosition = false;
            return;
        }
        Window.Position = new Point(options.x, options.y);
    }

    void KeepWindowedPosition()
    {
        var at = Window.Position;
        windowedX = at.X;
        windowedY = at.Y;
        hasWindowedPosition = true;
    }

    /// <summary>The window's size when windowed, its position and whether it is fullscreen, as it is now.</summary>
    WindowPlace PlaceNow()
    {
        var place = new WindowPlace { fullscreen = graphics.IsFullScreen };
        if (place.fullscreen)
        {
            place.width = windowedWidth > 0 ? windowedWidth : options.width;
            place.height = windowedHeight > 0 ? windowedHeight : options.height;
            place.hasPosition = hasWindowedPosition;
            place.x = windowedX;
            place.y = windowedY;
        }
        else
        {
            place.width = GraphicsDevice.PresentationParameters.BackBufferWidth;
            place.height = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var at = Window.Position;
            place.hasPosition = true;
            place.x = at.X;
            place.y = at.Y;
        }
        return place;
    }
}
