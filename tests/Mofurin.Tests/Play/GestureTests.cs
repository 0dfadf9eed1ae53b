using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class GestureTests
{
    static GameHost Ready(int coins = 10) => Play.Started(Play.PastTheTutorial(coins));

    static Vector3 Slot(GameHost host) => host.stage.machine.coinInsertArea.position;
    static Vector3 Lever(GameHost host) => host.stage.machine.leverBase.position;
    static float Angle(GameHost host) { float z = host.stage.machine.leverBase.localRotation % 360f; return z < 0 ? z + 360f : z; }

    static void InsertCoin(GameHost host)
    {
        host.Tap(Slot(host));
        host.Seconds(0.8f);  // the lever wakes 0.7 s after the coin
        Assert.True(host.stage.machine.leverRoteteArea.activeSelf);
    }

    [Fact]
    public void Held_the_lever_turns_twenty_degrees_a_frame_and_sounds_its_three_stages_and_drops_the_capsule()
    {
        var host = Ready();
        InsertCoin(host);
        long from = host.scene.time.frameCount;
        host.Press(Lever(host) + new Vector3(0.3f, 0.2f, 0f));
        var angles = new List<float>();
        var sounds = new List<string>();
        for (int i = 0; i < 19; i++)
        {
            long before = host.scene.time.frameCount;
            host.Frames(1);
            angles.Add(MathF.Round(Angle(host)));
            sounds.Add(string.Join(",", Play.SoundsSince(host, before + 1).Where(s => s.StartsWith("gachaSE"))));
        }
        Assert.Equal(new float[] { 0, 340, 320, 300, 280, 260, 240, 220, 200, 180, 160, 140, 120, 100, 80, 60, 40, 20, 0 }, angles);
        Assert.Equal("gachaSE1", sounds[3]);
        Assert.Equal("gachaSE2", sounds[14]);
        Assert.Equal("gachaSE3", sounds[18]);
        Assert.Equal(3, sounds.Count(s => s.Length > 0));
        Assert.NotNull(host.scene.Find("Capsule(ejected)"));
        Assert.False(host.stage.machine.leverRoteteArea.activeSelf);
        Assert.True(host.stage.machine.coinInsertArea.activeSelf);
        // held on, the finished lever does not move again
        host.Frames(5);
        Assert.Equal(0f, MathF.Round(Angle(host)));
        host.Release();
        host.Frames(1);
    }

    [Fact]
    public void A_hold_released_at_two_hundred_goes_on_from_there_and_sliding_off_the_lever_pauses_it()
    {
        var host = Ready();
        InsertCoin(host);
        host.Press(Lever(host));
        host.Frames(8);   // the first frame only takes hold: 7 steps of 20
        Assert.Equal(220f, MathF.Round(Angle(host)));
        host.Move(Lever(host) + new Vector3(0f, 2.5f, 0f));  // off the lever, still held
        host.Frames(3);
        Assert.Equal(220f, MathF.Round(Angle(host)));
        host.Move(Lever(host));   // back on it, the same hold goes on
        host.Frames(1);
        Assert.Equal(200f, MathF.Round(Angle(host)));
        host.Release();
        host.Frames(2);
        host.Press(Lever(host));
        host.Frames(1);
        Assert.Equal(200f, MathF.Round(Angle(host)));
        host.Frames(10);
        Assert.Equal(0f, MathF.Round(Angle(host)));
        Assert.NotNull(host.scene.Find("Capsule(ejected)"));
    }

    [Fact]
    public void A_finger_held_on_the_lever_before_the_coin_does_nothing_until_the_lever_wakes_under_it()
    {
        var host = Ready();
        host.Press(Lever(host));
        host.Frames(10);
        Assert.Equal(0f, MathF.Round(Angle(host)));
        host.Release();
        host.Frames(1);
        host.Tap(Slot(host));
        host.Press(Lever(host));
        host.Seconds(0.6f);
        Assert.Equal(0f, MathF.Round(Angle(host)));
        host.Seconds(0.2f);   // the area has woken under the finger
        Assert.NotEqual(0f, MathF.Round(Angle(host)));
    }

    public static IEnumerable<object[]> RefusedSlots()
    {
        yield return new object[] { "a capsule in the outlet" };
        yield return new object[] { "an empty machine" };
        yield return new object[] { "a play running" };
        yield return new object[] { "the coin field" };
        yield return new object[] { "the book" };
    }

    [Theory]
    [MemberData(nameof(RefusedSlots))]
    public void The_slot_refuses_a_coin_when_it_cannot_give_a_capsule(string when)
    {
        var host = Ready();
        var core = host.stage.core;
        var director = host.stage.director;
        switch (when)
        {
            case "a capsule in the outlet": Play.PayAndEject(host); director.isInPlay = false; break;
            case "an empty machine": foreach (var c in Play.Capsules(host)) host.scene.DestroyImmediate(c); break;
            case "a play running": director.isInPlay = true; break;
            case "the coin field": director.scene = MainCameraScript.SCENE_NAME.COIN; break;
            case "the book": director.scene = MainCameraScript.SCENE_NAME.COLLECTION; break;
        }
        int coins = core.numOfCoin;
        long from = host.scene.time.frameCount;
        host.Tap(Slot(host));
        host.Frames(2);
        Assert.Equal(coins, core.numOfCoin);
        Assert.DoesNotContain("gachaCoinSE", Play.SoundsSince(host, from));
        Assert.DoesNotContain("noCoinSE", Play.SoundsSince(host, from));
    }

    [Fact]
    public void A_tap_on_the_capsule_in_the_outlet_opens_it()
    {
        var host = Ready();
        InsertCoin(host);
        host.Hold(Lever(host), 20);
        host.Seconds(0.6f);
        var ejected = host.scene.Find("Capsule(ejected)");
        host.Tap(ejected.position);
        host.Frames(1);
        Assert.Null(host.scene.Find("Capsule(ejected)"));
        Assert.True(host.stage.core.ejectedCapsule.activeSelf);
        Assert.Equal(1, host.stage.core.numOfGetCapsule);
    }

    [Fact]
    public void The_ejected_capsule_stays_in_the_outlet_whichever_way_the_stage_is_tilted()
    {
        var host = Ready();
        Play.PayAndEject(host);
        var ejected = host.scene.Find("Capsule(ejected)");
        var at = ejected.position;
        host.scene.input.acceleration = new Vector3(0f, 1f, 0f);  // upside down
        host.Seconds(1f);
        host.scene.input.acceleration = new Vector3(1f, 0f, 0f);
        host.Seconds(1f);
        Assert.Equal(at.X, ejected.position.X, 3);
        Assert.Equal(at.Y, ejected.position.Y, 3);
    }

    [Fact]
    public void A_finger_swept_across_the_coin_field_collects_every_coin_it_passes_one_a_frame()
    {
        var settings = Play.PastTheTutorial();
        settings.SetInt("NUMOFDROPCOIN", 10);
        var host = Play.Started(settings);
        var core = host.stage.core;
        host.stage.director.ScrollToCoinScene();
        host.Seconds(1f);
        var coins = Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild).Where(c => c.name == "Coin(Clone)").ToList();
        Assert.Equal(10, coins.Count);
        int before = core.numOfCoin;
        var first = coins[0];
        host.Press(first.position);
        host.Frames(1);
        foreach (var c in coins.Skip(1).Take(4))
        {
            host.Move(c.position);
            host.Frames(1);
        }
        host.Release();
        host.Frames(1);
        Assert.Equal(5, coins.Count(c => c.isDestroyed));
        Assert.Equal(before + 5, core.numOfCoin);
        Assert.Equal(5, core.numOfDropingCoin);
        Assert.Equal(5, Play.SoundsSince(host, 0).Count(s => s == "coinGetSE"));
    }

    [Fact]
    public void The_camera_goes_down_to_the_coin_field_at_forty_units_a_second_and_stops_there()
    {
        var host = Ready();
        var camera = host.stage.mainCamera;
        host.stage.director.ScrollToCoinScene();
        var heights = new List<float>();
        for (int i = 0; i < 8; i++) { host.Frames(1); heights.Add(camera.localPosition.Y); }
        Assert.Equal(0.3f - 40f / 30f, heights[0], 3);
        Assert.Equal(-6f, heights[4], 3);   // 6.3 units at 4/3 a frame: the fifth frame (0.16 s) arrives
        Assert.All(heights, y => Assert.True(y >= -6f));
        Assert.Equal(-6f, heights[^1]);
        host.stage.director.ScrollToGachaScene();
        host.Seconds(0.5f);
        Assert.Equal(0.3f, camera.localPosition.Y, 4);
    }

    // the four main buttons' enabled states: book, coin field, machine, bonus
    public static IEnumerable<object[]> ButtonCases()
    {
        yield return new object[] { MainCameraScript.SCENE_NAME.CRANE, false, 11, "TTFF" };
        yield return new object[] { MainCameraScript.SCENE_NAME.COIN, false, 11, "TFTF" };
        yield return new object[] { MainCameraScript.SCENE_NAME.COLLECTION, false, 11, "FTTF" };
        yield return new object[] { MainCameraScript.SCENE_NAME.GFWINDOW, false, 11, "FFFF" };
        yield return new object[] { MainCameraScript.SCENE_NAME.END, false, 11, "FFFF" };
        yield return new object[] { MainCameraScript.SCENE_NAME.CRANE, true, 11, "FFFF" };     // a play running
        yield return new object[] { MainCameraScript.SCENE_NAME.COIN, false, 6, "FFFF" };      // the tutorial's first stages
        yield return new object[] { MainCameraScript.SCENE_NAME.COIN, false, 7, "TFTF" };
    }

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_main_buttons_follow_the_scene_the_play_and_the_tutorial(MainCameraScript.SCENE_NAME scene, bool inPlay, int stage, string expected)
    {
        var host = Ready();
        var d = host.stage.director;
        host.stage.core.tutorialStage = stage;
        d.scene = scene;
        d.isInPlay = inPlay;
        host.Frames(1);
        string got = string.Concat(new[] { d.bookButton, d.coinButton, d.capsuleButton, d.UFOButton }.Select(b => b.isEnabled ? 'T' : 'F'));
        Assert.Equal(expected, got);
        Assert.Equal(scene == MainCameraScript.SCENE_NAME.GFWINDOW || scene == MainCameraScript.SCENE_NAME.END, d.itemWindowBackBlocker.activeSelf);
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(1, 1, false)]
    public void The_bonus_button_wakes_with_a_hop_when_the_player_is_out_of_coins(int coins, int lying, bool wakes)
    {
        var host = Ready(coins);
        var core = host.stage.core;
        Assert.True(host.video.IsLoaded, "the video is loaded a second after the start");
        core.numOfGetCapsule = 11;
        core.numOfDropingCoin = lying;
        long from = host.scene.time.frameCount;
        var button = host.stage.director.UFOButton.gameObject;
        float rest = button.position.Y;
        host.Frames(1);
        Assert.Equal(wakes, host.stage.director.UFOButton.isEnabled);
        Assert.Equal(wakes, host.stage.director.bonusCoinText.gameObject.activeSelf);
        Assert.Equal(wakes, Play.SoundsSince(host, from).Contains("bonusStartSE"));
        // the hop: up by a tenth of a unit in half a second, then down again over the next half
        float top = rest;
        for (int f = 0; f < 18; f++) { host.Frames(1); top = System.Math.Max(top, button.position.Y); }
        Assert.Equal(wakes ? rest + 0.1f : rest, top, 4);
        host.Seconds(0.5f);
        Assert.Equal(rest, button.position.Y, 4);
        host.video.Withdraw();
        host.Frames(1);
        Assert.False(host.stage.director.UFOButton.isEnabled);
    }

    [Fact]
    public void Presses_on_disabled_buttons_on_nothing_and_at_once_change_nothing()
    {
        var host = Ready();
        var before = host.settings.values.ToDictionary(kv => kv.Key, kv => kv.Value);
        var d = host.stage.director;
        host.Tap(d.capsuleButton.gameObject);        // greyed in the machine scene
        host.Tap(new Vector3(-2.8f, 4.9f, 0f));         // the awning: nothing there
        host.Tap(new Vector3(30f, 30f, 0f));            // off the stage
        host.scene.input.ReportPointer(true, host.ToScreen(Slot(host)), presses: 3, releases: 2, pressPosition: host.ToScreen(Slot(host)));
        host.Frames(1);
        host.Release();
        host.Frames(2);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
        // three presses in one frame are one press: one coin paid, once
        Assert.Equal(8, host.stage.core.numOfCoin);
    }

    [Fact]
    public void A_minute_of_random_presses_holds_and_sweeps_throws_nothing_and_keeps_the_state_in_range()
    {
        var host = Ready(40);
        var rnd = new Random(5);
        var core = host.stage.core;
        for (int i = 0; i < 1800; i++)
        {
            var at = new Vector3(rnd.NextSingle() * 7f - 3.5f, rnd.NextSingle() * 12f - 8f, 0f);
            switch (rnd.Next(6))
            {
                case 0: host.Press(at); break;
                case 1: host.Move(at); break;
                case 2: host.Release(); break;
                case 3: host.scene.input.acceleration = new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1); break;
                default: break;
            }
            host.Frames(1);
            Assert.InRange(core.numOfCoin, 0, core.numOfCoinMax);
            Assert.InRange(core.numOfCapsule, 0, core.NUM_OF_CAPSULE_MAX);
            Assert.InRange(core.numOfDropingCoin, 0, core.numOfDropingCoinMax);
            Assert.InRange(core.numOfBonusCapsule, 0, core.NUM_OF_CAPSULE_MAX);
        }
        Assert.InRange(Play.Capsules(host).Count, 0, core.NUM_OF_CAPSULE_MAX);
    }
}
