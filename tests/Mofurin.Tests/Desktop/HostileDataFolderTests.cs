using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading.Tasks;
using Mofurin.Desktop.Platform;
using Mofurin.Tests.Notifications;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Desktop;

/// <summary>
/// Data folders as a new player's machine might hold them: a link, a device, a pipe, a folder or an endless file where
/// the game keeps its own files, and a full disk. The real executable starts in each, says what it found once and
/// plays on, writes nothing outside the folder through a link, and leaves what it found kept aside.
/// </summary>
public class HostileDataFolderTests
{
    readonly ITestOutputHelper output;
    public HostileDataFolderTests(ITestOutputHelper output) { this.output = output; }

    const string GoodSave = "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"NUMOFCOIN\": 55}";

    /// <summary>The game headless for some frames in a data folder: its exit code (-1: it never ended) and what it said on stderr.</summary>
    internal static (int code, string stderr) Play(string dataDir, int seconds = 30)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mofurin-gacha.dll"));
        foreach (var a in new[] { "--headless", "--frames", "60", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        // a file read whole without end fails at half a gigabyte rather than taking the machine's memory
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x20000000";
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi);
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "(did not end within " + seconds + " s) " + e.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, e.Result);
    }

    sealed class Folder : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "mofurin-hostile-" + Guid.NewGuid().ToString("N"));
        public string data => Path.Combine(root, "data");
        /// <summary>A folder beside the data folder, standing for the rest of the player's disk.</summary>
        public string outside => Path.Combine(root, "outside");
        public Folder() { Directory.CreateDirectory(data); Directory.CreateDirectory(outside); }
        public string In(string name) => Path.Combine(data, name);
        public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string, string> Rows => new TheoryData<string, string>
    {
        // what the data folder holds, what the game says of it (in stderr, or the log for the notifier's file)
        { "mofurin.log a link to /dev/full, a good save", "mofurin.log cannot be used: it is a link to /dev/full, which the game does not follow" },
        { "mofurin.log a link to /dev/full, a broken save", "mofurin.log cannot be used: it is a link to /dev/full, which the game does not follow" },
        { "mofurin.log a link to a file outside", "mofurin.log cannot be used: it is a link to {outside}/notes.txt, which the game does not follow" },
        { "prefs.json a link to /dev/zero", "prefs.json cannot be used: it is a link to /dev/zero, which the game does not follow" },
        { "prefs.json a link to /dev/urandom", "prefs.json cannot be used: it is a link to /dev/urandom, which the game does not follow" },
        { "prefs.json a named pipe", "prefs.json cannot be used: it is a named pipe, not a file" },
        { "prefs.json of 2 MiB", "prefs.json cannot be used: it is larger than 1 MiB (2097152 bytes)" },
        { "prefs.json a link to a folder outside", "prefs.json cannot be used: it is a link to {outside}/saves, which the game does not follow" },
        { "prefs.json a folder", "prefs.json cannot be used: it is a folder" },
        { "notifications.json a named pipe", "notifications.json cannot be used: it is a named pipe, not a file" },
        { "notifications.json a link to /dev/zero", "notifications.json cannot be used: it is a link to /dev/zero, which the game does not follow" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_file_in_the_data_folder_is_said_once_kept_aside_and_the_game_plays_on(string what, string said)
    {
        if (OperatingSystem.IsWindows()) return;  // links, devices and pipes as Linux has them
        using var f = new Folder();
        string name = what.Split(' ')[0];
        string notes = Path.Combine(f.outside, "notes.txt"), saves = Path.Combine(f.outside, "saves");
        File.WriteAllText(notes, "the player's own notes\n");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "keep.txt"), "keep");
        // the saved game beside another file's fault: a good one kept, a broken one kept aside
        if (name != "prefs.json") File.WriteAllText(f.In("prefs.json"), what.EndsWith("a broken save") ? "{\"NUMOFCOIN\": " : GoodSave);
        string target = what switch
        {
            _ when what.Contains("/dev/full") => "/dev/full",
            _ when what.Contains("/dev/zero") => "/dev/zero",
            _ when what.Contains("/dev/urandom") => "/dev/urandom",
            _ when what.Contains("a file outside") => notes,
            _ when what.Contains("a folder outside") => saves,
            _ => null,
        };
        if (target != null) File.CreateSymbolicLink(f.In(name), target);
        else if (what.EndsWith("a named pipe")) Fifo(f.In(name));
        else if (what.EndsWith("a folder")) { Directory.CreateDirectory(f.In(name)); File.WriteAllText(Path.Combine(f.In(name), "inside.txt"), "inside"); }
        else if (what.EndsWith("2 MiB")) File.WriteAllText(f.In(name), "{\"NUMOFCOIN\": 55" + new string(' ', 2 * 1024 * 1024 - 17) + "}");

        var (code, stderr) = Play(f.data);
        output.WriteLine(what + ": exit " + code + "\n" + stderr);
        // a log still a link is not read here either (/dev/full reads without end)
        string log = File.Exists(f.In("mofurin.log")) && new FileInfo(f.In("mofurin.log")).LinkTarget == null ? File.ReadAllText(f.In("mofurin.log")) : "";
        output.WriteLine("mofurin.log:\n" + log);
        Assert.True(code == 0, what + ": exit " + code + ": " + stderr);
        string expected = said.Replace("{outside}", f.outside);
        string where = name == "notifications.json" ? log : stderr;
        Assert.Contains(expected, where);
        Assert.Single(where.Split('\n'), l => l.Contains(name + " cannot be used"));

        // what was found is kept aside under a new name, as it was; a link's target is never written
        string kept = Assert.Single(Directory.GetFileSystemEntries(f.data, name + ".broken-*"));
        Assert.Contains("kept as " + kept, where);
        if (target != null) Assert.Equal(target, new FileInfo(kept).LinkTarget);
        Assert.Equal("the player's own notes\n", File.ReadAllText(notes));
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFiles(saves).Select(Path.GetFileName));
        Assert.Equal(new[] { "notes.txt", "saves" }, Directory.GetFileSystemEntries(f.outside).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));

        // the game played on: a log and a save of its own, regular files in the folder
        Assert.Null(new FileInfo(f.In("mofurin.log")).LinkTarget);
        Assert.True(File.Exists(f.In("mofurin.log")));
        Assert.Null(new FileInfo(f.In("prefs.json")).LinkTarget);
        using var save = JsonDocument.Parse(File.ReadAllText(f.In("prefs.json")));
        bool keptSave = name != "prefs.json" && !what.EndsWith("a broken save");
        Assert.Equal(keptSave ? 55 : 10, save.RootElement.GetProperty("NUMOFCOIN").GetInt32());
    }

    [Fact]
    public void On_a_full_disk_the_log_and_the_save_are_each_said_once_and_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var f = new Folder();
        // a tiny tmpfs, filled: what a player's full disk is to the game
        using var mount = Process.Start("mount", new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", f.data });
        mount.WaitForExit();
        if (mount.ExitCode != 0)
        {
            Assert.False(Window.WindowFactAttribute.Required, "a tmpfs cannot be mounted here (mount needs root), so the full disk cannot be made");
            output.WriteLine("a tmpfs cannot be mounted here: the full disk is not tried");
            return;
        }
        try
        {
            // a broken save, so the start has something to say into the log
            File.WriteAllText(f.In("prefs.json"), "{\"NUMOFCOIN\": ");
            try
            {
                using var fill = new FileStream(f.In("filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) { fill.Write(block); fill.Flush(); }
            }
            catch (IOException) { }

            var (code, stderr) = Play(f.data);
            output.WriteLine("exit " + code + "\n" + stderr);
            Assert.True(code == 0, "exit " + code + ": " + stderr);
            var lines = stderr.Split('\n');
            Assert.Single(lines, l => l.Contains("The log " + f.In("mofurin.log") + " cannot be written: No space left on device") && l.EndsWith("; the game plays on without it."));
            Assert.Single(lines, l => l.Contains("The game cannot be saved in " + f.In("prefs.json") + ": No space left on device") && l.EndsWith(". It keeps trying."));
            Assert.Single(Directory.GetFiles(f.data, "prefs.json.broken-*"));
        }
        finally
        {
            using var umount = Process.Start("umount", new[] { f.data });
            umount.WaitForExit();
        }
    }

    /// <summary>settings.json is read by the window's start only: its reader is tried here with the same files.</summary>
    [Theory]
    [InlineData("a link to /dev/zero", "it is a link to /dev/zero, which the game does not follow")]
    [InlineData("a named pipe", "it is a named pipe, not a file")]
    [InlineData("a folder", "it is a folder")]
    public void Settings_json_that_is_not_a_file_is_said_once_kept_aside_and_the_defaults_used(string what, string problem)
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new Folder();
        string path = f.In(DesktopSettings.FileName);
        if (what.Contains("/dev/zero")) File.CreateSymbolicLink(path, "/dev/zero");
        else if (what.EndsWith("pipe")) Fifo(path);
        else Directory.CreateDirectory(path);
        var said = new List<string>();
        var load = Task.Run(() => DesktopSettings.Load(f.data, said.Add));
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "reading settings.json " + what + " never ends");
        var s = load.Result;
        string line = Assert.Single(said);
        Assert.StartsWith($"The settings {path} cannot be used: {problem}. It is kept as {s.BrokenFileKeptAs}; the default settings are used.", line);
        Assert.Equal(DesktopSettings.VolumeSteps, s.musicVolume);
        Assert.True(s.Save());
        Assert.True(File.Exists(path));
    }
}
