using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>The about panel over everything else, opened by the promotion buttons while they have no page to open.</summary>
public static class AboutBuilder
{
    /// <summary>Over the share panel (95) and the review dialog (96).</summary>
    public const int AboutPanelDepth = 97;

    static readonly Color Heading = new Color(0.62f, 0.45f, 0.82f, 1f);

    public static AboutPanel Build(BuiltStage s)
    {
        var scene = s.mainCamera.scene;
        var sheet = ShareBuilder.Sheet(scene, "AboutPanel", s.windows.ui, AboutPanelDepth);
        var panel = sheet.AddComponent<AboutPanel>();
        var root = panel.body = scene.CreateObject("AboutBody", sheet);
        panel.view = s.camera;
        panel.panelHeight = SharePainter.PanelHeight;
        panel.footRoom = 0.95f;
        Make.UISprite(scene, "AboutWindow", root, Vector3.Zero, ArtPaths.AboutWindow, 1);
        panel.titleLabel = ShareBuilder.Text(scene, "AboutTitle", root, new Vector3(0f, 4.02f, 0f), 0.4f, 2);
        panel.titleLabel.color = new Color(0.95f, 0.5f, 0.64f, 1f);
        panel.titleLabel.outline = Color.white;
        panel.versionLabel = ShareBuilder.Text(scene, "AboutVersion", root, new Vector3(0f, 3.47f, 0f), 0.18f, 2);

        panel.textWidth = SharePainter.AboutCardWidth - 0.4f;
        panel.textSize = 0.15f;
        (panel.placeHeading, panel.placeLabel) = Section(scene, root, "AboutPlace", AboutPanel.PlaceHeading, SharePainter.AboutCards[0], panel.textWidth);
        (panel.controlsHeading, panel.controlsLabel) = Section(scene, root, "AboutControls", AboutPanel.ControlsHeading, SharePainter.AboutCards[1], panel.textWidth);
        (panel.librariesHeading, panel.librariesLabel) = Section(scene, root, "AboutLibraries", AboutPanel.LibrariesHeading, SharePainter.AboutCards[2], panel.textWidth);

        panel.closeButton = Make.Button(scene, "AboutClose", root, new Vector3(0f, -4.5f, 0f), ArtPaths.BtnShareClose, 3);
        panel.closeButton.onClick = panel.Close;
        panel.buttonPushSE = new AudioClip("buttonPushSE");
        sheet.SetActive(false);

        // both promotion buttons open it while they have nothing else to open
        s.director.aboutPanel = panel;
        s.iconAd.manager.aboutPanel = panel;
        return panel;
    }

    // a heading at the top of its card and the card's text, left-aligned, in the room below it
    static (UILabel heading, UILabel text) Section(Engine.Scene scene, GameObject root, string name, string title, (float top, float bottom) card, float width)
    {
        var heading = ShareBuilder.Text(scene, name + "Heading", root, new Vector3(0f, card.top - 0.24f, 0f), 0.19f, 2);
        heading.text = title;
        heading.color = Heading;
        float textTop = card.top - 0.46f, textBottom = card.bottom + 0.12f;
        var text = ShareBuilder.Text(scene, name + "Text", root, new Vector3(0f, (textTop + textBottom) / 2f, 0f), 0.15f, 2);
        text.alignment = TextAlignment.Left;
        text.width = width;
        text.height = textTop - textBottom;
        return (heading, text);
    }
}
