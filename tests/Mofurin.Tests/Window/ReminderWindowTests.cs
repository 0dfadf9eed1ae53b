using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Desktop.Platform;
using Mofurin.Tests.Notifications;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>The notification question in the real window with the real mouse, and the timers a termination sets.</summary>
[Collection("window")]
public class ReminderWindowTests
{
    readonly ITestOutputHelper output;
    public ReminderWindowTests(ITestOutputHelper output) { this.output = output; }

    const string Played = "\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"NUMOFCOIN\": 10";

    static WindowedGame Start(FakeNotifier tools, string prefs, params string[] args)
        => new WindowedGame(args, new Dictionary<string, string> { ["PATH"] = tools.bin + ":" + Environment.GetEnvironmentVariable("PATH"), ["XDG_CONFIG_HOME"] = tools.config }, dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        });

    [WindowFact("xdotool", "kill")]
    public void The_empty_machines_wait_window_closed_asks_a_second_later_and_a_termination_after_yes_leaves_four_enabled_timers()
    {
        using var tools = new FakeNotifier();
        using var game = Start(tools, "{" + Played + ", \"NUMOFCAPSULE\": 0}", "--frames", "3600");
        using var p = new MousePlayer(game, output);
        p.Open();

        p.Step("the wait window over the empty machine");
        var wait = p.Await("the wait window's close control", s => Scene(s) == "GFWINDOW" && Has(s, "gameFeatCloseButton"), 30);
        p.Await("a second of it", s => Frame(s) >= Frame(wait) + 30, 3);
        p.Click(Find(wait, "gameFeatCloseButton").Value);
        var closed = p.Await("the machine again", s => Scene(s) == "CRANE", 3);
        Assert.False(Has(closed, "NotifyAsk"));

        p.Step("the question");
        var asked = p.AwaitStill("NotifyAsk with its answers", s => Has(s, "NotifyAsk") ? Find(s, "NotifyAskYes") : null, 4);
        int after = Frame(asked) - Frame(closed);
        p.Log("asked " + after + " frames after the close");
        Assert.InRange(after, 28, 45);
        Assert.True(Has(asked, "NotifyAskNo"));
        Assert.DoesNotContain(tools.Calls(), c => c.Verb == "enable");
        p.Click(Find(asked, "NotifyAskYes").Value);
        p.Await("the question answered", s => !Has(s, "NotifyAsk"), 3);

        MousePlayTests.QuitByInterrupt(p, game);
        var calls = tools.Calls();
        foreach (var c in calls) output.WriteLine(c.ToString());
        Assert.Equal(new[] { "mofurin-gacha-week1.timer", "mofurin-gacha-week2.timer", "mofurin-gacha-month1.timer", "mofurin-gacha-restock.timer" },
            calls.Where(c => c.Verb == "enable").SelectMany(c => c.Units));
        Assert.Equal(4, tools.Units().Length);
        using var file = JsonDocument.Parse(File.ReadAllText(game.File("data/" + ReminderFile.FileName)));
        output.WriteLine(file.RootElement.GetRawText());
        Assert.Equal("allowed", file.RootElement.GetProperty("answer").GetString());
        Assert.All(file.RootElement.GetProperty("entries").EnumerateArray(), e => Assert.Equal("timer", e.GetProperty("delivery").GetString()));
        Assert.True(File.Exists(game.File("data/" + DesktopNotifications.IconFileName)));
    }

    [WindowFact]
    public void The_question_is_drawn_inside_the_stage_at_540x960_and_1080x1920()
    {
        string shots = Path.Combine(Path.GetTempPath(), "mofurin-notifyask-shots");
        Directory.CreateDirectory(shots);
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var tools = new FakeNotifier();
            string shot = Path.Combine(shots, $"notifyask-{w}x{h}.png");
            // asked on an earlier run and never answered: the start asks again once the title hands over (4 s)
            using var game = Start(tools, "{" + Played + ", \"NUMOFCAPSULE\": 5, \"FLAGNOTIFICATION\": 1}",
                "--size", $"{w}x{h}", "--frames", "200", "--screenshot", shot);
            Assert.Equal(0, game.WaitForExit(60));
            var s = game.Latest().Value;
            var panel = Rect(Find(s, "NotifyAskPanel").Value);
            var stage = s.GetProperty("stage").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            output.WriteLine($"{w}x{h}: panel [{string.Join(", ", panel)}] in the stage [{string.Join(", ", stage)}], {shot}");
            Assert.True(panel[0] >= stage[0] && panel[1] >= stage[1] && panel[0] + panel[2] <= stage[0] + stage[2] && panel[1] + panel[3] <= stage[1] + stage[3]);
            foreach (var b in new[] { "NotifyAskYes", "NotifyAskNo" })
            {
                var r = Rect(Find(s, b).Value);
                Assert.True(r[0] >= panel[0] && r[0] + r[2] <= panel[0] + panel[2] && r[1] >= panel[1] && r[1] + r[3] <= panel[1] + panel[3] + 2, b + " lies outside the panel");
            }
        }
        output.WriteLine("screenshots in " + shots);
    }

    [WindowFact("xdotool", "kill")]
    public void Without_a_user_systemd_the_questions_place_says_reminders_are_off_once_drawn_at_540x960_and_1080x1920()
    {
        string shots = Path.Combine(Path.GetTempPath(), "mofurin-notifyoff-shots");
        Directory.CreateDirectory(shots);
        const string prefs = "{" + Played + ", \"NUMOFCAPSULE\": 5, \"FLAGNOTIFICATION\": 1}";
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var off = new FakeNotifier(userSystemd: false);
            string shot = Path.Combine(shots, $"notifyoff-{w}x{h}.png");
            using var game = Start(off, prefs, "--size", $"{w}x{h}", "--frames", "200", "--screenshot", shot);
            Assert.Equal(0, game.WaitForExit(60));
            var s = game.Latest().Value;
            Assert.False(Has(s, "NotifyAsk"), "the question is asked as if reminders would arrive");
            var panel = Rect(Find(s, "NotifyOffPanel").Value);
            var close = Rect(Find(s, "NotifyOffClose").Value);
            var stage = s.GetProperty("stage").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            output.WriteLine($"{w}x{h}: panel [{string.Join(", ", panel)}], close [{string.Join(", ", close)}] in the stage [{string.Join(", ", stage)}], {shot}");
            Assert.True(panel[0] >= stage[0] && panel[1] >= stage[1] && panel[0] + panel[2] <= stage[0] + stage[2] && panel[1] + panel[3] <= stage[1] + stage[3]);
            Assert.True(close[0] >= panel[0] && close[0] + close[2] <= panel[0] + panel[2] && close[1] >= panel[1] && close[1] + close[3] <= panel[1] + panel[3] + 2);
        }
        output.WriteLine("screenshots in " + shots);

        // closed by the mouse: kept, so the next start says nothing
        using var tools = new FakeNotifier(userSystemd: false);
        using (var game = Start(tools, prefs, "--frames", "3600"))
        {
            using var p = new MousePlayer(game, output);
            p.Open();
            var told = p.AwaitStill("NotifyOff with its close", s => Has(s, "NotifyOff") ? Find(s, "NotifyOffClose") : null, 15);
            p.Click(Find(told, "NotifyOffClose").Value);
            p.Await("the notice closed", s => !Has(s, "NotifyOff"), 3);
            MousePlayTests.QuitByInterrupt(p, game);
            using var file = JsonDocument.Parse(File.ReadAllText(game.File("data/" + ReminderFile.FileName)));
            output.WriteLine(file.RootElement.GetRawText());
            Assert.Equal("unavailable", file.RootElement.GetProperty("answer").GetString());
            Assert.Empty(tools.UnitFiles());
            string again = File.ReadAllText(game.File("data/prefs.json"));
            using var next = new WindowedGame(new[] { "--frames", "240" }, new Dictionary<string, string> { ["PATH"] = tools.bin + ":" + Environment.GetEnvironmentVariable("PATH") }, dir =>
            {
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "prefs.json"), again);
                File.Copy(game.File("data/" + ReminderFile.FileName), Path.Combine(dir, ReminderFile.FileName));
            });
            Assert.Equal(0, next.WaitForExit(60));
            var last = next.Latest().Value;
            Assert.Equal("CRANE", Scene(last));
            Assert.False(Has(last, "NotifyOff") || Has(last, "NotifyAsk"), "told once already, yet shown again");
        }
    }
}
