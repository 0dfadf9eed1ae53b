using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Presentation;

/// <summary>Stages what the player has just got out of a capsule, and raises and lowers the item window.</summary>
public sealed class GetItem : Component
{
    static readonly Vector3 windowShown = new Vector3(0f, -2.75f, 0f);
    static readonly Vector3 windowHidden = new Vector3(0f, -5.8f, 0f);
    /// <summary>At or below this height the item window counts as down.</summary>
    public const float WindowDownHeight = -5.7f;

    /// <summary>Whether the item window is up: its height (in its frame) above the parked line.</summary>
    public static bool IsShown(GameObject itemWindow) => itemWindow.localPosition.Y > WindowDownHeight;

    public GameObject mainCamera;
    public GameObject gameController;
    public GameObject ShareLabel;
    public GameObject itemPic;
    public GameObject ejectedCapsuleInside;
    public GameObject collectWindowBtns;
    public GameObject collectWindow;
    public GameObject getCapsule;
    public GameObject itemWindow;
    public GameObject soundController;
    public AudioClip ShareBonusSE;

    GameControllerScript core => gameController.GetComponent<GameControllerScript>();
    MainCameraScript director => mainCamera.GetComponent<MainCameraScript>();

    protected override void Start()
    {
        getCapsule = scene.Find("GetCapsule");
        itemWindow = scene.Find("Itemwindow");
        soundController = scene.Find("SoundController");
    }

    /// <summary>Starts the reveal animation where the got capsule lies.</summary>
    public void showGetItem()
    {
        GetComponent<Animator>().SetBool("isEnable", true);
        gameObject.position = getCapsule.position;
    }

    public void moveGetItem() { scene.tweens.MoveTo(gameObject, new Vector3(0f, 1f, -0.5f), 0.9f); }

    /// <summary>Raises the item window: at once over a capsule just opened, sliding in from the book. Its button wakes after 1 s.</summary>
    public void itemWindowOpen(bool isNewItem)
    {
        if (director.scene == MainCameraScript.SCENE_NAME.GFWINDOW) return;
        itemPic.SetActive(true);
        itemWindow.GetComponent<UIButton>().isEnabled = false;
        collectWindowBtns.SetActive(false);
        if (isNewItem)
        {
            itemPic.SetActive(false);
            itemWindow.localPosition = windowShown;
            if (itemWindow.GetComponent<ItemWindowScript>().isBonusON) Invoke(labelPopup, 1.5f);
        }
        else
        {
            scene.tweens.ValueTo(gameController, 0f, 0.8f, core.backlFade, 0.5f, 0f, Ease.linear);
            scene.tweens.MoveTo(itemWindow, windowShown, 0.5f, local: true);
        }
        Invoke(reactivateButtons, 1f);
    }

    /// <summary>Lowers the item window and hands the stage back: the display put away, the ad hidden, the tutorial and the book told.</summary>
    public void itemWindowClose()
    {
        if (!IsShown(itemWindow)) return;
        var c = core;
        scene.tweens.ValueTo(gameController, 0.8f, 0f, c.backlFade, 0.5f, 0f, Ease.linear);
        scene.tweens.MoveTo(itemWindow, windowHidden, 0.5f, local: true);
        c.initEjectCapsule();
        itemPic.SetActive(true);
        collectWindowBtns.SetActive(true);
        c.hideNativeAD();
        if (c.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.ITEM_DISC_SHOWING && c.numOfCoin <= 1) c.tutorialStageUp();
        director.showCompMess();
        if (c.lockLevel < collectWindow.GetComponent<CollectWindow>().getMaxLockLevel()) c.checkAllGetCurrentItem();
    }

    void reactivateButtons() { itemWindow.GetComponent<UIButton>().isEnabled = true; }

    void labelPopup()
    {
        soundController.GetComponent<SoundController>().playSE(ShareBonusSE);
        scene.tweens.ScaleTo(ShareLabel, new Vector3(0.9f, 0.9f, 0f), 0.4f);
        scene.tweens.ScaleTo(ShareLabel, new Vector3(0.45f, 0.45f, 0f), 1f, 0.6f);
    }

    public void itemWindowFade(float val) { itemWindow.GetComponent<UIWidget>().color = new Color(1f, 1f, 1f, val); }

    /// <summary>Bound to the reveal animation; the picture itself is set when the capsule opens.</summary>
    public void setGetItemSprite() { }
}
