using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Ads;

/// <summary>
/// The review request of the desktop: a thank-you, とじる, and a button to the review page when one is set. It takes
/// every press over the stage while it is open.
/// </summary>
public sealed class ReviewDialog : Component
{
    public const string Thanks = "あそんでくれて ありがとう！\nたのしんで もらえたら\nひょうかで おうえんしてね。";

    public UILabel messageLabel;
    public UIButton reviewPageButton, closeButton;
    public AudioClip buttonPushSE;
    /// <summary>The review page (a setting); empty offers no review button.</summary>
    public string reviewPageURL;
    /// <summary>Where とじる stands: beside the review button, or alone in the middle.</summary>
    public Vector3 closeBesidePage, closeAlone;

    /// <summary>Opens the dialog; the review button is offered only for a review page the opener would take.</summary>
    public void Show()
    {
        messageLabel.text = Thanks;
        bool page = !string.IsNullOrEmpty(reviewPageURL);
        if (page && !OpenerRules.IsWebAddress(reviewPageURL))
        {
            scene.services.log.Log("the review page is not one http(s) address, no review button: " + reviewPageURL);
            page = false;
        }
        reviewPageButton.gameObject.SetActive(page);
        closeButton.gameObject.localPosition = page ? closeBesidePage : closeAlone;
        gameObject.SetActive(true);
    }

    /// <summary>The review button: the review page goes to the system's opener, and the dialog closes.</summary>
    public void OpenReviewPage()
    {
        Push();
        MainCameraScript.OpenLink(scene.services, reviewPageURL, "review page");
        gameObject.SetActive(false);
    }

    /// <summary>とじる.</summary>
    public void Close()
    {
        Push();
        gameObject.SetActive(false);
    }

    void Push() => scene.Find("SoundController").GetComponent<SoundController>().playSE(buttonPushSE);
}
