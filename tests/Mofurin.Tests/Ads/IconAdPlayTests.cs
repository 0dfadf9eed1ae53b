using System.Linq;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;
using Mofurin.Tests.Play;
using Xunit;
using static Mofurin.Game.Stage.MainCameraScript;

namespace Mofurin.Tests.Ads;

/// <summary>The icon on the second promotion button, its fetches answered by the test.</summary>
public class IconAdPlayTests
{
    const string ListAddress = "https://maker.example/icons.txt";

    static string Line(int i) => $"game {i},https://maker.example/{i}.png,https://apps.example/{i},https://play.example/{i}";
    static string List(int games) => "caption,icon,ios,android\n" + string.Join("\n", Enumerable.Range(0, games).Select(Line));
    static Picture Picture(int w = 8, int h = 8) => new Picture(w, h, new byte[w * h * 4]);

    /// <summary>A started game whose icon fetches its list from the test; the first game picked is the one given.</summary>
    static (GameHost host, IconAdManager icon) Started(int firstPick = 0, int reflash = 20)
    {
        var random = new ScriptedRandom();
        var host = new GameHost(settings: Play.Play.PastTheTutorial(), random: random, start: false);
        var icon = host.stage.iconAd.manager;
        icon.textURL = ListAddress;
        icon.reflashTime = reflash;
        icon.default_Android_URL = "https://maker.example/";
        host.app.Start();
        Play.Play.ToTheMachine(host);
        Assert.Equal(SCENE_NAME.CRANE, host.stage.director.scene);
        // the machine's capsules were drawn at start; the icon's pick is the next integer asked for
        random.Next(firstPick);
        return (host, icon);
    }

    static WebFetch Fetch(GameHost host, int i) => host.web.requests[i];

    [Fact]
    public void The_list_is_fetched_once_when_the_button_first_shows_and_not_before()
    {
        var host = new GameHost(settings: Play.Play.PastTheTutorial(), start: false);
        host.stage.iconAd.manager.textURL = ListAddress;
        host.app.Start();
        host.Frames(30);
        Assert.Equal(SCENE_NAME.OPENNING, host.stage.director.scene);
        Assert.False(host.stage.iconAd.button.activeSelf);
        Assert.Empty(host.web.requests);
        Play.Play.ToTheMachine(host);
        Assert.True(host.stage.iconAd.button.activeSelf);
        var list = Assert.Single(host.web.requests);
        Assert.StartsWith(ListAddress + "?p=", list.address);
        // hidden in the book and shown again: nothing is fetched again
        host.stage.director.switchCollectionWindow();
        host.Seconds(1f);
        Assert.False(host.stage.iconAd.button.activeSelf);
        host.stage.director.ScrollToGachaScene();
        host.Seconds(1f);
        Assert.True(host.stage.iconAd.button.activeSelf);
        Assert.Single(host.web.requests);
    }

    [Fact]
    public void With_no_list_address_nothing_is_fetched_and_a_press_opens_the_default_link()
    {
        var host = new GameHost(settings: Play.Play.PastTheTutorial(), start: false);
        host.stage.iconAd.manager.default_Android_URL = "https://maker.example/";
        host.app.Start();
        Play.Play.ToTheMachine(host);
        Assert.Empty(host.web.requests);
        Assert.Equal(-1, host.stage.iconAd.manager.NumOfLine);
        host.Tap(host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, host.opener.urls);
    }

    [Fact]
    public void Three_games_first_pick_two_show_two_zero_one_two_and_each_press_opens_the_shown_games_link()
    {
        var (host, icon) = Started(firstPick: 2, reflash: 20);
        Fetch(host, 0).Succeed(List(3));
        host.Frames(1);
        Assert.Equal(3, icon.NumOfLine);
        var shown = new System.Collections.Generic.List<int>();
        for (int step = 0; step < 4; step++)
        {
            var picture = host.web.last;
            Assert.StartsWith($"https://maker.example/{icon.IconNo}.png?p=", picture.address);
            picture.Succeed(Picture());
            host.Frames(1);
            shown.Add(icon.IconNo);
            Assert.Equal(icon.LivePath, host.stage.iconAd.iconImage.spriteName);
            Assert.Equal($"game {icon.IconNo}", host.stage.iconAd.iconText.text);
            host.Tap(host.stage.iconAd.button);
            Assert.Equal($"https://play.example/{icon.IconNo}", host.opener.urls.Last());
            int asked = host.web.requests.Count;
            host.Seconds(19.5f);
            Assert.Equal(asked, host.web.requests.Count);
            host.Seconds(0.6f);
            Assert.Equal(asked + 1, host.web.requests.Count);
        }
        Assert.Equal(new[] { 2, 0, 1, 2 }, shown);
        // one live picture, replaced at each step
        Assert.Equal(1, host.scene.livePictures.Count);
    }

