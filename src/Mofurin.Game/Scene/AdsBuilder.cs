using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>What the house network shows: the rewarded video's overlay.</summary>
public sealed class AdsPlace
{
    /// <summary>The network's video object (always active: it loads while nothing is shown).</summary>
    public GameObject houseVideoObject;
    public HouseRewardedVideo houseVideo;
    /// <summary>The overlay "AdVideo", active while a video is shown.</summary>
    public GameObject adVideo;
    public UISprite picture;
    public UILabel countdown;
    public UIButton closeButton;
}

/// <summary>The house network's rewarded video, drawn over everything and taking every press while it is shown.</summary>
public static class AdsBuilder
{
    // over the UI and over what draws in front of it (effects on the "GUI" layer, front sprites)
    const int OverEverything = 5000;

    public static AdsPlace Build(Engine.Scene scene, GameObject ui)
    {
        var a = new AdsPlace();
        a.houseVideoObject = scene.CreateObject("HouseVideo", ui);
        a.houseVideo = a.houseVideoObject.AddComponent<HouseRewardedVideo>();

        var root = a.adVideo = scene.CreateObject("AdVideo", a.houseVideoObject);
        root.localPosition = new Vector3(0f, 0.3f, 0f);
        // a dark sheet past every window shape: the video's letterbox, and no press gets by it
        var back = root.AddComponent<UIWidget>();
        back.width = 6.4f; back.height = 20f;
        back.color = new Color(0.12f, 0.1f, 0.16f, 1f);
        back.renderQueue = OverEverything;
        back.blocksPresses = true;

        a.picture = Make.UISprite(scene, "AdVideoPicture", root, new Vector3(0f, -0.2f, 0f), ArtPaths.AdVideo[0], 1);
        a.picture.renderQueue = OverEverything;

        // along the top: the seconds left, and the close control, which answers at once
        a.countdown = Make.Label(scene, "AdVideoCountdown", root, new Vector3(-1.6f, 5.15f, 0f), 0.36f, 2);
        a.countdown.color = Color.white;
        a.countdown.outline = new Color(0.42f, 0.29f, 0.31f, 1f);
        a.countdown.renderQueue = OverEverything;
        a.closeButton = Make.Button(scene, "AdVideoClose", root, new Vector3(2.6f, 5.15f, 0f), ArtPaths.BtnClose, 3);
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
}
