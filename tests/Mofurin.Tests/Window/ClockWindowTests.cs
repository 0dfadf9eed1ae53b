using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Mofurin.Game.Core;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>
/// The real executable with its clock moved by libfaketime (ten years ahead, a day back, across the summer-time
/// changes of Europe/Berlin), from a save laid in its data folder with the machine empty: the wait and coin labels
/// read from the snapshot, never a negative or an impossible wait, no restock before its time.
/// </summary>
[Collection("window")]
public class ClockWindowTests
{
    readonly ITestOutputHelper output;
    public ClockWindowTests(ITestOutputHelper output) { this.output = output; }

    // Debian's libfaketime (package faketime), the build for programs with threads
    const string Library = "/usr/lib/x86_64-linux-gnu/faketime/libfaketimeMT.so.1";
    const int Wait = Game.Scene.Tuning.CAPSULE_RESPAWN_TIME;

    /// <summary>A player past the tutorial with 10 coins, the machine empty since <paramref name="emptiedAt"/>.</summary>
    static string Save(DateTime emptiedAt, DateTime lastCoinCheck) =>
        "{\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0, \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 0, " +
        "\"NUMOFGETCAPSULE\": 15, \"CAPSULESPAWNTIME\": \"" + SavedValues.EncodeDateTime(emptiedAt) + "\", " +
        "\"LASTDATETIME\": \"" + SavedValues.EncodeDateTime(lastCoinCheck) + "\"}";