    [Theory]
    [InlineData(1, 20)]   // one game never rotates
    [InlineData(3, 0)]    // no rotation time: the first pick stays
    public void One_game_or_no_rotation_time_keeps_the_first_pick(int games, int reflash)
    {
        var (host, icon) = Started(firstPick: 0, reflash: reflash);
        Fetch(host, 0).Succeed(List(games));
        host.Frames(1);
        host.web.last.Succeed(Picture());
        host.Seconds(90f);
        Assert.Equal(2, host.web.requests.Count);
        Assert.Equal(0, icon.IconNo);
    }

    [Theory]
    [InlineData("header only", 0)]
    [InlineData("", -1)]
    public void A_list_with_no_game_loads_no_picture_and_a_press_opens_the_default_link(string text, int numOfLine)
    {
        var (host, icon) = Started();
        Fetch(host, 0).Succeed(text);
        host.Seconds(30f);
        Assert.Equal(numOfLine, icon.NumOfLine);
        Assert.Single(host.web.requests);
        Assert.Equal(ArtPaths.IconAdDefault, host.stage.iconAd.iconImage.spriteName);
        host.Tap(host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, host.opener.urls);
    }

    [Fact]
    public void A_list_that_did_not_come_changes_nothing()
    {
        var (host, icon) = Started();
        Fetch(host, 0).Fail("no whole answer within 10 s");
        host.Seconds(30f);
        Assert.Equal(-1, icon.NumOfLine);
        Assert.Single(host.web.requests);
        Assert.Contains(host.log.lines, l => l.Contains("the list did not come (no whole answer within 10 s)"));
        host.Tap(host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, host.opener.urls);
    }

    [Fact]
    public void After_a_picture_error_the_default_picture_shows_with_the_caption_of_the_game_a_press_opens()
    {
        var (host, icon) = Started(firstPick: 0);
        Fetch(host, 0).Succeed(List(2));
        host.Frames(1);
        host.web.last.Succeed(Picture());
        host.Seconds(20.1f);
        Assert.Equal(1, icon.IconNo);
        host.web.last.Fail("the server answered 404");
        host.Frames(1);
        Assert.Equal(ArtPaths.IconAdDefault, host.stage.iconAd.iconImage.spriteName);
        Assert.True(host.stage.iconAd.iconImage.gameObject.activeSelf);
        Assert.Equal("game 1", host.stage.iconAd.iconText.text);
        host.Tap(host.stage.iconAd.button);
        Assert.Equal("https://play.example/1", host.opener.urls.Last());
        // the first variant tries the next game 10 s later, whatever the rotation time
        int asked = host.web.requests.Count;
        host.Seconds(9.8f);
        Assert.Equal(asked, host.web.requests.Count);
        host.Seconds(0.3f);
        Assert.Equal(asked + 1, host.web.requests.Count);
        Assert.Equal(0, icon.IconNo);
    }

    [Fact]
    public void The_second_variant_reads_the_android_list_and_stops_on_the_default_picture_after_a_picture_error()
    {
        var (host, _) = Started();
        // a second icon of the other variant beside the stage's, on the same button's widgets
        var go = host.scene.CreateObject("IconAdManager2");
        var icon = go.AddComponent<IconAdManager2>();
        icon.iOS_textURL = "https://maker.example/ios.txt";
        icon.Android_textURL = "https://maker.example/android.txt";
        icon.reflashTime = 5;
        icon.defaultImage = ArtPaths.IconAdDefault;
        icon.iconImage = host.stage.iconAd.iconImage;
        icon.iconText = host.stage.iconAd.iconText;
        host.Frames(1);
        int before = host.web.requests.Count;
        icon.iconDataLoad();
        Assert.StartsWith("https://maker.example/android.txt?p=", host.web.last.address);
        host.web.last.Succeed(List(3));
        host.Frames(1);
        host.web.last.Succeed(Picture());
        host.Seconds(5.1f);
        host.web.last.Fail("not a PNG or JPEG picture by its bytes");
        host.Frames(1);
        int after = host.web.requests.Count;
        host.Seconds(60f);
        Assert.Equal(after, host.web.requests.Count);
        Assert.Equal(before + 3, after);
        Assert.Equal(ArtPaths.IconAdDefault, icon.iconImage.spriteName);
    }

