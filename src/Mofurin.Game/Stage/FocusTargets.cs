using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Scene;

namespace Mofurin.Game.Stage;

/// <summary>
/// The stage's places a finger presses, for play without a pointer: in the machine the coin slot, the lever and
/// the capsule in the outlet; in the coin field its coins; in the book its key holders. And what backs out, the
/// window on top first: the share panel, the about panel, the review dialog, the reminder question, the video's close, the story
/// viewer, the game-feature window, a duplicate's dismiss, the item window; else the machine's button (from the book
/// or the coin field).
/// </summary>
public sealed class FocusTargets : IFocusTargets
{
    readonly BuiltStage stage;

    public FocusTargets(BuiltStage stage) { this.stage = stage; }

    public void AddWorldTargets(List<GameObject> into)
    {
        var director = stage.director;
        if (director.scene == MainCameraScript.SCENE_NAME.CRANE)
        {
            var ejected = stage.mainCamera.scene.Find("Capsule(ejected)");
            // the slot while it takes a coin: with a capsule out or a play on it refuses, and the focus goes to what is next
            if (ejected == null && !director.isInPlay) into.Add(stage.machine.coinInsertArea);
            into.Add(stage.machine.leverRoteteArea);
            if (ejected != null) into.Add(ejected);
        }
        else if (director.scene == MainCameraScript.SCENE_NAME.COIN) Coins(stage.coinField.coinArea, into);
        else if (director.scene == MainCameraScript.SCENE_NAME.COLLECTION) KeyHolders(stage.book.book, into);
    }

    // the coins lying in the field, each one a finger collects by touching it
    static void Coins(GameObject area, List<GameObject> into)
    {
        if (!area.activeSelf || area.isDestroyed) return;
        for (int i = 0; i < area.childCount; i++)
        {
            var coin = area.GetChild(i);
            if (coin.name == "Coin(Clone)" && !coin.isDestroyed) into.Add(coin);
        }
    }

    static void KeyHolders(GameObject go, List<GameObject> into)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        if (go.name == "KeyHolderBack") into.Add(go);
        for (int i = 0; i < go.childCount; i++) KeyHolders(go.GetChild(i), into);
    }

    /// <summary>Buttons the host puts over the stage that back out before the game's own (the desktop's settings panel's close).</summary>
    public readonly List<GameObject> hostBackButtons = new List<GameObject>();

    public void AddBackButtons(List<GameObject> into)
    {
        into.AddRange(hostBackButtons);
        into.Add(stage.share.panel.closeButton.gameObject);
        into.Add(stage.about.closeButton.gameObject);
        into.Add(stage.share.review.closeButton.gameObject);
        into.Add(stage.notifyAsk.noButton.gameObject);
        into.Add(stage.notifyAsk.offCloseButton.gameObject);
        into.Add(stage.ads.closeButton.gameObject);
        into.Add(stage.demoPanel.backButton.gameObject);
        into.Add(stage.windows.gameFeatCloseButton.gameObject);
        into.Add(stage.windows.hazureButton);
        into.Add(stage.windows.itemWindow);
        into.Add(stage.windows.capsuleButton.gameObject);
    }
}
