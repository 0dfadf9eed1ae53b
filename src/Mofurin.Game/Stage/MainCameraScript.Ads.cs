using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Tweening;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Stage;

/// <summary>Where ads may show, and the restock wait window: the director records the wish, the ad network shows what it has.</summary>
public sealed partial class MainCameraScript
{
    /// <summary>The banner should be visible.</summary>
    public bool isBannershow;
    /// <summary>The rectangle should be visible: set and cleared by the game core around the item window.</summary>
    public bool isRectshow;

    public GameObject gameFeatWindow, gameFeatCloseButton;
    public AudioClip waitSE;

    static readonly Vector3 waitWindowShown = new Vector3(5f, 5f, 1f), waitWindowHidden = new Vector3(0f, 5f, 1f);

    public void showBannerAD() { isBannershow = true; }
    public void hideBannerAD() { isBannershow = false; }
    // the house ads draw what these flags ask for; until they are drawn the wish is all there is
    public void showRectAD() { }
    public void hideRectAD() { }
    public void PlayMovieNative() { }
    public void HideMovieNative() { }

    /// <summary>The wait window over an empty machine; it waits while the item window is up.</summary>
    public void openGameFeatWindow()
    {
        if (bonusPanel.activeSelf) return;
        if (itemWindowShown)
        {
            Invoke(openGameFeatWindow, 1f);
            return;
        }
        bookButton.isEnabled = false;
        UFOButton.isEnabled = false;
        scene = SCENE_NAME.GFWINDOW;
        se.playSE(waitSE);
        gameFeatWindow.SetActive(true);
        gameObject.scene.tweens.ScaleTo(gameFeatWindow, waitWindowShown, 0.3f, ease: Ease.easeOutBack);
        PlayMovieNative();
        getItem.GetComponent<GetItem>().itemWindowClose();
        Invoke(enableCloseBtn, 1f);
    }

    public void enableCloseBtn() { gameFeatCloseButton.SetActive(true); }

    /// <summary>Closes the wait window: by its close button, or when the machine is restocked.</summary>
    public void closeGameFeatWindow()
    {
        gameFeatCloseButton.SetActive(false);
        PRButton1.SetActive(false);
        PRButton2.SetActive(false);
        ReviewButton.SetActive(false);
        bookButton.isEnabled = true;
        UFOButton.isEnabled = true;
        // a restock while the player is elsewhere (the window already closed) leaves the view where it is
        if (scene == SCENE_NAME.GFWINDOW) scene = SCENE_NAME.CRANE;
        gameObject.scene.tweens.ScaleTo(gameFeatWindow, waitWindowHidden, 0.3f, ease: Ease.easeInBack);
        HideMovieNative();
        if (gameControllerScript.numOfCapsule == 0)
        {
            gameObject.scene.tweens.ScaleTo(presentButton.gameObject, presentShown, 0.3f, ease: Ease.easeOutBack);
            Invoke(askingNotification, 1f);
        }
    }
}
