using System;
using System.IO;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Presentation;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Mofurin.Tests.Desktop;
using Mofurin.Tests.Play;
using Xunit;

namespace Mofurin.Tests.Ads;

public class ShareTests
{
    const string Url = "https://mofurin-gacha.example/download";

    static GameHost Game(TempDir dir, ScriptedRandom random = null)
    {
        var host = new GameHost(settings: Play.Play.PastTheTutorial(), random: random, dataFolder: dir.path);
        Play.Play.ToTheMachine(host);
        return host;
    }

    /// <summary>Opens the book and raises the item window for a character of the series, as a key holder's tap does.</summary>
    static void FromTheBook(GameHost host, int position)
    {
        host.stage.director.switchCollectionWindow();
        host.Seconds(1f);
        var w = host.stage.windows.itemWindowScript;
        w.isBonusON = false;
        w.SetItemWindow(position);
        host.stage.getItem.itemWindowOpen(false);
        host.Seconds(1.2f);
        Assert.True(w.shreButton.activeInHierarchy);
    }

    static SharePanel Panel(GameHost host) => host.stage.share.panel;

    /// <summary>
    /// The panel once the screenshot's read-back on its worker has ended, in a picture or in the message that there is
    /// none: frames run on, a little real time apart, for at most five seconds (a busy machine may take a while).
    /// </summary>
    static SharePanel PanelWithItsPicture(GameHost host)
    {
        var panel = Panel(host);
        for (int i = 0; i < 1000 && !panel.picture.gameObject.activeSelf && !panel.pictureMissing.gameObject.activeSelf; i++)
        {
            host.Frames(1);
            System.Threading.Thread.Sleep(5);
        }
        return panel;
    }

