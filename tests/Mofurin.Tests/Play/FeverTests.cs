using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class FeverTests
{
    const float Frame = 1f / 30f;

    /// <summary>Runs frames from fever's start and notes when each capsule turned bonus and when each was added (seconds after the start).</summary>
    static (List<float> turned, List<float> added) Timeline(GameHost host, long startFrame, float seconds)
    {
        var turned = new List<float>();
        var added = new List<float>();
        int capsules = VideoPlay.Machine(host).Length, bonus = VideoPlay.Bonus(host);
        for (int f = 0; f < seconds * 30; f++)
        {
            host.Frames(1);
            float t = (host.scene.time.frameCount - startFrame) * Frame;
            int c = VideoPlay.Machine(host).Length, b = VideoPlay.Bonus(host);
            for (int k = 0; k < c - capsules; k++) added.Add(t);
            for (int k = 0; k < (b - bonus) - (c - capsules); k++) turned.Add(t);
            capsules = c; bonus = b;
        }
        return (turned, added);
    }

    static void AtTimes(IEnumerable<float> expected, List<float> seen, string what)
    {
        var want = expected.ToArray();
        Assert.True(want.Length == seen.Count, what + ": " + seen.Count + " at " + string.Join(", ", seen.Select(s => s.ToString("F3"))) + ", not " + want.Length);
        // each comes in the first frame at or after its time
        for (int i = 0; i < want.Length; i++)
            Assert.True(seen[i] >= want[i] - 1e-3f && seen[i] <= want[i] + Frame + 1e-3f, $"{what} {i} at {seen[i]:F3} s, not at {want[i]:F2} s");
    }

    [Fact]
    public void A_watched_fever_video_turns_the_three_capsules_bonus_and_fills_the_machine_with_bonus_capsules_saving_each_step()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 3), max: 10);
        var core = host.stage.core;
        var d = host.stage.director;
        Assert.Equal(new[] { (0, false), (1, false), (2, false) }, VideoPlay.Machine(host));
        host.Frames(1);
        Assert.True(d.feverButton.gameObject.activeSelf, "the fever button is offered with 3 capsules and a video ready");

        long pressed = host.scene.time.frameCount;
        host.Tap(d.feverButton.gameObject);
        Assert.Contains("feverBtnSE", Play.SoundsSince(host, pressed));
        Assert.False(core.isFeverOK);
        Assert.False(d.feverButton.interactable);
        VideoPlay.UntilShown(host);
        Assert.False(d.feverButton.gameObject.activeSelf);
        VideoPlay.WatchAndClose(host);
        // the close hands fever to the next frame
        Assert.Equal(2, core.rewardKind);
        long start = host.scene.time.frameCount + 1;
        var (turned, added) = Timeline(host, start, 2.5f);
        Assert.Contains("feverSE", Play.SoundsSince(host, start));
        host.Seconds(0.5f);   // the gauge's needle turns, then shakes for a second

        AtTimes(new[] { 0f, 0.14f, 0.28f }, turned, "turned bonus");
        AtTimes(Enumerable.Range(0, 7).Select(k => 0.42f + 0.14f * k), added, "added");
        Assert.Equal(10, VideoPlay.Machine(host).Length);
        Assert.All(VideoPlay.Machine(host), c => Assert.True(c.bonus));
        Assert.Equal(10, core.numOfCapsule);
        Assert.Equal(10, core.numOfBonusCapsule);
        // saved as it went, not only at quit; the gauge points to full
        Assert.Equal(10, host.settings.GetInt("NUMOFCAPSULE"));
        Assert.Equal(10, host.settings.GetInt("NUMOFBUNUSCAPSULE"));
        Assert.Equal(-300f, host.stage.machine.machineHari.localRotation, 1);
        Assert.Equal(10, Play.SoundsSince(host, start).Count(c => c == "capsuleSpawnSE"));
    }

    [Fact]
    public void The_fireworks_go_off_at_0_1_and_2_seconds_over_the_machine()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 15));
        var seen = new List<long>();
        host.stage.core.rewardKind = 2;
        long start = host.scene.time.frameCount + 1;
        int before = 0;
        for (int f = 0; f < 75; f++)
        {
            host.Frames(1);
            int n = VideoPlay.Roots(host, "fireworksParticle(Clone)");
            if (n > before) seen.Add(host.scene.time.frameCount - start);
            foreach (var r in host.scene.Roots.Where(r => r.name == "fireworksParticle(Clone)" && !r.isDestroyed))
            {
                Assert.InRange(r.position.X, -1f, 1f);
                Assert.InRange(r.position.Y, 3f, 4f);
            }
            before = n;
        }
        Assert.Equal(new long[] { 0, 30, 60 }, seen);
    }

    public static IEnumerable<object[]> Machines()
    {
        // capsules, those already bonus, the machine's maximum; the times capsules turn bonus and are added
        yield return new object[] { 3, new int[0], 10, new[] { 0f, 0.14f, 0.28f }, Enumerable.Range(0, 7).Select(k => 0.42f + 0.14f * k).ToArray() };
        // a bonus capsule is skipped, but its index still spaces the others
        yield return new object[] { 3, new[] { 1 }, 10, new[] { 0f, 0.28f }, Enumerable.Range(0, 7).Select(k => 0.28f + 0.14f * k).ToArray() };
        // a full machine only converts
        yield return new object[] { 10, new[] { 4 }, 10, Enumerable.Range(0, 10).Where(i => i != 4).Select(i => 0.14f * i).ToArray(), new float[0] };
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Fever_mode_spaces_its_steps_by_the_capsules_child_index_and_then_by_the_ones_it_adds(int capsules, int[] bonusAt, int max, float[] turnAt, float[] addAt)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: capsules), max);
        var core = host.stage.core;
        var area = host.stage.machine.capsulesArea;
        foreach (int i in bonusAt) area.GetChild(i).GetComponent<Game.Field.Capsule>().isBonusCapsule = true;
        core.numOfBonusCapsule = bonusAt.Length;
        core.rewardKind = 2;
        var (turned, added) = Timeline(host, host.scene.time.frameCount + 1, 2f);
        AtTimes(turnAt, turned, "turned bonus");
        AtTimes(addAt, added, "added");
        Assert.Equal(max, core.numOfCapsule);
        Assert.Equal(max, core.numOfBonusCapsule);
        Assert.Equal(max, host.settings.GetInt("NUMOFBUNUSCAPSULE"));
        Assert.Equal(max, host.settings.GetInt("NUMOFCAPSULE"));
    }

    [Fact]
    public void A_capsule_opened_before_its_turn_is_skipped_and_one_ejected_still_turns()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 15));
        var core = host.stage.core;
        var area = host.stage.machine.capsulesArea;
        var last = area.GetChild(14);
        core.rewardKind = 2;
        host.Frames(3);
        host.scene.Destroy(last);   // gone before its turn at 1.96 s
        core.ejectCapsule();
        var ejected = host.scene.Find("Capsule(ejected)");
        Assert.NotNull(ejected);
        // what fever has still to do is saved as done, but not for the capsule that is gone
        host.Frames(1);
        core.saveGameData();
        Assert.Equal(14, host.settings.GetInt("NUMOFBUNUSCAPSULE"));
        Assert.Equal(15, host.settings.GetInt("NUMOFCAPSULE"));
        host.Seconds(2.2f);
        Assert.True(ejected.GetComponent<Game.Field.Capsule>().isBonusCapsule, "the capsule in the outlet did not turn");
        Assert.Equal(14, core.numOfBonusCapsule);
        Assert.Equal(13, VideoPlay.Bonus(host));
    }

    [Fact]
    public void A_video_closed_early_changes_nothing_but_spends_the_offer_and_the_next_video_loads()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 3));
        var core = host.stage.core;
        var d = host.stage.director;
        host.Frames(1);
        int loads = host.video.loadRequests;
        host.Tap(d.feverButton.gameObject);
        VideoPlay.UntilShown(host);
        VideoPlay.WatchAndClose(host, frames: 170);
        host.Seconds(3f);
        Assert.Equal(new[] { (0, false), (1, false), (2, false) }, VideoPlay.Machine(host));
        Assert.Equal(3, core.numOfCapsule);
        Assert.Equal(0, core.numOfBonusCapsule);
        Assert.False(core.isFeverOK);
        Assert.Equal(host.clock.UtcNow, core.feverSpanTime, TimeSpan.FromSeconds(10));
        Assert.Equal(host.settings.GetString("FEVERSPANTIME"), SavedValues.EncodeDateTime(core.feverSpanTime));
        Assert.Equal(loads + 1, host.video.loadRequests);
        Assert.True(host.video.IsLoaded);
        // one offer a run: never shown again
        host.Seconds(5f);
        Assert.False(d.feverButton.gameObject.activeSelf);
        Assert.True(d.isBannershow, "the banner is asked for again after the video");
    }

    public static IEnumerable<object[]> Refusals()
    {
        yield return new object[] { "no video ready", (Action<GameHost>)(h => h.video.Withdraw()) };
        yield return new object[] { "the offer spent", (Action<GameHost>)(h => h.stage.core.isFeverOK = false) };
        yield return new object[] { "an unlock holding the book", (Action<GameHost>)(h => { h.stage.director.isInterstitialADShowing = true; h.stage.director.scene = MainCameraScript.SCENE_NAME.COLLECTION; }) };
        yield return new object[] { "the opening", (Action<GameHost>)(h => h.stage.director.scene = MainCameraScript.SCENE_NAME.OPENNING) };
        yield return new object[] { "the wait window", (Action<GameHost>)(h => h.stage.director.scene = MainCameraScript.SCENE_NAME.GFWINDOW) };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_fever_press_changes_nothing(string why, Action<GameHost> make)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 3));
        var d = host.stage.director;
        var core = host.stage.core;
        host.Frames(1);
        Assert.True(d.feverButton.gameObject.activeSelf);
        make(host);
        var scene = d.scene;
        bool offer = core.isFeverOK;
        var saved = host.settings.values.ToDictionary(kv => kv.Key, kv => kv.Value);
        long from = host.scene.time.frameCount;
        Assert.True(d.feverButton.Press(), why + ": the button did not take the press");
        host.Frames(1);
        host.Seconds(1.5f);
        Assert.Equal(scene, d.scene);
        Assert.Equal(offer, core.isFeverOK);
        Assert.False(core.isCoupsuleReward, why);
        Assert.DoesNotContain("feverBtnSE", Play.SoundsSince(host, from));
        Assert.True(d.feverButton.gameObject.activeSelf, why + ": the button went away");
        Assert.True(d.feverButton.interactable, why);
        Assert.False(host.video.isShowing, why);
        Assert.Equal(saved.Where(kv => kv.Key != "LASTDATETIME").OrderBy(kv => kv.Key), host.settings.values.Where(kv => kv.Key != "LASTDATETIME").OrderBy(kv => kv.Key));
    }

    [Fact]
    public void A_fever_press_in_the_coin_field_goes_to_the_machine_and_a_present_press_while_it_waits_takes_nothing()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 1, capsules: 3));
        var d = host.stage.director;
        var core = host.stage.core;
        d.ScrollToCoinScene();
        host.Seconds(0.5f);
        Assert.True(d.feverButton.interactable);
        host.Tap(d.feverButton.gameObject);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        // the scroll back does not make the fading button pressable again
        Assert.False(d.feverButton.interactable);
        core.pushPresentBtn();
        Assert.True(core.isCoupsuleReward);
        Assert.False(host.video.isShowing);
        VideoPlay.UntilShown(host);
        VideoPlay.WatchAndClose(host);
        host.Seconds(2f);
        Assert.Equal(15, core.numOfCapsule);
        Assert.False(core.bonusPanel.activeSelf);
    }

    [Fact]
    public void Fever_that_fills_an_empty_machine_ends_its_wait_as_a_restock_does()
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 0));
        var d = host.stage.director;
        var core = host.stage.core;
        host.Seconds(1.5f);
        Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        d.closeGameFeatWindow();
        host.Seconds(0.5f);   // the window shrinks away
        Assert.True(d.isGFWindowOpend);
        host.Tap(d.feverButton.gameObject);
        VideoPlay.UntilShown(host);
        VideoPlay.WatchAndClose(host);
        host.Seconds(3.6f);   // 15 capsules 0.14 s apart, then the needle turns and shakes
        Assert.Equal(15, core.numOfCapsule);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        Assert.False(d.isGFWindowOpend);
        Assert.Equal(-300f, host.stage.machine.machineHari.localRotation, 1);
    }

    public static IEnumerable<object[]> Offers()
    {
        // capsules, bonus capsules, first bonus flag, video, scene, offered
        yield return new object[] { 5, 2, false, true, MainCameraScript.SCENE_NAME.CRANE, true };
        yield return new object[] { 5, 2, false, true, MainCameraScript.SCENE_NAME.COIN, true };
        yield return new object[] { 6, 0, false, true, MainCameraScript.SCENE_NAME.CRANE, false };
        yield return new object[] { 5, 3, false, true, MainCameraScript.SCENE_NAME.CRANE, false };
        yield return new object[] { 5, 0, true, true, MainCameraScript.SCENE_NAME.CRANE, false };
        yield return new object[] { 5, 0, false, false, MainCameraScript.SCENE_NAME.CRANE, false };
        yield return new object[] { 5, 0, false, true, MainCameraScript.SCENE_NAME.OPENNING, false };
        yield return new object[] { 5, 0, false, true, MainCameraScript.SCENE_NAME.COLLECTION, false };
        yield return new object[] { 5, 0, false, true, MainCameraScript.SCENE_NAME.GFWINDOW, false };
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_fever_offer_shows_when_the_machine_runs_low_with_a_video_ready_over_the_machine_or_the_coin_field(
        int capsules, int bonus, bool firstBonus, bool video, MainCameraScript.SCENE_NAME scene, bool offered)
    {
        var host = VideoPlay.Started(VideoPlay.PlayedSave(coins: 10, capsules: 15));
        var core = host.stage.core;
        var d = host.stage.director;
        Assert.False(d.feverButton.gameObject.activeSelf);
        core.numOfCapsule = capsules;
        core.numOfBonusCapsule = bonus;
        core.isFirstBonusCapsule = firstBonus;
        if (!video) host.video.Withdraw();
        d.scene = scene;
        host.Frames(1);
        Assert.Equal(offered, d.feverButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]   // the skip control's time scale leaves the offer its whole minute
    public void The_offer_lapses_a_minute_after_it_shows_and_is_not_offered_again(float timeScale)
    {
        var host = new GameHost(settings: VideoPlay.PlayedSave(coins: 10, capsules: 4));
        var d = host.stage.director;
        var core = host.stage.core;
        // offered once the machine scene has begun and the first video has loaded
        for (int i = 0; i < 150 && !d.feverButton.gameObject.activeSelf; i++) host.Frames(1);
        Assert.True(d.feverButton.gameObject.activeSelf);
        host.scene.time.timeScale = timeScale;
        host.Frames((int)(Game.Scene.Tuning.FEVER_OFFER_TIME * 30) - 2);
        Assert.True(d.feverButton.gameObject.activeSelf, "gone before its minute");
        Assert.True(core.isFeverOK);
        host.Frames(3);
        Assert.False(d.feverButton.gameObject.activeSelf, "still offered after its minute");
        Assert.False(core.isFeverOK);
        Assert.Equal(SavedValues.EncodeDateTime(core.feverSpanTime), host.settings.GetString("FEVERSPANTIME"));
        Assert.Equal(host.clock.UtcNow, core.feverSpanTime, TimeSpan.FromSeconds(1));
        host.scene.time.timeScale = 1f;
        host.Seconds(5f);
        Assert.False(d.feverButton.gameObject.activeSelf);
    }
}
