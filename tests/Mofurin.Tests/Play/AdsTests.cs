using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>The house banner and rectangles: the wrapper's rules, where the director shows them, and what a press on one does.</summary>
public class AdsTests
{
    static AdMob Wrapper(GameHost h) => h.stage.adMob;

    /// <summary>What is on the screen: banner, bottom rectangle, centre rectangle.</summary>
    static (bool banner, bool rect, bool rect2) Shown(GameHost h)
        => (h.ads.adBanner.activeInHierarchy, h.ads.adRect.activeInHierarchy, h.ads.adRect2.activeInHierarchy);

    [Fact]
    public void At_start_the_rectangles_are_made_hidden_and_filled_within_a_second_and_the_banner_waits_for_its_first_show()
    {
        var host = new GameHost();
        host.Frames(1);
        var ads = Wrapper(host);
        Assert.Null(ads.banner);
        Assert.True(ads.rect.created && ads.rect2.created);
        Assert.False(ads.rect.isShown || ads.rect2.isShown);
        Assert.Equal((HouseAdView.AdSize.MediumRectangle, HouseAdView.AdPosition.Bottom), (ads.rect.size, ads.rect.position));
        Assert.Equal((HouseAdView.AdSize.MediumRectangle, HouseAdView.AdPosition.Center), (ads.rect2.size, ads.rect2.position));
        Assert.Equal(1, host.video.loadRequests);
        // the skip control's time scale does not hurry the network
        host.scene.time.timeScale = 7f;
        host.Frames(28);
        Assert.False(ads.rect.isLoaded, "filled before its second");
        host.Frames(1);
        Assert.True(ads.rect.isLoaded && ads.rect2.isLoaded);
        Assert.Equal(ArtPaths.AdRectangles[0], ads.rect.design);
        Assert.Equal((false, false, false), Shown(host));
    }

