using System;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Ads;

/// <summary>
/// The house network's rewarded video: a few seconds of pictures over everything ("AdVideo"), a countdown and a
/// close control ("AdVideoClose") that answers from the first frame. It pays once its whole length has been on
/// the screen, counted in frames of unscaled time while the window is not minimised, so neither the skip
/// control's time scale nor the wall clock brings the reward sooner. A request is filled a second after it is made.
/// </summary>
public sealed class HouseRewardedVideo : Component, IRewardedVideo
{
    /// <summary>Seconds the viewer watches for the reward.</summary>
    public const float LENGTH = 6f;
    /// <summary>Seconds from a request to a loaded (or failed) video.</summary>
    public const float LOAD_TIME = 1f;
    /// <summary>The unit the network serves its test video for: requests in test mode name it instead of the game's own.</summary>
    public const string TestUnitId = "house/test-rewarded";

    // after the game core and the stage director: what it tells them in a frame is acted on in the next one
    public override int ExecutionOrder => 100;

    // ---- scene references ----
    /// <summary>The overlay, active while the video is shown.</summary>
    public GameObject adVideo;
    public UISprite picture;
    public UILabel countdown;
    public UIButton closeButton;
    /// <summary>The video's pictures, shown one after another over its length.</summary>
    public string[] frames = Array.Empty<string>();

    /// <summary>Every request fails while set: the network has no video to give (tests, and a host's setting).</summary>
    public bool failLoads;

    public event Action Loaded, FailedToLoad, Opened, Started, Rewarded, Closed;
    /// <summary>Never raised: the house video has no link to leave the game by.</summary>
    public event Action LeftApplication { add { } remove { } }

    enum Phase { Empty, Loading, Ready, Showing }
    Phase phase;
    float waited;
    double shownFor;
    bool rewardGiven, closeAsked;
    int shownSecond = -1;

    /// <summary>Requests made so far, and the unit the last one named.</summary>
    public int loadRequests { get; private set; }
    public string lastRequestedUnit { get; private set; }

    public bool IsLoaded => phase == Phase.Ready;
    public bool isShowing => phase == Phase.Showing;
    /// <summary>Seconds of the current show counted so far.</summary>
    public double secondsShown => shownFor;

    // the countdown's texts, made once
    static readonly string[] remainingText = { "", "あと 1 秒", "あと 2 秒", "あと 3 秒", "あと 4 秒", "あと 5 秒", "あと 6 秒" };
    public const string DoneText = "ごほうび ゲット！";

    public void Load(string adUnitId)
    {
        // a request while one is loading, loaded or shown is the same request
        if (phase != Phase.Empty) return;
        loadRequests++;
        lastRequestedUnit = adUnitId;
        phase = Phase.Loading;
        waited = 0f;
    }

    public void Show()
    {
        if (phase != Phase.Ready) return;
        phase = Phase.Showing;
        shownFor = 0;
        rewardGiven = false;
        closeAsked = false;
        shownSecond = -1;
        adVideo.SetActive(true);
        ShowProgress();
        Opened?.Invoke();
        Started?.Invoke();
    }

    /// <summary>The close control's press: the video closes in this frame's step.</summary>
    public void pushClose()
    {
        if (phase == Phase.Showing) closeAsked = true;
    }

    /// <summary>The network takes back the video it had loaded (an expired fill): not loaded until the next request.</summary>
    public void Withdraw()
    {
        if (phase == Phase.Ready) phase = Phase.Empty;
    }

    protected override void Update()
    {
        float dt = scene.time.unscaledDeltaTime;
        switch (phase)
        {
            case Phase.Loading:
                waited += dt;
                if (waited < LOAD_TIME - 1e-4f) return;
                phase = failLoads ? Phase.Empty : Phase.Ready;
                if (failLoads) FailedToLoad?.Invoke(); else Loaded?.Invoke();
                return;
            case Phase.Showing:
                // a close pressed before this frame was drawn ends the show with what had been seen
                if (closeAsked) { Close(); return; }
                if (scene.services.window.minimised) return;
                shownFor += dt;
                ShowProgress();
                if (!rewardGiven && shownFor >= LENGTH - 1e-4)
                {
                    rewardGiven = true;
                    Rewarded?.Invoke();
                }
                return;
        }
    }

    void Close()
    {
        phase = Phase.Empty;
        closeAsked = false;
        adVideo.SetActive(false);
        // the listener may ask for the next video at once
        Closed?.Invoke();
    }

    // the picture and the countdown, written only when they change
    void ShowProgress()
    {
        if (frames.Length > 0)
        {
            int f = Math.Min(frames.Length - 1, (int)(shownFor / LENGTH * frames.Length));
            if (!ReferenceEquals(picture.spriteName, frames[f])) picture.spriteName = frames[f];
        }
        int left = (int)Math.Ceiling(LENGTH - shownFor - 1e-4);
        if (left < 0) left = 0;
        if (left == shownSecond) return;
        shownSecond = left;
        countdown.text = left == 0 ? DoneText : remainingText[Math.Min(left, remainingText.Length - 1)];
    }
}
