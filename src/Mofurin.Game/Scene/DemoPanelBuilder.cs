using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Scene;

/// <summary>What the story viewer is made of.</summary>
public sealed class DemoPanelPlace
{
    /// <summary>The panel the director activates and fades (its widget's colour), with the viewer on it.</summary>
    public GameObject demoPanel;
    public DemoPanelScript script;
    public UIWidget demoBack;
    /// <summary>The sheet under the backdrop, shown at the panel's own alpha.</summary>
    public UIWidget demoCurtain;
    public UISprite demoPic;
    public UIPanel scrollView;
    public GameObject scrollViewPic, buttonPanel;
    public UILabel numText;
    public UIWidget bottomBar;
    public UIButton[] pageButton = new UIButton[5];
    public UILabel[] pageText = new UILabel[5];
    public UIButton LButton, RButton, backButton;
    /// <summary>The director's "to be continued" line, at the foot of the comic: read when the reader scrolls to the end.</summary>
    public UILabel tudukiLabel;
}

/// <summary>
/// The story viewer over the stage, inactive until the director shows a demo: the dim backdrop, the comic in its
/// scroll area, the count along the top with the close button, and the episode buttons along the bottom.
/// </summary>
public static class DemoPanelBuilder
{
    public const string StoryScript = "data/story.csv";
    /// <summary>The comic is drawn a little larger than its picture's own size, so its balloons read on a small window.</summary>
    public const float ComicScale = 1.25f;
    // widget depths: over the stage's other overlays, under the skip control the director shows over a demo
    const int Depth = 70;
    /// <summary>How much of the stage the curtain hides once the panel is in.</summary>
    public const float CurtainAlpha = 0.9f;

    static readonly Color Ink = new Color(0.42f, 0.29f, 0.31f, 1f);

