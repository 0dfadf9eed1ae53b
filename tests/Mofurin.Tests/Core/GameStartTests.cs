using System;
using System.Linq;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Core;

public class GameStartTests
{
    static readonly string[] SavedKeys =
    {
        "FLAGFIRSTLAUNCH", "FLAGFIRSTBONUS", "FLAGGENABLE", "FLAGGCOMP", "FLAGNOTIFICATION", "CURRENTSERIES",
        "NUMOFCOIN", "NUMOFDROPCOIN", "NUMOFCAPSULE", "NUMOFGETCAPSULE", "NUMOFBUNUSCAPSULE", "NUMOFPAGE",
        "NUMOFSAME", "LOCKLEVEL", "TUTORIALSTAGE", "LASTDATETIME", "CAPSULESPAWNTIME", "FEVERSPANTIME",
        "HAVEITEM", "HAVESERIES", "NEXTITEMNO",
    };

    [Fact]
    public void A_first_start_saves_every_key_with_its_first_value()
    {
        var host = new GameHost();
        host.Frames(1);
        var s = host.settings;
        Assert.Equal(SavedKeys, s.values.Keys.ToArray());
        Assert.Equal(1, s.GetInt("FLAGFIRSTLAUNCH"));
        Assert.Equal(10, s.GetInt("NUMOFCOIN"));
        Assert.Equal(10, s.GetInt("NUMOFDROPCOIN"));
        Assert.Equal(Tuning.NUM_OF_CAPSULE_MAX, s.GetInt("NUMOFCAPSULE"));
        Assert.Equal(0, s.GetInt("LOCKLEVEL"));
        Assert.Equal(1, s.GetInt("TUTORIALSTAGE"));  // the first prompt is shown on the first frame
        var core = host.stage.core;
        Assert.Equal(SavedValues.EncodeIntArray(new int[core.itemData.Length]), s.GetString("HAVEITEM"));
        var series = new int[core.seriesData.Length];
        series[1] = 1;
        Assert.Equal(SavedValues.EncodeIntArray(series), s.GetString("HAVESERIES"));
        string now = SavedValues.EncodeDateTime(GameHost.DefaultStart);
        Assert.Equal(now, s.GetString("LASTDATETIME"));
        Assert.Equal(now, s.GetString("CAPSULESPAWNTIME"));
        Assert.Equal("0", s.GetString("FEVERSPANTIME"));

        // the saved coins lie in the field again, the opening runs, the series' items are listed
        Assert.Equal(10, host.stage.core.coinArea.childCount);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal("Coin(Clone)", host.stage.core.coinArea.GetChild(i).name));
        Assert.Equal(MainCameraScript.SCENE_NAME.OPENNING, host.stage.director.scene);
        Assert.Equal(core.getNumberOfItem(1), core.MAX_ITEM);
        Assert.True(core.itemDataInSeries.All(i => i.seriesNo == 1));
        Assert.Equal("10", core.coinLabel.text);
    }

    [Theory]
    [InlineData("NUMOFCOIN", -1, 10)]
    [InlineData("NUMOFCOIN", 0, 0)]
    [InlineData("NUMOFCOIN", 57, 57)]
    [InlineData("NUMOFCAPSULE", -1, Tuning.NUM_OF_CAPSULE_MAX)]
    [InlineData("NUMOFCAPSULE", 0, 0)]
    [InlineData("LOCKLEVEL", 40, 11)]
    [InlineData("LOCKLEVEL", 3, 3)]
    public void Stored_values_read_with_their_rules(string key, int stored, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(key, stored);
        var host = new GameHost(settings: store);
        host.Frames(1);
        Assert.Equal(expected, store.GetInt(key));
    }

    [Theory]
    [InlineData(true, 0, 10)]    // quit during the opening: the field is filled again
    [InlineData(false, 0, 0)]
    [InlineData(false, 4, 4)]
    public void Coins_in_the_field_follow_the_first_launch_flag(bool firstLaunch, int stored, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt("FLAGFIRSTLAUNCH", firstLaunch ? 1 : 0);
        store.SetInt("NUMOFDROPCOIN", stored);
        var host = new GameHost(settings: store);
        host.Frames(1);
        Assert.Equal(expected, host.stage.core.numOfDropingCoin);
        Assert.Equal(expected, host.stage.core.coinArea.childCount);
    }

    [Fact]
    public void A_short_owned_list_leaves_the_rest_at_zero_and_a_broken_one_reads_as_none()
    {
        var store = new MemorySettingsStore();
        store.SetString("HAVEITEM", SavedValues.EncodeIntArray(new[] { 0, 3, 0, 1 }));
        store.SetString("HAVESERIES", "AgAAAAA=");
        var host = new GameHost(settings: store);
        host.Frames(1);
        var core = host.stage.core;
        Assert.Equal(core.itemData.Length, core.isHaveItem.Length);
        Assert.Equal(new[] { 0, 3, 0, 1, 0 }, core.isHaveItem.Take(5));
        Assert.Equal(2, core.getNumberOfHavingItem());
        Assert.Equal(1, core.isHaveSeries[1]);
        Assert.Contains("HAVESERIES is not a Int32 array", host.log.lines);
    }

    [Fact]
    public void A_stored_time_that_is_not_a_number_falls_back_and_is_reported()
    {
        var store = new MemorySettingsStore();
        store.SetString("CAPSULESPAWNTIME", "soon");
        var host = new GameHost(settings: store);
        host.Frames(1);
        Assert.Equal(GameHost.DefaultStart, host.stage.core.capsuleSapwnTime);
        Assert.Contains(host.log.lines, l => l.StartsWith("Saved value CAPSULESPAWNTIME:"));
    }

    [Fact]
    public void The_saved_tilt_switch_sets_the_button_and_notifications_are_cleared_when_set_up()
    {
        var store = new MemorySettingsStore();
        store.SetInt("FLAGGENABLE", 0);
        store.SetInt("FLAGNOTIFICATION", 1);
        var host = new GameHost(settings: store);
        host.Frames(1);
        Assert.False(host.stage.core.isGEnable);
        Assert.Equal("btn_g2", host.stage.mobileInput.GButton.normalSprite);
        Assert.True(host.notifications.initialized);
        Assert.Equal(1, host.notifications.clearCount);
    }

    [Fact]
    public void Quitting_saves_and_flushes()
    {
        var host = new GameHost();
        host.Frames(1);
        host.stage.core.numOfCoin = 42;
        host.Quit();
        Assert.Equal(42, host.settings.GetInt("NUMOFCOIN"));
        Assert.Equal(1, host.settings.flushCount);
    }

    [Fact]
    public void Counting_queries_over_the_catalogue()
    {
        var host = new GameHost();
        host.Frames(1);
        var core = host.stage.core;
        // own 3 of the first 7 items of a 7-item series
        core.itemData = Enumerable.Range(0, 8).Select(i => new ItemData { itemNo = i, seriesNo = i == 0 ? 0 : 2 }).ToArray();
        core.isHaveItem = new[] { 0, 1, 0, 2, 0, 0, 5, 0 };
        core.changeSeries(2);
        Assert.Equal(7, core.MAX_ITEM);
        Assert.Equal(42, core.getCompRate());
        Assert.Equal(42, core.getCompRate(2));
        core.changeSeries(9);
        Assert.Empty(core.itemDataInSeries);
        Assert.Equal(0, core.MAX_ITEM);
        Assert.Equal(0, core.getCompRate());
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(4, true, "/5")]
    [InlineData(5, true, "/20")]
    [InlineData(20, true, "/40")]
    [InlineData(1690, true, "/1700")]
    [InlineData(1700, false, "/1720")]
    [InlineData(1701, false, "")]
    public void The_duplicate_step_label(int same, bool shown, string text)
    {
        var store = new MemorySettingsStore();
        store.SetInt("NUMOFSAME", same);
        var host = new GameHost(settings: store);
        host.Frames(1);
        var core = host.stage.core;
        var label = core.nopeMaxLabel;
        Assert.Equal(shown, label.gameObject.activeSelf);
        if (same > 0) Assert.Equal(text, label.text);
        // the duplicate icon and count show from the first duplicate on
        Assert.Equal(same > 0, core.nopeIcon.activeSelf);
        Assert.Equal(same > 0, core.nopeLabel.gameObject.activeSelf);
        if (same > 0) Assert.Equal(same.ToString(), core.nopeLabel.text);
        // and after a count of none has hidden them, they show again as it is reached
        int reached = core.numOfGetSame;
        core.numOfGetSame = 0;
        core.reflashSameCount();
        Assert.False(core.nopeIcon.activeSelf);
        core.numOfGetSame = reached;
        core.reflashSameCount();
        Assert.Equal((same > 0, same > 0, shown), (core.nopeIcon.activeSelf, core.nopeLabel.gameObject.activeSelf, label.gameObject.activeSelf));
    }
}
