using System;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Game;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class CoinsAndStockTests
{
    [Fact]
    public void A_first_start_fills_the_globe_with_capsules_that_tumble_in_and_come_to_rest_and_the_gauge_points_to_full()
    {
        var host = new GameHost();
        // made when the first start's opening hands the stage over, at 24 s
        host.Frames(24 * 30);
        Assert.Empty(Play.Capsules(host));
        host.Frames(1);
        Assert.Equal(host.stage.core.NUM_OF_CAPSULE_MAX, Play.Capsules(host).Count);
        host.Seconds(3f);
        var capsules = Play.Capsules(host);
        Assert.Equal(host.stage.core.NUM_OF_CAPSULE_MAX, capsules.Count);
        var centre = new Vector2(0f, 1.9f);
        foreach (var c in capsules)
        {
            var p = new Vector2(c.position.X, c.position.Y);
            Assert.True(Vector2.Distance(p, centre) < 2.06f - 0.3f, c.name + " lies outside the globe at " + p);
            Assert.True(p.Y < 2.8f, "a capsule at " + p + " has not fallen into the heap on the globe's floor");
            Assert.True(c.GetComponent<Rigidbody2D>().velocity.Length() < 0.1f, "a capsule still moves at " + c.GetComponent<Rigidbody2D>().velocity);
            Assert.Contains(c.GetComponent<SpriteRenderer>().sprite, ArtPaths.Capsules);
            Assert.True(c.activeInHierarchy, c.name + " is not shown");
        }
        Assert.True(capsules.Select(c => c.GetComponent<Capsule>().capsleKind).Distinct().Count() > 2, "the capsules come in several colours");
        Assert.Equal(-300f, host.stage.machine.machineHari.localRotation, 2);
        var area = host.stage.machine.capsulesArea.GetComponent<CapsuleAreaScript>();
        int counted = 0;
        for (int kind = 0; kind < 6; kind++) counted += area.isCapsuleExist((Capsule.CAPSULE_KIND)kind);
        Assert.Equal(capsules.Count, counted);
    }

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, true, 0)]
    [InlineData(7, true, 5)]
    public void A_play_costs_two_coins_and_without_them_the_slot_buzzes_and_the_count_pulses_red(int coins, bool plays, int left)
    {
        var host = Play.Started();
        var core = host.stage.core;
        core.numOfCoin = coins;
        float before = DrawnSize(core.coinLabel);
        long frame = host.scene.time.frameCount;
        Assert.Equal(plays, core.playGame());
        Assert.Equal(left, core.numOfCoin);
        Assert.Equal(plays ? new Color(0f, 0f, 1f, 1f) : new Color(1f, 0f, 0f, 1f), core.coinLabel.color);
        Assert.Equal(!plays, Play.SoundsSince(host, frame).Contains("noCoinSE"));
        host.Seconds(0.5f);
        if (!plays) Assert.Equal(before * 1.5f, DrawnSize(core.coinLabel), 2);
        host.Seconds(0.55f);
        Assert.Equal(new Color(0.5f, 0.6f, 1f, 1f), core.coinLabel.color);
        // the pulse ends at the label's own size: it does not stay swollen over its plate
        Assert.Equal(2f, core.coinLabel.gameObject.localScale.X, 1);
        host.Seconds(1f);
        Assert.Equal(before, DrawnSize(core.coinLabel), 3);
    }

    // the text's height on the screen, in world units, as the renderer sizes it
    static float DrawnSize(Mofurin.Engine.UI.UILabel label) => label.fontSize * MathF.Abs(label.gameObject.lossyScale.Y);

    [Fact]
    public void A_fortune_swells_the_coin_count_and_two_seconds_later_it_is_drawn_at_its_own_size_again()
    {
        var host = Play.Started();
        var core = host.stage.core;
        float before = DrawnSize(core.coinLabel);
        core.getBonusCoin(Tuning.REWARD_COIN_SMALL);
        host.Seconds(0.5f);
        Assert.Equal(before * 1.5f, DrawnSize(core.coinLabel), 2);
        host.Seconds(1.6f);
        Assert.Equal(before, DrawnSize(core.coinLabel), 3);
        Assert.Equal(new Color(0.5f, 0.6f, 1f, 1f), core.coinLabel.color);
    }

    [Fact]
    public void The_lever_drops_the_capsule_nearest_the_outlet_which_is_renamed_and_lies_in_the_outlet()
    {
        var host = Play.Started();
        var core = host.stage.core;
        var outlet = core.ejectArea.position;
        var nearest = Play.Capsules(host).OrderBy(c => Vector3.Distance(c.position, outlet)).First();
        Play.PayAndEject(host);
        Assert.Equal("Capsule(ejected)", nearest.name);
        Assert.Equal(14, core.numOfCapsule);
        host.Seconds(1f);
        Assert.Equal(-0.25f, nearest.position.X, 2);
        Assert.Equal(-1.6f, nearest.position.Y, 2);
        Assert.Equal(-280f, host.stage.machine.machineHari.localRotation, 2);
        Assert.Equal(host.clock.UtcNow - TimeSpan.FromSeconds(1.6), core.capsuleSapwnTime, TimeSpan.FromSeconds(0.1));
    }

    [Fact]
    public void Of_two_capsules_as_near_the_outlet_the_earlier_child_is_taken_and_an_ejected_one_is_passed_over()
    {
        var host = Play.Started();
        var area = host.scene.CreateObject("area");
        var ejected = host.scene.CreateObject("Capsule(ejected)", area);
        var first = host.scene.CreateObject("Capsule(Clone)", area);
        var second = host.scene.CreateObject("Capsule(Clone)", area);
        first.localPosition = new Vector3(1f, 0f, 0f);
        second.localPosition = new Vector3(-1f, 0f, 0f);
        Assert.Same(first, GameControllerScript.NearestCapsule(area, Vector3.Zero));
        Assert.Null(GameControllerScript.NearestCapsule(host.scene.CreateObject("empty"), Vector3.Zero));
    }

    [Fact]
    public void Coins_due_while_away_drop_a_tenth_of_a_second_apart_up_to_the_fields_limit()
    {
        var host = Play.Started();
        var core = host.stage.core;
        Assert.Equal(10, core.coinArea.childCount);
        core.numOfDropingCoin = 3;
        core.numOfDropingCoinMax = 5;
        core.lastDateTime = host.clock.UtcNow - TimeSpan.FromSeconds(10 * core.COIN_RESPAWN_TIME);
        host.stage.director.scene = MainCameraScript.SCENE_NAME.COIN;
        long frame = host.scene.time.frameCount;
        host.Frames(1);
        var checkedAt = host.clock.UtcNow - TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30);
        Assert.Equal(checkedAt, core.lastDateTime);
        Assert.Equal(3, core.numOfDropingCoin);
        host.Frames(3);   // 0.1 s
        Assert.Equal(4, core.numOfDropingCoin);
        host.Frames(3);   // 0.2 s
        Assert.Equal(5, core.numOfDropingCoin);
        host.Seconds(2f);
        Assert.Equal(5, core.numOfDropingCoin);
        Assert.Equal(12, core.coinArea.childCount);
        Assert.Equal(2, Play.SoundsSince(host, frame).Count(s => s == "coinSpawnSE"));
        Assert.Equal(5, host.settings.GetInt("NUMOFDROPCOIN"));
    }

    [Fact]
    public void Coins_count_only_in_the_coin_field_and_a_clock_set_back_drops_nothing_until_it_has_passed_the_last_check()
    {
        var host = Play.Started();
        var core = host.stage.core;
        core.numOfDropingCoin = 0;
        core.lastDateTime = host.clock.UtcNow - TimeSpan.FromSeconds(5 * core.COIN_RESPAWN_TIME);
        host.Seconds(1f);
        Assert.Equal(0, core.numOfDropingCoin);  // the machine scene: nothing counted

        var last = host.clock.UtcNow + TimeSpan.FromHours(1);
        core.lastDateTime = last;   // a clock that was put back an hour
        host.stage.director.scene = MainCameraScript.SCENE_NAME.COIN;
        host.Seconds(1f);
        Assert.Equal(0, core.numOfDropingCoin);
        host.clock.utc = last + TimeSpan.FromSeconds(core.COIN_RESPAWN_TIME);
        host.Seconds(0.5f);
        Assert.Equal(1, core.numOfDropingCoin);
    }

    [Fact]
    public void An_hour_in_a_full_field_counts_for_nothing_so_a_coin_picked_up_is_replaced_a_whole_interval_later()
    {
        var settings = Play.PastTheTutorial();
        settings.SetInt("NUMOFDROPCOIN", 30);
        var host = Play.Started(settings);
        var core = host.stage.core;
        Assert.Equal(core.numOfDropingCoinMax, core.numOfDropingCoin);
        host.stage.director.ScrollToCoinScene();
        host.Seconds(1f);
        host.clock.utc += TimeSpan.FromHours(1);
        host.Seconds(1f);
        Assert.Equal(core.numOfDropingCoinMax, core.numOfDropingCoin);

        var coin = Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild).First(c => c.name == "Coin(Clone)" && !c.isDestroyed);
        host.Tap(coin.position);
        host.Seconds(1f);
        Assert.True(coin.isDestroyed, "the coin was picked up");
        Assert.Equal(core.numOfDropingCoinMax - 1, core.numOfDropingCoin);
        host.Seconds(core.COIN_RESPAWN_TIME - 3);
        Assert.Equal(core.numOfDropingCoinMax - 1, core.numOfDropingCoin);
        var lying = Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild).ToHashSet();
        for (int f = 0; f < 2 * 30 && core.numOfDropingCoin < core.numOfDropingCoinMax; f++) host.Frames(1);
        Assert.Equal(core.numOfDropingCoinMax, core.numOfDropingCoin);
        Assert.Equal(core.numOfDropingCoinMax, host.settings.GetInt("NUMOFDROPCOIN"));
        // the new coin drops into the field, shown and spawning
        var dropped = Assert.Single(Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild), c => !lying.Contains(c) && c.name == "Coin(Clone)");
        Assert.True(dropped.activeInHierarchy);
        Assert.InRange(dropped.position.X, -1.85f, 1.85f);
        Assert.InRange(dropped.position.Y, -7.85f, -4.95f);
        Assert.True(dropped.GetComponent<Mofurin.Engine.Animation.Animator>().GetBool("isSpawn"));
        // a drop that comes due when the field has filled meanwhile drops nothing
        core.dropCoin();
        host.Frames(1);
        Assert.Equal(core.numOfDropingCoinMax, core.numOfDropingCoin);
        Assert.Equal(core.numOfDropingCoinMax, Enumerable.Range(0, core.coinArea.childCount).Count(i => core.coinArea.GetChild(i).name == "Coin(Clone)" && !core.coinArea.GetChild(i).isDestroyed));
    }

    // elapsed seconds, coins lying, the most that may lie: coins due at one a minute
    [Theory]
    [InlineData(59, 0, 30, 0)]
    [InlineData(60, 0, 30, 1)]
    [InlineData(119, 0, 30, 1)]     // the part of an interval left over drops nothing
    [InlineData(120, 0, 30, 2)]
    [InlineData(600, 3, 5, 2)]      // up to the field's limit
    [InlineData(600, 5, 5, 0)]
    [InlineData(600, 7, 5, 0)]      // more than the limit lying (a saved count brought down later)
    [InlineData(3600, 29, 30, 1)]
    [InlineData(86400, 0, 30, 30)]
    [InlineData(-3600, 0, 30, 0)]   // a clock set back
    public void Coins_due(int seconds, int lying, int most, int due)
        => Assert.Equal(due, GameControllerScript.DueCoins(TimeSpan.FromSeconds(seconds), 60, lying, most));

    [Theory]
    [InlineData(3, 10, 0)]  // a coin of value 10 at three below the limit fills to the limit
    [InlineData(100, 5, 95)]
    public void A_collected_coin_adds_its_value_up_to_the_limit_and_leaves_the_field(int belowMax, int value, int belowMaxAfter)
    {
        var host = Play.Started();
        var core = host.stage.core;
        core.numOfCoin = core.numOfCoinMax - belowMax;
        int lying = core.numOfDropingCoin;
        core.addCoin(value);
        core.getCoin();
        Assert.Equal(core.numOfCoinMax - belowMaxAfter, core.numOfCoin);
        Assert.Equal(lying - 1, core.numOfDropingCoin);
        Assert.Equal(core.numOfCoin, host.settings.GetInt("NUMOFCOIN"));
    }

    [Theory]
    [InlineData(new[] { 3, 2 }, 0, 1, 1)]    // a roll of 3 would bring 2, but only one character is missing
    [InlineData(new[] { 3, 2 }, 0, 0, 0)]    // nothing missing: none
    [InlineData(new[] { 12, 2 }, 0, 9, 2)]
    [InlineData(new[] { 40 }, 0, 9, 1)]
    [InlineData(new[] { 60 }, 2, 9, 2)]      // above 49 the count stays as it is
    [InlineData(new[] { 100 }, 0, 9, 0)]
    [InlineData(new[] { 4, 3 }, 0, 3, 3)]    // exactly as many as are missing
    public void The_restocks_bonus_roll(int[] rolls, int current, int missing, int expected)
    {
        var random = new ScriptedRandom();
        random.Next(rolls);
        Assert.Equal(expected, GameControllerScript.RestockBonus(random, current, missing));
    }

    sealed class RangesAsked : IRandomSource
    {
        public readonly System.Collections.Generic.List<(int, int)> asked = new System.Collections.Generic.List<(int, int)>();
        public int roll;
        public int Range(int minInclusive, int maxExclusive)
        {
            asked.Add((minInclusive, maxExclusive));
            return asked.Count == 1 ? roll : minInclusive;
        }
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }

    // the roll's edges: which count is drawn from which range (none: one bonus capsule, or the count kept)
    [Theory]
    [InlineData(4, 1, 4)]
    [InlineData(5, 1, 3)]
    [InlineData(14, 1, 3)]
    [InlineData(15, 0, 0)]
    public void The_restocks_bonus_roll_draws_its_count_from_the_range_of_its_band(int roll, int min, int max)
    {
        var random = new RangesAsked { roll = roll };
        GameControllerScript.RestockBonus(random, 0, 9);
        Assert.Equal(max == 0 ? new[] { (0, 101) } : new[] { (0, 101), (min, max) }, random.asked);
    }

    [Theory]
    [InlineData(49, 2, 1)]
    [InlineData(50, 2, 2)]
    public void Above_the_bands_the_bonus_count_is_kept(int roll, int current, int expected)
        => Assert.Equal(expected, GameControllerScript.RestockBonus(new RangesAsked { roll = roll }, current, 9));

    [Theory]
    [InlineData(125.4, "2:05")]
    [InlineData(1800, "30:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(3725, "2:05")]   // hours are not shown
    public void The_wait_shows_minutes_and_two_digit_seconds(double seconds, string shown)
        => Assert.Equal(shown, GameControllerScript.RemainText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void An_empty_machine_counts_down_and_restocks_when_the_wait_is_over()
    {
        var random = new ScriptedRandom();
        var host = Play.Started(random: random);
        var core = host.stage.core;
        foreach (var c in Play.Capsules(host)) host.scene.Destroy(c);
        core.numOfCapsule = 0;
        core.numOfBonusCapsule = 3;   // stale: no capsule in the machine is a bonus one
        core.capsuleSapwnTime = host.clock.UtcNow - TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME - 125.4);
        host.Frames(1);
        Assert.Equal("2:05", core.remainLabelGF.text);

        host.clock.utc = core.capsuleSapwnTime + TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME);
        random.Next(70);   // a roll that keeps the count as it is
        host.Frames(1);
        Assert.Equal("入荷済み", core.remainLabelGF.text);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, core.numOfCapsule);
        host.Seconds(3f);
        var capsules = Play.Capsules(host);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, capsules.Count);
        Assert.Equal(0, core.numOfBonusCapsule);
        Assert.DoesNotContain(capsules, c => c.GetComponent<Capsule>().isBonusCapsule);
        Assert.Equal(-300f, host.stage.machine.machineHari.localRotation, 2);
    }

    [Fact]
    public void A_restock_with_bonus_capsules_makes_the_first_ones_flash_and_explains_them_once()
    {
        var random = new ScriptedRandom();
        var host = Play.Started(random: random);
        var core = host.stage.core;
        foreach (var c in Play.Capsules(host)) host.scene.Destroy(c);
        core.numOfCapsule = 0;
        core.capsuleSapwnTime = host.clock.UtcNow - TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME);
        random.Next(3, 2);
        host.Frames(2);
        Assert.Equal(2, core.numOfBonusCapsule);
        Assert.Equal(2, Play.Capsules(host).Count(c => c.GetComponent<Capsule>().isBonusCapsule));
        host.Seconds(0.4f);
        Assert.Equal(5f, core.mesWindow.gameObject.localScale.Y, 2);
        Assert.Contains("当たりカプセル", core.mesWindow.messageLabel.text);
        Assert.False(core.isFirstBonusCapsule);
        host.Seconds(6f);
        Assert.Equal(0f, core.mesWindow.gameObject.localScale.Y, 2);
    }
}
