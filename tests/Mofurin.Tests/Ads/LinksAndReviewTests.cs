using System.Linq;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Ads;

public class LinksAndReviewTests
{
    static GameHost Started() => Play.Play.Started(Play.Play.PastTheTutorial());

    static readonly string[] NotOneWebAddress =
    {
        "file:///etc/passwd", "javascript:alert(1)", "-x", "--help", "ftp://example.com/", "https://exa mple.com/",
        "https://example.com/\nrm", "mailto:a@example.com", "example.com", "http://", "$(touch x)",
    };

    [Fact]
    public void The_promotion_button_hands_a_makers_page_set_to_the_opener_as_one_address()
    {
        var host = Started();
        host.stage.director.makerPageURL = "https://maker.example/games?x=1";
        var button = host.stage.windows.PRButton1;
        Assert.True(button.activeInHierarchy);   // in the machine scene with no event
        Assert.True(button.GetComponent<UIButton>().isEnabled);
        host.Tap(button);
        Assert.Equal(new[] { "https://maker.example/games?x=1" }, host.opener.urls);
        Assert.False(host.stage.about.gameObject.activeSelf);
    }

    [Fact]
    public void A_makers_page_or_review_page_that_is_not_one_web_address_never_reaches_the_opener_and_is_logged()
    {
        foreach (string bad in NotOneWebAddress)
        {
            var host = Started();
            host.stage.director.makerPageURL = bad;
            host.Tap(host.stage.windows.PRButton1);
            host.stage.share.review.reviewPageURL = bad;
            host.stage.director.pushReviewBtn();
            host.Frames(1);
            Assert.False(host.stage.share.review.reviewPageButton.gameObject.activeSelf);
            host.stage.share.review.OpenReviewPage();   // even called directly
            Assert.Empty(host.opener.urls);
            Assert.Empty(host.opener.refused);         // refused before the opener is asked
            Assert.Contains(host.log.lines, l => l.StartsWith("the maker's page is not opened"));
        }
    }

    [Fact]
    public void The_review_button_in_the_book_shows_the_dialog_its_review_page_button_only_when_a_page_is_set()
    {
        var host = Started();
        var d = host.stage.director;
        var dialog = host.stage.share.review;
        d.switchCollectionWindow();
        host.Seconds(1f);
        var review = host.stage.windows.ReviewButton;
        Assert.True(review.activeInHierarchy);

        // no review page: thanks and とじる alone, in the middle
        host.Tap(review);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal("あそんでくれて ありがとう！\nたのしんで もらえたら\nひょうかで おうえんしてね。", dialog.messageLabel.text);
        Assert.False(dialog.reviewPageButton.gameObject.activeSelf);
        Assert.Equal(0f, dialog.closeButton.gameObject.localPosition.X);
        // the dialog takes presses over the stage
        host.Press(host.stage.windows.capsuleButton.gameObject);
        host.Frames(1);
        Assert.Equal(dialog.gameObject, host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(2);
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, d.scene);
        host.Tap(dialog.closeButton.gameObject);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Empty(host.opener.urls);

        // with a review page, its button hands it over and closes the dialog
        dialog.reviewPageURL = "https://example.com/review?id=1#top";
        host.Tap(review);
        Assert.True(dialog.reviewPageButton.gameObject.activeSelf);
        Assert.NotEqual(0f, dialog.closeButton.gameObject.localPosition.X);
        host.Tap(dialog.reviewPageButton.gameObject);
        Assert.Equal(new[] { "https://example.com/review?id=1#top" }, host.opener.urls);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void From_the_twentieth_duplicates_episode_on_the_review_request_shows_once_a_run_however_often_an_episode_ends()
    {
        var host = Started();
        var d = host.stage.director;
        var dialog = host.stage.share.review;
        host.stage.core.numOfGetSame = 19;
        d.endAlienDemoComplate();
        Assert.False(dialog.gameObject.activeSelf);   // 19 / 20 is 0
        host.stage.core.numOfGetSame = 20;
        d.endAlienDemoComplate();
        Assert.True(dialog.gameObject.activeSelf);
        host.Tap(dialog.closeButton.gameObject);
        Assert.False(dialog.gameObject.activeSelf);
        d.endAlienDemoComplate();   // an episode seen again from the story browser
        host.stage.core.numOfGetSame = 39;
        d.endAlienDemoComplate();
        Assert.False(dialog.gameObject.activeSelf);

        // a new run asks again
        var next = Started();
        next.stage.core.numOfGetSame = 25;
        next.stage.director.endAlienDemoComplate();
        Assert.True(next.stage.share.review.gameObject.activeSelf);
    }
}
