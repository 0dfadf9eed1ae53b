using System.Numerics;

namespace Mofurin.Engine.Input;

/// <summary>
/// Turns the button events counted since the last frame and the polled state into this frame's pointer. A press and
/// release that both fell between two frames become a press this frame and a release the next, so the game sees the
/// tap as a finger would make it.
/// </summary>
public struct PointerFrames
{
    bool wasHeld, releaseOwed;

    public void Next(int presses, int releases, Vector2 pressPosition, bool heldNow, Vector2 position,
                     out bool held, out bool down, out bool up, out Vector2 at)
    {
        at = position;
        down = false; up = false;
        if (releaseOwed)
        {
            // the release of last frame's quick tap
            releaseOwed = false;
            up = true;
            wasHeld = false;
        }
        if (presses > 0 && (!wasHeld || releases > 0))
        {
            // a press since the last frame (after a release, if the button was down): the finger lands there
            if (wasHeld) up = true;
            down = true; held = true;
            at = pressPosition;
            if (!heldNow) releaseOwed = true;
        }
        else
        {
            held = heldNow;
            down = heldNow && !wasHeld;
            if (!heldNow && wasHeld) up = true;
        }
        wasHeld = held;
    }
}
