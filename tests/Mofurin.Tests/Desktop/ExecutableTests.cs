/*
 * Starts the built game as a child process and judges it by exit code, output and the files in its
 * data folder. Run and RunWith do the launching and return all three results once the child has
 * ended; the tests then read prefs.json or mofurin.log from a TempDir passed as --data-dir. The
 * catalogue test is the exception: it constructs GameHost in this process, so that it can catch
 * the exception itself.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Platform;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class ExecutableTests
{
    internal static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>
    /// A null environment adds nothing to the inherited one. Each pair is cut at its first '=', so
    /// a value may contain further ones, but a pair without any makes the slice throw.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunWith(string[] environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mofurin-gacha.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // "NAME=value" pairs
        foreach (var pair in environment ?? Array.Empty<string>()) psi.Environment[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
        using var p = Process.Start(psi);
        // both streams read at once, so a chatty child cannot block on a full pipe; a hung one is stopped
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("mofurin-gacha " + string.Join(" ", args) + " did not finish within two minutes");
        }
        p.WaitForExit();
        // Result blocks until each stream has closed, so the text is complete.
        return (p.ExitCode, o.Result, e.Result);
    }

    [Fact]
    public void One_headless_frame_in_an_empty_folder_leaves_the_first_start_state()
    {
        using var dir = new TempDir();
        var before = DateTime.UtcNow;
        var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", dir.path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        var r = doc.RootElement;
        // The count is exact, so a key added to or dropped from the first save has to be reflected
        // here.
        Assert.Equal(21, r.EnumerateObject().Count());
        Assert.Equal(1, r.GetProperty("FLAGFIRSTLAUNCH").GetInt32());
        Assert.Equal(10, r.GetProperty("NUMOFCOIN").GetInt32());
        Assert.Equal(10, r.GetProperty("NUMOFDROPCOIN").GetInt32());
        Assert.Equal(Mofurin.Game.Scene.Tuning.NUM_OF_CAPSULE_MAX, r.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal("0", r.GetProperty("FEVERSPANTIME").GetString());
        long stamp = long.Parse(r.GetProperty("CAPSULESPAWNTIME").GetString());
        // The stamp has the layout of DateTime.ToBinary: the top two bits hold the kind, and 01
        // there means UTC. Clearing bit 62 on the next line leaves the plain tick count.
        Assert.Equal(1L << 62, stamp & (3L << 62));
        var t = new DateTime(stamp & ~(1L << 62), DateTimeKind.Utc);
        Assert.InRange(t, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        int[] items = SavedValues.DecodeIntArray("HAVEITEM", r.GetProperty("HAVEITEM").GetString(), 0, null, out _);
        // All is true for an empty array, so the length check keeps a save with no items from
        // passing.
        Assert.True(items.Length > 1 && items.All(v => v == 0));
    }

    /// <summary>
    /// Covers a value that is not a number, an unknown option, a missing and an empty value, two
    /// options that do not go together and a size that is refused. Each must end with exit code 2
    /// and the usage on stderr.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--inspect", "--frames", "3")]
    [InlineData("--size", "10x10")]
    public void A_bad_option_is_refused_with_the_usage(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("Usage:", err);
        Assert.Contains("mofurin-gacha [options]", err);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_in_one_line()
    {
        using var dir = new TempDir();
        // A regular file cannot have a folder beneath it, so creating a-file/save fails whatever
        // rights the test runs with.
        File.WriteAllText(dir.File("a-file"), "");
        var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", dir.File("a-file/save"));
        Assert.Equal(2, code);
        Assert.Contains("cannot use the data folder", err);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData(0, "--headless", "--frames", "0")]
    // no window can be made: a fullscreen game runs its first frame only once the window is open, so it never ran
    [InlineData(5, "--fullscreen", "--frames", "3")]
    public void Quitting_before_the_game_has_read_the_save_leaves_the_players_file_as_it_was(int exit, params string[] args)
    {
        using var dir = new TempDir();
        const string stored = "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 55, \"NUMOFGETCAPSULE\": 7}";
        File.WriteAllText(dir.File("prefs.json"), stored);
        // SDL cannot load a video driver of this name, so the --fullscreen row gets no window and
        // exits with 5; the headless row ends normally after zero frames.
        var (code, _, err) = RunWith(new[] { "SDL_VIDEODRIVER=no-such-driver" }, args.Concat(new[] { "--data-dir", dir.path }).ToArray());
        Assert.True(code == exit, err);
        // The text is compared exactly, so even rewriting the same values with other spacing would
        // fail.
        Assert.Equal(stored, File.ReadAllText(dir.File("prefs.json")));
        // Shows that the program got through its start, so the untouched save is not merely the
        // result of an early crash.
        Assert.Contains("start completed", File.ReadAllText(dir.File("mofurin.log")));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--headless", "--frames", "--help" }) Assert.Contains(o, stdout);
    }

    [Fact]
    public void A_broken_catalogue_line_stops_the_start_with_one_clear_message()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        // The other two catalogues are the real ones, which leaves items.csv as the only file with
        // a planted error.
        foreach (var f in new[] { "series.csv", "scenario.csv" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "data", f), Path.Combine(dir.path, "data", f));
        File.WriteAllText(Path.Combine(dir.path, "data", "items.csv"),
            "itemNo,seriesNo,picFileName,itemName,itemDescription,rarelyty,posX,posY,gapX,gapY,prevItemNo,nextItemNo,shareRate\n" +
            "1,1,p,ねこ,d,R,0,0,0,0,0,0,10\n2,1,p,いぬ,d,R,0,left,0,0,0,0,10\n");
        var e = Assert.Throws<CatalogueException>(() => new GameHost(resources: new GameResources(dir.path)));
        Assert.Equal("data/items.csv: line 3, column 8 (posY): \"left\" is not a number", e.Message);
    }
}
