using System;
using System.Linq;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>
/// The clock moved under the game (set ten years ahead, a day back, across a summer-time change) and then set right
/// again: the coin drops and the restock never come before their time by the clock, none is lost for good once it is
/// right, and the wait on screen is never negative or longer than a whole wait.
/// </summary>
public sealed class ClockJumpTests
{
    static readonly TimeSpan TenYears = TimeSpan.FromDays(3652);

    static TimeSpan Shift(string row) => row switch
    {
        "ten years ahead" => TenYears,
        "a day back" => TimeSpan.FromDays(-1),
        "an hour back" => TimeSpan.FromHours(-1),
        // summer time begins: the local clock goes an hour on, the UTC clock the game counts by does not move
        "into summer time" => TimeSpan.Zero,
        _ => throw new ArgumentException(row),
    };

    static void Wrong(GameHost host, string row, TimeSpan shift)
    {
        host.clock.utc += shift;
        if (row == "into summer time") host.clock.localOffset = TimeSpan.FromHours(2);
    }

    static void Right(GameHost host, string row, TimeSpan shift)
    {
        host.clock.utc -= shift;
        if (row == "into summer time") host.clock.localOffset = TimeSpan.FromHours(1);
    }

    static GameHost InTheCoinField()
    {
        var host = Play.Started(Play.PastTheTutorial());
        host.clock.localOffset = TimeSpan.FromHours(1);
        host.stage.director.ScrollToCoinScene();
        host.Seconds(1f);
        Assert.Equal(0, host.stage.core.numOfDropingCoin);
        // 30 s into the coin's minute
        host.stage.core.lastDateTime = host.clock.UtcNow - TimeSpan.FromSeconds(30);
        return host;
    }

    [Theory]
    // while wrong (2 minutes): ten years give a full field, as any long time away does; a clock set back gives nothing
    // until it is right, and then the 2.5 minutes really played give their 2 coins at once. Then the next coin comes
    // when its minute is over (nextIn seconds on): none early, and none held back for years
    [InlineData("ten years ahead", 30, 30, 58)]
    [InlineData("a day back", 0, 2, 59)]
    [InlineData("an hour back", 0, 2, 59)]
    [InlineData("into summer time", 2, 2, 29)]
    public void Coin_drops_across_a_clock_set_wrong_and_right_again(string row, int whileWrong, int atRight, int nextIn)
    {
        var host = InTheCoinField();
        var core = host.stage.core;
        var shift = Shift(row);
        Wrong(host, row, shift);
        host.Seconds(120f);
        Assert.Equal(whileWrong, core.numOfDropingCoin);

        Right(host, row, shift);
        host.Seconds(1f);
        int right = core.numOfDropingCoin;
        Assert.Equal(atRight, right);
        if (right == core.numOfDropingCoinMax)
        {
            // a full field: a coin picked up as a player does makes room for the next
            var coin = Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild).First(c => c.name == "Coin(Clone)" && !c.isDestroyed);
            host.Tap(coin);
            host.Seconds(1f);
            Assert.Equal(right - 1, core.numOfDropingCoin);
            right--;
        }
        host.Seconds(nextIn - 2);
        Assert.Equal(right, core.numOfDropingCoin);
        host.Seconds(4f);
        Assert.Equal(right + 1, core.numOfDropingCoin);
    }

    // the wait on screen: "m:ss" from 0:00 to a whole wait, "入荷済み", or nothing before the machine first runs empty
    static void AssertSaneWait(GameHost host)
    {
        string shown = host.stage.core.remainLabelGF.text;
        if (shown == "入荷済み" || shown == "") return;
        var parts = shown.Split(':');
        Assert.True(parts.Length == 2 && int.TryParse(parts[0], out int m) && int.TryParse(parts[1], out int s) && m >= 0 && s >= 0 && s < 60
                    && m * 60 + s <= host.stage.core.CAPSULE_RESPAWN_TIME, $"the wait shows \"{shown}\"");
    }

    static void Run(GameHost host, float seconds)
    {
        for (int i = 0; i < seconds * 30; i++) { host.Frames(1); AssertSaneWait(host); }
    }

    [Theory]
    [InlineData("ten years ahead")]
    [InlineData("a day back")]
    [InlineData("an hour back")]
    [InlineData("into summer time")]
    public void The_restock_wait_across_a_clock_set_wrong_and_right_again(string row)
    {
        var settings = VideoPlay.PlayedSave(coins: 10, capsules: 1);
        var host = Play.Started(settings);
        host.clock.localOffset = TimeSpan.FromHours(1);
        var core = host.stage.core;
        var shift = Shift(row);
        int wait = core.CAPSULE_RESPAWN_TIME;
        // the clock ahead stamps the last play's wait; a clock set back comes after it, a minute into the wait
        bool ahead = shift > TimeSpan.Zero;
        if (ahead) Wrong(host, row, shift);
        Run(host, 1f);
        Play.PayAndEject(host);
        Assert.Equal(0, core.numOfCapsule);
        if (!ahead) Wrong(host, row, shift);
        Run(host, 60f);
        Assert.Equal(0, core.numOfCapsule);

        Right(host, row, shift);
        // right again: after a clock set back the wait goes on from where the play left it; one stamped ten years
        // ahead starts afresh instead of holding the machine empty for ten years
        float left = ahead ? wait : wait - 60.6f;
        Run(host, left - 2f);
        Assert.Equal(0, core.numOfCapsule);
        Run(host, 4f);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, core.numOfCapsule);
    }

    [Fact]
    public void A_clock_set_back_a_day_shows_a_whole_wait_at_most_and_restocks_once_it_has_caught_up()
    {
        var settings = VideoPlay.PlayedSave(coins: 10, capsules: 0);
        var host = Play.Started(settings);
        var core = host.stage.core;
        // twenty minutes left, then the clock a day back for half an hour of play
        core.capsuleSapwnTime = host.clock.UtcNow - TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME - 1200);
        host.clock.utc -= TimeSpan.FromDays(1);
        Run(host, 1800f);
        Assert.Equal(0, core.numOfCapsule);
        Assert.Equal(GameControllerScriptText.Whole(core.CAPSULE_RESPAWN_TIME), core.remainLabelGF.text);
        // right again: the twenty minutes have passed, the machine restocks at once
        host.clock.utc += TimeSpan.FromDays(1);
        Run(host, 1f);
        Assert.Equal(core.NUM_OF_CAPSULE_MAX, core.numOfCapsule);
    }

    static class GameControllerScriptText
    {
        public static string Whole(int seconds) => Game.Core.GameControllerScript.RemainText(TimeSpan.FromSeconds(seconds));
    }
}
