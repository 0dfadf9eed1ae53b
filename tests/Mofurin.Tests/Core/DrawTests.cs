using System.Linq;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Mofurin.Tests.Play;
using Xunit;

namespace Mofurin.Tests.Core;

public class DrawTests
{
    // a series of 30 characters (two pages); character 23 is reached only through the chain of character 6
    static GameControllerScript Core(int seed = 3, ScriptedRandom random = null) => Core(out _, seed, random);

    static GameControllerScript Core(out GameHost host, int seed = 3, ScriptedRandom random = null)
    {
        host = random == null ? new GameHost(seed) : new GameHost(random: random);
        host.Frames(1);
        var core = host.stage.core;
        core.itemData = Enumerable.Range(0, 31).Select(i => new ItemData { itemNo = i, seriesNo = i == 0 ? 0 : 1 }).ToArray();
        core.itemData[6].nextItemNo = 23;
        core.itemData[23].prevItemNo = 22;
        core.isHaveItem = new int[31];
        core.makeItemDataInSeries(1);
        return core;
    }

    [Fact]
    public void The_first_thirteen_capsules_follow_the_fixed_start()
    {
        var core = Core();
        var got = Enumerable.Range(0, 13).Select(_ => { var c = core.takeCapsuleContent(false); return (core.gettingItemNoInSeries, c); }).ToArray();
        // These are positions, not item numbers. The first draw is character 6 (position 5), yet
        // the second is position 0 and not its chain target at 22: the fixed start goes before the
        // chain. Positions 1 and 5 come up a second time at indexes 8 and 11, which makes the two
        // duplicates.
        Assert.Equal(new[] { 5, 0, 2, 10, 3, 14, 6, 1, 1, 11, 9, 5, 4 }, got.Select(g => g.gettingItemNoInSeries));
        Assert.Equal(new[] { 8, 11 }, got.Select((g, i) => (g, i)).Where(x => x.g.c == GameControllerScript.CapsuleContent.Duplicate).Select(x => x.i));
        Assert.Equal(2, core.numOfGetSame);
        Assert.Equal(13, core.numOfGetCapsule);
    }

    [Fact]
    public void A_chain_gives_its_target_next_even_beyond_the_unlocked_pages()
    {
        var core = Core();
        core.numOfGetCapsule = 13;
        core.nextItemNo = 23;   // as left by drawing character 6
        core.setGettingItemNo(false);
        Assert.Equal(22, core.gettingItemNoInSeries);   // position 22 holds itemNo 23, on the locked second page
        Assert.Equal(0, core.nextItemNo);
    }

