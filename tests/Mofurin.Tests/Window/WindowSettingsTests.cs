using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mofurin.Tests.Desktop;
using Xunit;

namespace Mofurin.Tests.Window;

/// <summary>The window's remembered place and its frame-time report, through the real executable.</summary>
[Collection("window")]
public class WindowSettingsTests
{
    static int[] Ints(JsonElement a) => a.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    [WindowFact]
    public void Report_frames_prints_the_intervals_and_the_work_at_quit_and_the_size_given_is_remembered()
    {
        using var dir = new TempDir();
        var (code, stdout, err) = ExecutableTests.RunWith(new[] { "DISPLAY=" + WindowDisplay.Display },
            "--frames", "60", "--report-frames", "--size", "600x800", "--data-dir", dir.path);
        Assert.True(code == 0, err);
        (double median, double p99, double worst, int count) Line(string name)
        {
            var m = Regex.Match(stdout, "^" + name + @" median ([\d.]+) p99 ([\d.]+) worst ([\d.]+) count (\d+)$", RegexOptions.Multiline);
            Assert.True(m.Success, "no " + name + " line in:\n" + stdout);
            double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return (D(1), D(2), D(3), int.Parse(m.Groups[4].Value));
        }
        var interval = Line("frame-interval-ms");
        var work = Line("frame-work-ms");
        Assert.Equal((59, 60), (interval.count, work.count));
        // 30 frames a second on a fixed step
        Assert.InRange(interval.median, 25, 45);
        Assert.True(interval.median <= interval.p99 && interval.p99 <= interval.worst, stdout);
        Assert.True(work.median > 0 && work.median <= work.p99 && work.p99 <= work.worst, stdout);
        Assert.True(work.median < interval.median, "a frame's work fits in its interval: " + stdout);

        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json")));
        Assert.Equal((600, 800, false), (doc.RootElement.GetProperty("windowWidth").GetInt32(), doc.RootElement.GetProperty("windowHeight").GetInt32(),
            doc.RootElement.GetProperty("fullscreen").GetBoolean()));
    }

    [WindowFact("xdotool")]
    public void The_window_opens_at_the_size_and_position_it_closed_with()
    {
        using var game = new WindowedGame(new[] { "--frames", "200" }, prepare: data =>
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"windowWidth\": 600, \"windowHeight\": 800, \"windowX\": 210, \"windowY\": 150, \"fullscreen\": false}");
        });
        using var shown = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() > 5);
        Assert.True(shown != null, game.Stderr);
        Assert.Equal(new[] { 600, 800 }, Ints(shown.RootElement.GetProperty("window")));
        string window = WindowedGame.Tool("xdotool", "search", "--sync", "--pid", game.Pid.ToString(), "--name", ".").Split('\n')[0].Trim();
        var geometry = WindowedGame.Tool("xdotool", "getwindowgeometry", "--shell", window);
        Assert.Contains("X=210\n", geometry);
        Assert.Contains("Y=150\n", geometry);
        // moved by the player: kept at close
        WindowedGame.Tool("xdotool", "windowmove", "--sync", window, "260", "120");
        int moved = game.Latest().Value.GetProperty("frame").GetInt32();
        using (var seen = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= moved + 9, 10))
            Assert.True(seen != null, "the game stopped after the move\n" + game.Stderr);
        Assert.Equal(0, game.WaitForExit());
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.folder, "data", "settings.json")));
        var r = kept.RootElement;
        Assert.Equal((600, 800, 260, 120), (r.GetProperty("windowWidth").GetInt32(), r.GetProperty("windowHeight").GetInt32(), r.GetProperty("windowX").GetInt32(), r.GetProperty("windowY").GetInt32()));
    }
}
