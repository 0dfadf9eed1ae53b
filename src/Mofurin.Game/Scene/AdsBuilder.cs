using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>What the house network shows: the banner, the two rectangles and the rewarded video's overlay.</summary>
public sealed class AdsPlace
{
    /// <summary>The network's ad views (always active: they load while nothing is shown), and the ads they draw.</summary>
    public HouseAdView bannerView, rectView, rectView2;
    public GameObject adBanner, adRect, adRect2;
    /// <summary>The network's video object (always active: it loads while nothing is shown).</summary>
    public GameObject houseVideoObject;
    public HouseRewardedVideo houseVideo;
    /// <summary>The overlay "AdVideo", active while a video is shown.</summary>
    public GameObject adVideo;
    public UISprite picture;
    public UILabel countdown;
    public UIButton closeButton;

    /// <summary>The network has nothing to give: every load of the banner, the rectangles and the video fails.</summary>
    public void FailEveryLoad()
    {
        bannerView.failLoads = rectView.failLoads = rectView2.failLoads = true;
        houseVideo.failLoads = true;
    }
}

/// <summary>
/// The house network's ads: the banner and the rectangles over the UI, taking the presses that land on them, and
/// the rewarded video over everything, taking every press while it is shown. Each carries the ad tag, so a share
/// screenshot leaves it out.
/// </summary>
public static class AdsBuilder
{
    // over the UI and over what draws in front of it (effects on the "GUI" layer, front sprites)
    const int OverEverything = 5000;
    // the banner and the centre rectangle: over the UI and its front effects, under the video
    public const int AdQueue = 4900;
    // the bottom rectangle shows with the item window and a duplicate's dismiss button: it draws over the main row and
    // the counters but under every window, so the description, the share button and the dismiss button stay reachable
    public const int BottomRectDepth = 9;
    // the video's countdown and close control, above the overlay's middle
    const float TopRowHeight = 4.35f;

    public static AdsPlace Build(Engine.Scene scene, GameObject ui)
    {
        var a = new AdsPlace();
        a.bannerView = View(scene, ui, "BannerView", "AdBanner", ArtPaths.AdBanners, out a.adBanner);
        a.rectView = View(scene, ui, "RectView", "AdRect", ArtPaths.AdRectangles, out a.adRect);
        a.rectView.face.renderQueue = 3100;  // the UI's own queue
        a.rectView.face.depth = BottomRectDepth;
        // it shows with the item window: under the window's lower edge, clear of it
        a.rectView.roomTop = ItemWindowBuilder.ShownBottom - 0.08f;
        a.rectView2 = View(scene, ui, "RectView2", "AdRect2", ArtPaths.AdRectangles, out a.adRect2);
        a.houseVideoObject = scene.CreateObject("HouseVideo", ui);
        a.houseVideo = a.houseVideoObject.AddComponent<HouseRewardedVideo>();

        var root = a.adVideo = scene.CreateObject("AdVideo", a.houseVideoObject);
        root.AddComponent<AdTag>();
        root.localPosition = new Vector3(0f, 0.3f, 0f);
        // a dark sheet past every window shape: the video's letterbox, and no press gets by it
        var back = root.AddComponent<UIWidget>();
        back.width = 6.4f; back.height = 20f;
        back.color = new Color(0.12f, 0.1f, 0.16f, 1f);
        back.renderQueue = OverEverything;
        back.blocksPresses = true;

        // at the view's centre: a 9:16 window shows the whole picture, edge to edge, with no strip of the sheet above it
        a.picture = Make.UISprite(scene, "AdVideoPicture", root, Vector3.Zero, ArtPaths.AdVideo[0], 1);
        a.picture.renderQueue = OverEverything;

        // along the top, low enough to stay in the view of a wide window (4.8 above its middle): the seconds left, and
        // the close control, which answers at once
        a.countdown = Make.Label(scene, "AdVideoCountdown", root, new Vector3(-1.6f, TopRowHeight, 0f), 0.36f, 2);
        a.countdown.color = Color.white;
        a.countdown.outline = new Color(0.42f, 0.29f, 0.31f, 1f);
        a.countdown.renderQueue = OverEverything;
        a.closeButton = Make.Button(scene, "AdVideoClose", root, new Vector3(2.6f, TopRowHeight, 0f), ArtPaths.BtnClose, 3);
        a.closeButton.GetComponent<UISprite>().renderQueue = OverEverything;
        a.closeButton.onClick = a.houseVideo.pushClose;

        var v = a.houseVideo;
        v.adVideo = root;
        v.picture = a.picture;
        v.countdown = a.countdown;
        v.closeButton = a.closeButton;
        v.frames = (string[])ArtPaths.AdVideo.Clone();
        root.SetActive(false);
        return a;
    }

    // a view object that stays active, and below it the drawn ad, hidden until created, shown and filled
    static HouseAdView View(Engine.Scene scene, GameObject ui, string name, string faceName, string[] designs, out GameObject faceObject)
    {
        var go = scene.CreateObject(name, ui);
        var view = go.AddComponent<HouseAdView>();
        view.designs = (string[])designs.Clone();
        view.face = Make.UISprite(scene, faceName, go, Vector3.Zero, designs[0]);
        view.face.renderQueue = AdQueue;
        // a press on an ad is the ad's: nothing beneath it answers
        view.face.blocksPresses = true;
        faceObject = view.face.gameObject;
        faceObject.AddComponent<AdTag>();
        faceObject.SetActive(false);
        return view;
    }

    /// <summary>The views measure the stage through its camera and keep out of the share capture.</summary>
    public static void Wire(BuiltStage s)
    {
        var social = s.director.socialController.GetComponent<SocialController>();
        foreach (var v in new[] { s.ads.bannerView, s.ads.rectView, s.ads.rectView2 })
        {
            v.view = s.camera;
            v.social = social;
        }
    }
}