    // the roll and the positions drawn: positions 0 to 6 are owned, so a duplicate passes over 10 and takes 3
    [Theory]
    [InlineData(0, 3, GameControllerScript.CapsuleContent.Duplicate)]
    [InlineData(19, 3, GameControllerScript.CapsuleContent.Duplicate)]
    [InlineData(20, 10, GameControllerScript.CapsuleContent.NewItem)]
    [InlineData(100, 10, GameControllerScript.CapsuleContent.NewItem)]
    public void A_roll_under_twenty_gives_an_owned_character_and_any_other_one_whose_prerequisite_is_met(int roll, int position, GameControllerScript.CapsuleContent content)
    {
        var random = new ScriptedRandom();
        var core = Core(random: random);
        core.numOfGetCapsule = 13;
        for (int i = 0; i <= 6; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
        random.Next(roll, 10, 3);
        Assert.Equal(content, core.drawCapsuleContent(false));
        Assert.Equal(position, core.gettingItemNoInSeries);
    }

    // a chain to 23 is pending but 23 is owned, so the draw rolls and gives position 8 (itemNo 9); the chain stays
    // unless 9 starts a chain of its own whose target is missing
    [Theory]
    [InlineData(0, false, 23)]
    [InlineData(24, false, 24)]
    [InlineData(24, true, 23)]    // 9's target is owned too
    public void An_owned_chain_target_lets_the_draw_roll_and_the_chain_stays_unless_a_new_one_starts(int nineChainsTo, bool targetOwned, int pending)
    {
        var random = new ScriptedRandom();
        var core = Core(random: random);
        core.itemData[9].nextItemNo = nineChainsTo;
        core.makeItemDataInSeries(1);
        core.numOfGetCapsule = 13;
        core.isHaveItem[23] = 1;
        if (targetOwned) core.isHaveItem[24] = 1;
        for (int i = 1; i <= 15; i++) if (i != 6) core.isHaveItem[i] = 1;
        core.nextItemNo = 23;
        random.Next(50, 8);   // a roll for any character, position 8
        core.setGettingItemNo(false);
        Assert.Equal(8, core.gettingItemNoInSeries);
        Assert.Equal(pending, core.nextItemNo);
    }

    [Fact]
    public void A_draw_that_finds_no_qualifying_character_gives_the_first_one_and_says_so()
    {
        var random = new ScriptedRandom();
        var core = Core(out var host, random: random);
        core.numOfGetCapsule = 13;
        random.Next(0);   // a duplicate, with nothing owned: no position qualifies
        core.setGettingItemNo(false);
        Assert.Equal(0, core.gettingItemNoInSeries);
        Assert.Contains(host.log.lines, l => l.Contains("no qualifying character"));
    }

    [Fact]
    public void A_bonus_capsule_with_one_character_missing_always_gives_it()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var core = Core(seed);
            core.numOfGetCapsule = 13;
            // Character 9, at position 8, is the one gap on the open page, so the bonus draw has
            // to find it whatever the seed.
            for (int i = 1; i <= 15; i++) core.isHaveItem[i] = i == 9 ? 0 : 1;
            core.numOfBonusCapsule = 1;
            Assert.Equal(GameControllerScript.CapsuleContent.NewItem, core.takeCapsuleContent(true));
            Assert.Equal(8, core.gettingItemNoInSeries);
            Assert.Equal(0, core.numOfBonusCapsule);
        }
    }

    [Fact]
    public void Draws_never_give_a_character_whose_prerequisite_is_missing()
    {
        var core = Core();
        core.itemData[6].nextItemNo = 0;   // no chain: character 23 can only come once 22 is owned
        core.makeItemDataInSeries(1);
        core.lockLevel = 1;
        for (int n = 0; n < 300; n++)
        {
            bool prerequisiteOwned = core.isHaveItem[22] > 0;
            core.takeCapsuleContent(false);
            if (core.gettingItemNoInSeries == 22) Assert.True(prerequisiteOwned);
        }
        Assert.True(core.isHaveItem[23] > 0);
    }

    // the page chance falls as pages are drawn (52, 88, 121); with no chance at all even a roll of 0 gives a character
    [Theory]
    [InlineData(0)]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(87)]
    [InlineData(88)]
    [InlineData(120)]
    [InlineData(121)]
    public void No_roll_gives_a_story_page_however_many_pages_were_drawn(int pages)
    {
        var random = new ScriptedRandom();
        var core = Core(random: random);
        core.numOfGetCapsule = 13;
        core.numOfGetPage = pages;
        for (int i = 0; i < 15; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
        random.Next(0, 4);
        Assert.Equal(GameControllerScript.CapsuleContent.Duplicate, core.drawCapsuleContent(false));
        Assert.Equal(4, core.gettingItemNoInSeries);
        Assert.Equal(pages, core.numOfGetPage);
    }

    // the level, the capsules opened after this one, and whether the unlock is asked for (levels at 0, 15, 35 … 10000)
    [Theory]
    [InlineData(0, 14, false)]
    [InlineData(0, 15, true)]
    [InlineData(1, 34, false)]
    [InlineData(1, 35, true)]
    [InlineData(11, 9999, false)]   // the count of the book's last level is never reached
    [InlineData(12, 9999, false)]   // a level with no next one asks for nothing
    public void Opening_a_capsule_asks_for_the_unlock_from_the_next_levels_count_on(int level, int count, bool asks)
    {
        var host = new GameHost();
        host.Frames(1);
        var core = host.stage.core;
        core.lockLevel = level;
        core.numOfGetCapsule = count - 1;
        core.addGetCapsule(1);
        Assert.Equal(asks ? MainCameraScript.EVENT_NAME.UNLOCK : MainCameraScript.EVENT_NAME.NONE, host.stage.director.eventName);
    }

    [Fact]
    public void Capsules_count_to_9999_and_reaching_a_level_asks_for_the_unlock()
    {
        var host = new GameHost();
        host.Frames(1);
        var core = host.stage.core;
        // One capsule short of the threshold, so the single capsule added next reaches it exactly.
        core.numOfGetCapsule = core.numOfUnlockExp[1] - 1;
        core.addGetCapsule(1);
        Assert.Equal(MainCameraScript.EVENT_NAME.UNLOCK, host.stage.director.eventName);
        core.numOfGetCapsule = 9999;
        core.addGetCapsule(1);
        Assert.Equal(9999, core.numOfGetCapsule);
        Assert.Equal("9999", core.CounterLabel.text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(20, true)]
    [InlineData(40, true)]
    [InlineData(1700, true)]
    [InlineData(1720, false)]
    public void Story_steps(int same, bool step) => Assert.Equal(step, GameControllerScript.isStoryStep(same));
}
