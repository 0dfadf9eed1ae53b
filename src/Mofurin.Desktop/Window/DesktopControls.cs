using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Inspect;
using Mofurin.Desktop.Input;
using Mofurin.Desktop.Platform;
using Mofurin.Desktop.Rendering;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game;

namespace Mofurin.Desktop.Window;

/// <summary>
/// What the desktop adds to play: the keys and a gamepad through the game's focus, the focus ring, and the sound
/// settings (their levels between the game and the sound device, M's mute and the panel).
/// </summary>
public sealed class DesktopControls : IDisposable
{
    static readonly Color Ring = new Color(255, 214, 64, 255);
    const int RingWidth = 3;

    readonly GameApp app;
    readonly KeyPlay keys;
    public readonly DesktopSettings settings;
    public readonly SoundLevels levels;
    public readonly SoundPanel panel;
    bool mouseWasDown;

    public DesktopControls(GameWindow window, GameApp app, IAudioDevice device, DesktopSettings settings)
    {
        this.app = app;
        this.settings = settings;
        levels = new SoundLevels(device, settings);
        // the levels stand between the game and the device (when one is attached) from now on; music already playing takes them at once
        if (app.scene.audio.device == device) app.scene.audio.device = levels;
        var playing = new System.Collections.Generic.List<AudioSource>();
        for (int i = 0; i < app.scene.Roots.Count; i++) app.scene.Roots[i].GetComponentsInChildren(playing);
        foreach (var source in playing)
            if (source.isPlaying && source.clip != null) levels.Adopt(source);
        panel = new SoundPanel(app.scene, app.stage.windows.ui, settings, levels, app.focusTargets.hostBackButtons, app.focus);
        keys = new KeyPlay(window) { muteToggled = panel.ToggleMute };
    }

    /// <summary>After the mouse has been reported: the keys and the pad as the focus's finger.</summary>
    public void Sample(in KeyboardState keyboard, in GamePadState pad, bool mouseDown)
    {
        bool mousePressed = mouseDown && !mouseWasDown;
        mouseWasDown = mouseDown;
        keys.Sample(app.focus, keyboard, pad, mousePressed);
    }

    /// <summary>The key and pad presses the focus has been handed so far.</summary>
    public int keysTaken => keys.taken;

    /// <summary>The ring around the focused control, over the stage.</summary>
    public void DrawRing(SceneRenderer renderer)
    {
        var on = app.focus.Current();
        if (on == null || !RingRect(on, renderer, out var r)) return;
        var box = new Rectangle((int)r.x - RingWidth - 2, (int)r.y - RingWidth - 2, (int)r.w + 2 * RingWidth + 4, (int)r.h + 2 * RingWidth + 4);
        renderer.DrawOverlayBox(new Rectangle(box.X, box.Y, box.Width, RingWidth), Ring);
        renderer.DrawOverlayBox(new Rectangle(box.X, box.Bottom - RingWidth, box.Width, RingWidth), Ring);
        renderer.DrawOverlayBox(new Rectangle(box.X, box.Y, RingWidth, box.Height), Ring);
        renderer.DrawOverlayBox(new Rectangle(box.Right - RingWidth, box.Y, RingWidth, box.Height), Ring);
    }

    /// <summary>The focused control's rectangle in window pixels: its hit area, else its widget.</summary>
    public static bool RingRect(Engine.GameObject go, SceneRenderer renderer, out (float x, float y, float w, float h) rect)
    {
        if (HitAreas.TryGetWorldBounds(go, out var min, out var max, out _))
        {
            var a = renderer.WorldToWindow(new System.Numerics.Vector3(min.X, max.Y, 0f));
            var b = renderer.WorldToWindow(new System.Numerics.Vector3(max.X, min.Y, 0f));
            rect = (a.X, a.Y, b.X - a.X, b.Y - a.Y);
            return true;
        }
        var w = go.GetComponent<UIWidget>();
        if (w == null) { rect = default; return false; }
        rect = renderer.WidgetQuad(w).Bounds();
        return true;
    }

    public void Dispose()
    {
        keys.Dispose();
        if (app.scene.audio.device == levels) app.scene.audio.device = null;
    }
}
