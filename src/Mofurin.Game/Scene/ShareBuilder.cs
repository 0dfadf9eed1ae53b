using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>What sharing and the review request are made of.</summary>
public sealed class SharePlace
{
    public SocialController social;
    public SharePanel panel;
    public ReviewDialog review;
    public GameObject logo;
}

/// <summary>The share panel and the review dialog over everything else, the share's logo, and the links of the promotion and review buttons.</summary>
public static class ShareBuilder
{
    /// <summary>Over the item window (20), the message window, the skip control and the completion panel (90).</summary>
    public const int SharePanelDepth = 95, ReviewDialogDepth = 96;

    static readonly Color Ink = new Color(0.42f, 0.29f, 0.31f, 1f);
    static readonly Color Dim = new Color(0.25f, 0.15f, 0.2f, 0.55f);

    public static SharePlace Build(BuiltStage s, GameObject socialObject)
    {
        var scene = socialObject.scene;
        var p = new SharePlace();
        var ui = s.windows.ui;
        var item = s.windows.itemWindowScript;

        // the game's logo, in the share button's place on the item window while its screenshot is taken
        var logo = Make.UISprite(scene, "shareLogo", item.gameObject, new Vector3(0f, -2.85f, 0f), ArtPaths.ShareLogo, 27);
        p.logo = logo.gameObject;
        p.logo.SetActive(false);

        p.panel = BuildPanel(scene, ui);
        p.review = BuildReview(scene, ui);

        var social = p.social = socialObject.GetComponent<SocialController>();
        social.gameController = s.gameController;
        social.mainCamera = s.mainCamera;
        social.itemNameLabel = item.itemNameLabel;
        social.twBtn = item.shreButton;
        social.itemWindow = s.windows.itemWindow;
        social.getItem = s.display.getItem;
        social.bonusMesLabel = item.bonusMesLabel.gameObject;
        social.PRButton1 = s.windows.PRButton1;
        social.PRButton2 = s.windows.PRButton2;
        social.logo = p.logo;
        social.sharePanel = p.panel.gameObject;
        p.panel.mainCamera = s.director.gameObject;
        social.postSE = new AudioClip("postSE");
        social.downloadURL = Tuning.downloadPageURL;
        item.shreButton.GetComponent<UIButton>().onClick = social.postTwitter;

        // the maker's page on the first promotion button; the review button opens the dialog
        var d = s.director;
        d.makerPageURL = Tuning.makerPageURL;
        d.reviewDialog = p.review.gameObject;
        var more = s.windows.PRButton1;
        var face = more.GetComponent<UISprite>();
        face.spriteName = ArtPaths.BtnMore;
        face.width = 1.28f; face.height = 0.72f;
        var moreButton = more.GetComponent<UIButton>();
        moreButton.normalSprite = ArtPaths.BtnMore.Substring(moreButton.atlas.Length);
        moreButton.isEnabled = true;
        moreButton.onClick = d.pushPRBtn1;
        var review = s.windows.ReviewButton.GetComponent<UIButton>();
        review.isEnabled = true;
        review.onClick = d.pushReviewBtn;

        return p;
    }

