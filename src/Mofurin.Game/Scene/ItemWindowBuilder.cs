using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Scene;

/// <summary>What the item window is made of.</summary>
public sealed class ItemWindowPlace
{
    public GameObject itemWindow, ShareLabel, numLabel, itemNameLabel2;
    public ItemWindowScript script;
}

/// <summary>The item window: the character just got or chosen in the book, parked below the stage until it rises.</summary>
public static class ItemWindowBuilder
{
    public const float ItemWindowParkedHeight = -5.8f;
    /// <summary>The shown window's lower edge, a height of the UI: its frame's height, the shown height, half the picture's 7.4.</summary>
    public const float ShownBottom = FrameHeight - 2.75f - 7.4f / 2f;
    const float FrameHeight = 3.15f;

    // the window's picture (5.8 x 7.4) has a round stage for the character and a card for the description
    // on the window's round stage, high enough that the frame's foot clears the name's line
    static readonly Vector3 pictureAt = new Vector3(0f, UiPainter.ItemWindowPictureY, 0f);
    const float PictureSize = 2.4f;
    static readonly Color Ink = new Color(0.42f, 0.29f, 0.31f, 1f);
    static readonly Color Rose = new Color(0.91f, 0.43f, 0.58f, 1f);

    public static ItemWindowPlace Build(Engine.Scene scene, GameObject ui)
    {
        var w = new ItemWindowPlace();
        // the window's heights (shown −2.75, parked −5.8) are kept in its frame, which sits so the shown window fits the view
        var frame = scene.CreateObject("ItemWindowFrame", ui);
        frame.localPosition = new Vector3(0f, FrameHeight, 0f);  // shown, the window ends above the main buttons
        var window = Make.Button(scene, "Itemwindow", frame, new Vector3(0f, ItemWindowParkedHeight, 0f), ArtPaths.ItemWindow, 20);
        w.itemWindow = window.gameObject;
        window.disabledColor = Color.white;  // its first second it only waits: the window keeps its look
        w.itemWindow.AddComponent<UIPanel>().depth = 20;
        w.itemWindow.AddComponent<ItemWindowShade>();
        var s = w.script = w.itemWindow.AddComponent<ItemWindowScript>();
        var win = w.itemWindow;

        // the picture on its backing, the outline's four corners around it
        s.itemBase = Picture(scene, "itemBase", win, ArtPaths.DotBase(1), 22);
        s.itemPic = Picture(scene, "itemPic", win, ArtPaths.Dot(1), 23);
        float corner = PictureSize * 0.4f;
        var corners = new[] { new Vector3(-corner, corner, 0f), new Vector3(corner, corner, 0f), new Vector3(corner, -corner, 0f), new Vector3(-corner, -corner, 0f) };
        for (int i = 0; i < 4; i++)
        {
            var o = Make.UISprite(scene, "outline" + i, win, pictureAt + corners[i], ArtPaths.Outlines[i], 24);
            o.width = o.height = PictureSize * 0.5f;
            s.outline[i] = o;
        }

        // above the picture the rarity stars and the new badge
        s.rareStar = Text(scene, "rareStar", win, new Vector3(0f, 3.2f, 0f), 0.4f, 25, new Color(1f, 0.78f, 0.25f, 1f), Color.white);
        var badge = Text(scene, "newLabel", win, new Vector3(-1.95f, 3.05f, 0f), 0.42f, 25, Rose, Color.white);
        badge.text = "NEW!";
        s.newLabel = badge.gameObject;
        s.newLabel.SetActive(false);

        // the name, the rarity word, the description on the ruled lines
        // the name below the frame's bottom corner stars, so a long one runs under the picture and not over them
        s.itemNameLabel = Text(scene, "itemNameLabel", win, new Vector3(0f, -0.01f, 0f), 0.42f, 25, Color.white, Ink);
        s.itemNameLabel.applyGradient = true;
        s.itemNameLabel.gradientBottom = new Color(0.5f, 0.5f, 0.5f, 1f);
        s.itemNameLabel.width = 5.3f;
        s.rareLabel = Text(scene, "rareLabel", win, new Vector3(0f, -0.6f, 0f), 0.24f, 25, Rose, Color.white);
        s.itemDescLabel = Text(scene, "itemDescLabel", win, new Vector3(0f, -1.462f, 0f), 0.24f, 25, Ink, null);
        s.itemDescLabel.width = 5.2f;

        // the share button with its prompt over it; the sharing itself is not offered yet, so its press does nothing
        s.shreButton = Make.Button(scene, "shreButton", win, new Vector3(0f, -3.08f, 0f), ArtPaths.BtnShare, 26).gameObject;
        s.bonusMesLabel = Text(scene, "bonusMesLabel", win, new Vector3(0f, -2.41f, 0f), 0.24f, 25, Rose, Color.white);

        // a story page's buttons and number, where the share button is for a character
        var prev = Make.Button(scene, "pagePrevButton", win, new Vector3(-1.5f, -2.95f, 0f), ArtPaths.BtnPageL, 26);
        prev.onClick = s.PagePrevDesc;
        s.pagePrevButton = prev.gameObject;
        var next = Make.Button(scene, "pageNextButton", win, new Vector3(1.5f, -2.95f, 0f), ArtPaths.BtnPageR, 26);
        next.onClick = s.PageNextDesc;
        s.pageNextButton = next.gameObject;
        s.pageLabel = Text(scene, "pageLabel", win, new Vector3(0f, -2.95f, 0f), 0.4f, 25, Ink, Color.white);
        s.pagePrevButton.SetActive(false);
        s.pageNextButton.SetActive(false);
        s.pageLabel.gameObject.SetActive(false);

        w.ShareLabel = scene.CreateObject("ShareLabel", w.itemWindow);
        w.ShareLabel.localPosition = new Vector3(1.8f, 3.2f, 0f);
        w.ShareLabel.localScale = new Vector3(0.45f, 0.45f, 0f);

        // a duplicate's notice stays over the stage, under the opened capsule's picture: the window does not rise for it;
        // the count line's blank lines after it hang below, so its label sits a line and a half under the text
        s.numLabel = Make.Label(scene, "numLabel", ui, new Vector3(0f, -1.12f, 0f), 0.36f, 11);
        w.numLabel = s.numLabel.gameObject;
        w.numLabel.SetActive(false);
        s.itemNameLabel2 = Make.Label(scene, "itemNameLabel2", ui, new Vector3(0f, 0.4f, 0f), 0.4f, 11);
        s.itemNameLabel2.applyGradient = true;
        s.itemNameLabel2.color = Color.white;
        s.itemNameLabel2.outline = Ink;
        s.itemNameLabel2.width = 5.8f;
        w.itemNameLabel2 = s.itemNameLabel2.gameObject;
        w.itemNameLabel2.SetActive(false);
        return w;
    }

    /// <summary>The window's references to the rest of the stage.</summary>
    public static void Wire(BuiltStage s)
    {
        var script = s.windows.itemWindowScript;
        script.mainCamera = s.mainCamera;
        script.gameController = s.gameController;
    }

    static UISprite Picture(Engine.Scene scene, string name, GameObject window, string picture, int depth)
    {
        var p = Make.UISprite(scene, name, window, pictureAt, picture, depth);
        p.width = p.height = PictureSize;
        return p;
    }

    static UILabel Text(Engine.Scene scene, string name, GameObject window, Vector3 at, float size, int depth, Color colour, Color? outline)
    {
        var label = Make.Label(scene, name, window, at, size, depth);
        label.color = colour;
        label.outline = outline;
        return label;
    }
}