    [Theory]
    [InlineData("・もふりん・", 0, "【・もふりん・】をGET！\n\nかわいい！")]
    [InlineData("◆・ぷ◆にゅー・◆", 9, "【・ぷにゅー・】をGET！\n\nこれはｗ")]
    [InlineData("◆◆", 4, "【】をGET！\n\n全部集めるまでがんばろう！")]
    [InlineData("・ミルク　ティー◇・", 8, "【・ミルク　ティー◇・】をGET！\n\nヤバイｗ かわいい！")]
    public void The_share_text_keeps_every_mark_of_the_name_but_the_black_diamonds(string name, int remark, string middle)
    {
        using var dir = new TempDir();
        var social = Game(dir).stage.share.social;
        Assert.Equal("「もふりんガチャ」で\n" + middle + "\n\n◆ダウンロード：" + Url + "\n\n#もふりんガチャ #もふりん",
            social.ComposeMessage(name, remark, Url));
        Assert.Equal(10, social.Remarks.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_download_page_the_share_text_leaves_the_download_line_out(string url)
    {
        using var dir = new TempDir();
        var social = Game(dir).stage.share.social;
        Assert.Equal("「もふりんガチャ」で\n【・もふりん・】をGET！\n\nかわいい！\n\n#もふりんガチャ #もふりん",
            social.ComposeMessage("・もふりん・", 0, url));
    }

    [Fact]
    public void A_share_from_the_book_runs_its_timeline_and_opens_the_panel_with_the_screenshot_and_the_text()
    {
        using var dir = new TempDir();
        var random = new ScriptedRandom();
        var host = Game(dir, random);
        var s = host.stage;
        var social = s.share.social;
        var w = s.windows.itemWindowScript;
        // a house ad standing on the stage: the screenshot must not show it
        var ad = host.scene.CreateObject("AdBanner", s.windows.ui);
        ad.AddComponent<AdTag>();
        FromTheBook(host, 5);
        string name = w.itemNameLabel.text;
        bool adSeen = true, logoSeen = false, buttonSeen = true;
        host.capture.looking = _ => { adSeen = ad.activeInHierarchy; logoSeen = s.share.logo.activeInHierarchy; buttonSeen = w.shreButton.activeInHierarchy; };
        s.director.showBannerAD();

        host.Press(w.shreButton);
        host.Release();
        host.Frames(1);
        long pressed = host.scene.time.frameCount;
        // at 0 s: ready for the picture
        Assert.True(social.capturering);
        Assert.False(s.director.isBannershow);
        Assert.False(w.shreButton.activeSelf);
        Assert.False(w.bonusMesLabel.gameObject.activeSelf);
        Assert.True(s.share.logo.activeSelf);
        Assert.False(s.windows.PRButton1.activeSelf);

        long captured = -1, restored = -1, opened = -1;
        bool bannerBack = false;
        random.Next(3);   // the closing remark
        for (int i = 0; i < 4 * 30 && opened < 0; i++)
        {
            host.Frames(1);
            long f = host.scene.time.frameCount;
            if (captured < 0 && host.capture.requests == 1) captured = f;
            if (restored < 0 && !social.capturering) { restored = f; bannerBack = s.director.isBannershow; }
            if (opened < 0 && Panel(host).gameObject.activeSelf) opened = f;
        }
        float At(long frame) => (frame - pressed) / 30f;
        Assert.Equal(0.1f, At(captured), 1);
        Assert.Equal(2.1f, At(restored), 1);
        Assert.Equal(3.1f, At(opened), 1);

        // the captured frame: the logo on, the share button and the ad off; the ad is back after it
        Assert.True(logoSeen);
        Assert.False(buttonSeen);
        Assert.False(adSeen);
        Assert.True(ad.activeSelf);
        Assert.Equal(new[] { Path.Combine(dir.path, "screenshot.png") }, host.capture.written);

        // at 2.1 s: the screen restored, the window lowered, the banner back, the post's sound
        Assert.True(w.shreButton.activeSelf);
        Assert.False(s.share.logo.activeSelf);
        Assert.True(bannerBack);
        Assert.Contains("postSE", Play.Play.SoundsSince(host, pressed));
        host.Seconds(0.6f);
        Assert.False(GetItem.IsShown(s.windows.itemWindow));

        // at 3.1 s: the panel with this share's picture and text
        var panel = PanelWithItsPicture(host);
        // as shipped no download page is set: the text names none
        Assert.Equal(social.ComposeMessage(name, 3, null), panel.message);
        Assert.DoesNotContain("ダウンロード", panel.message);
        // it ends with the tags, not a line holding a lone mark
        Assert.Equal("#もふりんガチャ #もふりん", panel.message.Split('\n')[^1]);
        Assert.Equal(panel.message, panel.messageLabel.text);
        Assert.True(panel.picture.gameObject.activeSelf);
        Assert.False(panel.pictureMissing.gameObject.activeSelf);
        Assert.Equal(SocialController.ScreenshotPicture, panel.picture.spriteName);
        var shot = host.scene.services.runtimePictures.Get(SocialController.ScreenshotPicture);
        Assert.Equal((54, 96), (shot.width, shot.height));
        Assert.Equal(54f / 96f, panel.picture.width / panel.picture.height, 3);
        Assert.True(panel.picture.height <= 4.8f);
        // the banner steps aside while the panel is up, as under a phone's share sheet, and comes back when it closes
        Assert.False(s.director.isBannershow);
        panel.ShareClose();
        Assert.True(s.director.isBannershow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_share_bonus_is_paid_only_for_a_window_still_marked_at_the_post_and_a_panel_never_is(bool markedAtThePost)
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var s = host.stage;
        var w = s.windows.itemWindowScript;
        FromTheBook(host, 5);
        int coins = s.core.numOfCoin;
        host.Tap(w.shreButton);
        host.Seconds(3f);
        // the window's flag is cleared by every filling; only a flag set by hand reaches the post
        if (markedAtThePost) w.isBonusON = true;
        host.Seconds(0.1f);
        Assert.True(Panel(host).gameObject.activeSelf);
        w.isBonusON = false;
        long posted = host.scene.time.frameCount;
        long paidAt = -1;
        for (int i = 0; i < 13 * 30; i++)
        {
            host.Frames(1);
            if (paidAt < 0 && s.core.numOfCoin != coins) paidAt = host.scene.time.frameCount;
        }
        if (!markedAtThePost)
        {
            Assert.Equal(coins, s.core.numOfCoin);
            Assert.DoesNotContain("coinGetSE", Play.Play.SoundsSince(host, posted));
            return;
        }
        Assert.Equal(coins + 5, s.core.numOfCoin);
        Assert.InRange((paidAt - posted) / 30f, 1.95f, 12.05f);
        Assert.Single(Play.Play.SoundsSince(host, posted), "coinGetSE");
        Assert.Equal(coins + 5, host.settings.GetInt("NUMOFCOIN"));
    }

    [Fact]
    public void The_post_names_the_character_shown_at_the_press_even_when_the_window_shows_another_by_then()
    {
        using var dir = new TempDir();
        var random = new ScriptedRandom();
        var host = Game(dir, random);
        var w = host.stage.windows.itemWindowScript;
        FromTheBook(host, 5);
        string first = w.itemNameLabel.text;
        host.Tap(w.shreButton);
        host.Seconds(2.5f);
        // the window came down at 2.1 s; another character is tapped in the book before the post
        w.isBonusON = false;
        w.SetItemWindow(0);
        Assert.NotEqual(first, w.itemNameLabel.text);
        random.Next(0);
        host.Seconds(0.7f);
        Assert.StartsWith("「もふりんガチャ」で\n【" + first + "】", Panel(host).message);
    }

    [Fact]
    public void A_failed_capture_never_leaves_the_last_shares_picture_under_the_new_text_and_the_panel_says_so()
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var w = host.stage.windows.itemWindowScript;
        string file = Path.Combine(dir.path, SocialController.ScreenshotFile);
        FromTheBook(host, 5);
        host.Tap(w.shreButton);
        host.Seconds(3.2f);
        Assert.True(File.Exists(file));
        Assert.True(PanelWithItsPicture(host).picture.gameObject.activeSelf);
        host.Tap(Panel(host).closeButton.gameObject);

        host.capture.fail = true;
        FromTheBook(host, 0);
        host.Tap(w.shreButton);
        host.Seconds(0.2f);
        Assert.False(File.Exists(file));   // the last share's picture went first
        host.Seconds(3f);
        var panel = Panel(host);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.picture.gameObject.activeSelf);
        Assert.True(panel.pictureMissing.gameObject.activeSelf);
        Assert.Equal("スクリーンショットを保存できませんでした", panel.pictureMissing.text);
        Assert.Null(host.scene.services.runtimePictures.Get(SocialController.ScreenshotPicture));
        Assert.Contains(w.itemNameLabel.text, panel.message);
    }

    [Fact]
    public void The_panels_buttons_copy_the_text_open_the_data_folder_and_close_it_and_presses_beneath_reach_nothing()
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var s = host.stage;
        FromTheBook(host, 5);
        host.Tap(s.windows.itemWindowScript.shreButton);
        host.Seconds(3.2f);
        var panel = Panel(host);

        // a press on the machine button beneath the sheet is the panel's: the book stays
        host.Press(s.windows.capsuleButton.gameObject);
        host.Frames(1);
        Assert.Equal(panel.gameObject, host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(2);
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, s.director.scene);

        host.Tap(panel.copyButton.gameObject);
        Assert.Equal(new[] { panel.message }, host.clipboard.texts);
        Assert.Equal("コピーしました", panel.statusLabel.text);
        host.clipboard.refuse = true;
        host.Tap(panel.copyButton.gameObject);
        Assert.Equal("コピーできませんでした", panel.statusLabel.text);

        host.Tap(panel.openButton.gameObject);
        Assert.Equal(new[] { dir.path }, host.opener.folders);
        Assert.Equal("フォルダをひらきました", panel.statusLabel.text);

        host.Tap(panel.closeButton.gameObject);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(host.opener.urls);
    }