    static SharePanel BuildPanel(Engine.Scene scene, GameObject ui)
    {
        var root = Sheet(scene, "SharePanel", ui, SharePanelDepth);
        var panel = root.AddComponent<SharePanel>();
        Make.UISprite(scene, "ShareWindow", root, Vector3.Zero, ArtPaths.SharePanel, 1);

        var shot = Make.UISprite(scene, "ShareShot", root, new Vector3(0f, SharePainter.ShotCentreY, 0f), ArtPaths.FadeBack, 2);
        panel.picture = shot;
        panel.pictureMaxWidth = SharePainter.ShotRoomWidth;
        panel.pictureMaxHeight = SharePainter.ShotRoomHeight;
        var missing = Text(scene, "ShareShotMissing", root, new Vector3(0f, SharePainter.ShotCentreY, 0f), 0.19f, 3);
        missing.text = SharePanel.NoScreenshot;
        missing.width = SharePainter.ShotRoomWidth;
        missing.fontSize = Presentation.ItemWindowScript.Fitted(SharePanel.NoScreenshot, 0.19f, SharePainter.ShotRoomWidth - 0.1f);
        panel.pictureMissing = missing;
        missing.gameObject.SetActive(false);

        float cardMiddle = (SharePainter.CardTopY + SharePainter.CardBottomY) / 2f;
        panel.messageLabel = Text(scene, "ShareMessage", root, new Vector3(0f, cardMiddle, 0f), 0.17f, 3);
        panel.messageLabel.width = SharePainter.PanelWidth - 0.9f;
        panel.messageFontSize = 0.17f;
        panel.statusLabel = Text(scene, "ShareStatus", root, new Vector3(0f, -3.82f, 0f), 0.2f, 3);
        panel.statusLabel.color = new Color(0.91f, 0.43f, 0.58f, 1f);
        panel.statusLabel.outline = Color.white;

        panel.copyButton = Make.Button(scene, "ShareCopy", root, new Vector3(-1.85f, -4.45f, 0f), ArtPaths.BtnShareCopy, 3);
        panel.copyButton.onClick = panel.ShareCopy;
        panel.openButton = Make.Button(scene, "ShareOpen", root, new Vector3(0f, -4.45f, 0f), ArtPaths.BtnShareOpen, 3);
        panel.openButton.onClick = panel.ShareOpen;
        panel.closeButton = Make.Button(scene, "ShareClose", root, new Vector3(1.85f, -4.45f, 0f), ArtPaths.BtnShareClose, 3);
        panel.closeButton.onClick = panel.ShareClose;
        panel.buttonPushSE = new AudioClip("buttonPushSE");
        root.SetActive(false);
        return panel;
    }

    static ReviewDialog BuildReview(Engine.Scene scene, GameObject ui)
    {
        var root = Sheet(scene, "ReviewDialog", ui, ReviewDialogDepth);
        var dialog = root.AddComponent<ReviewDialog>();
        Make.UISprite(scene, "ReviewWindow", root, new Vector3(0f, 0.5f, 0f), ArtPaths.ReviewWindow, 1);
        dialog.messageLabel = Text(scene, "ReviewMessage", root, new Vector3(0f, 0.75f, 0f), 0.26f, 2);
        dialog.messageLabel.width = 4.6f;
        dialog.reviewPageButton = Make.Button(scene, "ReviewPage", root, new Vector3(-1.1f, -0.85f, 0f), ArtPaths.BtnReviewPage, 2);
        dialog.reviewPageButton.onClick = dialog.OpenReviewPage;
        dialog.closeButton = Make.Button(scene, "ReviewClose", root, new Vector3(1.45f, -0.85f, 0f), ArtPaths.BtnShareClose, 2);
        dialog.closeButton.onClick = dialog.Close;
        dialog.closeBesidePage = new Vector3(1.45f, -0.85f, 0f);
        dialog.closeAlone = new Vector3(0f, -0.85f, 0f);
        dialog.reviewPageURL = Tuning.reviewPageURL;
        dialog.buttonPushSE = new AudioClip("buttonPushSE");
        root.SetActive(false);
        return dialog;
    }

    /// <summary>A dimmed sheet over the whole stage that takes every press beneath what is put on it.</summary>
    internal static GameObject Sheet(Engine.Scene scene, string name, GameObject ui, int depth)
    {
        var sheet = Make.UISprite(scene, name, ui, new Vector3(0f, 0.3f, 0f), ArtPaths.FadeBack, 0);
        // taller than the tallest window's view, so no press gets round it
        sheet.width = 8f; sheet.height = 24f;
        sheet.color = Dim;
        sheet.blocksPresses = true;
        sheet.gameObject.AddComponent<UIPanel>().depth = depth;
        return sheet.gameObject;
    }

    internal static UILabel Text(Engine.Scene scene, string name, GameObject parent, Vector3 at, float size, int depth)
    {
        var label = Make.Label(scene, name, parent, at, size, depth);
        label.color = Ink;
        label.outline = null;
        return label;
    }
}
