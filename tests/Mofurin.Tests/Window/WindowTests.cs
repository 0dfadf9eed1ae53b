using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

/// <summary>The real executable in a real window (a private Xvfb when no display is set).</summary>
[Collection("window")]
public class WindowTests
{
    readonly ITestOutputHelper output;
    public WindowTests(ITestOutputHelper output) { this.output = output; }

    static bool IsJapanese(string s) => s != null && s.Any(c => c >= '\u3040' && c <= '\u30ff' || c >= '\u4e00' && c <= '\u9fff');

    static (float x, float y, float w, float h) Screen(JsonElement o)
    {
        var a = o.GetProperty("screen");
        return (a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }

    static JsonElement? Find(JsonElement snapshot, string name)
    {
        foreach (var o in snapshot.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("name").GetString() == name) return o;
        return null;
    }

    [WindowFact]
    public void The_window_draws_the_stage_with_Japanese_glyphs_and_quits_saving()
    {
        using var game = new WindowedGame(new[] { "--frames", "45", "--screenshot", "{dir}/shot.png" });
        Assert.True(game.WaitForExit() == 0, game.Stderr);
        Assert.True(File.Exists(game.File("data/prefs.json")), "quitting the window saves the game\n" + game.Stderr);

        using var shot = SKBitmap.Decode(game.File("shot.png"));
        Assert.NotNull(shot);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                uint key = (uint)(c.Red >> 3 << 10 | c.Green >> 3 << 5 | c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count > 30, "the frame has only " + counts.Count + " colours");
        Assert.True(counts.Values.Max() < total * 0.9, "one colour covers " + (100 * counts.Values.Max() / total) + "% of the frame");

        using var snapshot = JsonDocument.Parse(File.ReadAllText(game.inspectFile));
        var labels = snapshot.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("text", out var t) && IsJapanese(t.GetString()) && t.GetString().Length >= 2).ToList();
        Assert.True(labels.Count > 0, "the stage shows no Japanese label");
        var label = labels.First(l => Screen(l).x >= 0 && Screen(l).y >= 0 && Screen(l).x + Screen(l).w <= 540 && Screen(l).y + Screen(l).h <= 960);
        string text = label.GetProperty("text").GetString();
        output.WriteLine("checking the label " + label.GetProperty("path").GetString() + " \"" + text + "\" at " + Screen(label));
        GlyphCheck.AssertGlyphs(shot, Screen(label), text);
    }
}
