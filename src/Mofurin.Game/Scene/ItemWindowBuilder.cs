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

    public static ItemWindowPlace Build(Engine.Scene scene, GameObject ui)
    {
        var w = new ItemWindowPlace();
        // the window's heights (shown −2.75, parked −5.8) are kept in its frame, which sits so the shown window fits the view
        var frame = scene.CreateObject("ItemWindowFrame", ui);
        frame.localPosition = new Vector3(0f, 3.15f, 0f);  // shown, the window ends above the main buttons
        var window = Make.Button(scene, "Itemwindow", frame, new Vector3(0f, ItemWindowParkedHeight, 0f), ArtPaths.ItemWindow, 20);
        w.itemWindow = window.gameObject;
        window.disabledColor = Color.white;  // its first second it only waits: the window keeps its look
        w.itemWindow.AddComponent<UIPanel>().depth = 20;
        w.itemWindow.AddComponent<ItemWindowShade>();
        w.script = w.itemWindow.AddComponent<ItemWindowScript>();
        var picture = Make.UISprite(scene, "itemPicture", w.itemWindow, new Vector3(0f, 1.2f, 0f), ArtPaths.Dot(1), 21);
        picture.width = 3f; picture.height = 3f;
        w.script.itemPicture = picture;
        var name = Make.Label(scene, "itemNameLabel", w.itemWindow, new Vector3(0f, -1.1f, 0f), 0.4f, 22);
        name.color = new Color(0.42f, 0.29f, 0.31f, 1f);
        w.script.itemNameLabel = name;
        w.ShareLabel = scene.CreateObject("ShareLabel", w.itemWindow);
        w.ShareLabel.localPosition = new Vector3(1.8f, 3.2f, 0f);
        w.ShareLabel.localScale = new Vector3(0.45f, 0.45f, 0f);
        w.numLabel = Make.Label(scene, "numLabel", ui, new Vector3(0f, -0.5f, 0f), 0.36f, 11).gameObject;
        w.numLabel.SetActive(false);
        w.itemNameLabel2 = Make.Label(scene, "itemNameLabel2", ui, new Vector3(0f, -0.05f, 0f), 0.4f, 11).gameObject;
        w.itemNameLabel2.SetActive(false);
        return w;
    }
}
