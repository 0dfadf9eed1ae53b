using System;
using System.Collections.Generic;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class RewardedVideoTests
{
    /// <summary>Every event the video raises, in order.</summary>
    static List<string> Listen(HouseRewardedVideo v)
    {
        var seen = new List<string>();
        v.Loaded += () => seen.Add("loaded");
        v.FailedToLoad += () => seen.Add("failed");
        v.Opened += () => seen.Add("opened");
        v.Started += () => seen.Add("started");
        v.Rewarded += () => seen.Add("rewarded");
        v.Closed += () => seen.Add("closed");
        return seen;
    }

    public static IEnumerable<object[]> Viewings()
    {
        // how the frames pass while the video is shown, and how many frames of it count
        yield return new object[] { "at the normal pace", (Action<GameHost>)(h => h.Frames(1)), 180 };
        yield return new object[] { "with the skip control's time scale", (Action<GameHost>)(h => { h.scene.time.timeScale = 7f; h.Frames(1); }), 180 };
        yield return new object[] { "with the clock jumping an hour a frame", (Action<GameHost>)(h => { h.clock.Advance(TimeSpan.FromHours(1)); h.Frames(1); }), 180 };
        yield return new object[] { "with the window minimised for 100 frames", (Action<GameHost>)(h =>
        {
            long f = h.scene.time.frameCount;
            if (f % 300 == 10) h.Minimise();
            if (f % 300 == 110) h.Restore();
            h.Frames(1);
        }), 280 };
    }

    // The video's picture lies at the view's centre: a 9:16 window shows all of it edge to edge, a taller one the
    // same dark sheet above and below it, never a strip at the top with the picture pushed down.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1170)]
    public void The_video_picture_is_centred_in_the_view_and_a_9_by_16_window_shows_it_edge_to_edge(int width, int height)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 1, capsules: 15));
        host.scene.screen.width = width;
        host.scene.screen.height = height;
        host.Frames(1);
        host.stage.core.pushPresentBtn();
        host.Frames(2);
        var picture = host.stage.ads.picture;
        Assert.True(picture.gameObject.activeInHierarchy);
        var camera = host.stage.camera;
        Assert.True(Game.Platform.GameResources.WithArt().TryGetPictureSize(picture.spriteName, out _, out float h));
        float top = host.ScreenOf(picture.gameObject).Y - h / 2f * camera.PixelsPerUnit;
        float bottom = host.ScreenOf(picture.gameObject).Y + h / 2f * camera.PixelsPerUnit;
        Assert.True(MathF.Abs(top - (height - bottom)) < 1f, $"at {width}x{height} the picture spans {top} to {bottom} px: {top} px of sheet above it, {height - bottom} px below");
        if (width * 16 == height * 9) Assert.True(top <= 0.5f && bottom >= height - 0.5f, $"at {width}x{height} the picture spans {top} to {bottom} px, not the whole view");
    }

    [Theory]
    [MemberData(nameof(Viewings))]
    public void The_video_pays_only_once_its_whole_six_seconds_have_been_on_the_screen(string how, Action<GameHost> frame, int frames)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 1, capsules: 15));
        var core = host.stage.core;
        var seen = Listen(host.video);
        // the minimised stretch starts 10 frames into the show
        while (host.scene.time.frameCount % 300 != 0) host.Frames(1);
        core.pushPresentBtn();
        Assert.True(host.video.isShowing);
        Assert.Equal(new[] { "opened", "started" }, seen);
        for (int i = 0; i < frames - 1; i++) frame(host);
        Assert.False(core.isFinishedPlaying, how + ": paid a frame early");
        Assert.Equal("あと 1 秒", host.stage.ads.countdown.text);
        frame(host);
        Assert.True(core.isFinishedPlaying, how + ": not paid after its six seconds");
        Assert.Equal(HouseRewardedVideo.DoneText, host.stage.ads.countdown.text);
        host.scene.time.timeScale = 1f;
        VideoPlay.WatchAndClose(host, 30);
        Assert.Equal(new[] { "opened", "started", "rewarded", "closed" }, seen);
        host.Seconds(1.1f);
        Assert.Equal(new[] { "opened", "started", "rewarded", "closed", "loaded" }, seen);
    }

    [Fact]
    public void The_close_answers_at_once_each_show_ends_in_one_close_and_one_new_load()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 1, capsules: 15));
        var seen = Listen(host.video);
        for (int round = 0; round < 3; round++)
        {
            int loads = host.video.loadRequests;
            seen.Clear();
            host.stage.core.pushPresentBtn();
            Assert.True(host.stage.ads.closeButton.isEnabled);
            VideoPlay.WatchAndClose(host, frames: round);
            Assert.Equal(new[] { "opened", "started", "closed" }, seen);
            Assert.False(host.stage.ads.adVideo.activeInHierarchy);
            Assert.Equal(loads + 1, host.video.loadRequests);
            Assert.False(host.video.IsLoaded);
            host.Frames(28);
            Assert.False(host.video.IsLoaded, "ready before its second");
            host.Frames(2);
            Assert.True(host.video.IsLoaded, "not ready a second after the close");
            Assert.Equal(HouseRewardedVideo.TestUnitId, host.video.lastRequestedUnit);
        }
        Assert.False(host.stage.core.bonusPanel.activeSelf);
    }

    [Fact]
    public void While_the_video_is_shown_it_takes_every_press()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 15));
        var d = host.stage.director;
        var core = host.stage.core;
        host.stage.core.pushPresentBtn();
        host.Frames(1);
        host.Tap(d.coinInsertArea.position);
        host.Tap(d.bookButton.gameObject);
        host.Tap(d.coinButton.gameObject);
        host.Frames(5);
        Assert.Equal(10, core.numOfCoin);
        Assert.False(d.isInPlay);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        Assert.True(host.video.isShowing);
    }

    [Fact]
    public void A_load_that_fails_stays_not_ready_until_the_next_start_and_nothing_offers_a_video()
    {
        var host = new GameHost(settings: VideoPlay.PlayedSave(coins: 1, capsules: 3));
        host.video.failLoads = true;
        var seen = Listen(host.video);
        VideoPlay.Ready(host);
        host.Seconds(10f);
        Assert.Equal(new[] { "failed" }, seen);
        Assert.Equal(1, host.video.loadRequests);
        Assert.False(host.stage.core.isPreparedMovieReward());
        Assert.False(host.stage.director.feverButton.gameObject.activeSelf);
        Assert.False(host.stage.director.UFOButton.isEnabled);
    }

    public static IEnumerable<object[]> Closings()
    {
        // frames of the show before the close (run at 1/30 s each), the frames of them the window spends minimised
        // (from the 60th on), the time scale, and whether the present box pays
        yield return new object[] { "closed at 5.9 s", 177, 0, 1f, false };
        yield return new object[] { "closed at 6 s", 180, 0, 1f, true };
        yield return new object[] { "minimised 10 s, closed at 5.9 s of the show", 477, 300, 1f, false };
        yield return new object[] { "minimised 10 s, closed after its six seconds shown", 480, 300, 1f, true };
        yield return new object[] { "closed while minimised", 150, 300, 1f, false };
        yield return new object[] { "at the skip control's x7, closed at 5.9 s", 177, 0, 7f, false };
    }

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_close_works_throughout_and_only_six_seconds_shown_pay(string how, int frames, int minimised, float timeScale, bool pays)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 1, capsules: 15));
        var core = host.stage.core;
        var seen = Listen(host.video);
        int loads = host.video.loadRequests;
        core.pushPresentBtn();
        host.scene.time.timeScale = timeScale;
        for (int i = 0; i < frames; i++)
        {
            if (i == 60 && minimised > 0) host.Minimise();
            if (i == 60 + minimised) host.Restore();
            host.Frames(1);
        }
        host.Press(host.stage.ads.closeButton.gameObject);
        host.Release();
        host.Frames(1);
        host.Restore();
        host.scene.time.timeScale = 1f;
        Assert.Equal(pays ? new[] { "opened", "started", "rewarded", "closed" } : new[] { "opened", "started", "closed" }, seen);
        Assert.False(host.stage.ads.adVideo.activeInHierarchy, how);
        Assert.Equal(loads + 1, host.video.loadRequests);
        host.Seconds(1f);
        Assert.Equal(pays, core.bonusPanel.activeSelf);
    }
}
