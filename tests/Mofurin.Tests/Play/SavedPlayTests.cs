using System.Linq;
using Mofurin.Engine.Platform;
using Mofurin.Game;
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
