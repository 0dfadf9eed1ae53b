using System.Linq;
using Mofurin.Engine;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Xunit;

namespace Mofurin.Tests.Play;

public class PresentTests
{
    /// <summary>A player out of coins with none lying and 11 capsules opened: the bonus button is offered.</summary>
    static GameHost OutOfCoins(ScriptedRandom random = null, int coins = 1)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: coins, capsules: 15, opened: 11), random: random);
        host.Frames(1);
        return host;
    }

    /// <summary>The bonus button pressed, the video watched to its end (the fortune drawn as it pays: r, when scripted) and closed.</summary>
    static void WatchForThePresent(GameHost host, ScriptedRandom random = null, int r = 0)
    {
        Assert.True(host.stage.director.UFOButton.isEnabled, "the bonus button is not offered");
        host.Tap(host.stage.director.UFOButton.gameObject);
        Assert.True(host.video.isShowing);
        Assert.False(host.stage.director.isBannershow, "the banner shows over the video");
        host.Frames(177);
        Assert.False(host.stage.core.isFinishedPlaying);
        random?.Next(r);
        VideoPlay.WatchAndClose(host, 5);
    }

    [Fact]
    public void A_watched_video_shows_the_present_box_the_next_frame_and_its_press_pays_the_fortune_and_the_panel_goes_four_seconds_later()
    {
        var random = new ScriptedRandom();
        var host = OutOfCoins(random);
        var core = host.stage.core;
        var d = host.stage.director;
        WatchForThePresent(host, random, 30);   // 小吉
        // the close hands the reward over; the next frame shows the box
        Assert.Equal(1, core.rewardKind);
        Assert.False(core.bonusPanel.activeSelf);
        Assert.True(d.isBannershow);
        long shown = host.scene.time.frameCount + 1;
        host.Frames(1);
        Assert.True(core.bonusPanel.activeSelf);
        Assert.True(core.buttonBlocker.activeSelf);
        Assert.Equal(Game.Art.ArtPaths.PresentBox, ((Mofurin.Engine.UI.UISprite)core.presentBox).spriteName);
        Assert.Contains("ShareBonusSE", Play.SoundsSince(host, shown));
        host.Seconds(1f);
        Assert.Equal(0.7f, core.fadeBack.color.a, 2);
        Assert.False(d.UFOButton.isEnabled);

        // a press elsewhere is the blocker's
        host.Tap(d.bookButton.gameObject);
        Assert.Equal(Game.Stage.MainCameraScript.SCENE_NAME.CRANE, d.scene);

        long pressed = host.scene.time.frameCount + 1;
        host.Press(core.getBtn);
        host.Release();
        host.Frames(1);
        Assert.False(core.getBtn.activeSelf);
        Assert.Contains("boxOpenSE", Play.SoundsSince(host, pressed));
        host.Seconds(1.45f);
        Assert.False(core.bonusLabel.gameObject.activeSelf, "the box opened before its 1.5 s");
        host.Frames(2);
        Assert.True(core.bonusLabel.gameObject.activeSelf);
        Assert.Equal("+" + Tuning.REWARD_COIN_SMALL, core.bonusLabel.text);
        Assert.Equal("小吉", core.bonusLabel2.text);
        Assert.Equal(1 + Tuning.REWARD_COIN_SMALL, core.numOfCoin);
        Assert.Equal(1 + Tuning.REWARD_COIN_SMALL, host.settings.GetInt("NUMOFCOIN"));
        Assert.Equal(new Color(1f, 1f, 0f, 1f), core.coinLabel.color);

        float t() => (host.scene.time.frameCount - pressed) / 30f;
        while (t() < 3.9f) host.Frames(1);
        Assert.True(core.bonusPanel.activeSelf, "the panel went before 4 s");
        while (t() < 4.05f) host.Frames(1);
        Assert.False(core.bonusPanel.activeSelf, "the panel is still up 4 s after the press");
        Assert.False(core.buttonBlocker.activeSelf);
        Assert.True(core.getBtn.activeSelf);
        Assert.True(core.presentEffect.activeSelf);
        Assert.Equal(Color.white, core.presentBox.color);
        host.Frames(1);
        Assert.Equal(Game.Art.ArtPaths.PresentBox, ((Mofurin.Engine.UI.UISprite)core.presentBox).spriteName);   // shut for the next one
        host.Seconds(0.6f);
        Assert.Equal(0f, core.fadeBack.color.a, 3);
    }

    // The box opened over the machine and over the coin field, in a portrait, a tall and the widest window: the
    // dimmer's rectangle covers the whole view the panel shows in.
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 540, 1170)]
    [InlineData(false, 540, 1170)]
    public void The_present_box_dims_the_whole_view_over_the_machine_and_over_the_coin_field(bool inTheCoinField, int width, int height)
    {
        var host = OutOfCoins();
        host.scene.screen.width = width;
        host.scene.screen.height = height;
        host.Frames(1);
        var core = host.stage.core;
        var d = host.stage.director;
        if (inTheCoinField)
        {
            host.Tap(d.coinButton.gameObject);
            host.Seconds(1f);
            Assert.Equal(Game.Stage.MainCameraScript.SCENE_NAME.COIN, d.scene);
        }
        WatchForThePresent(host);
        host.Seconds(1f);
        Assert.True(core.bonusPanel.activeInHierarchy);
        Assert.Equal(0.7f, core.fadeBack.color.a, 2);

        var camera = host.stage.camera;
        var eye = camera.gameObject.position;
        float halfHigh = camera.orthographicSize, halfWide = halfHigh * camera.aspect;
        var sheet = core.fadeBack.gameObject;
        // the sheet's size as the window draws it
        Assert.True(Game.Platform.GameResources.WithArt().TryGetPictureSize(core.fadeBack.sprite, out float w, out float h));
        float sheetHalfHigh = h * sheet.lossyScale.Y / 2f, sheetHalfWide = w * sheet.lossyScale.X / 2f;
        string where = (inTheCoinField ? "the coin field" : "the machine") + " at " + width + "x" + height;
        Assert.True(sheet.position.Y + sheetHalfHigh >= eye.Y + halfHigh && sheet.position.Y - sheetHalfHigh <= eye.Y - halfHigh,
            "over " + where + " the dimmer spans y " + (sheet.position.Y - sheetHalfHigh) + " to " + (sheet.position.Y + sheetHalfHigh)
            + ", the view " + (eye.Y - halfHigh) + " to " + (eye.Y + halfHigh));
        Assert.True(sheet.position.X + sheetHalfWide >= eye.X + halfWide - 1e-3f && sheet.position.X - sheetHalfWide <= eye.X - halfWide + 1e-3f,
            "over " + where + " the dimmer is narrower than the view");
    }

    // The fortune's words in its red, yellow or blue of the stage's palette, outlined; the box shows itself open.
    [Theory]
    [InlineData(0, "大吉")]
    [InlineData(1, "大吉")]
    [InlineData(2, "中吉")]
    [InlineData(24, "中吉")]
    [InlineData(25, "小吉")]
    [InlineData(100, "小吉")]
    public void The_fortune_is_2_in_101_great_23_middle_76_small(int r, string text)
    {
        var random = new ScriptedRandom();
        var host = OutOfCoins(random);
        var core = host.stage.core;
        WatchForThePresent(host, random, r);
        host.Seconds(1f);
        host.Tap(core.getBtn);
        host.Seconds(1.5f);
        int coins = text == "大吉" ? Tuning.REWARD_COIN_BIG : text == "中吉" ? Tuning.REWARD_COIN_MIDDLE : Tuning.REWARD_COIN_SMALL;
        Assert.Equal(text, core.bonusLabel2.text);
        var (colour, outline) = text == "大吉" ? (GameControllerScript.GreatFortune, GameControllerScript.GreatFortuneOutline)
            : text == "中吉" ? (GameControllerScript.MiddleFortune, GameControllerScript.MiddleFortuneOutline)
            : (GameControllerScript.SmallFortune, GameControllerScript.SmallFortuneOutline);
        Assert.Equal(colour, core.bonusLabel2.color);
        Assert.Equal(outline, core.bonusLabel2.outline);
        // no pure primary: each channel of the words is softened towards the stage's pastels
        Assert.All(new[] { colour.r, colour.g, colour.b }, v => Assert.InRange(v, 0.2f, 1f));
        Assert.Equal(Game.Art.ArtPaths.PresentBoxOpen, ((Mofurin.Engine.UI.UISprite)core.presentBox).spriteName);
        Assert.Equal("+" + coins, core.bonusLabel.text);
        Assert.Equal(1 + coins, core.numOfCoin);
    }

    [Fact]
    public void A_fortune_near_the_most_a_player_holds_fills_the_count_to_it()
    {
        var host = OutOfCoins();
        var core = host.stage.core;
        WatchForThePresent(host);
        host.Seconds(1f);
        core.numOfCoin = core.numOfCoinMax - 1;
        host.Tap(core.getBtn);
        host.Seconds(1.6f);
        Assert.Equal(core.numOfCoinMax, core.numOfCoin);
        Assert.Equal(core.numOfCoinMax, host.settings.GetInt("NUMOFCOIN"));
    }

    [Fact]
    public void A_video_closed_early_gives_no_present_and_one_not_ready_does_nothing()
    {
        var host = OutOfCoins();
        var core = host.stage.core;
        var d = host.stage.director;
        host.Tap(d.UFOButton.gameObject);
        VideoPlay.WatchAndClose(host, frames: 150);
        host.Seconds(2f);
        Assert.False(core.bonusPanel.activeSelf);
        Assert.Equal(0, core.rewardKind);
        Assert.Equal(1, core.numOfCoin);
        Assert.True(d.isBannershow);

        // the next video is not ready yet: the press does nothing and the banner stays
        host.Seconds(1.5f);
        host.video.Withdraw();
        core.pushPresentBtn();
        host.Frames(2);
        Assert.False(host.video.isShowing);
        Assert.True(d.isBannershow);
        Assert.False(core.bonusPanel.activeSelf);
    }

    [Fact]
    public void The_share_bonus_adds_five_coins_with_the_coin_sound_and_a_yellow_flash_of_two_seconds()
    {
        var host = OutOfCoins(coins: 4);
        var core = host.stage.core;
        long from = host.scene.time.frameCount;
        core.addBonusCoin(5);
        Assert.Equal(9, core.numOfCoin);
        Assert.Equal(9, host.settings.GetInt("NUMOFCOIN"));
        Assert.Contains("coinGetSE", Play.SoundsSince(host, from));
        Assert.Equal(new Color(1f, 1f, 0f, 1f), core.coinLabel.color);
        host.Seconds(1.9f);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), core.coinLabel.color);
        host.Seconds(0.2f);
        Assert.Equal(new Color(0.5f, 0.6f, 1f, 1f), core.coinLabel.color);
        core.numOfCoin = core.numOfCoinMax - 2;
        core.addBonusCoin(5);
        Assert.Equal(core.numOfCoinMax, core.numOfCoin);
    }

    [Fact]
    public void A_present_box_opened_before_the_quit_is_not_paid_again()
    {
        var random = new ScriptedRandom();
        var host = OutOfCoins(random);
        var core = host.stage.core;
        WatchForThePresent(host, random, 50);
        host.Seconds(1f);
        host.Tap(core.getBtn);
        host.Seconds(1.6f);
        host.Quit();
        Assert.Equal(1 + Tuning.REWARD_COIN_SMALL, host.settings.GetInt("NUMOFCOIN"));
    }

    [Theory]
    [InlineData(12, 2, 14, 2)]   // room for two: two new bonus capsules
    [InlineData(14, 3, 14, 3)]   // room for one only: three of the machine's capsules turn bonus
    [InlineData(15, 20, 15, 15)] // more than the machine holds: every capsule turns, no more
    public void Bonus_capsules_given_to_the_machine_are_each_counted(int capsules, int val, int capsulesAfter, int bonusAfter)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: capsules));
        var core = host.stage.core;
        core.addBonusCapsule(val);
        Assert.Equal(capsulesAfter, core.numOfCapsule);
        Assert.Equal(bonusAfter, core.numOfBonusCapsule);
        Assert.Equal(bonusAfter, VideoPlay.Bonus(host));
        Assert.Equal(capsulesAfter, VideoPlay.Machine(host).Length);
        Assert.Equal(bonusAfter, host.settings.GetInt("NUMOFBUNUSCAPSULE"));
    }
}
