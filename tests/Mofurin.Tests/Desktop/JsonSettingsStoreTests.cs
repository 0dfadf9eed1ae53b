using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Desktop.Platform;
using DesktopProgram = Mofurin.Desktop.Program;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Xunit;

namespace Mofurin.Tests.Desktop;

public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "mofurin-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(path); }
    public string File(string name) => Path.Combine(path, name);
    public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
}

/// <summary>The disk, refusing what a folder without write permission refuses a player (root is refused nothing).</summary>
public sealed class DenyingFiles : SaveFiles
{
    public bool denyMoves, denyCopies, denyWrites;

    static Exception Denied(string path) => new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");

    public override void Move(string from, string to, bool overwrite) { if (denyMoves) throw Denied(to); base.Move(from, to, overwrite); }
    public override void Copy(string from, string to) { if (denyCopies) throw Denied(to); base.Copy(from, to); }
    public override void WriteFlushed(string path, byte[] bytes) { if (denyWrites) throw Denied(path); base.WriteFlushed(path, bytes); }
}

public class JsonSettingsStoreTests
{
    [Fact]
    public void Values_survive_a_flush_and_a_new_store_in_their_order()
    {
        using var dir = new TempDir();
        var a = new JsonSettingsStore(dir.path, null);
        a.SetInt("NUMOFCOIN", 12);
        a.SetString("LASTDATETIME", "5248820354427387904");
        a.SetInt("FLAGGCOMP", 0);
        a.Flush();
        var b = new JsonSettingsStore(dir.path, null);
        Assert.Equal(12, b.GetInt("NUMOFCOIN"));
        Assert.Equal("5248820354427387904", b.GetString("LASTDATETIME"));
        Assert.True(b.HasKey("FLAGGCOMP"));
        Assert.False(b.HasKey("NUMOFSAME"));
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(new[] { "NUMOFCOIN", "LASTDATETIME", "FLAGGCOMP" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void While_play_changes_the_state_it_is_written_at_most_once_a_second()
    {
        using var dir = new TempDir();
        var s = new JsonSettingsStore(dir.path, null);
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int frame = 0; frame < 90; frame++)   // three seconds of frames, each changing the state
        {
            s.SetInt("N", frame);
            s.Tick(t0.AddSeconds(frame / 30.0));
        }
        Assert.InRange(s.WriteCount, 3, 4);
        int before = s.WriteCount;
        s.Tick(t0.AddSeconds(10));  // nothing changed since
        s.Tick(t0.AddSeconds(20));
        Assert.InRange(s.WriteCount, before, before + 1);
    }

    [Theory]
    [InlineData("{\"NUMOFCOIN\": 3", "not valid JSON")]
    [InlineData("[1, 2]", "not one JSON object")]
    [InlineData("{\"NUMOFCOIN\": true}", "\"NUMOFCOIN\" is neither")]
    [InlineData("{\"NUMOFCOIN\": 3.5}", "\"NUMOFCOIN\" is neither")]
    [InlineData("{\"NUMOFCOIN\": 99999999999}", "\"NUMOFCOIN\" is neither")]
    [InlineData("\u0000\u0001garbage", "not valid JSON")]
    [InlineData("{\"NUMOFCOIN\": 55, \"LASTDATETIME\": \"\\ud800\"}", "not valid JSON")]
    public void An_unreadable_file_is_kept_aside_reported_and_the_game_starts_afresh(string content, string why)
    {
        using var dir = new TempDir();
        System.IO.File.WriteAllText(dir.File("prefs.json"), content);
        string said = null;
        var s = new JsonSettingsStore(dir.path, line => said = line);
        Assert.False(s.HasKey("NUMOFCOIN"));
        Assert.Contains(why, said);
        string kept = Directory.GetFiles(dir.path, "prefs.json.broken-*").Single();
        Assert.Equal(content, System.IO.File.ReadAllText(kept));
        Assert.Contains(kept, said);
        Assert.False(System.IO.File.Exists(dir.File("prefs.json")));
    }

    [Fact]
    public void A_save_cut_between_the_temporary_write_and_the_rename_leaves_the_old_state_whole()
    {
        using var dir = new TempDir();
        var s = new JsonSettingsStore(dir.path, null);
        s.SetInt("N", 1);
        s.Flush();
        s.SetInt("N", 2);
        s.afterTemporaryWrite = () => throw new IOException("power cut");
        s.Flush();
        Assert.True(s.Failing);
        var after = new JsonSettingsStore(dir.path, null);
        Assert.Equal(1, after.GetInt("N"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.broken-*"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_and_written_when_it_can()
    {
        using var dir = new TempDir();
        var said = new System.Collections.Generic.List<string>();
        var s = new JsonSettingsStore(dir.path, said.Add);
        // a folder where the game's temporary file would go: every write fails until it is gone
        string blocker = dir.File("prefs.json." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocker);
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 5; i++) { s.SetInt("N", i); s.Tick(t0.AddSeconds(2 * i)); }
        s.Flush();
        Assert.True(s.Failing);
        Assert.Single(said);
        Assert.Contains("cannot be saved", said[0]);
        Directory.Delete(blocker);
        s.Tick(t0.AddSeconds(20));
        Assert.False(s.Failing);
        Assert.Equal(4, new JsonSettingsStore(dir.path, null).GetInt("N"));
        Assert.Contains("saved again", said[^1]);
    }

    [Theory]
    [InlineData("{\"NUMOFCOIN\": 3", "セーブデータが読めなかったので")]
    [InlineData("{\"NUMOFCOIN\": 3, \"HAVEITEM\": \"AQ==x\"}", "セーブデータの一部が")]
    public void A_save_that_could_not_be_read_is_said_on_the_screen_after_the_opening_and_in_the_log(string content, string shown)
    {
        using var dir = new TempDir();
        System.IO.File.WriteAllText(dir.File("prefs.json"), content);
        var store = new JsonSettingsStore(dir.path, _ => { });
        var log = new ListLog();
        var app = Game(store, log);
        // a save read as new is a first start: the notice comes with the hand-over at 24 s, not over the prologue
        var mes = app.stage.windows.mesWindow;
        for (int i = 0; i < 24 * 30; i++) app.Frame();
        Assert.DoesNotContain(shown, mes.messageLabel.text);
        for (int i = 0; i < 15; i++) app.Frame();
        Assert.Contains(shown, mes.messageLabel.text);
        Assert.Contains("prefs.json.", mes.messageLabel.text);   // where the old file is kept
        Assert.Equal(5f, mes.gameObject.localScale.Y, 1);
        Assert.Contains(log.lines, l => l.StartsWith("Told the player: ") && l.Contains(shown));
    }

    static GameApp Game(ISettingsStore store, ILog log, INotificationService notifications = null)
    {
        var app = new GameApp(new Services
        {
            settings = store,
            clock = new ManualClock(GameHost.DefaultStart),
            random = new SeededRandom(1),
            resources = new GameResources(),
            log = log,
            notifications = notifications ?? new RecordingNotifications(),
        });
        app.Start();
        return app;
    }

    [Fact]
    public void An_unreadable_save_in_a_folder_that_refuses_changes_is_said_once_kept_whole_and_the_game_plays_on()
    {
        using var dir = new TempDir();
        const string broken = "{\"NUMOFCOIN\": 3";
        System.IO.File.WriteAllText(dir.File("prefs.json"), broken);
        var disk = new DenyingFiles { denyMoves = true, denyWrites = true };
        var said = new System.Collections.Generic.List<string>();
        var store = new JsonSettingsStore(dir.path, said.Add, disk);
        var log = new ListLog();

        Assert.Equal(0, DesktopProgram.RunHeadless(Game(store, log), store, 40, log));
        Assert.True(store.Failing);
        Assert.Equal(broken, System.IO.File.ReadAllText(dir.File("prefs.json")));
        var line = Assert.Single(said);
        Assert.Contains("cannot be used", line);
        Assert.Contains("is denied", line);
        Assert.Contains("in memory", line);
        Assert.DoesNotContain("..", line);

        // once the folder takes changes, the old file is kept aside first, then the game's state is saved
        disk.denyMoves = disk.denyWrites = false;
        store.Flush();
        Assert.False(store.Failing);
        string kept = Directory.GetFiles(dir.path, "prefs.json.broken-*").Single();
        Assert.Equal(broken, System.IO.File.ReadAllText(kept));
        Assert.Equal(10, new JsonSettingsStore(dir.path, null).GetInt("NUMOFCOIN"));
        Assert.Equal(2, said.Count);
        Assert.Contains(kept, said[1]);
        Assert.Contains("saved again", said[1]);
    }

    [Fact]
    public void A_copy_that_cannot_be_kept_before_an_unreadable_value_is_written_over_holds_the_file_back_until_it_can()
    {
        using var dir = new TempDir();
        const string stored = "{\"NUMOFCOIN\": 7, \"HAVEITEM\": \"not base64!\"}";
        System.IO.File.WriteAllText(dir.File("prefs.json"), stored);
        var disk = new DenyingFiles { denyCopies = true };
        var said = new System.Collections.Generic.List<string>();
        var store = new JsonSettingsStore(dir.path, said.Add, disk);
        var log = new ListLog();

        Assert.Equal(0, DesktopProgram.RunHeadless(Game(store, log), store, 40, log));
        Assert.Equal(stored, System.IO.File.ReadAllText(dir.File("prefs.json")));
        var line = Assert.Single(said);
        Assert.Contains("HAVEITEM", line);
        Assert.Contains("is denied", line);
        Assert.DoesNotContain("..", line);

        disk.denyCopies = false;
        store.Flush();
        Assert.Equal(stored, System.IO.File.ReadAllText(Directory.GetFiles(dir.path, "prefs.json.unreadable-*").Single()));
        Assert.Equal(7, new JsonSettingsStore(dir.path, null).GetInt("NUMOFCOIN"));
        Assert.Contains("saved again", said[^1]);
    }

    [Fact]
    public void The_failed_save_message_is_one_sentence_with_its_reason_and_one_full_stop()
    {
        using var dir = new TempDir();
        var said = new System.Collections.Generic.List<string>();
        var s = new JsonSettingsStore(dir.path, said.Add, new DenyingFiles { denyWrites = true });
        s.SetInt("N", 1);
        s.Flush();
        string temp = s.TemporaryPath(Environment.ProcessId);
        Assert.Equal($"The game cannot be saved in {s.FilePath}: Access to the path '{temp}' is denied. It keeps trying.", Assert.Single(said));
    }

    sealed class FailingNotifications : INotificationService
    {
        public void Initialize() => throw new InvalidOperationException("the notifier broke");
        public void CancelAllPending() { }
        public void ClearDelivered() { }
        public void Schedule(NotificationContent content, TimeSpan delay) { }
        public NotificationAnswer answer => NotificationAnswer.None;
        public void Answer(bool allowed) { }
        public NotificationReach reach => NotificationReach.Delivers;
        public void ToldUnavailable() { }
    }

    [Fact]
    public void A_game_whose_start_fails_half_way_leaves_the_players_file_as_it_was()
    {
        using var dir = new TempDir();
        // read in the first frame, part way through the saved state
        const string stored = "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 55, \"NUMOFGETCAPSULE\": 7, \"FLAGNOTIFICATION\": 1}";
        System.IO.File.WriteAllText(dir.File("prefs.json"), stored);
        var store = new JsonSettingsStore(dir.path, null);
        var log = new ListLog();
        var app = Game(store, log, new FailingNotifications());

        var fault = Assert.Throws<InvalidOperationException>(() => DesktopProgram.RunHeadless(app, store, 10, log));
        Assert.Equal("the notifier broke", fault.Message);
        Assert.Equal(stored, System.IO.File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(0, store.WriteCount);
        Assert.Contains(DesktopProgram.StartNotCompleted, log.lines);
    }

    static Process StartSaving(string folder, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mofurin.SaveStress.dll"));
        psi.ArgumentList.Add(folder);
        foreach (var a in more) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    static void WaitForLine(Process p, string line)
    {
        while (true)
        {
            var next = p.StandardOutput.ReadLineAsync();
            if (!next.Wait(60_000)) { p.Kill(true); Assert.Fail("the saving program never said \"" + line + "\""); }
            Assert.True(next.Result != null, "the saving program ended before it said \"" + line + "\"");
            if (next.Result == line) return;
        }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_repeated_saves_leaves_a_whole_state_and_the_next_start_removes_its_temporary_file()
    {
        using var dir = new TempDir();
        const int size = 1_000_000;   // a megabyte a save: most kills land inside a write
        for (int round = 0; round < 4; round++)
        {
            using var p = StartSaving(dir.path, size.ToString());
            WaitForLine(p, "saving");
            System.Threading.Thread.Sleep(37 * (round + 1));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var said = new System.Collections.Generic.List<string>();
            var s = new JsonSettingsStore(dir.path, said.Add);
            Assert.DoesNotContain(said, line => line.Contains("cannot be used"));
            Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
            int n = s.GetInt("N", -1);
            Assert.True(n > 0);
            Assert.Equal(new string('x', size) + n, s.GetString("COPY"));
        }

        // stopped inside a save: its temporary file is its own while it runs, a leftover once it is killed
        using var held = StartSaving(dir.path, size.ToString(), "hold");
        WaitForLine(held, "inside a save");
        string temp = dir.File("prefs.json." + held.Id + ".tmp");
        Assert.True(File.Exists(temp));
        var whileRunning = new System.Collections.Generic.List<string>();
        new JsonSettingsStore(dir.path, whileRunning.Add);
        Assert.True(File.Exists(temp), "the temporary file of a running save was removed");
        Assert.Empty(whileRunning);
        held.Kill(entireProcessTree: true);
        held.WaitForExit();

        var after = new System.Collections.Generic.List<string>();
        var reopened = new JsonSettingsStore(dir.path, after.Add);
        Assert.False(File.Exists(temp), "the leftover of a killed save is still there");
        Assert.Contains(after, line => line.Contains("prefs.json." + held.Id + ".tmp"));
        Assert.Equal(new string('x', size) + reopened.GetInt("N"), reopened.GetString("COPY"));
    }
}
