using System.Numerics;
using Mofurin.Engine.UI;

namespace Mofurin.Engine.Input;

/// <summary>
/// The pointer and the device tilt. The host reports what it saw of the primary button (<see cref="ReportPointer"/>);
/// when the frame samples input, before any component's step, the engine turns that into this frame's held,
/// pressed and released state and sends a press to the UI first.
/// </summary>
/// <remarks>
/// The rule between the UI and the world: a press goes to the topmost widget under it that takes presses (a
/// button, greyed out or not, or a blocker). A press a widget took is the UI's from its frame to the frame of its
/// release: <see cref="pressTakenByUI"/> is true all that while, and the world's picks (the director's scene pick
/// and flat pick, the lever hold, the coin sweep) leave the pointer alone. Only a press no widget took reaches the world.
/// </remarks>
public sealed class InputState
{
    // ---- this frame's pointer, as the engine computed it ----

    /// <summary>The primary button or finger is down.</summary>
    public bool pointerHeld { get; private set; }
    /// <summary>It went down since the last frame.</summary>
    public bool pointerDown { get; private set; }
    /// <summary>It went up since the last frame.</summary>
    public bool pointerUp { get; private set; }
    /// <summary>Screen pixels from the stage's top-left corner; on a press, where the finger landed.</summary>
    public Vector2 pointerPosition { get; private set; }
    /// <summary>
    /// The current press went to a UI widget: true from the frame of the press to the frame of its release (on a
    /// frame that releases one press and starts another, it speaks of the new one).
    /// </summary>
    public bool pressTakenByUI { get; private set; }
    /// <summary>The object whose widget took the last press; null when that press was the world's.</summary>
    public GameObject pressTakenBy { get; private set; }

    /// <summary>
    /// How far the mouse wheel turned since the last frame, in the hosts' unit of 120 a notch; positive away from the
    /// user (scrolling up).
    /// </summary>
    public int wheel { get; private set; }

    /// <summary>Device acceleration in g; upright portrait at rest is (0, -1, 0).</summary>
    public Vector3 acceleration = new Vector3(0f, -1f, 0f);

    // ---- what the host reported since the last frame ----

    bool polledHeld;
    Vector2 polledPosition, latchedPressPosition;
    int latchedPresses, latchedReleases, latchedWheel;
    PointerFrames frames;
    readonly UIPressRouter ui = new UIPressRouter();

    /// <summary>The button's state as the host last reported it.</summary>
    public bool reportedHeld => polledHeld;
    /// <summary>The pointer's position as the host last reported it.</summary>
    public Vector2 reportedPosition => polledPosition;

    /// <summary>
    /// What the host saw: the button's polled state and the pointer's position (screen pixels from the stage's
    /// top-left corner), and the presses and releases it caught since its last report, with where the last press
    /// landed. Reports add up until the next frame, so a press and release both between two frames still reach the game.
    /// </summary>
    public void ReportPointer(bool held, Vector2 position, int presses = 0, int releases = 0, Vector2 pressPosition = default)
    {
        polledHeld = held;
        polledPosition = position;
        if (presses > 0) { latchedPresses += presses; latchedPressPosition = pressPosition; }
        latchedReleases += releases;
    }

    /// <summary>The wheel's turn the host saw (120 a notch, positive away from the user); turns add up until the next frame.</summary>
    public void ReportWheel(int delta) { latchedWheel += delta; }

    /// <summary>When the frame samples input: this frame's edges, then a press to the UI before the components' steps.</summary>
    internal void Sample(Scene scene)
    {
        frames.Next(latchedPresses, latchedReleases, latchedPressPosition, polledHeld, polledPosition,
                    out bool held, out bool down, out bool up, out var at);
        latchedPresses = 0; latchedReleases = 0;
        wheel = latchedWheel; latchedWheel = 0;
        pointerHeld = held; pointerDown = down; pointerUp = up; pointerPosition = at;
        if (down)
        {
            // decided before the handler runs, so what it starts already sees the press as the UI's
            var taker = ui.Pick(scene, at);
            pressTakenBy = taker;
            pressTakenByUI = taker != null;
            if (taker != null) UIPressRouter.Press(taker);
        }
        else if (!held && !up) pressTakenByUI = false;
    }
}
