using System;
using System.IO;
using System.Linq;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Mofurin.Tests.Play;
using Xunit;

namespace Mofurin.Tests.Notifications;

/// <summary>
/// The reminders played through the headless host with the desktop's notifier: notifications.json in a data folder
/// and stand-ins for systemd-run, systemctl and notify-send first on its search path.
/// </summary>
public class ReminderTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "mofurin-reminders-" + Guid.NewGuid().ToString("N"));
    readonly FakeNotifier tools = new FakeNotifier();
    readonly ListLog notifierLog = new ListLog();
    DesktopNotifications notifier;

    public ReminderTests() { Directory.CreateDirectory(data); }

    public void Dispose()
    {
        notifier?.Dispose();
        tools.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    string FilePath => Path.Combine(data, ReminderFile.FileName);

    /// <summary>A played save at the machine with this many capsules, asked about notifications or not.</summary>
    static MemorySettingsStore Save(int capsules, bool asked, DateTime? spawn = null)
    {
        var s = VideoPlay.PlayedSave(coins: 10, capsules: capsules);
        s.SetInt("FLAGNOTIFICATION", asked ? 1 : 0);
        if (spawn.HasValue) s.SetString("CAPSULESPAWNTIME", Game.Core.SavedValues.EncodeDateTime(spawn.Value));
        return s;
    }

    void Answered(string answer) => File.WriteAllText(FilePath, "{\"answer\": \"" + answer + "\", \"entries\": []}");

    GameHost Start(MemorySettingsStore settings, string searchPath = null)
    {
        var host = new GameHost(settings: settings, start: false);
        notifier = new DesktopNotifications(data, host.clock, notifierLog, searchPath ?? tools.SearchPath);
        host.services.notifications = notifier;
        host.app.Start();
        return VideoPlay.Ready(host);
    }

    ReminderFile.Contents Settled()
    {
        Assert.True(notifier.WaitIdle(Wait), "the notifier did not finish");
        return notifier.Read();
    }

    string[] Started(string tool = "systemd-run") => tools.Calls().Where(c => c.tool == tool).Select(c => c.Option("--unit")).ToArray();

    static readonly DateTime Now = GameHost.DefaultStart;

    public static TheoryData<string, int, string, string[]> Leaves => new TheoryData<string, int, string, string[]>
    {
        // what happened, capsules in the save, how the player left, the kinds set
        { "a full machine, minimised", 15, "minimise", new[] { "week1", "week2", "month1" } },
        { "an empty machine, minimised", 0, "minimise", new[] { "week1", "week2", "month1", "restock" } },
        { "an empty machine, closed", 0, "close", new[] { "week1", "week2", "month1", "restock" } },
        { "the last capsule out mid-play, closed (it goes back into the machine)", 1, "play and close", new[] { "week1", "week2", "month1" } },
        { "the last capsule out mid-play, minimised", 1, "play and minimise", new[] { "week1", "week2", "month1", "restock" } },
        { "an empty machine, quit after a fault (no leave)", 0, "fault", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void Leaving_sets_the_reminders_for_the_machine_as_it_is_saved(string what, int capsules, string how, string[] kinds)
    {
        Answered("allowed");
        var host = Start(Save(capsules, asked: true, spawn: Now.AddSeconds(-100)));
        if (how.StartsWith("play")) Mofurin.Tests.Play.Play.PayAndEject(host);
        DateTime left = host.clock.UtcNow;
        if (how.EndsWith("minimise")) host.Minimise();
        else if (how == "fault") host.app.QuitAfterFault();
        else host.Quit();
        host.Frames(1);
        var file = Settled();

        Assert.True(kinds.SequenceEqual(file.entries.Select(e => e.kind)), what + ": " + string.Join(", ", file.entries.Select(e => e.kind)));
        Assert.Equal(kinds.Select(k => SystemdNotifier.Unit(k)), Started());
        Assert.Equal(kinds.Select(k => SystemdNotifier.Unit(k) + ".timer").OrderBy(u => u, StringComparer.Ordinal), tools.Units());
        var core = host.stage.core;
        foreach (var e in file.entries)
        {
            TimeSpan delay = e.kind switch
            {
                "week1" => TimeSpan.FromDays(7),
                "week2" => TimeSpan.FromDays(14),
                "month1" => TimeSpan.FromDays(30),
                // the time left of the wait: from its start (100 s before the game started, or the ejection) to the end
                _ => TimeSpan.FromSeconds(core.CAPSULE_RESPAWN_TIME) - (left - core.capsuleSapwnTime),
            };
            Assert.Equal(SystemdNotifier.RoundUp(left + delay), e.due);
            Assert.Equal(ReminderFile.DeliveryTimer, e.delivery);
            var call = tools.Calls().Single(c => c.tool == "systemd-run" && c.Option("--unit") == SystemdNotifier.Unit(e.kind));
            Assert.Equal(SystemdNotifier.Calendar(e.due), call.Option("--on-calendar"));
        }
        // 100 s into the wait when the game started: the rest of it from the leave
        if (how == "minimise" && capsules == 0)
            Assert.Equal(SystemdNotifier.RoundUp(Now.AddSeconds(Game.Scene.Tuning.CAPSULE_RESPAWN_TIME - 100)), file.entries.Single(e => e.kind == "restock").due);
    }

    [Fact]
    public void Leave_leave_close_makes_each_timer_once_with_the_whole_notification_on_its_command_line()
    {
        Answered("allowed");
        var host = Start(Save(0, asked: true));
        host.Minimise(); host.Frames(2); host.Restore(); host.Frames(2);
        host.Minimise(); host.Frames(2); host.Restore(); host.Frames(2);
        host.Quit();
        var file = Settled();

        Assert.Equal(new[] { "mofurin-gacha-month1.timer", "mofurin-gacha-restock.timer", "mofurin-gacha-week1.timer", "mofurin-gacha-week2.timer" }, tools.Units());
        Assert.DoesNotContain(notifierLog.lines, l => l.Contains("refused"));
        // each leave stops the four, then makes them anew
        var calls = tools.Calls().Where(c => c.tool != "systemctl" || c.args[1] != "show-environment").Select(c => c.tool == "systemctl" ? "stop" : c.Option("--unit")).ToArray();
        var round = new[] { "stop", "mofurin-gacha-week1", "mofurin-gacha-week2", "mofurin-gacha-month1", "mofurin-gacha-restock" };
        Assert.Equal(round.Concat(round).Concat(round), calls);
        var stop = tools.Calls().First(c => c.tool == "systemctl" && c.args[1] == "stop");
        Assert.Equal(new[] { "--user", "stop", "mofurin-gacha-week1.timer", "mofurin-gacha-week2.timer", "mofurin-gacha-month1.timer", "mofurin-gacha-restock.timer" }, stop.args);

        var week1 = tools.Calls().Last(c => c.Option("--unit") == "mofurin-gacha-week1");
        Assert.Equal(new[] { "--user", "--collect" }, week1.args.Take(2));
        Assert.Contains("--timer-property=AccuracySec=1s", week1.args);
        Assert.Contains("--timer-property=RemainAfterElapse=no", week1.args);
        string icon = Path.Combine(data, DesktopNotifications.IconFileName);
        Assert.Equal(new[] { Path.Combine(tools.bin, "notify-send"), "--app-name=もふりんガチャ", "--icon=" + icon, "--category=notification.category.brightmoss",
            "--", "もふりんガチャ", "もふりんからのお知らせ\n今日は絶好のガチャガチャ日和ですね！" }, week1.Command);
        using (var png = SkiaSharp.SKBitmap.Decode(icon))
        {
            Assert.Equal(DesktopNotifications.IconSize, png.Width);
            // the drawn icon: its pink tile in the middle of the top edge
            Assert.True(png.GetPixel(128, 20).Red > 200 && png.GetPixel(128, 20).Alpha == 255);
        }
        Assert.Equal(4, file.entries.Count);
        Assert.Equal(NotificationAnswer.Allowed, file.answer);
    }

    /// <summary>Empties the machine's wait: the wait window opens, its close answers after a second and is clicked.</summary>
    static void CloseTheWaitWindow(GameHost host)
    {
        var d = host.stage.director;
        host.Seconds(0.5f);
        Assert.Equal(MainCameraScript.SCENE_NAME.GFWINDOW, d.scene);
        host.Seconds(1.2f);
        host.Tap(host.stage.windows.gameFeatCloseButton.gameObject);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, d.scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_question_comes_a_second_after_the_wait_window_and_its_answer_is_kept(bool yes)
    {
        var host = Start(Save(0, asked: false));
        var ask = host.stage.notifyAsk;
        CloseTheWaitWindow(host);
        host.Seconds(0.8f);
        Assert.False(ask.panel.activeSelf);
        host.Seconds(0.4f);
        Assert.True(ask.panel.activeSelf, "NotifyAsk is not shown a second after the wait window closed");
        Assert.True(host.stage.core.isNotificationAsked);
        Assert.Equal(1, host.settings.GetInt("FLAGNOTIFICATION"));

        // a leave while it asks waits for the answer
        host.Minimise(); host.Frames(1); host.Restore();
        var waiting = Settled();
        Assert.Equal(NotificationAnswer.None, waiting.answer);
        Assert.All(waiting.entries, e => Assert.Equal(ReminderFile.DeliveryUnanswered, e.delivery));
        Assert.Equal(4, waiting.entries.Count);
        Assert.Empty(Started());

        // the sheet takes presses: the book button under it does nothing
        host.Tap(host.stage.windows.bookButton.gameObject);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);

        host.Tap((yes ? ask.yesButton : ask.noButton).gameObject);
        Assert.False(ask.panel.activeSelf);
        var answered = Settled();
        Assert.Equal(yes ? NotificationAnswer.Allowed : NotificationAnswer.Refused, answered.answer);
        if (yes)
        {
            Assert.Equal(new[] { "mofurin-gacha-week1", "mofurin-gacha-week2", "mofurin-gacha-month1", "mofurin-gacha-restock" }, Started());
            Assert.All(answered.entries, e => Assert.Equal(ReminderFile.DeliveryTimer, e.delivery));
        }
        else
        {
            Assert.Empty(answered.entries);
            Assert.Empty(Started());
            Assert.Contains(tools.Calls(), c => c.tool == "systemctl" && c.args[1] == "stop");
        }
        host.Minimise(); host.Frames(1);
        host.Quit();
        Assert.Equal(yes ? 4 : 0, Settled().entries.Count);
        notifier.Dispose();

        // the next start: the answer is kept, so nothing asks again
        var again = Start(host.settings);
        Assert.True(again.stage.core.isNotificationAsked);
        again.Seconds(3f);
        Assert.False(again.stage.notifyAsk.panel.activeSelf);
        Assert.False(again.stage.notifyAsk.notifyAsk.isWaiting);
        again.Minimise(); again.Frames(1);
        Assert.Equal(yes ? 4 : 0, Settled().entries.Count);
        // the answer's four, the leave's, the close's and this start's leave
        Assert.Equal(yes ? 16 : 0, Started().Length);
    }

    [Fact]
    public void A_start_asked_before_but_never_answered_asks_again_after_the_opening()
    {
        var host = Start(Save(15, asked: true));
        Assert.True(host.stage.notifyAsk.panel.activeSelf);
        host.Tap(host.stage.notifyAsk.yesButton.gameObject);
        Assert.Equal(NotificationAnswer.Allowed, Settled().answer);
    }

    [Fact]
    public void A_wait_already_over_when_the_player_leaves_is_shown_at_once()
    {
        Answered("allowed");
        var host = Start(Save(0, asked: true, spawn: Now));
        // in the book the machine is off the stage, so its restock waits
        CloseTheWaitWindow(host);
        host.stage.director.switchCollectionWindow();
        host.Seconds(4f);
        Assert.False(host.stage.machine.capsulesArea.activeSelf);
        host.clock.Advance(TimeSpan.FromSeconds(Game.Scene.Tuning.CAPSULE_RESPAWN_TIME + 60));
        host.Frames(1);
        Assert.Equal(0, host.stage.core.numOfCapsule);
        host.Minimise(); host.Frames(1);
        var file = Settled();

        var shown = tools.Calls().Single(c => c.tool == "notify-send");
        Assert.Equal("もふりんからのお知らせ\nカプセルが入荷しました！", shown.args.Last());
        Assert.Equal(ReminderFile.DeliveryShown, file.entries.Single(e => e.kind == "restock").delivery);
        Assert.DoesNotContain("mofurin-gacha-restock", Started());
    }

    [Theory]
    [InlineData("no tools", "no systemd-run, no systemctl, no notify-send (Debian and Ubuntu: libnotify-bin) on PATH")]
    [InlineData("no user systemd", "the user's systemd does not answer (systemctl --user: exit 1: Failed to connect to bus: No medium found)")]
    public void Without_the_desktops_notifier_the_schedule_is_only_recorded_and_that_is_said_once(string what, string reason)
    {
        Answered("allowed");
        using var noSystemd = new FakeNotifier(userSystemd: false);
        string empty = Path.Combine(data, "empty-bin");
        Directory.CreateDirectory(empty);
        var host = Start(Save(0, asked: true), what == "no tools" ? empty : noSystemd.SearchPath);
        host.Minimise(); host.Frames(1); host.Restore();
        host.Minimise(); host.Frames(1);
        host.Quit();
        var file = Settled();

        Assert.Equal(4, file.entries.Count);
        Assert.All(file.entries, e => Assert.Equal(ReminderFile.DeliveryRecorded, e.delivery));
        Assert.Equal("Notifications are kept in " + FilePath + " only, not shown: " + reason + ".", Assert.Single(notifierLog.lines));
        Assert.DoesNotContain(noSystemd.Calls(), c => c.tool != "systemctl" || c.args[1] != "show-environment");
        Assert.Empty(tools.Calls());
    }

    [Fact]
    public void A_start_clears_what_was_delivered_and_a_broken_schedule_is_kept_aside_and_asked_again()
    {
        File.WriteAllText(FilePath, "{\"answer\": \"allowed\", \"entries\": [" +
            "{\"kind\": \"restock\", \"title\": \"t\", \"subtitle\": \"s\", \"message\": \"m\", \"due\": \"2026-03-31T09:00:00Z\", \"delivery\": \"timer\"}," +
            "{\"kind\": \"week1\", \"title\": \"t\", \"subtitle\": \"s\", \"message\": \"m\", \"due\": \"2026-04-05T09:00:00Z\", \"delivery\": \"timer\"}]}");
        Start(Save(15, asked: true));
        Assert.Equal(new[] { "week1" }, Settled().entries.Select(e => e.kind));
        notifier.Dispose();

        File.WriteAllText(FilePath, "{\"answer\": \"maybe\"}");
        var host = Start(Save(15, asked: true));
        string kept = Assert.Single(Directory.GetFiles(data, ReminderFile.FileName + ".broken-*"));
        Assert.Equal("{\"answer\": \"maybe\"}", File.ReadAllText(kept));
        Assert.Contains(notifierLog.lines, l => l == "The notification schedule " + FilePath + " cannot be used: \"answer\" is neither \"allowed\" nor \"refused\". It is kept as " + kept + "; the player will be asked again.");
        Assert.True(host.stage.notifyAsk.panel.activeSelf);
    }
}
