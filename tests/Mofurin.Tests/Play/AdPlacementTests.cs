using System;
using System.Collections.Generic;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>Which house ad is on the screen at each moment of play, and the restock wait window with its ad.</summary>
public class AdPlacementTests
{
    /// <summary>What is on the screen: banner, bottom rectangle, centre rectangle.</summary>
    static (bool banner, bool rect, bool rect2) Shown(GameHost h)
        => (h.ads.adBanner.activeInHierarchy, h.ads.adRect.activeInHierarchy, h.ads.adRect2.activeInHierarchy);

    // few capsules opened so far: a play opens no page of the book
    static GameHost AtTheMachine(int capsules = 15, IRandomSource random = null, int coins = 10)
    {
        var settings = VideoPlay.PlayedSave(coins: coins, capsules: capsules, opened: 5);
        var host = Play.Started(settings, random);
        host.Seconds(1.1f);
        return host;
    }

    static void OpenNew(GameHost h)
    {
        Play.PayAndEject(h);
        h.stage.core.openEjectCapsule();
    }

    public static IEnumerable<object[]> Moments()
    {
        // the moment, how the play gets there, and banner / bottom rectangle / centre rectangle on the screen after it
        yield return Row("the opening has ended", h => { }, true, false, false);
        yield return Row("a new character's window is coming up", h => { OpenNew(h); h.Seconds(1.1f); }, false, true, false);
        yield return Row("a new character's window is up", h => { OpenNew(h); h.Seconds(3f); }, false, true, false);
        yield return Row("a duplicate waits for its dismiss button", h =>
        {
            var random = (ScriptedRandom)h.services.random;
            var core = h.stage.core;
            for (int i = 0; i < 15; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
            Play.PayAndEject(h);
            random.Next(0, 0);   // a roll under 20 (a duplicate), the first position
            core.openEjectCapsule();
            h.Seconds(2.2f);
            Assert.Equal(GameControllerScript.CapsuleContent.Duplicate, core.openedContent);
            Assert.True(core.hazureButton.activeSelf);
        }, false, true, false);
        yield return Row("the item window is closed", h =>
        {
            OpenNew(h);
            h.Seconds(3.2f);
            h.Tap(h.stage.core.itemWindow);
            h.Seconds(0.6f);
        }, true, false, false);
        yield return Row("a duplicate is dismissed", h =>
        {
            var core = h.stage.core;
            for (int i = 0; i < 15; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
            Play.PayAndEject(h);
            ((ScriptedRandom)h.services.random).Next(0, 0);
            core.openEjectCapsule();
            h.Seconds(2.2f);
            h.Tap(core.hazureButton);
            h.Seconds(0.6f);
            // the press reached the dismiss button through the closed wait window over it
            Assert.False(core.hazureButton.activeSelf);
            Assert.False(h.stage.director.isInPlay);
        }, true, false, false);
        yield return Row("the rewarded video plays", h => { h.stage.core.pushPresentBtn(); h.Frames(2); }, false, false, false);
        yield return Row("the rewarded video is closed", h =>
        {
            h.stage.core.pushPresentBtn();
            VideoPlay.WatchAndClose(h, 10);
            h.Frames(1);
        }, true, false, false);
        yield return Row("the wait window is open over an empty machine", h =>
        {
            h.stage.core.numOfCapsule = 0;
            foreach (var c in Play.Capsules(h)) h.scene.Destroy(c);
            h.Seconds(1.5f);
            Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, h.stage.director.scene);
        }, true, false, true);
        yield return Row("the wait window is closed by its button", h =>
        {
            h.stage.core.numOfCapsule = 0;
            foreach (var c in Play.Capsules(h)) h.scene.Destroy(c);
            h.Seconds(1.5f);
            h.Tap(h.stage.windows.gameFeatCloseButton.gameObject);
        }, true, false, false);
    }

    static object[] Row(string moment, Action<GameHost> play, bool banner, bool rect, bool rect2) => new object[] { moment, play, banner, rect, rect2 };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_play_shows_its_ads(string moment, Action<GameHost> play, bool banner, bool rect, bool rect2)
    {
        var host = AtTheMachine(random: new ScriptedRandom());
        play(host);
        Assert.True((banner, rect, rect2) == Shown(host), moment + ": " + Shown(host));
    }

    [Fact]
    public void The_wait_windows_ad_is_the_next_design_each_time_it_opens_and_closing_within_its_first_second_leaves_no_close_button()
    {
        var host = AtTheMachine(capsules: 1, coins: 10);
        var core = host.stage.core;
        var d = host.stage.director;
        string first = host.ads.rectView2.face.spriteName;
        // the last capsule out: the wait window opens with its ad, the close button a second later
        Play.PayAndEject(host);
        core.openEjectCapsule();
        host.Seconds(3.2f);
        host.Tap(core.itemWindow);
        host.Seconds(2.5f);
        Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        Assert.True(host.ads.adRect2.activeInHierarchy);
        Assert.Equal(first, host.ads.rectView2.face.spriteName);
        host.Tap(host.stage.windows.gameFeatCloseButton.gameObject);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        Assert.False(host.ads.adRect2.activeInHierarchy);
        host.Seconds(1.1f);
        // the window again (a new empty period), closed at once by the code that closes it
        d.isGFWindowOpend = false;
        host.Seconds(0.2f);
        Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        Assert.NotEqual(first, host.ads.rectView2.face.spriteName);
        d.closeGameFeatWindow();
        host.Seconds(1.5f);
        Assert.False(host.stage.windows.gameFeatCloseButton.gameObject.activeSelf, "the close button came back to a closed window");
    }

    public static IEnumerable<object[]> RestockPlaces()
    {
        // where the player is when the machine restocks, and the scene they must still be in after it
        yield return new object[] { "the coin field", (Action<GameHost>)(h => h.Tap(h.stage.windows.coinButton.gameObject)), MainCameraScript.SCENE_NAME.COIN };
        yield return new object[] { "the end", (Action<GameHost>)(h => h.stage.director.scene = MainCameraScript.SCENE_NAME.END), MainCameraScript.SCENE_NAME.END };
        yield return new object[] { "the wait window", (Action<GameHost>)(h => { }), MainCameraScript.SCENE_NAME.CRANE };
    }

    [Theory]
    [MemberData(nameof(RestockPlaces))]
    public void A_restock_closes_only_an_open_wait_window_and_leaves_a_player_elsewhere_where_they_are(string place, Action<GameHost> go, MainCameraScript.SCENE_NAME after)
    {
        var host = AtTheMachine(capsules: 0);
        var d = host.stage.director;
        var core = host.stage.core;
        host.Seconds(1.5f);
        Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        if (after != MainCameraScript.SCENE_NAME.CRANE)
        {
            host.Tap(host.stage.windows.gameFeatCloseButton.gameObject);
            host.Seconds(0.5f);
            go(host);
            host.Seconds(0.5f);
        }
        Assert.True(d.isGFWindowOpend);
        // the restock is due
        host.clock.Advance(TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME + 1));
        host.Frames(2);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, core.numOfCapsule);
        Assert.False(d.isGFWindowOpend, place);
        Assert.Equal(after, d.scene);
        Assert.False(host.ads.adRect2.activeInHierarchy, place);
        host.Seconds(2f);
        Assert.Equal(after, d.scene);
    }

    [Fact]
    public void An_opening_of_the_wait_window_that_waited_for_the_item_window_does_nothing_once_the_machine_is_restocked()
    {
        var host = AtTheMachine(capsules: 1);
        var d = host.stage.director;
        var core = host.stage.core;
        Play.PayAndEject(host);
        core.openEjectCapsule();
        host.Seconds(3.2f);
        // the item window is up and the machine is empty: the opening waits a second at a time
        d.openGameFeatWindow();
        Assert.NotEqual(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        host.clock.Advance(TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME + 1));
        host.Frames(2);
        Assert.True(core.numOfCapsule > 0);
        host.Tap(core.itemWindow);
        host.Seconds(3f);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        Assert.False(host.ads.adRect2.activeInHierarchy);
        Assert.Equal(0f, host.stage.windows.gameFeatWindow.localScale.X);
    }
}