    public static IEnumerable<object[]> WrapperCases()
    {
        // what the wrapper is asked, and what must hold after a second and a half more
        yield return Case("showBanner while the director does not want it makes no banner", h =>
        {
            Wrapper(h).showBanner();
            h.Seconds(1.5f);
            Assert.Null(Wrapper(h).banner);
            Assert.False(h.ads.adBanner.activeInHierarchy);
        });
        yield return Case("the second and later showBanner show the same view, loaded once", h =>
        {
            var d = h.stage.director;
            d.showBannerAD();
            var first = Wrapper(h).banner;
            d.hideBannerAD();
            d.showBannerAD();
            d.showBannerAD();
            h.Seconds(1.5f);
            Assert.Same(first, Wrapper(h).banner);
            Assert.Equal(1, first.loadRequests);
            Assert.True(h.ads.adBanner.activeInHierarchy);
        });
        yield return Case("a banner hidden before its ad came stays hidden when it comes", h =>
        {
            h.stage.director.showBannerAD();
            h.stage.director.hideBannerAD();
            h.Seconds(1.5f);
            Assert.True(Wrapper(h).banner.isLoaded);
            Assert.False(h.ads.adBanner.activeInHierarchy);
        });
        yield return Case("after a hide the next showRect shows the ad reloaded at the hide: the next design", h =>
        {
            var d = h.stage.director;
            h.Seconds(1.1f);
            d.isRectshow = true;
            d.showRectAD();
            Assert.True(h.ads.adRect.activeInHierarchy);
            Assert.Equal(ArtPaths.AdRectangles[0], h.ads.rectView.face.spriteName);
            d.isRectshow = false;
            d.hideRectAD();
            Assert.False(h.ads.adRect.activeInHierarchy);
            Assert.Equal(2, Wrapper(h).rect.loadRequests);
            h.Seconds(1.5f);
            d.isRectshow = true;
            d.showRectAD();
            Assert.True(h.ads.adRect.activeInHierarchy, "the reloaded ad is not shown at once");
            Assert.Equal(ArtPaths.AdRectangles[1], h.ads.rectView.face.spriteName);
        });
        yield return Case("showRect while the director does not want it shows nothing", h =>
        {
            Wrapper(h).showRect();
            h.Seconds(1.5f);
            Assert.False(h.ads.adRect.activeInHierarchy);
        });
        yield return Case("showRect2 shows the centre rectangle whatever isRectshow says", h =>
        {
            h.Seconds(1.1f);
            Assert.False(h.stage.director.isRectshow);
            h.stage.director.PlayMovieNative();
            h.Seconds(0.1f);
            Assert.True(h.ads.adRect2.activeInHierarchy);
            h.stage.director.HideMovieNative();
            Assert.False(h.ads.adRect2.activeInHierarchy);
            Assert.Equal(2, Wrapper(h).rect2.loadRequests);
        });
        yield return Case("the designs come round in turn, one a load", h =>
        {
            h.Seconds(1.1f);
            var seen = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                h.stage.director.PlayMovieNative();
                h.Frames(1);
                seen.Add(h.ads.rectView2.face.spriteName);
                h.stage.director.HideMovieNative();
                h.Seconds(1.1f);
            }
            Assert.Equal(new[] { ArtPaths.AdRectangles[0], ArtPaths.AdRectangles[1], ArtPaths.AdRectangles[2], ArtPaths.AdRectangles[0] }, seen);
        });
    }

    static object[] Case(string name, Action<GameHost> act) => new object[] { name, act };

    [Theory]
    [MemberData(nameof(WrapperCases))]
    public void The_wrapper_shows_what_the_director_wants_and_only_that(string name, Action<GameHost> act)
    {
        // a second start: the opening asks for the banner at 2 s
        var host = new GameHost(settings: Play.PastTheTutorial());
        host.Frames(1);
        Assert.False(host.stage.director.isBannershow, name);
        act(host);
    }

    [Fact]
    public void Before_the_wrapper_starts_hiding_the_rectangles_or_the_banner_does_nothing()
    {
        var host = new GameHost(start: false);
        var ads = Wrapper(host);
        ads.hideRect();
        ads.hideRect2();
        ads.hideBanner();
        Assert.Null(ads.rect);
        Assert.Null(ads.rect2);
        Assert.Null(ads.banner);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_test_mode_no_request_names_the_games_own_units(bool testMode)
    {
        var host = new GameHost(settings: Play.PastTheTutorial(), start: false);
        var ads = Wrapper(host);
        ads.isTestMode = testMode;
        ads.Android_BannerID = "ours/banner"; ads.Android_RectID = "ours/rect"; ads.Android_RectID2 = "ours/rect2"; ads.Android_MovieID = "ours/movie";
        host.app.Start();
        host.Frames(1);
        host.stage.director.showBannerAD();
        string[] units = { ads.banner.unitId, ads.rect.unitId, ads.rect2.unitId, host.video.lastRequestedUnit };
        if (testMode)
        {
            Assert.All(units, u => Assert.DoesNotContain("ours/", u));
            Assert.Equal(new[] { AdMob.TestBannerUnitId, AdMob.TestBannerUnitId, AdMob.TestBannerUnitId, HouseRewardedVideo.TestUnitId }, units);
        }
        else Assert.Equal(new[] { "ours/banner", "ours/rect", "ours/rect2", "ours/movie" }, units);
    }

    [Fact]
    public void When_every_load_fails_no_ad_is_ever_drawn_and_nothing_asks_again()
    {
        var host = new GameHost(settings: Play.PastTheTutorial(), adsFail: true);
        Play.ToTheMachine(host);
        var d = host.stage.director;
        Assert.True(d.isBannershow);
        d.isRectshow = true;
        d.showRectAD();
        d.PlayMovieNative();
        host.Seconds(3f);
        Assert.Equal((false, false, false), Shown(host));
        Assert.True(Wrapper(host).banner.isShown && Wrapper(host).rect.isShown);
        Assert.False(Wrapper(host).banner.isLoaded || Wrapper(host).rect.isLoaded || Wrapper(host).rect2.isLoaded);
        Assert.Equal(1, Wrapper(host).banner.loadRequests);
        Assert.Equal(1, Wrapper(host).rect.loadRequests);
        Assert.Equal(1, host.video.loadRequests);
        Assert.False(host.stage.core.isPreparedMovieReward());
    }

    [Fact]
    public void A_share_capture_never_holds_an_ad_and_the_ads_come_back_after_it()
    {
        var host = Play.Started(Play.PastTheTutorial());
        var d = host.stage.director;
        d.PlayMovieNative();
        host.Seconds(1.5f);
        Assert.Equal((true, false, true), Shown(host));
        var social = d.socialController.GetComponent<SocialController>();
        social.capturering = true;
        host.Frames(1);
        Assert.Equal((false, false, false), Shown(host));
        social.capturering = false;
        host.Frames(1);
        Assert.Equal((true, false, true), Shown(host));
        // the capture's own skip: every drawn ad is tagged, the stage beneath is not
        Assert.True(AdTag.IsAd(host.ads.adBanner) && AdTag.IsAd(host.ads.adRect) && AdTag.IsAd(host.ads.adRect2));
        Assert.True(AdTag.IsAd(host.ads.picture.gameObject), "the video's picture");
        Assert.False(AdTag.IsAd(host.stage.windows.bookButton.gameObject));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1170)]
    public void The_banner_and_the_bottom_rectangle_sit_on_the_stages_bottom_edge_the_centre_one_at_its_centre(int width, int height)
    {
        var host = new GameHost(settings: Play.PastTheTutorial());
        host.scene.screen.width = width;
        host.scene.screen.height = height;
        Play.ToTheMachine(host);
        var d = host.stage.director;
        d.isRectshow = true;
        d.showRectAD();
        d.PlayMovieNative();
        host.Seconds(1.5f);
        var cam = host.stage.camera;
        float bottom = cam.UIToScreenPoint(cam.uiViewCenter).Y + height / 2f;
        // the bottom rectangle shows with the item window: it fits the room below the window's lower edge, its shape kept
        float room = Game.Scene.ItemWindowBuilder.ShownBottom - 0.08f - (cam.uiViewCenter.Y - cam.orthographicSize);
        float k = Math.Min(1f, room / 4.4f);
        foreach (var (face, w, h, centred) in new[] { (host.ads.bannerView.face, 5.7f, 0.9f, false), (host.ads.rectView.face, 5.3f * k, 4.4f * k, false), (host.ads.rectView2.face, 5.3f, 4.4f, true) })
        {
            Assert.Equal(w, face.width, 3);
            Assert.Equal(h, face.height, 3);
            var at = host.ScreenOf(face.gameObject);
            float halfPx = h * 0.5f * cam.PixelsPerUnit;
            Assert.Equal(width / 2f, at.X, 1);
            Assert.Equal(centred ? height / 2f : bottom - halfPx, at.Y, 1);
        }
    }

    [Fact]
    public void A_press_on_an_ad_is_the_ads_the_button_beneath_it_does_not_answer()
    {
        var host = Play.Started(Play.PastTheTutorial());
        var d = host.stage.director;
        host.Seconds(1.5f);
        var book = host.stage.windows.bookButton.gameObject;
        var coin = host.stage.windows.coinButton.gameObject;
        Assert.True(host.stage.windows.bookButton.isEnabled);
        // the banner: the press is its own
        host.PressScreen(host.ScreenOf(host.ads.adBanner));
        host.Frames(1);
        Assert.Same(host.ads.adBanner, host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(1);
        // the bottom rectangle over the main row: the coin field does not open under it
        d.isRectshow = true;
        d.showRectAD();
        host.Frames(1);
        host.Press(coin);
        host.Frames(1);
        Assert.Same(host.ads.adRect, host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(3);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        // without it the same press opens the coin field
        d.isRectshow = false;
        d.hideRectAD();
        host.Tap(coin);
        Assert.Equal(MainCameraScript.SCENE_NAME.COIN, d.scene);
    }
}
