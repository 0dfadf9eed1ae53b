using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Desktop.Platform;
using Xunit;

namespace Mofurin.Tests.Desktop;

public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "mofurin-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(path); }
    public string File(string name) => Path.Combine(path, name);
    public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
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

    [Fact]
    public void A_process_killed_in_the_middle_of_repeated_saves_leaves_a_whole_state()
    {
        using var dir = new TempDir();
        string stress = Path.Combine(AppContext.BaseDirectory, "Mofurin.SaveStress.dll");
        for (int round = 0; round < 4; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(stress);
            psi.ArgumentList.Add(dir.path);
            using var p = Process.Start(psi);
            var first = p.StandardOutput.ReadLineAsync();
            if (!first.Wait(60_000)) { p.Kill(true); Assert.Fail("the saving program did not start saving"); }
            Assert.Equal("saving", first.Result);
            System.Threading.Thread.Sleep(37 * (round + 1));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var s = new JsonSettingsStore(dir.path, line => Assert.Fail("unreadable after a kill: " + line));
            int n = s.GetInt("N", -1);
            Assert.True(n > 0);
            Assert.Equal(new string('x', 2000) + n, s.GetString("COPY"));
        }
    }
}
