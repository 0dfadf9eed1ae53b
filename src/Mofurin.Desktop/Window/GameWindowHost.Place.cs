using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Mofurin.Desktop.Window;

/// <summary>The window's place on the desktop, fullscreen, and its frame times.</summary>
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
        // a display taken away since the last run must not leave the window where nobody can reach it (nor F11 bring it back there)
        if (options.hasPosition && !WindowPlacement.Reachable(options.x, options.y, graphics.PreferredBackBufferWidth, WindowPlacement.Displays()))
        {
            options.log?.Log($"the window's remembered position {options.x},{options.y} is off every display: the system places it");
            hasWindowedPosition = false;
        }
        if (graphics.IsFullScreen) FillDisplay();
        else if (hasWindowedPosition) PlaceAt(options.x, options.y);
    }

    // where the window's inside is to go, for a second: SDL places it by the frame it knows of, and the frame comes later
    Point placeWanted;
    int placeFrames;

    void PlaceAt(int x, int y)
    {
        placeWanted = new Point(x, y);
        placeFrames = 30;
        Window.Position = placeWanted;
    }

    /// <summary>
    /// Once a frame: a window placed in the last second that lies just its frame's width off is put where it was meant
    /// to be; one moved otherwise (by the player) is left where it went.
    /// </summary>
    void KeepPlacing()
    {
        if (placeFrames == 0) return;
        placeFrames--;
        var at = Window.Position;
        if (graphics.IsFullScreen) placeFrames = 0;
        // the frame may be known a few frames after the window was placed
        else if (at != placeWanted && ScreenFill.FrameSize(Window.Handle) is (int left, int top) && (left, top) != (0, 0) && at == placeWanted + new Point(left, top))
        {
            Window.Position = placeWanted;
            placeFrames = 0;
        }
    }

    /// <summary>F11: fullscreen over the window's display, or back to the size and place the window had.</summary>
    void ToggleFullscreen()
    {
        if (graphics.IsFullScreen) LeaveFullscreen();
        else EnterFullscreen();
    }

    void EnterFullscreen()
    {
        windowedWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        windowedHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        KeepWindowedPosition();
        var display = Display();
        graphics.PreferredBackBufferWidth = display.w;
        graphics.PreferredBackBufferHeight = display.h;
        graphics.IsFullScreen = true;
        graphics.ApplyChanges();
        FillDisplay();
    }

    void LeaveFullscreen()
    {
        graphics.PreferredBackBufferWidth = windowedWidth > 0 ? windowedWidth : Math.Max(64, options.width);
        graphics.PreferredBackBufferHeight = windowedHeight > 0 ? windowedHeight : Math.Max(64, options.height);
        graphics.IsFullScreen = false;
        graphics.ApplyChanges();
        // SDL centres the window it brings back: it goes where it was
        if (hasWindowedPosition) PlaceAt(windowedX, windowedY);
    }

    (int x, int y, int w, int h) Display()
        => ScreenFill.DisplayOf(Window.Handle) ?? (0, 0, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);

    /// <summary>A fullscreen window that no window manager spreads over its display is spread over it here.</summary>
    void FillDisplay()
    {
        if (ScreenFill.FillAlone(Window.Handle, Display())) options.log?.Log("no window manager does fullscreen here: the window covers its display itself");
    }

    /// <summary>
    /// The back buffer follows the window's real drawable size, whatever size was asked for: a fullscreen that the
    /// window system did not grant, or a size it changed, is laid out as it really is.
    /// </summary>
    void FollowDrawable()
    {
        var (w, h) = ScreenFill.DrawableSize(Window.Handle);
        var pp = GraphicsDevice.PresentationParameters;
        if (w <= 0 || h <= 0 || (w == pp.BackBufferWidth && h == pp.BackBufferHeight)) return;
        pp.BackBufferWidth = w;
        pp.BackBufferHeight = h;
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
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
