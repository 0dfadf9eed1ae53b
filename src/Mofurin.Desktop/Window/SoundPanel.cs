using System.Numerics;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Platform;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;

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
    static readonly Color Ink = new Color(0.42f, 0.29f, 0.31f, 1f);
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
        openButton = Button(scene, "SoundSettingsButton", ui, new Vector2(2.75f, 3.0f), ArtPaths.BtnSound, Round, null, Open);
        // the game's own window: its ribbon says "おと"; each volume on a row of its own, its steps either side of the value
        panel = scene.CreateObject("SoundSettingsPanel", ui);
        var back = Face(panel, ArtPaths.SoundPanel, new Vector2(4.8f, 4.4f), 0);
        back.blocksPresses = true;
        Label(scene, "SoundMusicLabel", panel, new Vector2(-1.25f, 0.95f), "おんがく");
        musicDown = Button(scene, "SoundMusicDown", panel, new Vector2(0.35f, 0.95f), ArtPaths.BtnSoundDown, Round, null, () => Step(ref settings.musicVolume, -1));
        musicValue = Label(scene, "SoundMusicValue", panel, new Vector2(1.05f, 0.95f), "");
        musicUp = Button(scene, "SoundMusicUp", panel, new Vector2(1.75f, 0.95f), ArtPaths.BtnSoundUp, Round, null, () => Step(ref settings.musicVolume, 1));
        Label(scene, "SoundEffectsLabel", panel, new Vector2(-1.25f, 0.15f), "こうかおん");
        effectsDown = Button(scene, "SoundEffectsDown", panel, new Vector2(0.35f, 0.15f), ArtPaths.BtnSoundDown, Round, null, () => Step(ref settings.effectsVolume, -1));
        effectsValue = Label(scene, "SoundEffectsValue", panel, new Vector2(1.05f, 0.15f), "");
        effectsUp = Button(scene, "SoundEffectsUp", panel, new Vector2(1.75f, 0.15f), ArtPaths.BtnSoundUp, Round, null, () => Step(ref settings.effectsVolume, 1));
        muteButton = Button(scene, "SoundMute", panel, new Vector2(0f, -0.74f), ArtPaths.BtnSoundMute, new Vector2(3.2f, 0.9f), "", ToggleMute);
        muteLabel = muteButton.GetChild(0).GetComponent<UILabel>();
        closeButton = Button(scene, "SoundClose", panel, new Vector2(0f, -1.7f), ArtPaths.BtnHazure, new Vector2(2.4f, 0.9f), null, Close);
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
        l.text = text; l.fontSize = 0.34f; l.width = 2.2f; l.height = 0.5f; l.color = Ink; l.outline = Color.white; l.renderQueue = Queue; l.depth = 2;
        return l;
    }

    // the round buttons' size (the ♪ and the steps), as the game paints them
    static readonly Vector2 Round = new Vector2(0.8f, 0.8f);

    // a picture of the game's at the size it is painted
    static UISprite Face(GameObject go, string picture, Vector2 size, int depth)
    {
        var face = go.AddComponent<UISprite>();
        face.spriteName = picture;
        face.width = size.X; face.height = size.Y;
        face.renderQueue = Queue; face.depth = depth;
        return face;
    }

    // a button in the game's style; <paramref name="text"/> null for a picture that carries its caption
    static GameObject Button(Scene scene, string name, GameObject parent, Vector2 at, string picture, Vector2 size, string text, System.Action press)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = new Vector3(at.X, at.Y, 0f);
        var face = Face(go, picture, size, 1);
        if (text != null)
        {
            var label = scene.CreateObject(name + "Text", go).AddComponent<UILabel>();
            label.gameObject.localPosition = new Vector3(0f, 0.05f, 0f);  // the pill's face stands above its shadow
            label.text = text; label.fontSize = 0.34f; label.width = face.width; label.height = 0.5f;
            label.color = Ink; label.outline = Color.white; label.renderQueue = Queue; label.depth = 2;
        }
        var button = go.AddComponent<UIButton>();
        button.onClick = press;
        button.disabledColor = Color.white;
        return go;
    }
}
