using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Input;

/// <summary>
/// The keyboard and a gamepad as a finger: the arrows and the d-pad move the focus, Enter, Space and A put the
/// finger down on the focused control while held, Escape and B back out, M mutes the sound. Key presses are
/// counted as the window hears them, so a key tapped between two frames still presses; the gamepad is polled.
/// </summary>
public sealed class KeyPlay : IDisposable
{
    readonly GameWindow window;
    // written by the window's key events (on the game's thread, as SDL is pumped), read once a frame
    int up, down, left, right, finger, back, mute;
    bool fingerKeyDown;
    GamePadState lastPad;

    /// <summary>The key and pad presses handed to the focus so far (the snapshot tells a driver its key was taken).</summary>
    public int taken { get; private set; }

    /// <summary>M or the pad's Back button was pressed: the host toggles the mute.</summary>
    public Action muteToggled;

    public KeyPlay(GameWindow window)
    {
        this.window = window;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    void OnKeyDown(object sender, InputKeyEventArgs e)
    {
        switch (e.Key)
        {
            case Keys.Up: up++; break;
            case Keys.Down: down++; break;
            case Keys.Left: left++; break;
            case Keys.Right: right++; break;
            case Keys.Escape: back++; break;
            case Keys.M: mute++; break;
            case Keys.Enter:
            case Keys.Space:
                // a key held repeats its press: only the first is the finger going down
                if (!fingerKeyDown) finger++;
                fingerKeyDown = true;
                break;
        }
    }

    void OnKeyUp(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.Enter || e.Key == Keys.Space) fingerKeyDown = false;
    }

    /// <summary>
    /// Tells the focus this frame's keys, after the mouse has been reported (a mouse press hides the focus; a held
    /// key finger stays down over the mouse's report).
    /// </summary>
    public void Sample(FocusNavigator focus, in KeyboardState keys, in GamePadState pad, bool mousePressed)
    {
        bool padOn = pad.IsConnected;
        var was = lastPad;
        if (mousePressed) focus.Hide();
        taken += up + down + left + right + finger + back + mute + PadPresses(pad, was);
        for (; up > 0; up--) focus.Move(FocusDirection.Up);
        for (; down > 0; down--) focus.Move(FocusDirection.Down);
        for (; left > 0; left--) focus.Move(FocusDirection.Left);
        for (; right > 0; right--) focus.Move(FocusDirection.Right);
        if (Went(pad, was, Buttons.DPadUp)) focus.Move(FocusDirection.Up);
        if (Went(pad, was, Buttons.DPadDown)) focus.Move(FocusDirection.Down);
        if (Went(pad, was, Buttons.DPadLeft)) focus.Move(FocusDirection.Left);
        if (Went(pad, was, Buttons.DPadRight)) focus.Move(FocusDirection.Right);
        bool held = keys.IsKeyDown(Keys.Enter) || keys.IsKeyDown(Keys.Space) || padOn && pad.IsButtonDown(Buttons.A);
        bool pressed = finger > 0 || Went(pad, was, Buttons.A);
        finger = 0;
        focus.Finger(held, pressed);
        if (back > 0 || Went(pad, was, Buttons.B)) focus.Back();
        back = 0;
        if (mute > 0 || Went(pad, was, Buttons.Back)) muteToggled();
        mute = 0;
        lastPad = pad;
    }

    // the pad's buttons that went down since the last poll, each a press taken
    static int PadPresses(in GamePadState pad, in GamePadState was)
        => (Went(pad, was, Buttons.DPadUp) ? 1 : 0) + (Went(pad, was, Buttons.DPadDown) ? 1 : 0) + (Went(pad, was, Buttons.DPadLeft) ? 1 : 0)
           + (Went(pad, was, Buttons.DPadRight) ? 1 : 0) + (Went(pad, was, Buttons.A) ? 1 : 0) + (Went(pad, was, Buttons.B) ? 1 : 0)
           + (Went(pad, was, Buttons.Back) ? 1 : 0);

    static bool Went(in GamePadState pad, in GamePadState was, Buttons b) => pad.IsConnected && pad.IsButtonDown(b) && !was.IsButtonDown(b);

    public void Dispose()
    {
        window.KeyDown -= OnKeyDown;
        window.KeyUp -= OnKeyUp;
    }
}
