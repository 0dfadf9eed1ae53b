using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Tweening;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Stage;

/// <summary>Where ads may show, and the restock wait window: the director records the wish, the ad wrapper shows what it has.</summary>
public sealed partial class MainCameraScript
{
    /// <summary>The banner should be visible.</summary>
    public bool isBannershow;
    /// <summary>The rectangle should be visible: set and cleared by the game core around the item window.</summary>
    public bool isRectshow;

    /// <summary>The object carrying the ad wrapper.</summary>
    public GameObject admob;
    public GameObject gameFeatWindow, gameFeatCloseButton;
    public AudioClip waitSE;

    static readonly Vector3 waitWindowShown = new Vector3(5f, 5f, 1f), waitWindowHidden = new Vector3(0f, 5f, 1f);

    Ads.AdMob ads => admob.GetComponent<Ads.AdMob>();

    public void showBannerAD()
    {
        isBannershow = true;
        ads.showBanner();
    }

    public void hideBannerAD()
    {
        isBannershow = false;
        ads.hideBanner();
    }

    /// <summary>The bottom rectangle; the caller sets <see cref="isRectshow"/> first.</summary>
    public void showRectAD() { ads.showRect(); }
    public void hideRectAD() { ads.hideRect(); }
    /// <summary>The centre rectangle, over the wait window.</summary>
    public void PlayMovieNative() { ads.showRect2(); }
    public void HideMovieNative() { ads.hideRect2(); }

    /// <summary>The wait window over an empty machine; it waits while the item window is up.</summary>
    public void openGameFeatWindow()
    {
        // a restock that came while the opening waited (0.1 s, or the item window's seconds) has ended the wait
        if (gameControllerScript.numOfCapsule > 0) return;
        if (bonusPanel.activeSelf) return;
        // the review dialog (shown as an episode ends) would lie under the window's ad with its close out of reach
        if (itemWindowShown || reviewDialog.activeSelf)
        {
            Invoke(openGameFeatWindow, 1f);
            return;
        }
        bookButton.isEnabled = false;
        UFOButton.isEnabled = false;
        // opened over the book (pressed in the 0.1 s before), the book's review button would take a press before the
        // frame's rule hides it, and its dialog would open under the window's ad, out of reach
        ReviewButton.SetActive(false);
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
        // a window closed within its first second never gets its close button later
        CancelInvoke(enableCloseBtn);
        gameFeatCloseButton.SetActive(false);
        PRButton1.SetActive(false);
        PRButton2.SetActive(false);
        ReviewButton.SetActive(false);
        bookButton.isEnabled = true;
        UFOButton.isEnabled = true;
        scene = SCENE_NAME.CRANE;
        gameObject.scene.tweens.ScaleTo(gameFeatWindow, waitWindowHidden, 0.3f, ease: Ease.easeInBack);
        HideMovieNative();
        if (gameControllerScript.numOfCapsule == 0)
        {
            gameObject.scene.tweens.ScaleTo(presentButton.gameObject, presentShown, 0.3f, ease: Ease.easeOutBack);
            Invoke(askingNotification, 1f);
        }
    }
}