    // Under load the preloaded libfaketime now and then makes dotnet fall with SIGSEGV (exit 139) as it starts, before
    // the game's first frame; such a start is the tool's, not the game's, and is made again (three times at most)
    WindowedGame Start(string prefs, string faketime, string tz = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var game = StartOnce(prefs, faketime, tz);
            if (faketime == null || attempt == 3) return game;
            using (var first = game.WaitForSnapshot(_ => true, 30))
                if (first != null || !game.HasExited) return game;
            int code = game.WaitForExit(5);
            if (code != 139) return game;
            output.WriteLine($"start {attempt} fell with SIGSEGV under libfaketime before its first frame: started again");
            game.Dispose();
        }
    }

    static WindowedGame StartOnce(string prefs, string faketime, string tz)
    {
        Assert.True(File.Exists(Library), Library + " is missing (apt-get install faketime)");
        var env = new Dictionary<string, string>();
        if (faketime != null)
        {
            env["LD_PRELOAD"] = Library;
            env["FAKETIME"] = faketime;
            // the frame clock keeps the real monotonic time: only the calendar moves
            env["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        }
        if (tz != null) env["TZ"] = tz;
        return new WindowedGame(new[] { "--frames", "1800" }, env, dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        });
    }

    /// <summary>The wait shown, in seconds; null for "入荷済み". An impossible one fails.</summary>
    static int? Shown(MousePlayer p, JsonElement s)
    {
        string text = Text(s, "remainLabelGF");
        if (text == "入荷済み") return null;
        var parts = (text ?? "").Split(':');
        int m = 0, sec = 0;
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out m)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out sec) || sec > 59 || m * 60 + sec > Wait)
            p.Fail($"the wait shows \"{text}\"");
        return m * 60 + sec;
    }

    /// <summary>The wait window's label over some seconds of the real clock: every reading, checked.</summary>
    static List<int> Watch(MousePlayer p, WindowedGame game, double seconds)
    {
        var seen = new List<int>();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int lastFrame = -1;
        while (DateTime.UtcNow < until)
        {
            using var doc = game.WaitForSnapshot(x => Frame(x) > lastFrame, 5);
            if (doc == null) p.Fail("no new frame in 5 s");
            var s = doc.RootElement;
            lastFrame = Frame(s);
            if (Text(s, "CoinLabel") != "10") p.Fail("the coins changed: " + Text(s, "CoinLabel"));
            if (!Has(s, "remainLabelGF")) continue;
            var w = Shown(p, s);
            if (w == null) p.Fail("restocked before its time");
            if (seen.Count == 0 || seen[^1] != w.Value) { seen.Add(w.Value); p.Log("the wait shows " + Text(s, "remainLabelGF")); }
            System.Threading.Thread.Sleep(200);
        }
        return seen;
    }

    // the start, and when the game quits before its first frame, how it ended
    static void Open(MousePlayer p, WindowedGame game)
    {
        try { p.Open(); }
        catch (Exception e) when (game.HasExited)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "\nexit code " + game.WaitForExit(5));
        }
    }

    static void InTheWaitWindow(MousePlayer p, WindowedGame game)
    {
        Open(p, game);
        p.Step("the wait window over the empty machine");
        p.Await("the wait window's label", s => Scene(s) == "GFWINDOW" && Has(s, "remainLabelGF") && Text(s, "remainLabelGF") != "", 20);
    }

    [WindowFact("kill")]
    public void Ten_years_ahead_the_empty_machine_restocks_and_the_coins_stay()
    {
        var now = DateTime.UtcNow;
        using var game = Start(Save(now.AddMinutes(-10), now), "+3650d");
        using var p = new MousePlayer(game, output);
        Open(p, game);
        p.Step("the machine restocked: by this clock ten years have passed");
        p.Await("the machine full", s => Scene(s) == "CRANE" && Text(s, "CoinLabel") == "10" && All(s, "Capsule(Clone)") is var c && System.Linq.Enumerable.Count(c) == 15, 20);
        MousePlayTests.QuitByInterrupt(p, game);
        Assert.Equal(15, MousePlayTests.Saved(game).GetProperty("NUMOFCAPSULE").GetInt32());
    }

    [WindowFact("kill")]
    public void Right_again_after_ten_years_ahead_the_wait_starts_afresh_and_counts_down()
    {
        // the save a clock ten years ahead wrote as the machine ran empty ten minutes before it quit
        var ahead = DateTime.UtcNow.AddDays(3650);
        using var game = Start(Save(ahead.AddMinutes(-10), ahead), null);
        using var p = new MousePlayer(game, output);
        InTheWaitWindow(p, game);
        var seen = Watch(p, game, 4);
        Assert.True(seen[0] >= Wait - 15, $"the wait shows {seen[0]} s, not a whole wait from now");
        Assert.True(seen.Count >= 2 && seen[^1] < seen[0], "the wait does not count down: " + string.Join(", ", seen));
        MousePlayTests.QuitByInterrupt(p, game);
    }

    [WindowFact("kill")]
    public void A_day_back_the_wait_shows_a_whole_wait_and_nothing_comes_early()
    {
        var now = DateTime.UtcNow;
        using var game = Start(Save(now.AddMinutes(-10), now), "-1d");
        using var p = new MousePlayer(game, output);
        InTheWaitWindow(p, game);
        var seen = Watch(p, game, 4);
        Assert.All(seen, w => Assert.Equal(Wait, w));
        MousePlayTests.QuitByInterrupt(p, game);
        var saved = MousePlayTests.Saved(game);
        Assert.Equal(0, saved.GetProperty("NUMOFCAPSULE").GetInt32());
        Assert.Equal(10, saved.GetProperty("NUMOFCOIN").GetInt32());
    }

    // Berlin's clocks go from 02:00 to 03:00 on the last Sunday of March
    [WindowFact("kill")]
    public void Across_the_change_to_summer_time_the_wait_counts_down_evenly() => AcrossTheChange("2027-03-28T01:00:00Z");

    // and from 03:00 back to 02:00 on the last Sunday of October
    [WindowFact("kill")]
    public void Across_the_change_from_summer_time_the_wait_counts_down_evenly() => AcrossTheChange("2027-10-31T01:00:00Z");

    void AcrossTheChange(string change)
    {
        var at = DateTime.Parse(change, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        // the game's clock starts 14 s before the change: it comes while the wait window is watched
        var offset = (long)Math.Round((at.AddSeconds(-14) - DateTime.UtcNow).TotalSeconds);
        var fakeNow = DateTime.UtcNow.AddSeconds(offset);
        using var game = Start(Save(fakeNow.AddMinutes(-10), fakeNow), (offset >= 0 ? "+" : "") + offset.ToString(CultureInfo.InvariantCulture), "Europe/Berlin");
        using var p = new MousePlayer(game, output);
        InTheWaitWindow(p, game);
        var seen = Watch(p, game, 16);
        // twenty minutes left, one second less at a time: never an hour more or less
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] < seen[i - 1] && seen[i - 1] - seen[i] <= 3, "the wait jumps: " + string.Join(", ", seen));
        Assert.InRange(seen[0], 20 * 60 - 20, 20 * 60);
        MousePlayTests.QuitByInterrupt(p, game);
    }
}
