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
/// and stand-ins for systemctl and notify-send first on its search path, with a user unit folder of their own.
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
        notifier = new DesktopNotifications(data, host.clock, notifierLog, searchPath ?? tools.SearchPath, unitFolder: tools.unitFolder);
        host.services.notifications = notifier;
        host.app.Start();
        VideoPlay.Ready(host);
        // the notifier has found out whether anything delivers here, and the game has seen it
        Assert.True(notifier.WaitIdle(Wait));
        host.Frames(1);
        return host;
    }

    ReminderFile.Contents Settled()
    {
        Assert.True(notifier.WaitIdle(Wait), "the notifier did not finish");
        return notifier.Read();
    }

    /// <summary>The timers enabled, in order, by unit name.</summary>
    string[] Started() => tools.Calls().Where(c => c.Verb == "enable").SelectMany(c => c.Units).Select(u => u.Substring(0, u.Length - ".timer".Length)).ToArray();

    string UnitFile(string kind, string suffix) => File.ReadAllText(Path.Combine(tools.unitFolder, SystemdNotifier.Unit(kind) + suffix));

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
            Assert.Contains("\nOnCalendar=" + SystemdNotifier.Calendar(e.due) + "\n", UnitFile(e.kind, ".timer"));
        }
        // 100 s into the wait when the game started: the rest of it from the leave
        if (how == "minimise" && capsules == 0)
            Assert.Equal(SystemdNotifier.RoundUp(Now.AddSeconds(Game.Scene.Tuning.CAPSULE_RESPAWN_TIME - 100)), file.entries.Single(e => e.kind == "restock").due);
    }

    [Fact]
    public void Leave_leave_close_leaves_four_persistent_timers_that_systemd_verifies_and_nothing_else_in_the_unit_folder()
    {
        Answered("allowed");
        // what the user keeps there is never touched
        Directory.CreateDirectory(tools.unitFolder);
        File.WriteAllText(Path.Combine(tools.unitFolder, "backup.service"), "[Service]\nExecStart=/bin/true\n");
        var host = Start(Save(0, asked: true));
        // each leave's calls are handed on together once the notifier has caught up; here each is done before the next
        host.Minimise(); host.Frames(2); host.Restore(); Settled();
        host.Minimise(); host.Frames(2); host.Restore(); Settled();
        host.Quit();
        var file = Settled();

        var timers = new[] { "mofurin-gacha-month1.timer", "mofurin-gacha-restock.timer", "mofurin-gacha-week1.timer", "mofurin-gacha-week2.timer" };
        Assert.Equal(timers, tools.Units());
        Assert.Equal(new[] { "backup.service" }
            .Concat(timers.SelectMany(t => new[] { t.Replace(".timer", ".service"), t }))
            .Concat(timers.Select(t => "timers.target.wants/" + t)).OrderBy(n => n, StringComparer.Ordinal), tools.UnitFiles());
        Assert.Equal("[Service]\nExecStart=/bin/true\n", File.ReadAllText(Path.Combine(tools.unitFolder, "backup.service")));
        Assert.DoesNotContain(notifierLog.lines, l => l.Contains("refused") || l.Contains("failed"));
        // the first leave stops any transient timer of an earlier edition; each later one disables and removes the four first
        var four = new[] { "mofurin-gacha-week1.timer", "mofurin-gacha-week2.timer", "mofurin-gacha-month1.timer", "mofurin-gacha-restock.timer" };
        var calls = tools.Calls().Where(c => c.Verb != "show-environment").Select(c => c.Verb + " " + string.Join(" ", c.Units)).ToArray();
        string all = string.Join(" ", four);
        Assert.Equal(new[] { "stop " + all, "daemon-reload ", "enable " + all, "disable " + all, "daemon-reload ", "enable " + all, "disable " + all, "daemon-reload ", "enable " + all }, calls);
        Assert.All(tools.Calls().Where(c => c.Verb is "enable" or "disable"), c => Assert.Equal("--now", c.args[2]));

        string icon = Path.Combine(data, DesktopNotifications.IconFileName);
        var week1 = file.entries.Single(e => e.kind == "week1");
        Assert.Equal("[Unit]\nDescription=もふりんガチャ week1\n\n[Timer]\nOnCalendar=" + SystemdNotifier.Calendar(week1.due) +
            "\nPersistent=true\nAccuracySec=1s\n\n[Install]\nWantedBy=timers.target\n", UnitFile("week1", ".timer"));
        Assert.Equal("[Unit]\nDescription=もふりんガチャ week1\n\n[Service]\nType=oneshot\nExecStart=\"" + Path.Combine(tools.bin, "notify-send") +
            "\" \"--app-name=もふりんガチャ\" \"--icon=" + icon + "\" \"--category=notification.category.brightmoss\" \"--\" \"もふりんガチャ\" " +
            "\"もふりんからのお知らせ\\n今日は絶好のガチャガチャ日和ですね！\"\n", UnitFile("week1", ".service"));
        foreach (var t in timers)
        {
            var (exit, said) = tools.Verify(Path.Combine(tools.unitFolder, t), Path.Combine(tools.unitFolder, t.Replace(".timer", ".service")));
            Assert.True(exit == 0 && said.Trim().Length == 0, "systemd-analyze verify " + t + ": exit " + exit + ": " + said);
        }
        using (var png = SkiaSharp.SKBitmap.Decode(icon))
        {
            Assert.Equal(DesktopNotifications.IconSize, png.Width);
            // the drawn icon: its pink tile in the middle of the top edge
            Assert.True(png.GetPixel(128, 20).Red > 200 && png.GetPixel(128, 20).Alpha == 255);
        }
        Assert.Equal(4, file.entries.Count);
        Assert.Equal(NotificationAnswer.Allowed, file.answer);

        // いいえ on a later start, or a cancel: the four are stopped, disabled and gone, the user's own file stays
        notifier.Dispose();
        var again = Start(host.settings);
        again.services.notifications.Answer(false);
        Assert.Empty(Settled().entries);
        Assert.Empty(tools.Units());
        Assert.Equal(new[] { "backup.service" }, tools.UnitFiles().Where(f => !f.StartsWith("timers.target.wants", StringComparison.Ordinal) || File.Exists(Path.Combine(tools.unitFolder, f))));
        Assert.Equal(new[] { "backup.service" }, Directory.GetFiles(tools.unitFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Timers_the_users_systemd_refuses_are_kept_in_the_file_only_and_their_unit_files_removed()
    {
        Answered("allowed");
        using var refusing = new FakeNotifier(refuseEnable: true);
        var host = new GameHost(settings: Save(0, asked: true), start: false);
        notifier = new DesktopNotifications(data, host.clock, notifierLog, refusing.SearchPath, unitFolder: refusing.unitFolder);
        host.services.notifications = notifier;
        host.app.Start();
        VideoPlay.Ready(host);
        host.Minimise(); host.Frames(1);
        var file = Settled();

        Assert.Equal(4, file.entries.Count);
        Assert.All(file.entries, e => Assert.Equal(ReminderFile.DeliveryRecorded, e.delivery));
        Assert.Contains("The reminders week1, week2, month1, restock are kept in notifications.json only: systemctl refused their timers (exit 1: Failed to enable unit: Access denied)", notifierLog.lines);
        Assert.Empty(refusing.UnitFiles());
        Assert.Empty(refusing.Units());
    }

    [Theory]
    [InlineData("a data folder with a space, % and $", "/tmp/my games/100%/$HOME/\"x\"\\y")]
    [InlineData("a lone semicolon", ";")]
    public void A_path_with_systemds_special_characters_is_written_so_systemd_reads_it_unchanged(string what, string text)
    {
        var e = new ReminderEntry { kind = "week1", title = text, subtitle = "s", message = "m", due = Now };
        string quoted = SystemdNotifier.Quoted(text);
        // decoded as systemd decodes a quoted word: C escapes, %% and $$
        string back = quoted.Substring(1, quoted.Length - 2).Replace("%%", "%").Replace("$$", "$")
            .Replace("\\\"", "\"").Replace("\\\\", "\\");
        Assert.True(text == back, what + ": " + quoted);
        Directory.CreateDirectory(tools.unitFolder);
        var log = new ListLog();
        var n = SystemdNotifier.Find(tools.SearchPath, tools.unitFolder, log, SaveFiles.OnDisk, out _);
        Assert.True(n.WriteTimer(e, text));
        var (exit, said) = tools.Verify(n.TimerPath("week1"), n.ServicePath("week1"));
        Assert.True(exit == 0 && said.Trim().Length == 0, what + ": systemd-analyze verify: exit " + exit + ": " + said);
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
        // asking has the notifier find out whether anything delivers (a tool started): a frame once it knows
        Assert.True(notifier.WaitIdle(Wait));
        host.Frames(1);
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
        // the four running after this start's leave, or none ever
        Assert.Equal(yes ? 4 : 0, tools.Units().Length);
        if (!yes) Assert.Empty(Started());
    }

    [Fact]
    public void Where_nothing_delivers_the_questions_place_says_so_once_and_a_computer_that_delivers_later_asks()
    {
        using var noSystemd = new FakeNotifier(userSystemd: false);
        var host = Start(Save(0, asked: false), noSystemd.SearchPath);
        var ask = host.stage.notifyAsk;
        CloseTheWaitWindow(host);
        host.Seconds(1.2f);
        Assert.True(notifier.WaitIdle(Wait));
        host.Frames(1);
        Assert.False(ask.panel.activeSelf, "the question is asked as if reminders would arrive");
        Assert.True(ask.offPanel.activeSelf, "NotifyOff is not shown in the question's place");
        Assert.Equal(NotificationReach.Off, notifier.reach);
        // the sheet takes presses as the question's does
        host.Tap(host.stage.windows.bookButton.gameObject);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);

        host.Tap(ask.offCloseButton.gameObject);
        Assert.False(ask.offPanel.activeSelf);
        Assert.Equal(NotificationAnswer.Unavailable, Settled().answer);
        host.Minimise(); host.Frames(1);
        var kept = Settled();
        Assert.Equal(4, kept.entries.Count);
        Assert.All(kept.entries, e => Assert.Equal(ReminderFile.DeliveryRecorded, e.delivery));
        Assert.Contains("\"answer\": \"unavailable\"", File.ReadAllText(FilePath));
        host.Quit();
        Settled();
        notifier.Dispose();

        // the next start on the same computer says nothing
        var again = Start(host.settings, noSystemd.SearchPath);
        again.Seconds(3f);
        Assert.False(again.stage.notifyAsk.notifyAsk.isShown);
        Assert.False(again.stage.notifyAsk.notifyAsk.isWaiting);
        again.Quit();
        Settled();
        notifier.Dispose();

        // one where reminders arrive asks the question it never could
        var later = Start(host.settings);
        Assert.True(later.stage.notifyAsk.panel.activeSelf);
        Assert.False(later.stage.notifyAsk.offPanel.activeSelf);
        later.Tap(later.stage.notifyAsk.yesButton.gameObject);
        // the reminders the last quit could only record are handed on at once
        var allowed = Settled();
        Assert.Equal(NotificationAnswer.Allowed, allowed.answer);
        Assert.All(allowed.entries, e => Assert.Equal(ReminderFile.DeliveryTimer, e.delivery));
        Assert.Equal(new[] { "mofurin-gacha-week1", "mofurin-gacha-week2", "mofurin-gacha-month1", "mofurin-gacha-restock" }, Started());
    }

    [Fact]
    public void A_start_removes_what_notifier_writes_cut_short_left_and_keeps_a_running_games()
    {
        const int gone = 4_000_001;  // no such process; 1 always runs
        Assert.False(SaveFiles.OnDisk.ProcessAlive(gone));
        Answered("allowed");
        Directory.CreateDirectory(tools.unitFolder);
        string In(string folder, string name) => Path.Combine(folder, name);
        var left = new[] { In(data, "notifications.json.4000001.tmp"), In(data, "notification-icon.png.4000001.tmp"),
            In(tools.unitFolder, "mofurin-gacha-week1.timer.4000001.tmp"), In(tools.unitFolder, "mofurin-gacha-week1.service.4000001.tmp") };
        var kept = new[] { In(data, "notifications.json.1.tmp"), In(tools.unitFolder, "mofurin-gacha-restock.timer.1.tmp"),
            In(tools.unitFolder, "backup.service.4000001.tmp"), In(data, "prefs.json.broken-20260101-000000") };
        foreach (var f in left.Concat(kept)) File.WriteAllText(f, "{\"answ");
        Start(Save(15, asked: true));

        Assert.All(left, f => Assert.False(File.Exists(f), f + " is left"));
        Assert.All(kept, f => Assert.True(File.Exists(f), f + " is removed"));
        Assert.Contains("Removed the temporary files of notifier writes that earlier runs did not finish: notifications.json.4000001.tmp.", notifierLog.lines);
        Assert.Contains("Removed the temporary files of notifier writes that earlier runs did not finish: notification-icon.png.4000001.tmp.", notifierLog.lines);
        Assert.Single(notifierLog.lines, l => l.StartsWith("Removed the temporary files of notifier writes that earlier runs did not finish: mofurin-gacha-week1.", StringComparison.Ordinal));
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
    [InlineData("no tools", "no systemctl, no notify-send (Debian and Ubuntu: libnotify-bin) on PATH")]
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
        Assert.DoesNotContain(noSystemd.Calls(), c => c.Verb != "show-environment");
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
        Assert.Contains(notifierLog.lines, l => l == "The notification schedule " + FilePath + " cannot be used: \"answer\" is none of \"allowed\", \"refused\" and \"unavailable\". It is kept as " + kept + "; the player will be asked again.");
        Assert.True(host.stage.notifyAsk.panel.activeSelf);
    }
}
