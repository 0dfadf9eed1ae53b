using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Ads;

namespace Mofurin.Game.Stage;

/// <summary>
/// The promotion button's link to the maker's page (or, with none set, the about panel), and the review dialog: from
/// its button, and once a run after the first episode.
/// </summary>
public sealed partial class MainCameraScript
{
    /// <summary>The maker's page (a setting), opened by the promotion button; empty: the button opens the about panel.</summary>
    public string makerPageURL;
    public AboutPanel aboutPanel;
    public GameObject reviewDialog;

    /// <summary>The review request after the first episode was made in this run; it is made at most once a run.</summary>
    public bool reviewRequested;

    /// <summary>The promotion button: the maker's page goes to the system's opener; with no page set, the about panel opens.</summary>
    public void pushPRBtn1()
    {
        se.playSE(buttonPushSE);
        if (string.IsNullOrEmpty(makerPageURL)) { aboutPanel.Show(); return; }
        OpenLink(gameObject.scene.services, makerPageURL, "the maker's page");
    }

    /// <summary>The review button: the review dialog.</summary>
    public void pushReviewBtn()
    {
        se.playSE(buttonPushSE);
        reviewDialog.GetComponent<ReviewDialog>().Show();
    }

    /// <summary>The review request after the first episode, shown once a run at most.</summary>
    public void requestStoreReview()
    {
        if (reviewRequested) return;
        reviewRequested = true;
        reviewDialog.GetComponent<ReviewDialog>().Show();
    }

    /// <summary>Hands a link to the system's opener only as one absolute http(s) address; anything else is logged and dropped.</summary>
    public static bool OpenLink(Services services, string url, string what)
    {
        if (!OpenerRules.IsWebAddress(url))
        {
            services.log.Log(what + " is not opened, not one http(s) address: " + (url == null ? "(none)" : "\"" + url + "\""));
            return false;
        }
        return services.opener.OpenUrl(url);
    }
}
