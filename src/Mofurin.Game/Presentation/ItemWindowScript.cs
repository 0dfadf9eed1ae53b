using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Core;

namespace Mofurin.Game.Presentation;

/// <summary>The item window: the character just got or chosen in the book, with its picture and name.</summary>
public sealed class ItemWindowScript : Component
{
    public GameObject gameController;
    public UISprite itemPicture;
    public UILabel itemNameLabel;
    /// <summary>The window was filled for a capsule whose share bonus may pop up.</summary>
    public bool isBonusON;
    /// <summary>How many copies of the shown character the player owned before this one was counted.</summary>
    public int ownedBefore;

    /// <summary>Fills the window for a position in the current series; −1 is a story page.</summary>
    public void SetItemWindow(int itemNoInSeries)
    {
        var core = gameController.GetComponent<GameControllerScript>();
        isBonusON = false;
        if (itemNoInSeries < 0)
        {
            itemPicture.spriteName = ArtPaths.Alien;
            itemNameLabel.text = "";
            ownedBefore = 0;
            return;
        }
        var item = core.itemDataInSeries[itemNoInSeries];
        ownedBefore = core.isHaveItem[item.itemNo];
        itemPicture.spriteName = ArtPaths.Dot(item.itemNo);
        itemNameLabel.text = "・" + item.itemName + "・";
    }
}