    public static DemoPanelPlace Build(Engine.Scene scene, GameObject ui)
    {
        var p = new DemoPanelPlace();
        var root = p.demoPanel = scene.CreateObject("demoPanel", ui);
        root.localPosition = new Vector3(0f, 0.3f, 0f);
        // the widget the director fades: it draws nothing itself, its alpha is the panel's
        var face = root.AddComponent<UIWidget>();
        face.width = 0f; face.height = 0f;
        face.color = new Color(0f, 0f, 0f, 0f);
        face.depth = Depth;
        root.AddComponent<UIPanel>();
        var v = p.script = root.AddComponent<DemoPanelScript>();
        v.storyScriptCSV = new TextAsset(StoryScript, scene.services.resources);

        // under the backdrop a curtain that comes and goes with the panel: the comic fades in over it, not over the
        // stage still moving away behind it
        var curtain = Make.UISprite(scene, "demoCurtain", root, Vector3.Zero, ArtPaths.FadeBack, Depth - 1);
        curtain.width = 6.4f; curtain.height = 16f;
        curtain.color = new Color(0.2f, 0.16f, 0.26f, CurtainAlpha);  // the backdrop's dusk, on a plain sheet
        p.demoCurtain = curtain;

        // the backdrop covers every window shape and keeps presses from the stage
        var back = Make.UISprite(scene, "demoBack", root, Vector3.Zero, ArtPaths.DemoBack, Depth);
        back.width = 6.4f; back.height = 16f;
        back.color = new Color(1f, 1f, 1f, 0f);
        back.blocksPresses = true;
        p.demoBack = v.demoBack = back;

        // the scroll area: the viewer sets its height to the window's and moves the picture in it
        var scrollObject = scene.CreateObject("scrollView", root);
        var scroll = p.scrollView = v.scrollView = scrollObject.AddComponent<UIPanel>();
        scroll.clipping = true;
        float comicW = ComicPainter.WIDTH / ArtCanvas.PPU * ComicScale, comicH = ComicPainter.HEIGHT / ArtCanvas.PPU * ComicScale;
        scroll.clipSize = new Vector2(comicW + 0.2f, 8f);
        // named only: the first picture is drawn when the first episode is shown, not while the stage is built
        var picObject = scene.CreateObject("demoPic", scrollObject);
        var pic = p.demoPic = v.demoPic = picObject.AddComponent<UISprite>();
        pic.spriteName = ArtPaths.Comic(1);
        pic.width = comicW; pic.height = comicH;
        pic.greyTinted = true;
        pic.color = new Color(0.5f, 0.5f, 0.5f, 0f);
        pic.depth = Depth + 2;
        var tuduki = p.tudukiLabel = Make.Label(scene, "tudukiLabel", picObject, new Vector3(comicW * 0.5f - 0.8f, -comicH * 0.5f + 0.45f, 0f), 0.32f, Depth + 3);
        tuduki.text = "つづく…";
        tuduki.color = Ink;
        tuduki.outline = Color.white;

        // the drag surface stays over the scroll area while the picture moves under it
        p.scrollViewPic = v.scrollViewPic = scene.CreateObject("scrollViewPic", root);
        var surface = p.scrollViewPic.AddComponent<UIWidget>();
        surface.width = scroll.clipSize.X; surface.height = scroll.clipSize.Y;
        surface.color = new Color(1f, 1f, 1f, 0f);
        surface.blocksPresses = true;
        surface.depth = Depth + 1;

        // along the top: the count of an episode shown as an event, and the close button
        var num = p.numText = v.numText = Make.Label(scene, "numText", root, new Vector3(0f, 4.5f, 0f), 0.44f, Depth + 3);
        num.color = new Color(1f, 1f, 1f, 0f);
        num.outline = Ink;
        num.gameObject.SetActive(false);
        p.backButton = Make.Button(scene, "backButton", root, new Vector3(-2.6f, 4.5f, 0f), ArtPaths.BtnClose, Depth + 4);
        p.backButton.onClick = v.PushBackButton;
        v.backButton = p.backButton.gameObject;
        v.backButton.SetActive(false);

        // along the bottom, on a strip down to the window's foot: the group buttons either side of the five episode buttons
        var barObject = scene.CreateObject("bottomBar", root);
        barObject.localPosition = new Vector3(0f, -6f, 0f);
        var bar = p.bottomBar = v.bottomBar = barObject.AddComponent<UIWidget>();
        bar.width = 6.4f; bar.height = 4f;
        bar.color = new Color(0.23f, 0.19f, 0.3f, 1f);   // the backdrop's own purple, solid
        bar.depth = Depth + 3;
        p.buttonPanel = v.buttonPanel = scene.CreateObject("buttonPanel", root);
        p.buttonPanel.localPosition = new Vector3(0f, -4.2f, 0f);
        p.LButton = RowButton(scene, "LButton", p.buttonPanel, -2.7f, ArtPaths.BtnGroupL);
        p.LButton.onClick = v.PushLButton;
        v.LButton = p.LButton.gameObject;
        var presses = new System.Action[] { v.PushPage1Button, v.PushPage2Button, v.PushPage3Button, v.PushPage4Button, v.PushPage5Button };
        for (int k = 0; k < 5; k++)
        {
            var b = p.pageButton[k] = RowButton(scene, "pageButton" + (k + 1), p.buttonPanel, -1.8f + 0.9f * k, ArtPaths.BtnPage);
            b.onClick = presses[k];
            v.pageButton[k] = b.gameObject;
            var label = p.pageText[k] = v.pageText[k] = Make.Label(scene, "pageText" + (k + 1), b.gameObject, new Vector3(0f, 0.03f, 0f), 0.4f, Depth + 5);
            label.color = Color.white;
            label.outline = Ink;
        }
        p.RButton = RowButton(scene, "RButton", p.buttonPanel, 2.7f, ArtPaths.BtnGroupR);
        p.RButton.onClick = v.PushRButton;
        v.RButton = p.RButton.gameObject;
        p.buttonPanel.SetActive(false);

        root.SetActive(false);
        return p;
    }

    // the row's buttons a little smaller than their pictures, so seven fit across with room between them
    static UIButton RowButton(Engine.Scene scene, string name, GameObject row, float x, string picture)
    {
        var b = Make.Button(scene, name, row, new Vector3(x, 0f, 0f), picture, Depth + 4);
        b.gameObject.localScale = new Vector3(0.9f, 0.9f, 1f);
        return b;
    }

    /// <summary>The viewer's references to the game core and the director, once both exist.</summary>
    public static void Wire(BuiltStage s)
    {
        var v = s.demoPanel.script;
        v.gameController = s.gameController;
        v.mainCamera = s.mainCamera;
    }
}
