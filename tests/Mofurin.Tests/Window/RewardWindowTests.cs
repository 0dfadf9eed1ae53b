using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Game.Ads;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>The rewarded video's offers in the real window with the real mouse: fever mode, the present box, a video closed early.</summary>
[Collection("window")]
public class RewardWindowTests
{
    readonly ITestOutputHelper output;
    public RewardWindowTests(ITestOutputHelper output) { this.output = output; }

    static WindowedGame Start(string prefs)
        => new WindowedGame(new[] { "--frames", "3600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        });

    const string Played = "\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0";

    static void AtTheMachine(MousePlayer p)
    {
        p.Open();
        p.Step("the machine after the opening");
        p.Await("the machine scene with no blocker", s => Scene(s) == "CRANE" && !Has(s, "itemWindowBackBlocker"), 20);
    }

    /// <summary>The video shown over everything, its close answering; returns that snapshot.</summary>
    static JsonElement VideoShown(MousePlayer p)
    {
        var shown = p.Await("the video over the stage, its close control answering", s => Has(s, "AdVideo") && Enabled(s, "AdVideoClose"), 5);
        var video = Rect(Find(shown, "AdVideo").Value);
        var window = shown.GetProperty("window");
        if (video[0] > 1 || video[1] > 1 || video[0] + video[2] < window[0].GetSingle() - 1 || video[1] + video[3] < window[1].GetSingle() - 1)
            p.Fail("the video does not cover the window: [" + string.Join(", ", video) + "]");
        return shown;
    }

    /// <summary>Watches the video to its end and clicks its close control.</summary>
    static void WatchAndClose(MousePlayer p)
    {
        p.Step("the video watched to its end");
        VideoShown(p);
        var paid = p.Await("the countdown's end", s => Text(s, "AdVideoCountdown") == HouseRewardedVideo.DoneText, 12);
        p.Step("the video closed");
        p.Click(Find(paid, "AdVideoClose").Value);
        p.Await("the video gone", s => !Has(s, "AdVideo"), 3);
    }

    [WindowFact("xdotool", "kill")]
    public void The_fever_button_clicked_and_its_video_watched_fill_the_machine_with_bonus_capsules()
    {
        using var game = Start("{" + Played + ", \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 3}");
        using var p = new MousePlayer(game, output);
        AtTheMachine(p);

        p.Step("the fever button");
        var offered = p.Await("the fever button answering", s => Enabled(s, "feverButton"), 5);
        Assert.Equal(3, All(offered, "Capsule(Clone)").Count());
        p.Click(Find(offered, "feverButton").Value);
        WatchAndClose(p);

        p.Step("fever mode");
        var full = p.Await("the machine full", s => All(s, "Capsule(Clone)").Count() == 15, 6);
        p.Log(Describe(full));
        Assert.False(Has(full, "feverButton"), "the fever button is offered again");

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(15, saved.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(15, saved.GetProperty("NUMOFBUNUSCAPSULE").GetInt32());
        Assert.Equal(10, saved.GetProperty("NUMOFCOIN").GetInt32());
    }

    [WindowFact("xdotool", "kill")]
    public void The_bonus_button_clicked_its_video_watched_and_the_box_clicked_credit_the_fortune()
    {
        using var game = Start("{" + Played + ", \"NUMOFCOIN\": 1, \"NUMOFDROPCOIN\": 0, \"NUMOFGETCAPSULE\": 11}");
        using var p = new MousePlayer(game, output);
        AtTheMachine(p);

        p.Step("the bonus button");
        var offered = p.Await("the bonus button answering", s => Enabled(s, "UFOButton"), 5);
        p.Click(Find(offered, "UFOButton").Value);
        WatchAndClose(p);

        p.Step("the present box");
        var box = p.AwaitStill("the box answering", s => Enabled(s, "getBtn") ? Find(s, "getBtn") : null, 5);
        Assert.True(Has(box, "bonusPanel"));
        p.Click(Find(box, "getBtn").Value);
        var won = p.Await("the fortune and the coins won", s => Text(s, "bonusLabel") is string t && t.StartsWith("+") && Text(s, "bonusLabel2") is string f && f.EndsWith("吉"), 4);
        int coins = int.Parse(Text(won, "bonusLabel").Substring(1));
        p.Log($"{Text(won, "bonusLabel2")}: {coins} coins");
        p.Await("the count credited", s => Text(s, "CoinLabel") == (1 + coins).ToString(), 3);
        p.Await("the panel gone", s => !Has(s, "bonusPanel") && !Has(s, "buttonBlocker"), 5);

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(1 + coins, saved.GetProperty("NUMOFCOIN").GetInt32());
        Assert.Contains(coins, new[] { Game.Scene.Tuning.REWARD_COIN_SMALL, Game.Scene.Tuning.REWARD_COIN_MIDDLE, Game.Scene.Tuning.REWARD_COIN_BIG });
    }

    [WindowFact("xdotool", "kill")]
    public void A_video_closed_at_once_gives_nothing_and_spends_the_fever_offer()
    {
        using var game = Start("{" + Played + ", \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 3}");
        using var p = new MousePlayer(game, output);
        AtTheMachine(p);

        p.Step("the fever button");
        var offered = p.Await("the fever button answering", s => Enabled(s, "feverButton"), 5);
        p.Click(Find(offered, "feverButton").Value);
        p.Step("the video closed at once");
        var shown = VideoShown(p);
        p.Click(Find(shown, "AdVideoClose").Value);
        var gone = p.Await("the video gone", s => !Has(s, "AdVideo"), 3);
        var later = p.AwaitFrames(75, "two and a half seconds after", gone);
        Assert.Equal(3, All(later, "Capsule(Clone)").Count());
        Assert.False(Has(later, "feverButton"), "the spent offer is shown again");
        Assert.False(Has(later, "bonusPanel"));

        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        Assert.Equal(3, saved.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(0, saved.GetProperty("NUMOFBUNUSCAPSULE").GetInt32());
        Assert.True(saved.GetProperty("FEVERSPANTIME").GetString().Length > 0);
    }

    public enum Ending { Close, Terminate, Kill }

    /// <summary>
    /// Ends the game: its window closed as a window manager closes it, SIGTERM, or SIGKILL a second and a half after
    /// the moment (the save is flushed each second, so a killed game loses at most the last one).
    /// </summary>
    static void EndBy(Ending how, MousePlayer p, WindowedGame game)
    {
        p.Step("the game ended by " + how);
        switch (how)
        {
            case Ending.Close:
                WindowClose.Close(WindowedGame.Tool("xdotool", "search", "--pid", game.Pid.ToString(), "--name", "もふりんガチャ").Split('\n')[0].Trim());
                Assert.True(game.WaitForExit(30) == 0, game.Stderr);
                break;
            case Ending.Terminate:
                WindowedGame.Tool("kill", "-TERM", game.Pid.ToString());
                Assert.True(game.WaitForExit(30) == 0, game.Stderr);
                break;
            case Ending.Kill:
                // frames come no faster than real time: 45 are at least a second and a half
                p.AwaitFrames(45, "a second and a half on");
                WindowedGame.Tool("kill", "-KILL", game.Pid.ToString());
                game.WaitForExit(30);
                break;
        }
    }

    /// <summary>The video watched until it has paid, and left on the screen.</summary>
    static void WatchUntilPaid(MousePlayer p)
    {
        p.Step("the video watched until it pays, not closed");
        VideoShown(p);
        var paid = p.Await("the countdown's end", s => Text(s, "AdVideoCountdown") == HouseRewardedVideo.DoneText, 12);
        Assert.True(Has(paid, "AdVideo"));
    }

    [WindowFact("xdotool", "kill")]
    public void A_present_paid_and_its_video_not_closed_is_kept_when_the_window_is_closed() => PresentPaidThenEnded(Ending.Close);

    [WindowFact("xdotool", "kill")]
    public void A_present_paid_and_its_video_not_closed_is_kept_on_SIGTERM() => PresentPaidThenEnded(Ending.Terminate);

    [WindowFact("xdotool", "kill")]
    public void A_present_paid_and_its_video_not_closed_is_kept_by_a_game_killed_a_second_later() => PresentPaidThenEnded(Ending.Kill);

    void PresentPaidThenEnded(Ending how)
    {
        using var game = Start("{" + Played + ", \"NUMOFCOIN\": 1, \"NUMOFDROPCOIN\": 0, \"NUMOFGETCAPSULE\": 11}");
        using var p = new MousePlayer(game, output);
        AtTheMachine(p);
        p.Step("the bonus button");
        var offered = p.Await("the bonus button answering", s => Enabled(s, "UFOButton"), 5);
        p.Click(Find(offered, "UFOButton").Value);
        WatchUntilPaid(p);
        EndBy(how, p, game);

        var saved = MousePlayTests.Saved(game);
        output.WriteLine(saved.GetRawText());
        var fortunes = new[] { Game.Scene.Tuning.REWARD_COIN_SMALL, Game.Scene.Tuning.REWARD_COIN_MIDDLE, Game.Scene.Tuning.REWARD_COIN_BIG };
        Assert.Contains(saved.GetProperty("NUMOFCOIN").GetInt32() - 1, fortunes);
    }

    [WindowFact("xdotool", "kill")]
    public void Fever_paid_and_its_video_not_closed_is_a_machine_full_of_bonus_capsules_at_the_next_start_after_a_close()
    {
        string prefs;
        using (var game = Start("{" + Played + ", \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 3}"))
        using (var p = new MousePlayer(game, output))
        {
            AtTheMachine(p);
            p.Step("the fever button");
            var offered = p.Await("the fever button answering", s => Enabled(s, "feverButton"), 5);
            p.Click(Find(offered, "feverButton").Value);
            WatchUntilPaid(p);
            EndBy(Ending.Close, p, game);
            var saved = MousePlayTests.Saved(game);
            output.WriteLine(saved.GetRawText());
            Assert.Equal(15, saved.GetProperty("NUMOFCAPSULE").GetInt32());
            Assert.Equal(15, saved.GetProperty("NUMOFBUNUSCAPSULE").GetInt32());
            prefs = File.ReadAllText(game.File("data/prefs.json"));
        }

        using var next = Start(prefs);
        using var q = new MousePlayer(next, output);
        AtTheMachine(q);
        q.Step("the next start's machine");
        q.Await("fifteen capsules in the machine", s => All(s, "Capsule(Clone)").Count() == 15, 5);
        EndBy(Ending.Terminate, q, next);
        var again = MousePlayTests.Saved(next);
        Assert.Equal(15, again.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(15, again.GetProperty("NUMOFBUNUSCAPSULE").GetInt32());
    }
}
