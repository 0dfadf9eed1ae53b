using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Ads;

/// <summary>
/// The ad wrapper, the game's one contact with the ad network. It owns four ads: a banner at the bottom of the
/// stage, a medium rectangle at the bottom, a second one at the centre, and the rewarded video. The stage director
/// says when banner and rectangles show, the game core when the video plays; the wrapper creates, loads, shows and
/// hides them and hands the video's reward and close to the core.
/// </summary>
public sealed class AdMob : Component
{
    // ad unit ids are issued per publisher; the desktop edition reads the Android build's
    public string Android_BannerID = "", iOS_BannerID = "";
    public string Android_RectID = "", iOS_rectID = "";
    public string Android_RectID2 = "", iOS_rectID2 = "";
    public string Android_MovieID = "", iOS_MovieID = "";
    public GameObject mainCamera;
    public GameObject gameController;
    HouseAdView bannerView, rectView, rectView2;
    IRewardedVideo rewardBasedVideo;
    /// <summary>Ask for the network's test ads instead of the game's own units.</summary>
    public bool isTestMode;

    // ---- the network's objects, as its SDK hands them out ----
    /// <summary>The network's rewarded-video object (an object whose component is the video), fetched at start.</summary>
    public GameObject rewardedVideoObject;
    /// <summary>The network's three ad views, each an object whose component is the view; created when first requested.</summary>
    public GameObject bannerViewObject, rectViewObject, rectView2Object;

    GameControllerScript core;
    MainCameraScript director;

    /// <summary>The unit every video request names.</summary>
    public string MovieUnitId => isTestMode ? HouseRewardedVideo.TestUnitId : Android_MovieID;
    public string BannerUnitId => isTestMode ? TestBannerUnitId : Android_BannerID;
    public string RectUnitId => isTestMode ? TestBannerUnitId : Android_RectID;
    public string Rect2UnitId => isTestMode ? TestBannerUnitId : Android_RectID2;
    /// <summary>The unit the network serves its test banners and rectangles for.</summary>
    public const string TestBannerUnitId = "house/test-banner";

    /// <summary>The views, none until created: the banner at its first shown request, the rectangles at start.</summary>
    public HouseAdView banner => bannerView;
    public HouseAdView rect => rectView;
    public HouseAdView rect2 => rectView2;

    protected override void Start()
    {
        core = gameController.GetComponent<GameControllerScript>();
        director = mainCamera.GetComponent<MainCameraScript>();
        // the rectangles are made and filled at once, so the first show has an ad ready; the banner waits for its first show
        RequestRect();
        rectView.Hide();
        RequestRect2();
        rectView2.Hide();
        RegistHandler();
        RequestRewardBasedVideo();
    }

    // ---- banner and rectangles ----

    /// <summary>Shows the banner while the director wants it: the same view every time, made and loaded the first time.</summary>
    public void showBanner()
    {
        if (!director.isBannershow) return;
        if (bannerView != null) bannerView.Show();
        else RequestBanner();
    }

    public void hideBanner()
    {
        if (bannerView != null) bannerView.Hide();
    }

    /// <summary>Shows the bottom rectangle while the director wants it.</summary>
    public void showRect()
    {
        if (!director.isRectshow) return;
        if (rectView != null) rectView.Show();
        else RequestRect();
    }

    /// <summary>Hides the bottom rectangle and loads a fresh ad for its next show.</summary>
    public void hideRect()
    {
        if (rectView == null) return;
        rectView.Hide();
        rectView.LoadAd();
    }

    /// <summary>Shows the centre rectangle, whatever the director's flags say.</summary>
    public void showRect2()
    {
        if (rectView2 != null) rectView2.Show();
        else RequestRect2();
    }

    /// <summary>Hides the centre rectangle and loads a fresh ad for its next show.</summary>
    public void hideRect2()
    {
        if (rectView2 == null) return;
        rectView2.Hide();
        rectView2.LoadAd();
    }

    // a view is created shown, as a phone's ad view appears when it is added
    public void RequestBanner() => bannerView = Request(bannerViewObject, BannerUnitId, HouseAdView.AdSize.Banner, HouseAdView.AdPosition.Bottom);
    public void RequestRect() => rectView = Request(rectViewObject, RectUnitId, HouseAdView.AdSize.MediumRectangle, HouseAdView.AdPosition.Bottom);
    public void RequestRect2() => rectView2 = Request(rectView2Object, Rect2UnitId, HouseAdView.AdSize.MediumRectangle, HouseAdView.AdPosition.Center);

    static HouseAdView Request(GameObject viewObject, string unit, HouseAdView.AdSize size, HouseAdView.AdPosition position)
    {
        var view = viewObject.GetComponent<HouseAdView>();
        view.Create(unit, size, position);
        view.Show();
        view.LoadAd();
        return view;
    }

    // ---- the rewarded video ----

    /// <summary>Fetches the network's rewarded-video object and listens to its seven events.</summary>
    public void RegistHandler()
    {
        rewardBasedVideo = rewardedVideoObject.GetComponent<IRewardedVideo>();
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo.Load(MovieUnitId);

    /// <summary>A rewarded video is loaded and ready to be shown.</summary>
    public bool isPreparedMovieReward() => rewardBasedVideo.IsLoaded;

    public void PlayRewardBasedVideo()
    {
        if (rewardBasedVideo.IsLoaded) rewardBasedVideo.Show();
    }

    public void HandleRewardBasedVideoLoaded() { }
    // no retry: the next request comes with the next close or the next start
    public void HandleRewardBasedVideoFailedToLoad() { }
    public void HandleRewardBasedVideoOpened() { }
    public void HandleRewardBasedVideoStarted() { }
    public void HandleRewardBasedVideoRewarded() => core.MovieRewardCallbackFinishedPlaying();

    public void HandleRewardBasedVideoClosed()
    {
        core.MovieRewardCallbackAdClose();
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication() { }
}
