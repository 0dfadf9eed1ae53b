/*
 * Follows a capsule from the moment it is opened until its play has ended, for new characters and
 * for duplicates. The usual path is Play.PayAndEject, then Open, which returns the tap's frame,
 * then At, which runs the game to a given time after that tap so the animation can be sampled.
 * Sample times have to rise within a test, because At can only run forward. WithFirstPageOwned
 * together with a ScriptedRandom forces a duplicate, and the play is closed by the item window,
 * the dismiss button or hideItems.
 */
using System;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class OpeningTests
{
    static GameControllerScript Core(GameHost host) => host.stage.core;

    // Opens the capsule in the outlet and returns the frame count at the tap.
    static long Open(GameHost host)
    {
        long frame = host.scene.time.frameCount;
        Core(host).openEjectCapsule();
        return frame;
    }

    /// <summary>
    /// Turns an absolute time into the frames still to run: a sample at 0.5 s stops at frame 15,
    /// and one at 1.1 s then runs 18 more to reach 33. Frames spent by other calls since the tap
    /// are taken off as well.
    /// </summary>
    static void At(GameHost host, long tapFrame, float seconds) => host.Frames((int)Math.Round(seconds * 30) - (int)(host.scene.time.frameCount - tapFrame));

    /// <summary>
    /// Samples lie just before and after each change: the capsule halves part between 1.4 and 1.65
    /// s, the window rises between 1.95 and 2.05 s, and the star particle and the window's button
    /// come between 2.4 and 3.05 s. Moving a step of the animation means moving the pair of samples
    /// around it.
    /// </summary>
    [Fact]
    public void A_new_character_opens_on_the_timeline_and_raises_the_item_window_at_two_seconds()
    {
        var host = Play.Started();
        var core = Core(host);
        Play.PayAndEject(host);
        var ejected = host.scene.Find("Capsule(ejected)");
        var kind = ejected.GetComponent<Mofurin.Game.Field.Capsule>().capsleKind;
        long tap = Open(host);
        Assert.Equal(GameControllerScript.CapsuleContent.NewItem, core.openedContent);
        // The first capsule of a new game is not random: it holds position 5, the first entry of
        // the fixed start that the thirteen-play test lists in full.
        Assert.Equal(5, core.gettingItemNoInSeries);
        // A position in the series is not an item number. Ownership and pictures go by item
        // number, so it is looked up first.
        int itemNo = core.itemDataInSeries[5].itemNo;
        Assert.Equal(1, core.isHaveItem[itemNo]);
        Assert.Equal(1, host.settings.GetInt("NUMOFGETCAPSULE"));
        Assert.Equal("Dots/" + itemNo.ToString("D3"), core.ejectedCapsuleInside.sprite);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), core.ejectedCapsuleInside.color);
        Assert.Equal(Mofurin.Game.Art.ArtPaths.CapsuleDowns[(int)kind], core.ejectedCapsuleDown.sprite);
        Assert.True(core.ejectedCapsule.activeSelf);
        var window = core.itemWindow;

        At(host, tap, 0.5f);
        Assert.Equal(0f, core.ejectedCapsule.position.X, 2);
        Assert.Equal(1.3f, core.ejectedCapsule.position.Y, 2);
        Assert.Equal(1.2f, core.ejectedCapsule.localScale.X, 2);
        Assert.Equal(0.8f, core.fadeBack.color.a, 2);
        Assert.Equal(0f, core.ejectedCapsule.rotation, 1);
        At(host, tap, 1.1f);
        Assert.True(host.stage.director.isRectshow);
        Assert.False(host.stage.director.isBannershow);
        At(host, tap, 1.4f);
        Assert.Equal(0f, core.ejectedCapsuleUp.gameObject.localPosition.Y, 3);
        At(host, tap, 1.65f);
        Assert.Equal(0.5f, core.ejectedCapsuleUp.gameObject.localPosition.Y, 2);
        Assert.Equal(-0.5f, core.ejectedCapsuleDown.gameObject.localPosition.Y, 2);
        // Frame 45 is 1.5 s, so a sound counted from tap + 44 cannot have come much before the
        // halves part. The bound of tap + 59 further down does the same for the 2 second mark.
        Assert.Contains("capsuleOpenSE", Play.SoundsSince(host, tap + 44));
        Assert.NotNull(host.scene.Find("puffParticle(Clone)"));
        At(host, tap, 1.95f);
        Assert.Equal(WindowParked, window.localPosition.Y, 2);
        At(host, tap, 2.05f);
        Assert.Equal(-2.75f, window.localPosition.Y, 2);
        Assert.Contains("newItemSE", Play.SoundsSince(host, tap + 59));
        Assert.False(window.GetComponent<UIButton>().isEnabled);
        Assert.Equal(0f, core.ejectedCapsuleUp.color.a, 2);
        At(host, tap, 2.4f);
        Assert.Equal(0.9f, core.ejectedCapsuleInside.gameObject.localScale.X, 2);
        Assert.Equal(0.67f, core.ejectedCapsuleInside.gameObject.localPosition.Y, 2);
        Assert.Equal(0f, core.ejectedCapsuleInside.gameObject.localPosition.Z, 2);
        var stars = host.stage.effects.StarsByRarelyty();
        Assert.Null(host.scene.Find(stars[0].name + "(Clone)"));
        At(host, tap, 3.05f);
        Assert.True(window.GetComponent<UIButton>().isEnabled);
        string rarity = core.itemDataInSeries[5].rarelyty;
        // The particle depends on the item's rarity, so the expected one is picked through the
        // same index instead of by a fixed name.
        Assert.NotNull(host.scene.Find(stars[GameControllerScript.RarityIndex(rarity)].name + "(Clone)"));
        Assert.False(core.hazureButton.activeSelf);

        // a press on the window closes it and ends the play
        host.Tap(window);
        // Closing has to undo what opening did: the window is parked, the capsule hidden, the fade
        // cleared, and the banner is back in place of the rect.
        host.Seconds(0.6f);
        Assert.Equal(-5.8f, window.localPosition.Y, 2);
        Assert.False(core.ejectedCapsule.activeSelf);
        Assert.False(host.stage.director.isInPlay);
        Assert.False(host.stage.director.isRectshow);
        Assert.True(host.stage.director.isBannershow);
        Assert.Equal(0f, core.fadeBack.color.a, 2);
    }

    /// <summary>
    /// Local height of the item window at rest. A window still at this height late in the timeline
    /// shows that it never rose, which is how the duplicate test uses it.
    /// </summary>
    const float WindowParked = -5.8f;

    /// <summary>
    /// At 2.5 s the window is up, but its button has not been enabled yet, so the tap must leave it
    /// at -2.75 with the play still running.
    /// </summary>
    [Fact]
    public void The_item_windows_own_button_does_nothing_in_its_first_second()
    {
        var host = Play.Started();
        Play.PayAndEject(host);
        long tap = Open(host);
        At(host, tap, 2.5f);
        host.Tap(Core(host).itemWindow);
        host.Frames(3);
        Assert.Equal(-2.75f, Core(host).itemWindow.localPosition.Y, 2);
        Assert.True(host.stage.director.isInPlay);
    }

    // Every character of the first page owned, so whatever the roll the capsule holds a duplicate; the scripted
    // roll says which one.
    static GameHost WithFirstPageOwned(ScriptedRandom random, int same)
    {
        var host = Play.Started(random: random);
        var core = Core(host);
        // Thirteen opened capsules put the game past its fixed start, so the content now comes
        // from the roll. The value given as same is the number of duplicates before the next one,
        // which will be counted as same + 1.
        core.numOfGetCapsule = 13;
        for (int i = 0; i < 15; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
        core.numOfGetSame = same;
        return host;
    }

    [Fact]
    public void A_duplicate_shows_its_picture_darkened_speaks_and_offers_the_dismiss_button_instead_of_the_window()
    {
        var random = new ScriptedRandom();
        var host = WithFirstPageOwned(random, 0);
        var core = Core(host);
        Play.PayAndEject(host);
        // The position of item 12 is searched for, so the test does not depend on how the series
        // is ordered.
        int position = Array.FindIndex(core.itemDataInSeries, i => i.itemNo == 12);
        // Queued after PayAndEject, so nothing drawn during payment and ejection can use up the
        // two values meant for the opening.
        random.Next(0, position);    // a roll under 20 (a duplicate), then the position drawn
        long tap = Open(host);
        Assert.Equal(GameControllerScript.CapsuleContent.Duplicate, core.openedContent);
        Assert.Equal(1, core.numOfGetSame);
        // The setup gave the item a count of 1 and the duplicate adds one, so the entry is a
        // number of copies and not just an owned flag.
        Assert.Equal(2, core.isHaveItem[12]);
        Assert.Equal("Dots/012", core.ejectedCapsuleInside.sprite);
        Assert.Equal("Dots/012_d", core.ejectedCapsuleInsideBase.sprite);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), core.ejectedCapsuleInside.color);

        At(host, tap, 1.95f);
        Assert.False(core.hazureButton.activeSelf);
        At(host, tap, 2.05f);
        Assert.True(core.hazureButton.activeSelf);
        Assert.DoesNotContain(Play.SoundsSince(host, tap), s => s.StartsWith("catSE"));
        At(host, tap, 2.25f);
        // Compared by prefix because the sound's full name is not fixed; together with the sample
        // at 2.05 s this places exactly one call between the two times.
        Assert.Single(Play.SoundsSince(host, tap), s => s.StartsWith("catSE"));
        At(host, tap, 2.6f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), core.nopeLabel.color);
        // The label counts towards the next story step: this is duplicate 1 of the 5 needed for
        // the first episode.
        Assert.Equal("1", core.nopeLabel.text);
        Assert.Equal("/5", core.nopeMaxLabel.text);
        // Well past the time at which a new character's window would be up, so its parked height
        // and the missing sound show that the duplicate path skips the window altogether.
        At(host, tap, 3.5f);
        Assert.Equal(WindowParked, core.itemWindow.localPosition.Y, 2);
        Assert.DoesNotContain("newItemSE", Play.SoundsSince(host, tap));
        At(host, tap, 4.6f);
        Assert.Equal(new Color(0.5f, 0.6f, 1f, 1f), core.nopeLabel.color);

        host.Tap(core.hazureButton);
        host.Seconds(0.6f);
        Assert.False(core.ejectedCapsule.activeSelf);
        Assert.False(host.stage.director.isInPlay);
        Assert.False(core.hazureButton.activeSelf);
        Assert.Contains("bonusCapsule2SE", Play.SoundsSince(host, tap));
        Assert.Equal(MainCameraScript.EVENT_NAME.NONE, host.stage.director.eventName);
    }

    /// <summary>
    /// The rows give the count before the opening, and the decision is made on the count after it:
    /// 4 becomes 5 and asks for an episode, 5 becomes 6 and does not.
    /// </summary>
    [Theory]
    [InlineData(4, true)]      // the 5th duplicate
    [InlineData(19, true)]     // the 20th
    [InlineData(39, true)]     // the 40th
    [InlineData(5, false)]     // the 6th
    [InlineData(1719, false)]  // the 1720th: past the last episode
    public void Dismissing_a_duplicate_on_a_story_step_asks_for_the_next_episode(int sameBefore, bool asks)
    {
        var random = new ScriptedRandom();
        var host = WithFirstPageOwned(random, sameBefore);
        Play.PayAndEject(host);
        random.Next(0, 3);
        long tap = Open(host);
        // Just after 2 s, when the dismiss button is out; hideItems is then called directly in
        // place of a tap on it.
        At(host, tap, 2.1f);
        Core(host).hideItems();
        Assert.Equal(asks ? MainCameraScript.EVENT_NAME.ALIEN : MainCameraScript.EVENT_NAME.NONE, host.stage.director.eventName);
    }

    [Fact]
    public void Tapping_with_no_capsule_in_the_outlet_changes_nothing()
    {
        var host = Play.Started();
        // A copy of the pairs, so later writes to the live settings would show up as a difference.
        var before = host.settings.values.ToDictionary(kv => kv.Key, kv => kv.Value);
        Core(host).openEjectCapsule();
        host.Frames(1);
        Assert.False(Core(host).ejectedCapsule.activeSelf);
        Assert.Equal(0, Core(host).numOfGetCapsule);
        foreach (var key in new[] { "NUMOFCOIN", "NUMOFCAPSULE", "NUMOFGETCAPSULE", "HAVEITEM", "NUMOFSAME" })
            Assert.Equal(before[key], host.settings.values[key]);
    }

    /// <summary>
    /// At two coins a play, 26 coins pay for exactly thirteen and end at 0. Positions 1 and 5 come
    /// up twice in the expected list, which gives the two saved duplicates.
    /// </summary>
    [Fact]
    public void Thirteen_whole_plays_give_the_fixed_start_and_save_two_duplicates()
    {
        var host = Play.Started();
        var core = Core(host);
        core.numOfCoin = 26;
        var got = new int[13];
        for (int n = 0; n < 13; n++)
        {
            Play.PayAndEject(host);
            long tap = Open(host);
            got[n] = core.gettingItemNoInSeries;
            // By 3.1 s both ways out are open: the dismiss button since about 2 s and the window's
            // own button since about 3 s. A shorter wait would lose the tap on the window.
            At(host, tap, 3.1f);
            if (core.openedContent == GameControllerScript.CapsuleContent.Duplicate) host.Tap(core.hazureButton);
            else host.Tap(core.itemWindow);
            host.Seconds(0.6f);
            Assert.False(host.stage.director.isInPlay, "play " + (n + 1) + " did not end");
        }
        Assert.Equal(new[] { 5, 0, 2, 10, 3, 14, 6, 1, 1, 11, 9, 5, 4 }, got);
        // Copies are checked per position: 5 and 1 must be held twice, the other positions drawn
        // once.
        foreach (int p in got.Distinct())
            Assert.Equal(got.Count(g => g == p), core.isHaveItem[core.itemDataInSeries[p].itemNo]);
        Assert.Equal(2, host.settings.GetInt("NUMOFSAME"));
        Assert.Equal(13, host.settings.GetInt("NUMOFGETCAPSULE"));
        Assert.Equal(0, core.numOfCoin);
        // The counter and the capsules present in the scene are checked separately, since one
        // could drift from the other.
        Assert.Equal(2, core.numOfCapsule);
        Assert.Equal(2, Play.Capsules(host).Count);
    }

    [Fact]
    public void A_bonus_capsule_opened_when_none_was_counted_leaves_the_count_at_none_and_still_gives_a_missing_character()
    {
        var host = Play.Started();
        var core = Core(host);
        core.numOfGetCapsule = 13;
        // Marks all the capsules, so whichever one is ejected is a bonus capsule while the counter
        // stays at 0. Opening it must not take the counter to -1.
        foreach (var c in Play.Capsules(host)) c.GetComponent<Mofurin.Game.Field.Capsule>().isBonusCapsule = true;
        core.numOfBonusCapsule = 0;
        Play.PayAndEject(host);
        Open(host);
        Assert.Equal(0, core.numOfBonusCapsule);
        Assert.Equal(GameControllerScript.CapsuleContent.NewItem, core.openedContent);
    }
}