    [Theory]
    [InlineData(MainCameraScript.EVENT_NAME.UNLOCK)]
    [InlineData(MainCameraScript.EVENT_NAME.ALIEN)]
    public void An_event_due_during_a_share_waits_until_its_panel_is_closed(MainCameraScript.EVENT_NAME due)
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var s = host.stage;
        var d = s.director;
        var w = s.windows.itemWindowScript;
        // a character's window over the machine, as after a play that reached the next level
        w.isBonusON = false;
        w.SetItemWindow(5);
        s.getItem.itemWindowOpen(false);
        host.Seconds(1.2f);
        d.setEventName(due);
        host.Tap(w.shreButton);
        // the window comes down at 2.1 s and the panel opens at 3.1 s: nothing starts in between, nor behind the panel
        for (int i = 0; i < 5 * 30; i++)
        {
            host.Frames(1);
            Assert.Equal(due, d.eventName);
            Assert.False(d.isInterstitialADShowing, "the event started behind the share at frame " + i);
        }
        Assert.False(GetItem.IsShown(s.windows.itemWindow));
        Assert.True(Panel(host).gameObject.activeSelf);
        host.Tap(Panel(host).closeButton.gameObject);
        host.Frames(1);
        Assert.True(d.isInterstitialADShowing, "the event did not start once the panel was closed");
    }

    [Fact]
    public void A_screenshot_still_being_read_back_never_holds_a_frame_and_shows_in_the_open_panel_when_ready()
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var social = host.stage.share.social;
        using var gate = new System.Threading.ManualResetEventSlim();
        var read = social.readBack;
        social.readBack = path => { gate.Wait(TimeSpan.FromSeconds(10)); return read(path); };
        FromTheBook(host, 5);
        host.Tap(host.stage.windows.itemWindowScript.shreButton);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Seconds(3.2f);
        Assert.True(clock.Elapsed.TotalSeconds < 5, "the frames waited " + clock.Elapsed.TotalSeconds + " s for the picture");
        var panel = Panel(host);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.picture.gameObject.activeSelf);
        Assert.False(panel.pictureMissing.gameObject.activeSelf);
        gate.Set();
        for (int i = 0; i < 5 * 30 && !panel.picture.gameObject.activeSelf; i++) { host.Frames(1); System.Threading.Thread.Sleep(5); }
        Assert.True(panel.picture.gameObject.activeSelf);
        Assert.Equal((54, 96), (host.scene.services.runtimePictures.Get(SocialController.ScreenshotPicture).width,
                                host.scene.services.runtimePictures.Get(SocialController.ScreenshotPicture).height));
    }

    [Theory]
    [InlineData("a picture too large to hold")]
    [InlineData("a decoder fault")]
    public void A_screenshot_that_cannot_be_read_back_for_any_reason_ends_in_the_panels_message(string fault)
    {
        using var dir = new TempDir();
        var host = Game(dir);
        var social = host.stage.share.social;
        social.readBack = path => fault == "a decoder fault" ? throw new InvalidOperationException("the codec gave up")
                                                            : throw new OutOfMemoryException();
        FromTheBook(host, 5);
        host.Tap(host.stage.windows.itemWindowScript.shreButton);
        host.Seconds(3.2f);
        var panel = PanelWithItsPicture(host);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.picture.gameObject.activeSelf);
        Assert.True(panel.pictureMissing.gameObject.activeSelf);
        Assert.Equal(SharePanel.NoScreenshot, panel.pictureMissing.text);
        Assert.Contains(host.log.lines, l => l.StartsWith("the screenshot cannot be read back"));
    }
}