    [Fact]
    public void A_caption_with_a_hash_shows_on_two_lines_and_a_wide_picture_keeps_its_shape()
    {
        var (host, icon) = Started();
        Fetch(host, 0).Succeed("h\nもふもふ#パズル,https://maker.example/p.png,x,https://play.example/p");
        host.Frames(1);
        host.web.last.Succeed(Picture(200, 100));
        host.Frames(1);
        Assert.Equal("もふもふ\nパズル", host.stage.iconAd.iconText.text);
        var image = host.stage.iconAd.iconImage;
        Assert.Equal(icon.iconSize, image.width, 4);
        Assert.Equal(icon.iconSize / 2f, image.height, 4);
    }

    [Fact]
    public void An_answer_is_taken_at_the_start_of_the_frame_after_it_came_even_while_the_button_is_hidden()
    {
        var (host, icon) = Started();
        host.stage.director.switchCollectionWindow();
        host.Frames(2);
        Assert.False(host.stage.iconAd.button.activeSelf);
        Fetch(host, 0).Succeed(List(2));
        Assert.Equal(-1, icon.NumOfLine);
        host.Frames(1);
        Assert.Equal(2, icon.NumOfLine);
        Assert.Equal(2, host.web.requests.Count);
    }

    [Theory]
    [InlineData(true)]    // after a picture: the rotation time
    [InlineData(false)]   // after a picture error: the retry
    public void The_rotation_runs_on_unscaled_time_whatever_the_time_scale(bool pictureCame)
    {
        var (host, icon) = Started(firstPick: 0, reflash: 20);
        Fetch(host, 0).Succeed(List(3));
        host.Frames(1);
        if (pictureCame) host.web.last.Succeed(Picture());
        else host.web.last.Fail("the server answered 404");
        host.Frames(1);
        // the skip control speeds every scaled timer up seven times
        host.scene.time.timeScale = 7f;
        int asked = host.web.requests.Count;
        float due = pictureCame ? 20f : IconAdManager.RetryAfterError;
        for (int i = 0; i < (int)(due * 30) - 3; i++) host.Frames(1);
        Assert.Equal(asked, host.web.requests.Count);
        host.Frames(5);
        Assert.Equal(asked + 1, host.web.requests.Count);
        Assert.Equal(1, icon.IconNo);
    }

    [Fact]
    public void A_picture_still_coming_when_the_icon_moves_on_is_cancelled_and_never_shown()
    {
        var (host, icon) = Started(firstPick: 0);
        Fetch(host, 0).Succeed(List(2));
        host.Frames(1);
        var slow = host.web.last;
        icon.changeIconAD();
        Assert.True(slow.isDone);
        Assert.Equal("cancelled: no longer wanted", slow.error);
        Assert.True(slow.cancelled.IsCancellationRequested);
        Assert.False(slow.Succeed(Picture()));   // an answer after the cancel is not taken
        host.web.last.Succeed(Picture());
        host.Frames(1);
        Assert.Equal(1, icon.IconNo);
        Assert.Equal("game 1", host.stage.iconAd.iconText.text);
    }

    [Fact]
    public void The_pictures_of_a_list_may_reach_the_players_own_network_only_when_the_list_came_from_it()
    {
        foreach (bool local in new[] { false, true })
        {
            var (host, _) = Started();
            Assert.True(Fetch(host, 0).Succeed(List(1), fromLocalNetwork: local));
            host.Frames(1);
            Assert.Equal(local, host.web.last.mayReachLocalNetwork);
        }
    }

    [Fact]
    public void A_picture_that_comes_after_the_icon_moved_on_never_shows_and_the_one_asked_for_then_does()
    {
        var (host, icon) = Started(firstPick: 0);
        Fetch(host, 0).Succeed(List(3));
        host.Frames(1);
        var late = host.web.last;
        icon.changeIconAD();   // the icon moves on to game 1 while game 0's picture is on its way
        var asked = host.web.last;
        Assert.StartsWith("https://maker.example/1.png?p=", asked.address);
        late.Succeed(Picture(16, 8));
        host.Frames(1);
        Assert.False(host.stage.iconAd.iconText.gameObject.activeSelf, "game 0's picture showed as " + host.stage.iconAd.iconText.text);
        Assert.Equal(0, host.scene.livePictures.Count);
        asked.Succeed(Picture(8, 8));
        host.Frames(1);
        Assert.Equal("game 1", host.stage.iconAd.iconText.text);
        Assert.Equal(icon.iconSize, host.stage.iconAd.iconImage.height, 4);   // square: game 1's picture
        // one rotation follows, not one for each picture
        int requests = host.web.requests.Count;
        host.Seconds(20.1f);
        Assert.Equal(requests + 1, host.web.requests.Count);
    }
}
