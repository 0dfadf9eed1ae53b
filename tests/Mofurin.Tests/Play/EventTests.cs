using System.Linq;
using Mofurin.Engine;
using Mofurin.Game;
using Mofurin.Game.Collection;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class EventTests
{
    static GameHost Ready() => Play.Started(Play.PastTheTutorial());

    [Theory]
    [InlineData("idle", true)]
    [InlineData("a play", false)]
    [InlineData("the coin field", false)]
    [InlineData("the book", false)]
    [InlineData("the item window", false)]
    [InlineData("a sequence", false)]
    public void A_pending_event_starts_only_in_an_idle_machine_scene(string during, bool starts)
    {
        var host = Ready();
        var d = host.stage.director;
        switch (during)
        {
            case "a play": d.isInPlay = true; break;
            case "the coin field": d.scene = MainCameraScript.SCENE_NAME.COIN; break;
            case "the book": d.scene = MainCameraScript.SCENE_NAME.COLLECTION; break;
            case "the item window": host.stage.core.itemWindow.localPosition = new System.Numerics.Vector3(0f, -2.75f, 0f); break;
            case "a sequence": d.isInterstitialADShowing = true; break;
        }
        d.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
        host.Frames(1);
        Assert.Equal(starts, d.scene == MainCameraScript.SCENE_NAME.COLLECTION && d.isInterstitialADShowing);
        if (!starts) Assert.Equal(MainCameraScript.EVENT_NAME.UNLOCK, d.eventName);
    }

    [Fact]
    public void The_unlock_sequence_opens_the_next_page_says_so_at_four_seconds_and_raises_the_level_at_eight()
    {
        var host = Ready();
        var d = host.stage.director;
        var core = host.stage.core;
        core.numOfGetCapsule = core.numOfUnlockExp[1];
        d.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
        host.Frames(1);
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, d.scene);
        Assert.Equal(1, host.stage.collectWindow.page);
        Assert.True(host.stage.book.book.activeSelf);
        host.Seconds(3.9f);
        Assert.Equal(0f, core.mesWindow.gameObject.localScale.Y, 2);
        host.Seconds(0.5f);
        Assert.Equal(5f, core.mesWindow.gameObject.localScale.Y, 1);
        Assert.Equal("「もふりん２」が\n開放されたよ！", core.mesWindow.messageLabel.text);
        Assert.Equal(0, core.lockLevel);
        host.Seconds(3.7f);
        Assert.Equal(1, core.lockLevel);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        Assert.Equal(MainCameraScript.EVENT_NAME.NONE, d.eventName);
        Assert.False(d.isInterstitialADShowing);
        Assert.Equal(1, host.settings.GetInt("LOCKLEVEL"));
        Assert.Equal(0f, core.mesWindow.gameObject.localScale.Y, 2);  // closed 3 s after it opened
    }

    [Fact]
    public void A_story_demo_slides_the_machine_away_shows_the_episode_and_ends_two_and_a_half_seconds_after_its_close()
    {
        var host = Ready();
        var d = host.stage.director;
        host.stage.core.numOfGetSame = 40;
        var machineAt = host.stage.machine.machine.localPosition;
        d.setEventName(MainCameraScript.EVENT_NAME.ALIEN);
        var scoreAt = d.scorePanel.position;
        host.Frames(1);
        Assert.True(d.isInterstitialADShowing);
        Assert.False(host.stage.machine.capsulesArea.activeSelf);
        Assert.False(host.stage.core.coinArea.activeSelf);
        Assert.True(d.itemWindowBackBlocker.activeSelf, "nothing under the story can be pressed");
        Assert.True(d.demoPanel.activeSelf);
        host.Seconds(1.1f);
        Assert.True(d.skipButton2.activeSelf);   // offered as the episode begins
        Assert.Equal(3, d.demoPanel.GetComponent<Mofurin.Game.Presentation.DemoPanelScript>().demoNo);
        host.Seconds(1f);
        Assert.Equal(machineAt.Y - 8f, host.stage.machine.machine.localPosition.Y, 2);
        Assert.Equal(scoreAt.Y + 0.3f, d.scorePanel.position.Y, 2);
        Assert.Equal(3, MainCameraScript.EpisodeFor(40));

        d.endAlienDemo();
        host.Seconds(2.4f);
        Assert.True(d.isInterstitialADShowing);
        host.Seconds(0.2f);
        Assert.False(d.isInterstitialADShowing);
        Assert.Equal(MainCameraScript.EVENT_NAME.NONE, d.eventName);
        Assert.False(d.demoPanel.activeSelf);
        Assert.True(host.stage.machine.capsulesArea.activeSelf);
        Assert.True(host.stage.core.coinArea.activeSelf);
        Assert.False(d.itemWindowBackBlocker.activeSelf);
        Assert.True(d.tudukiLabel.activeSelf);
        Assert.Equal(scoreAt.Y, d.scorePanel.position.Y, 2);
        Assert.Equal(machineAt.Y, host.stage.machine.machine.localPosition.Y, 2);
        Assert.False(d.reviewRequested);   // 40 / 20 is 2: only after the first episode
    }

    // The machine slides away as the episode comes: the comic is seen only over a sheet that hides most of the stage.
    [Fact]
    public void A_new_episode_fades_in_over_a_curtain_not_over_the_moving_stage()
    {
        var host = Ready();
        var d = host.stage.director;
        var viewer = host.stage.demoPanel;
        host.stage.core.numOfGetSame = 40;
        d.setEventName(MainCameraScript.EVENT_NAME.ALIEN);
        bool comicSeen = false;
        for (int frame = 0; frame < 4 * 30; frame++)
        {
            host.Frames(1);
            float panel = viewer.demoPanel.GetComponent<Mofurin.Engine.UI.UIWidget>().color.a;
            float comic = viewer.demoPic.color.a * panel;
            float hidden = 1f - (1f - viewer.demoCurtain.color.a * panel) * (1f - viewer.demoBack.color.a * panel);
            if (comic <= 0.05f) continue;
            comicSeen = true;
            Assert.True(hidden >= 0.85f, $"{frame / 30f:F2} s into the episode the comic shows at {comic:F2} over a stage hidden only {hidden:F2}");
        }
        Assert.True(comicSeen);
        Assert.Equal(1f, viewer.demoPic.color.a, 2);
    }

    [Fact]
    public void Skipping_runs_the_demo_seven_times_faster_until_it_has_ended()
    {
        var host = Ready();
        var d = host.stage.director;
        host.stage.core.numOfGetSame = 20;
        d.setEventName(MainCameraScript.EVENT_NAME.ALIEN);
        host.Frames(1);
        d.showSkipBtn();
        Assert.True(d.skipButton2.activeSelf);
        host.Tap(d.skipButton2);
        Assert.Equal(7f, host.scene.time.timeScale);
        Assert.False(d.skipButton2.activeSelf);
        d.endAlienDemo();
        host.Frames(12);   // 2.5 s of the game's time at 7 times: 11 frames
        Assert.Equal(1f, host.scene.time.timeScale);
        Assert.False(d.isInterstitialADShowing);
        Assert.True(d.reviewRequested);
    }

    [Fact]
    public void The_skip_button_hides_itself_after_three_seconds()
    {
        var host = Ready();
        host.stage.director.showSkipBtn();
        host.Seconds(2.9f);
        Assert.True(host.stage.director.skipButton2.activeSelf);
        host.Seconds(0.2f);
        Assert.False(host.stage.director.skipButton2.activeSelf);
    }

    [Fact]
    public void The_completion_message_shows_once_and_opens_the_book()
    {
        var host = Ready();
        var core = host.stage.core;
        foreach (var item in core.itemDataInSeries) core.isHaveItem[item.itemNo] = 1;
        host.stage.director.showCompMess();
        Assert.Equal(MainCameraScript.SCENE_NAME.END, host.stage.director.scene);
        Assert.True(core.isComp);
        Assert.Equal(1, host.settings.GetInt("FLAGGCOMP"));
        host.Seconds(8.1f);
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, host.stage.director.scene);
        host.stage.director.scene = MainCameraScript.SCENE_NAME.CRANE;
        host.stage.director.showCompMess();
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);
    }

    [Fact]
    public void A_second_message_shows_at_once_and_the_first_ones_close_shuts_it()
    {
        var host = Ready();
        var mes = host.stage.core.mesWindow;
        mes.showUnlockMessage(0);
        Assert.Equal("「もふりん」が\n開放されたよ！", mes.messageLabel.text);
        host.Seconds(1f);
        mes.showBonusCapsuleMessage();
        Assert.Equal(MesWindow.BonusCapsuleMessage, mes.messageLabel.text);
        host.Seconds(2.4f);   // the first close falls due at 3 s
        Assert.Equal(0f, mes.gameObject.localScale.Y, 2);
    }
}
