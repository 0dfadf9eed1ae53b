using System.Numerics;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Platform;
using Mofurin.Engine;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Window;

/// <summary>
/// The sound settings of the desktop edition on the stage's UI: a small ♪ button at the right of the stage opens a
/// panel with the music and effects volumes in steps, the mute and a close button. They are ordinary buttons, so the
/// mouse, the keys' focus and Escape (its close) reach them the way they reach the game's own. The ♪ steps aside
/// while a game window is up (anything of the game's that takes presses over its place: every window comes with a
/// sheet over the whole stage), so it never sits on a window; M mutes meanwhile.
/// </summary>
public sealed class SoundPanel : IFrameSystem
{
    static readonly Color Sheet = new Color(0.28f, 0.18f, 0.22f, 0.92f);
    static readonly Color Key = new Color(0.98f, 0.86f, 0.9f, 1f);
    const int Queue = 4500;  // over the game's windows, under nothing

    readonly DesktopSettings settings;
    readonly SoundLevels levels;
    readonly FocusNavigator focus;
    public readonly GameObject openButton, panel, closeButton, musicDown, musicUp, effectsDown, effectsUp, muteButton;
    readonly UILabel musicValue, effectsValue, muteLabel;

    /// <summary>
    /// Builds the button and the (closed) panel under the stage's UI; its close is given to <paramref name="backButtons"/>
    /// for Escape. From the next frame on, at the end of every frame, the ♪ is shown only where no game window covers it.
    /// </summary>
    public SoundPanel(Scene scene, GameObject ui, DesktopSettings settings, SoundLevels levels, System.Collections.Generic.List<GameObject> backButtons,
                      FocusNavigator focus)
    {
        this.settings = settings;
        this.levels = levels;
        this.focus = focus ?? throw new System.ArgumentNullException(nameof(focus));
        openButton = Button(scene, "SoundSettingsButton", ui, new Vector2(2.75f, 3.0f), "♪", 0.6f, Open);
        panel = scene.CreateObject("SoundSettingsPanel", ui);
        var back = panel.AddComponent<UIWidget>();
        back.width = 4.8f; back.height = 3.6f; back.color = Sheet; back.renderQueue = Queue; back.blocksPresses = true;
        Label(scene, "SoundMusicLabel", panel, new Vector2(-1.2f, 1.2f), "おんがく");
        musicDown = Button(scene, "SoundMusicDown", panel, new Vector2(0.5f, 1.2f), "－", 0.6f, () => Step(ref settings.musicVolume, -1));
        musicValue = Label(scene, "SoundMusicValue", panel, new Vector2(1.2f, 1.2f), "");
        musicUp = Button(scene, "SoundMusicUp", panel, new Vector2(1.9f, 1.2f), "＋", 0.6f, () => Step(ref settings.musicVolume, 1));
        Label(scene, "SoundEffectsLabel", panel, new Vector2(-1.2f, 0.4f), "こうかおん");
        effectsDown = Button(scene, "SoundEffectsDown", panel, new Vector2(0.5f, 0.4f), "－", 0.6f, () => Step(ref settings.effectsVolume, -1));
        effectsValue = Label(scene, "SoundEffectsValue", panel, new Vector2(1.2f, 0.4f), "");
        effectsUp = Button(scene, "SoundEffectsUp", panel, new Vector2(1.9f, 0.4f), "＋", 0.6f, () => Step(ref settings.effectsVolume, 1));
        muteButton = Button(scene, "SoundMute", panel, new Vector2(0f, -0.4f), "", 3.2f, ToggleMute);
        muteLabel = muteButton.GetChild(0).GetComponent<UILabel>();
        closeButton = Button(scene, "SoundClose", panel, new Vector2(0f, -1.2f), "とじる", 1.8f, Close);
        panel.SetActive(false);
        backButtons.Add(closeButton);
        Show();
        scene.AddSystem(this);
    }

    /// <summary>The ♪ is shown (no game window over its place).</summary>
    public bool isButtonShown => openButton.activeSelf;

    // after the frame's steps and tweens, so a window that came up this frame already hides the ♪ in its first picture
    void IFrameSystem.Step(float scaledDelta)
    {
        bool show = !focus.IsCovered(openButton);
        if (show != openButton.activeSelf) openButton.SetActive(show);
    }

    public bool isOpen => panel.activeSelf;

    public void Open() { panel.SetActive(true); Show(); }
    public void Close() => panel.SetActive(false);

    /// <summary>M's mute: the same as the panel's.</summary>
    public void ToggleMute()
    {
        settings.muted = !settings.muted;
        Changed();
    }

    void Step(ref int volume, int by)
    {
        volume = System.Math.Clamp(volume + by, 0, DesktopSettings.VolumeSteps);
        Changed();
    }

    void Changed()
    {
        levels.Apply();
        settings.Save();
        Show();
    }

    void Show()
    {
        musicValue.text = settings.musicVolume.ToString();
        effectsValue.text = settings.effectsVolume.ToString();
        muteLabel.text = settings.muted ? "ミュート：オン" : "ミュート：オフ";
    }

    static UILabel Label(Scene scene, string name, GameObject parent, Vector2 at, string text)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = new Vector3(at.X, at.Y, 0f);
        var l = go.AddComponent<UILabel>();
        l.text = text; l.fontSize = 0.34f; l.width = 2.2f; l.height = 0.5f; l.color = Color.white; l.renderQueue = Queue; l.depth = 2;
        return l;
    }

    static GameObject Button(Scene scene, string name, GameObject parent, Vector2 at, string text, float width, System.Action press)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = new Vector3(at.X, at.Y, 0f);
        var face = go.AddComponent<UIWidget>();
        face.width = width; face.height = 0.6f; face.color = Key; face.renderQueue = Queue; face.depth = 1;
        var label = scene.CreateObject(name + "Text", go).AddComponent<UILabel>();
        label.text = text; label.fontSize = 0.34f; label.width = width; label.height = 0.5f;
        label.color = new Color(0.42f, 0.29f, 0.31f, 1f); label.renderQueue = Queue; label.depth = 2;
        var button = go.AddComponent<UIButton>();
        button.onClick = press;
        button.disabledColor = Key;
        return go;
    }
}
