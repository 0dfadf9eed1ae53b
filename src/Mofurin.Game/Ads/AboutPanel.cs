using System.Collections.Generic;
using System.IO;
using System.Text;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Ads;

/// <summary>
/// What the game is: its name and version, where the saved game and the settings live, the keys and gamepad buttons,
/// and the libraries it is built on with their licences. The promotion buttons open it while they have no page to
/// open. It takes every press over the stage while it is open.
/// </summary>
public sealed class AboutPanel : Component
{
    public const string Title = "もふりんガチャ";
    public const string PlaceHeading = "セーブデータと せってい", ControlsHeading = "キーと ゲームパッド", LibrariesHeading = "つかっている ライブラリ";

    public UILabel titleLabel, versionLabel;
    public UILabel placeHeading, placeLabel, controlsHeading, controlsLabel, librariesHeading, librariesLabel;
    public UIButton closeButton;
    /// <summary>The panel itself, on the sheet: placed and sized to the view each frame it is open.</summary>
    public GameObject body;
    /// <summary>The stage camera, whose view the panel fits.</summary>
    public Engine.Rendering.Camera view;
    public float panelHeight = 10.4f;
    /// <summary>The room kept free along the foot of the view, for the banner.</summary>
    public float footRoom = 0.95f;
    public AudioClip buttonPushSE;
    /// <summary>The game's version (a setting of the host).</summary>
    public string version = "";
    /// <summary>The keys and gamepad buttons, a line each (a setting of the host, which reads them).</summary>
    public string[] controls = System.Array.Empty<string>();
    /// <summary>The libraries with their versions and licences, a line each (a setting of the host, from its packages).</summary>
    public string[] libraries = System.Array.Empty<string>();
    /// <summary>The width the text of a card is fitted into, in world units.</summary>
    public float textWidth = 5f;
    public float textSize = 0.15f;

    /// <summary>Opens the panel, its lines read afresh.</summary>
    public void Show()
    {
        titleLabel.text = Title;
        versionLabel.text = version.Length == 0 ? "" : "バージョン " + version;
        string folder = Path.GetFullPath(scene.services.dataFolder);
        placeLabel.text = Wrapped("セーブデータ：" + Path.Combine(folder, "prefs.json"), textWidth, textSize) + "\n"
                          + Wrapped("せってい：" + Path.Combine(folder, "settings.json"), textWidth, textSize);
        Fit(placeLabel);
        controlsLabel.text = WrappedLines(controls);
        Fit(controlsLabel);
        librariesLabel.text = libraries.Length == 0 ? "（なし）" : WrappedLines(libraries);
        Fit(librariesLabel);
        gameObject.SetActive(true);
        Place();
    }

    // a window resized or made fullscreen while the panel is open gets it fitted again
    protected override void Update() => Place();

    /// <summary>The panel whole inside the view above the banner: shrunk where the view is shorter (a wide window), centred in that room.</summary>
    void Place()
    {
        float viewHeight = view.orthographicSize * 2f;
        if (viewHeight <= 0f) return;
        float room = viewHeight - footRoom;
        float k = System.Math.Min(1f, (room - 0.1f) / panelHeight);
        body.localScale = new System.Numerics.Vector3(k, k, 1f);
        body.localPosition = new System.Numerics.Vector3(0f, footRoom / 2f, 0f);
    }

    /// <summary>とじる.</summary>
    public void Close()
    {
        scene.Find("SoundController").GetComponent<SoundController>().playSE(buttonPushSE);
        gameObject.SetActive(false);
    }

    /// <summary>How far apart the lines of a text are, in text heights (as the host draws them).</summary>
    public const float LineSpacing = 1.25f;

    // the size at which the longest line fits the width and every line the card's room
    void Fit(UILabel label)
    {
        int lines = label.text.Split('\n').Length;
        label.fontSize = System.Math.Min(ItemWindowScript.Fitted(label.text, textSize, textWidth), label.height / (lines * LineSpacing));
    }

    string WrappedLines(string[] lines)
    {
        var text = new StringBuilder();
        for (int i = 0; i < lines.Length; i++) text.Append(i == 0 ? "" : "\n").Append(Wrapped(lines[i], textWidth, textSize));
        return text.ToString();
    }

    /// <summary>
    /// A long line (a folder's path, a library with its licence file) broken so each piece fits the width at the size:
    /// at a space where it can, else after a "/" or "\", else where it must.
    /// </summary>
    public static string Wrapped(string line, float width, float size)
    {
        var lines = new List<string>();
        var current = new StringBuilder();
        int lastSpace = -1, lastSeparator = -1;
        foreach (char ch in line)
        {
            current.Append(ch);
            if (ch == ' ' && current.Length > 2) lastSpace = current.Length;
            if (ch == '/' || ch == '\\' || ch == '：') lastSeparator = current.Length;
            if (Width(current) * size <= width) continue;
            int at = lastSpace > 0 && lastSpace < current.Length ? lastSpace
                : lastSeparator > 0 && lastSeparator < current.Length ? lastSeparator : current.Length - 1;
            lines.Add(current.ToString(0, at).TrimEnd());
            string rest = current.ToString(at, current.Length - at);
            current.Clear().Append("  ").Append(rest);
            lastSpace = lastSeparator = -1;
        }
        lines.Add(current.ToString());
        return string.Join("\n", lines);
    }

    // in text heights, as the label's fitting counts them: narrow for Latin letters, whole for Japanese
    static float Width(StringBuilder text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += text[i] < 0x2000 || (text[i] >= 0xff61 && text[i] <= 0xff9f) ? 0.6f : 1f;
        return w;
    }
}
