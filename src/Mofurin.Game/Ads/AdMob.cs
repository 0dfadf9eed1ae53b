using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Core;

namespace Mofurin.Game.Ads;

/// <summary>
/// The ad wrapper, the game's one contact with the ad network: here its rewarded video, loaded at start and after
/// every close, shown when the game core asks, its reward and close handed to the core.
/// </summary>
public sealed class AdMob : Component
{
    // ad unit ids are issued per publisher; the desktop edition reads the Android build's
    public string Android_MovieID = "", iOS_MovieID = "";
    public GameObject mainCamera;
    public GameObject gameController;
    /// <summary>The network's rewarded-video object (an object whose component is the video), fetched at start.</summary>
    public GameObject rewardedVideoObject;
    /// <summary>Ask for the network's test video instead of the game's own unit.</summary>
    public bool isTestMode;

    IRewardedVideo rewardBasedVideo;
    GameControllerScript core;

    /// <summary>The unit every video request names.</summary>
    public string MovieUnitId => isTestMode ? HouseRewardedVideo.TestUnitId : Android_MovieID;

    protected override void Start()
    {
        core = gameController.GetComponent<GameControllerScript>();
        RegistHandler();
        RequestRewardBasedVideo();
    }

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
