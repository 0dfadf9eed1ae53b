using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Scene;
using Xunit;

namespace Mofurin.Tests.Play;

public class SavedPlayTests
{
    [Fact]
    public void Saved_numbers_out_of_reach_are_brought_into_range_at_start_and_the_log_says_which()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("NUMOFCOIN", int.MaxValue);
        settings.SetInt("NUMOFDROPCOIN", int.MaxValue);
        settings.SetInt("NUMOFCAPSULE", 1_000_000_000);
        settings.SetInt("NUMOFGETCAPSULE", -4);
        settings.SetInt("NUMOFBUNUSCAPSULE", -2);
        settings.SetInt("NUMOFPAGE", 77);
        settings.SetInt("NUMOFSAME", -5);
        settings.SetInt("LOCKLEVEL", -3);
        settings.SetInt("TUTORIALSTAGE", 99);
        settings.SetString("HAVEITEM", Mofurin.Game.Core.SavedValues.EncodeIntArray(new[] { 0, -8, 2 }));
        var host = new GameHost(settings: settings);
        // the machine's capsules are made when the opening hands the stage over
        Play.ToTheMachine(host);
        var core = host.stage.core;
        Assert.Equal((core.numOfCoinMax, core.numOfDropingCoinMax, core.NUM_OF_CAPSULE_MAX), (core.numOfCoin, core.numOfDropingCoin, core.numOfCapsule));
        Assert.Equal((0, 0, 6, 0, 0, 11), (core.numOfGetCapsule, core.numOfBonusCapsule, core.numOfGetPage, core.numOfGetSame, core.lockLevel, core.tutorialStage));
        Assert.Equal((0, 2), (core.isHaveItem[1], core.isHaveItem[2]));
        Assert.Equal(core.numOfDropingCoinMax, core.coinArea.childCount);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, Play.Capsules(host).Count);
        Assert.False(core.nopeLabel.gameObject.activeSelf);
        foreach (var key in new[] { "NUMOFCOIN", "NUMOFDROPCOIN", "NUMOFCAPSULE", "NUMOFGETCAPSULE", "NUMOFBUNUSCAPSULE", "NUMOFPAGE", "NUMOFSAME", "LOCKLEVEL", "TUTORIALSTAGE", "HAVEITEM" })
            Assert.Contains(host.log.lines, l => l.StartsWith("Saved value " + key + ":"));
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, settings.GetInt("NUMOFCAPSULE"));
    }

    [Fact]
    public void A_play_cut_short_by_quitting_costs_nothing_and_one_opened_before_quitting_stays_paid()
    {
        var first = Play.Started();
        Play.PayAndEject(first);
        Assert.Equal(8, first.stage.core.numOfCoin);
        first.Quit();
        Assert.Equal(10, first.settings.GetInt("NUMOFCOIN"));
        Assert.Equal(15, first.settings.GetInt("NUMOFCAPSULE"));

        var second = Play.Started(first.settings);
        Assert.Equal(10, second.stage.core.numOfCoin);
        Assert.Equal(15, Play.Capsules(second).Count);
        Play.PayAndEject(second);
        second.stage.core.openEjectCapsule();
        second.Frames(1);
        second.Quit();
        Assert.Equal(8, second.settings.GetInt("NUMOFCOIN"));
        Assert.Equal(14, second.settings.GetInt("NUMOFCAPSULE"));
        Assert.Equal(1, second.settings.GetInt("NUMOFGETCAPSULE"));
    }

    [Fact]
    public void A_paid_coin_whose_lever_was_never_turned_is_given_back_too()
    {
        var host = Play.Started();
        Assert.True(host.stage.core.playGame());
        host.Frames(5);   // the tutorial saves every frame meanwhile
        Assert.Equal(10, host.settings.GetInt("NUMOFCOIN"));
        Assert.Equal(8, host.stage.core.numOfCoin);
    }

    // A player with 1 coin and 3 capsules left, offered both the present (the bonus button) and fever. Each play
    // below goes on from the one before it; the fortune drawn as the video pays is 中吉.
    static void PresentVideo(GameHost h, int frames)
    {
        h.Tap(h.stage.director.UFOButton.gameObject);
        Assert.True(h.video.isShowing, "the present's video did not start");
        h.Frames(Math.Min(frames, 177));
        Assert.False(h.stage.core.isFinishedPlaying);
        if (frames > 177) { ((ScriptedRandom)h.scene.services.random).Next(10); h.Frames(frames - 177); }
    }

    static void PresentClosed(GameHost h) { PresentVideo(h, 182); VideoPlay.WatchAndClose(h, 0); }
    static void BoxShown(GameHost h) { PresentClosed(h); h.Seconds(1f); Assert.True(h.stage.core.getBtn.activeInHierarchy); }
    static void BoxPressed(GameHost h) { BoxShown(h); h.Tap(h.stage.core.getBtn); h.Seconds(0.5f); }

    static void FeverOffered(GameHost h) => Assert.True(h.stage.director.feverButton.gameObject.activeSelf, "fever is not offered");
    static void FeverPressed(GameHost h) { FeverOffered(h); h.Tap(h.stage.director.feverButton.gameObject); h.Frames(10); Assert.False(h.video.isShowing); }
    static void FeverVideo(GameHost h, int frames) { FeverPressed(h); VideoPlay.UntilShown(h); h.Frames(frames); }
    static void FeverClosed(GameHost h) { FeverVideo(h, 182); VideoPlay.WatchAndClose(h, 0); Assert.Equal(2, h.stage.core.rewardKind); }
    static void FeverMidway(GameHost h) { FeverClosed(h); h.Seconds(0.6f); Assert.InRange(VideoPlay.Machine(h).Length, 4, 14); }

    public static IEnumerable<object[]> Moments()
    {
        // what was played before the game ended; the coins, capsules and bonus capsules the next start has
        int paid = 1 + Tuning.REWARD_COIN_MIDDLE;
        var moments = new (string how, Action<GameHost> play, int coins, int capsules, int bonus)[]
        {
            ("the present's video shown 5.9 s", h => PresentVideo(h, 177), 1, 3, 0),
            ("the present's video shown 6.1 s", h => PresentVideo(h, 183), paid, 3, 0),
            ("the present's video closed, the box not yet shown", PresentClosed, paid, 3, 0),
            ("the present box shown", BoxShown, paid, 3, 0),
            ("the present box pressed, not yet open", BoxPressed, paid, 3, 0),
            ("the present box opened", h => { BoxPressed(h); h.Seconds(1.2f); }, paid, 3, 0),
            ("fever offered", FeverOffered, 1, 3, 0),
            ("fever pressed, its video not yet shown", FeverPressed, 1, 3, 0),
            ("fever's video shown 5.9 s", h => FeverVideo(h, 177), 1, 3, 0),
            ("fever's video shown 6.1 s", h => FeverVideo(h, 183), 1, 15, 15),
            ("fever's video closed, fever not yet begun", FeverClosed, 1, 15, 15),
            ("fever mid-spawn", FeverMidway, 1, 15, 15),
            ("fever over", h => { FeverClosed(h); h.Seconds(3f); }, 1, 15, 15),
        };
        foreach (var m in moments)
            foreach (bool quit in new[] { true, false })
                yield return new object[] { m.how, quit, m.play, m.coins, m.capsules, m.bonus };
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void What_a_video_has_paid_is_the_players_whatever_moment_the_game_ends_at(string how, bool quit, Action<GameHost> play, int coins, int capsules, int bonus)
    {
        var settings = VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11);
        var first = VideoPlay.Started(settings, random: new ScriptedRandom());
        first.Frames(1);
        play(first);
        // a quit (a close, Ctrl+C, SIGTERM) saves and flushes; a killed game keeps what the store held, which it
        // flushes each second
        if (quit) first.Quit();

        var next = VideoPlay.Started(settings);
        next.Frames(1);
        var core = next.stage.core;
        Assert.True((coins, capsules, bonus) == (core.numOfCoin, VideoPlay.Machine(next).Length, VideoPlay.Bonus(next)),
            $"{how}, {(quit ? "quit" : "killed")}: the next start has {core.numOfCoin} coins, {VideoPlay.Machine(next).Length} capsules, {VideoPlay.Bonus(next)} bonus; not {coins}, {capsules}, {bonus}");
        Assert.Equal(bonus, core.numOfBonusCapsule);
        Assert.False(core.bonusPanel.activeSelf);
        // an offer is not a reward: not taken up, it comes again with the next start
        Assert.Equal(capsules <= 5, next.stage.director.feverButton.gameObject.activeSelf);
    }

    [Fact]
    public void Two_characters_collected_in_one_run_are_both_owned_at_the_next_start()
    {
        var first = Play.Started(Play.PastTheTutorial());
        var core = first.stage.core;
        for (int play = 0; play < 2; play++)
        {
            Play.PayAndEject(first);
            core.openEjectCapsule();
            first.Seconds(3.2f);
            first.Tap(core.itemWindow);
            first.Seconds(0.6f);
        }
        int[] got = { core.itemDataInSeries[5].itemNo, core.itemDataInSeries[0].itemNo };   // the fixed start's first two
        Assert.Equal(new[] { 1, 1 }, got.Select(n => core.isHaveItem[n]));
        first.Quit();

        var second = Play.Started(first.settings);
        Assert.Equal(new[] { 1, 1 }, got.Select(n => second.stage.core.isHaveItem[n]));
        Assert.Equal(2, second.stage.core.isHaveItem.Sum());
        Assert.Equal(2, second.stage.core.numOfGetCapsule);
    }
}
